/*
 * Runs the exchange inside the built game scene, so that buttons, keys, frames and saving act
 * together. Each test gets a host and its `Birsa` component from `Game`, steps or taps, then reads
 * labels, stocks and capacity back. Stocks and capacities are held in a guarded form and go
 * through `unsifr` or `getDengi` before they are compared. Reload checks hand one
 * `MemoryPreferences` to two hosts in turn, and the first must be shut down before the second
 * loads, because that is when the latest state is saved.
 */
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.Tests.Exchange;

/// <summary>The exchange in the real game scene, driven by taps and keys.</summary>
public sealed class GameSceneExchangeTests
{
    private static (HeadlessHost Host, Birsa Birsa) Game(MemoryPreferences? prefs = null, ulong seed = 1)
    {
        var host = new HeadlessHost(GameScenes.Build, seed, prefs);
        host.Load(GameScenes.Game);
        return (host, host.Scene.FindComponent<Birsa>()!);
    }

    [Fact]
    public void A_first_game_shows_ten_eggs_and_an_empty_warehouse_and_keeps_them_when_closed_at_once()
    {
        var prefs = new MemoryPreferences();
        var (host, birsa) = Game(prefs);
        host.Step(2);
        Assert.Equal("10", birsa.kolvoTX[0].Text);
        Assert.Equal("0", birsa.kolvoTX[1].Text);
        Assert.Equal(0f, birsa.ProgressBarKorm!.LocalScale.X);
        // An X above 999 means the upgrade button is parked out of reach: a capacity of 5 costs 15
        // eggs to raise and only 10 are held.
        Assert.True(birsa.ButUbgradeKorm!.LocalPosition.X > 999);
        Assert.False(prefs.HasKey("one"));
        host.Shutdown();

        var (again, reloaded) = Game(prefs);
        again.Step();
        Assert.Equal(10f, reloaded.getDengi(0));
        Assert.Equal(5f, reloaded.unsifr(reloaded.Maxsklad));
    }

    [Fact]
    public void The_collect_key_and_the_upgrade_tap_work_through_the_scene()
    {
        var prefs = ExchangeRig.Saved(magnat: [20, 0, 0, 0], birds: [(0, 3)], maxsklad: 5, skladm: [2, 0, 0, 0]);
        var (host, birsa) = Game(prefs);
        host.Step(3);
        // 20 eggs cover the price of 15. The tap triples capacity from 5 to 15, and the next price
        // is again three times that, 45.
        Assert.True(birsa.ButUbgradeKorm!.LocalPosition.X < 999);
        Assert.Equal("15", birsa.SkladCenaT!.Text);
        host.Tap(birsa.ButUbgradeKorm);
        Assert.Equal(15f, birsa.unsifr(birsa.Maxsklad));
        Assert.Equal("45", birsa.SkladCenaT.Text);

        var before = birsa.getDengi(0);
        var slot = birsa.unsifr(birsa.skladm[0]);
        host.KeyDown(KeyCodes.C);
        host.Step();
        host.KeyUp(KeyCodes.C);
        host.Step();
        // The birds go on laying while the key is handled, so the gain may exceed the slot read
        // earlier and the emptied slot need not be exactly zero.
        Assert.True(birsa.getDengi(0) >= before + slot);
        Assert.True(birsa.unsifr(birsa.skladm[0]) < 0.2f);
    }

    [Fact]
    public void The_exchange_frame_step_allocates_nothing_in_steady_play()
    {
        var prefs = ExchangeRig.Saved(magnat: [3, 0, 0, 0], birds: [(0, 3)], maxsklad: 5, skladm: [5, 0, 0, 0]);
        var (host, birsa) = Game(prefs);
        host.Step(60);
        // The counter covers this thread's allocations, collected or not. Calling `OnFrame`
        // directly keeps the host's own allocations out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            birsa.OnFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Minutes_of_scripted_play_in_the_scene_save_and_reload_to_the_same_state()
    {
        // from a mid-game save whose first bird of type 1 opens the next warehouse, so that the run
        // converts eggs upward, makes change and upgrades warehouses of more than one type
        var prefs = ExchangeRig.Saved(magnat: [50_000_000, 5, 0, 0], birds: [(0, 40), (3, 5), (5, 10), (6, 3), (8, 1)], maxsklad: 1e7f);
        var (host, birsa) = Game(prefs, seed: 3);
        host.FrameTime = 0.25f;
        var upgrades = 0;
        host.Step();
        // On a pass without taps, two steps here and two at the end, at 0.25 s each, make one
        // second.
        for (var second = 0; second < 10 * 60; second++)
        {
            if (birsa.ButUbgradeKorm!.LocalPosition.X < 999)
            {
                var capacity = birsa.unsifr(birsa.Maxsklad);
                host.Tap(birsa.ButUbgradeKorm);
                if (birsa.unsifr(birsa.Maxsklad) == 3 * capacity)
                    upgrades++;
            }
            if (second % 3 == 0)
                host.Tap(birsa.SborSklad!.GameObject);
            else
                host.Step(2);
            // Every tenth pass buys one bird at most, trying the highest affordable id first.
            for (var id = 31; id >= 0 && second % 10 == 0; id--)
            {
                if (birsa.virtPokupka(id))
                {
                    birsa.pokupka(id);
                    break;
                }
            }
            host.Step(2);
        }
        Assert.True(birsa.GetKolvo(6) > 3 && birsa.GetKolvo(7) > 0, ExchangeRig.Snapshot(birsa));
        Assert.True(birsa.skladID >= 1);
        Assert.True(upgrades >= 2, $"upgrades {upgrades}");
        var state = ExchangeRig.Snapshot(birsa);
        host.Shutdown();

        var (again, reloaded) = Game(prefs, seed: 4);
        // Loading needs one step; with no time passing, it adds no eggs to the state compared.
        again.FrameTime = 0;
        again.Step();
        Assert.Equal(state, ExchangeRig.Snapshot(reloaded));
    }
}
