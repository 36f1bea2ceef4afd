using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Sim;

namespace Plumora.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>
    /// The window's loop on a display of <paramref name="hertz"/>: it sleeps to the pacer's wake time, runs the
    /// steps due, and a drawn frame's present holds it until the display's next refresh. Input is scripted by
    /// step. Returns the store the minute leaves and how many steps ran.
    /// </summary>
    private static (List<StoreEntry> Store, long Steps) PlayMinute(double hertz)
    {
        var host = new HeadlessHost(GameScenes.Build, 5, PreparedGames.Store(GameStage.MidGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var pressed = System.Numerics.Vector2.Zero;
        var script = new Dictionary<long, Action>
        {
            [30] = () => host.KeyDown(KeyCodes.C),
            [32] = () => host.KeyUp(KeyCodes.C),
            [200] = () => host.KeyDown(KeyCodes.D1),
            [202] = () => host.KeyUp(KeyCodes.D1),
            [400] = () => pressed = host.PressOn(shop.GetRow(1)!),
            [402] = () => host.PointerUp(pressed.X, pressed.Y),
            [900] = () => host.KeyDown(KeyCodes.L),
            [902] = () => host.KeyUp(KeyCodes.L),
            [1800] = () => host.KeyDown(KeyCodes.C),
            [1801] = () => host.KeyUp(KeyCodes.C),
            [2700] = () => pressed = host.PressOn(shop.GetRow(0)!),
            [2703] = () => host.PointerUp(pressed.X, pressed.Y),
        };

        var pacer = new FramePacer();
        var refresh = 1.0 / hertz;
        var now = 0.25;
        long steps = 0;
        while (now < 60.25)
        {
            var due = pacer.Due(now);
            for (var i = 0; i < due; i++)
            {
                steps++;
                if (script.TryGetValue(steps, out var act))
                    act();
                host.Step();
            }
            if (due > 0)
                now = Math.Ceiling(now / refresh + 1e-9) * refresh;
            // The sleep is to the whole millisecond after the wake time, as the window's is.
            now = Math.Max(now, Math.Ceiling(pacer.WakeAt * 1000) / 1000);
        }
        host.Shutdown();
        return ([.. host.Prefs.Entries()], steps);
    }

    [Fact]
    public void The_same_scripted_minute_leaves_the_same_store_at_60_144_and_240_hertz()
    {
        var (at60, steps60) = PlayMinute(60);
        Assert.InRange(steps60, 3599, 3601);
        foreach (var hertz in new[] { 144.0, 240.0, 75.0 })
        {
            var (store, steps) = PlayMinute(hertz);
            Assert.Equal(steps60, steps);
            Assert.Equal(at60, store);
        }
        Assert.NotEqual([.. PreparedGames.Store(GameStage.MidGame).Entries()], at60);
    }

    [Fact]
    public void A_late_wake_catches_up_at_most_a_third_of_a_second_and_then_keeps_the_beat()
    {
        var pacer = new FramePacer();
        Assert.Equal(1, pacer.Due(10.0));
        Assert.Equal(0, pacer.Due(10.01));
        Assert.Equal(1, pacer.Due(10.0 + 1.0 / 60));
        // 50 ms late: three steps at once.
        Assert.Equal(3, pacer.Due(10.0 + 4.0 / 60 + 0.001));
        // A two-second stall pays out no more than the cap and drops the rest.
        Assert.Equal(FramePacer.MaxCatchUpSteps, pacer.Due(12.1));
        Assert.Equal(20, FramePacer.MaxCatchUpSteps);
        Assert.True(pacer.DroppedSteps > 90);
        Assert.Equal(0, pacer.Due(12.1 + 0.5 / 60));
        Assert.Equal(1, pacer.Due(12.1 + 1.0 / 60));
        Assert.Equal(12.1 + 2.0 / 60, pacer.WakeAt, 9);
    }

    [Fact]
    public void In_the_background_the_loop_wakes_and_draws_ten_times_a_second()
    {
        var pacer = new FramePacer { Background = true };
        var now = 0.0;
        var wakes = 0;
        var draws = 0;
        long steps = 0;
        while (now < 10.0)
        {
            steps += pacer.Due(now);
            wakes++;
            if (pacer.MayDraw(now))
            {
                pacer.Drew(now);
                draws++;
            }
            now = pacer.WakeAt;
        }
        Assert.InRange(wakes, 95, 101);
        Assert.InRange(draws, 95, 101);
        // The game still steps at its own pace.
        Assert.InRange(steps, 598, 602);

        // Back in front, the next step is due at once and every frame may be drawn.
        pacer.Background = false;
        Assert.True(pacer.MayDraw(now));
        Assert.True(pacer.WakeAt <= now);
    }
}
