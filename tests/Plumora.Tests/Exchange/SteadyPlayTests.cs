using Plumora.Platform;

namespace Plumora.Tests.Exchange;

public sealed class SteadyPlayTests
{
    [Fact]
    public void A_steady_frame_step_allocates_nothing()
    {
        // birds of every type, stocks worded in every scale, a warehouse that fills and one that stays full
        var rig = ExchangeRig.Create(ExchangeRig.Saved(
            magnat: [5_000_000, 1234, 2.5e15f, 7], birds: [(0, 3), (9, 2), (17, 4), (25, 1)], maxsklad: 1e12f));
        rig.Languages.NoLang = 1;
        rig.Host.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(2000);
        var producing = GC.GetAllocatedBytesForCurrentThread() - before;

        var full = ExchangeRig.Create(ExchangeRig.Saved(magnat: [3, 0, 0, 0], birds: [(0, 3)], maxsklad: 5, skladm: [5, 0, 0, 0]));
        full.Host.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        full.Host.Step(2000);
        var idle = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, producing);
        Assert.Equal(0, idle);
    }

    [Fact]
    public void Minutes_of_collecting_buying_and_upgrading_save_and_reload_to_the_same_state()
    {
        // from a mid-game save whose first bird of type 1 opens the next warehouse, so that the run
        // converts eggs upward and upgrades a warehouse of either type
        var prefs = ExchangeRig.Saved(magnat: [50_000_000, 5, 0, 0], birds: [(0, 40), (3, 5), (5, 10), (6, 3), (8, 1)], maxsklad: 1e7f);
        var rig = ExchangeRig.Create(prefs, seed: 7);
        rig.Host.FrameTime = 0.25f;
        var bought = 0;
        var upgrades = 0;
        for (var frame = 0; frame < 4 * 60 * 20; frame++)           // twenty minutes of quarter-second frames
        {
            if (frame % 8 == 0)
                rig.Collect.OnDown = true;
            if (rig.UpgradeShown)
            {
                rig.UpgradeClick.OnDown = true;
                upgrades++;
            }
            rig.Host.Step();
            // now and then buy the dearest affordable bird, as a player at the catalogue would
            for (var id = 31; id >= 0 && frame % 20 == 0; id--)
            {
                if (!rig.Birsa.virtPokupka(id))
                    continue;
                var before = rig.Birsa.GetKolvo(id);
                rig.Birsa.pokupka(id);
                if (rig.Birsa.GetKolvo(id) > before)
                    bought++;
                break;
            }
        }
        Assert.True(bought > 50, $"bought {bought}");
        Assert.True(upgrades > 3, $"upgrades {upgrades}");
        Assert.True(rig.Birsa.skladID >= 1);
        Assert.True(rig.Birsa.GetKolvo(7) > 0, Snapshot(rig));
        var state = Snapshot(rig);
        rig.Host.Shutdown();

        var again = ExchangeRig.Create(prefs, seed: 8);
        again.Host.FrameTime = 0;
        again.Host.Step();
        Assert.Equal(state, Snapshot(again));
    }

    private static string Snapshot(ExchangeRig rig)
    {
        var b = rig.Birsa;
        var parts = new List<string> { $"sklad {b.skladID} {BitConverter.SingleToInt32Bits(b.Maxsklad)}" };
        for (var k = 0; k < 4; k++)
            parts.Add($"{k}: {BitConverter.SingleToInt32Bits(b.magnat[k])} {BitConverter.SingleToInt32Bits(b.skladm[k])}");
        for (var i = 0; i < 32; i++)
            parts.Add($"bird {i}: {b.GetKolvo(i)}");
        return string.Join("\n", parts);
    }
}
