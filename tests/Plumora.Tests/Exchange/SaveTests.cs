/*
 * Checks what the exchange writes to the preferences store, when it does so, and what a later run
 * makes of it. Saving happens on the fifth frame step and again at `Shutdown`, so step counts
 * below five are chosen to stay ahead of the first save. The `one` flag decides whether a run
 * loads the stored values or starts afresh with ten eggs and a capacity of 5. Tests that span two
 * runs share one `MemoryPreferences` between two hosts.
 */
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.Tests.Exchange;

public sealed class SaveTests
{
    /// <summary>
    /// The full set of stored names: 4 stocks, 32 bird counts, capacity, warehouse id and 4 slots,
    /// 42 in all. Adding or renaming a saved value means changing this list too.
    /// </summary>
    private static readonly string[] ExchangeKeys =
    [
        .. Enumerable.Range(0, 4).Select(k => "magnat" + k),
        .. Enumerable.Range(0, 32).Select(i => "kolvo" + i),
        "Maxsklad", "skladID",
        .. Enumerable.Range(0, 4).Select(k => "skladm" + k),
    ];

    // The ad clock keeps its own keys in the same store from its first frame on.
    private static bool IsAdKey(string key) => key is "ReklamGo" or "TimeFree";

    [Fact]
    public void A_first_run_starts_with_ten_eggs_and_stores_nothing_until_its_first_save()
    {
        var rig = ExchangeRig.Create();
        rig.Host.Step(4);
        Assert.Equal([10f, 0f, 0f, 0f], [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)]);
        Assert.Equal(5f, rig.Capacity);
        Assert.Equal(0, rig.Birsa.skladID);
        Assert.All(Enumerable.Range(0, 32), i => Assert.Equal(0f, rig.Birsa.GetKolvo(i)));
        Assert.True(rig.Birsa.ReklamShotForTests);
        Assert.DoesNotContain(rig.Host.Prefs.Entries(), e => !IsAdKey(e.Key));

        // The fifth step makes the first save, which also sets the `one` flag.
        rig.Host.Step();
        Assert.Equal(1, rig.Host.Prefs.GetInt("one"));
        // The sequences are compared in order, so the expected keys are sorted ordinally to match
        // the order of `Entries`.
        Assert.Equal(ExchangeKeys.Append("one").Order(StringComparer.Ordinal), rig.Host.Prefs.Entries().Select(e => e.Key).Where(k => !IsAdKey(k)));
        Assert.Equal(42, ExchangeKeys.Length);
        Assert.DoesNotContain(rig.Host.Prefs.Entries(), e => e.Key is "kolvo32" or "kolvo01");
    }

    [Fact]
    public void The_stored_values_are_the_held_ones()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [12, 3, 0, 1], birds: [(0, 2), (9, 5)], maxsklad: 15));
        rig.Host.Step(5);
        var p = rig.Host.Prefs;
        for (var k = 0; k < 4; k++)
        {
            // Both sides are in the guarded form: the store receives the held floats as they are,
            // without `unsifr`.
            Assert.Equal(rig.Birsa.magnat[k], p.GetFloat("magnat" + k));
            Assert.Equal(rig.Birsa.skladm[k], p.GetFloat("skladm" + k));
        }
        Assert.Equal(rig.Birsa.Maxsklad, p.GetFloat("Maxsklad"));
        Assert.Equal(ExchangeRig.GuardCount(5), p.GetInt("kolvo9"));
        Assert.Equal(1, p.GetInt("skladID"));
    }

    [Fact]
    public void A_later_run_keeps_stored_zeros_and_the_rewarded_placement()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [0, 0, 0, 0], maxsklad: 0));
        rig.Host.Step();
        // With the flag set, a stored 0 is a real value and must not be replaced by the starting
        // 10 eggs or capacity of 5.
        Assert.Equal(0f, rig.Stock(0));
        Assert.Equal(0f, rig.Capacity);
        Assert.False(rig.Birsa.ReklamShotForTests);
    }

    [Fact]
    public void A_game_quit_before_its_first_save_keeps_its_purchase_through_the_quit_save()
    {
        var prefs = new MemoryPreferences();
        var first = ExchangeRig.Create(prefs);
        first.Host.Step(2);
        first.Birsa.pokupka(0);
        first.Host.Shutdown();

        var second = ExchangeRig.Create(prefs);
        second.Host.Step();
        // Ten eggs less the price of 5. A fresh start would show 10 eggs and no bird, so this also
        // proves that the quit save set the flag.
        Assert.Equal(5f, second.Stock(0));
        Assert.Equal(1f, second.Birsa.GetKolvo(0));
        Assert.Equal(5f, second.Capacity);
    }

    [Fact]
    public void A_store_without_its_first_run_flag_starts_afresh_whatever_else_it_holds()
    {
        var prefs = ExchangeRig.Saved(magnat: [500, 7, 8, 9], birds: [(3, 4)], maxsklad: 90, skladId: 2, skladm: [1, 2, 3, 4]);
        // Everything else in the store stays filled in, so the flag alone must bring back the
        // starting values.
        prefs.SetInt("one", 0);
        var rig = ExchangeRig.Create(prefs);
        rig.Host.Step();
        Assert.Equal([10f, 0f, 0f, 0f], [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)]);
        Assert.Equal([0f, 0f, 0f, 0f], [rig.Slot(0), rig.Slot(1), rig.Slot(2), rig.Slot(3)]);
        Assert.Equal(0f, rig.Birsa.GetKolvo(3));
        Assert.Equal(0, rig.Birsa.skladID);
        Assert.Equal(5f, rig.Capacity);
    }

    [Fact]
    public void A_game_killed_before_its_first_save_starts_afresh_next_time()
    {
        // the real game scene, gone without its quit save: nothing of the exchange was stored yet
        var prefs = new MemoryPreferences();
        var first = new HeadlessHost(GameScenes.Build, prefs: prefs);
        first.Load(GameScenes.Game);
        first.Step(3);
        first.Scene.FindComponent<Birsa>()!.pokupka(0);
        first.Step();
        // Proves that the purchase went through before it is lost. Four steps have run, one short
        // of the first save.
        Assert.Equal(1f, first.Scene.FindComponent<Birsa>()!.GetKolvo(0));

        // The first host is deliberately not shut down, since `Shutdown` would save the purchase.
        var second = new HeadlessHost(GameScenes.Build, prefs: prefs);
        second.Load(GameScenes.Game);
        second.Step();
        var birsa = second.Scene.FindComponent<Birsa>()!;
        Assert.Equal(10f, birsa.getDengi(0));
        Assert.Equal(0f, birsa.GetKolvo(0));
        Assert.Equal(5f, birsa.unsifr(birsa.Maxsklad));
        Assert.True(birsa.ReklamShotForTests);
    }

    [Fact]
    public void Leaving_the_scene_keeps_what_the_last_frames_earned()
    {
        var prefs = ExchangeRig.Saved(birds: [(0, 10)], maxsklad: 1000);
        var first = ExchangeRig.Create(prefs);
        first.Host.FrameTime = 0.25f;
        first.Host.Step(7);              // saved on the fifth, then two more frames of production
        // Read before `Shutdown`, in guarded form, to be compared with the stored float below.
        var slot = first.Birsa.skladm[0];
        first.Host.Shutdown();
        // Ten birds laying one egg a second make 2.5 per step of 0.25 s: 17.5 after seven steps,
        // where the save on the fifth held only 12.5.
        Assert.Equal(17.5f, ExchangeRig.Plain(slot));
        Assert.Equal(slot, prefs.GetFloat("skladm0"));
    }
}
