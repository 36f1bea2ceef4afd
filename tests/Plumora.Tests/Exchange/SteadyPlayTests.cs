/*
 * Measures the bytes allocated on the test thread over 2000 whole host frames, once with birds
 * producing and once with a full warehouse, and requires zero for both.
 */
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
        // Frames before the first reading absorb start-up work and the label rewording after the
        // language switch.
        rig.Host.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Every fourth frame saves, so saving has to be free of allocations too.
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
}
