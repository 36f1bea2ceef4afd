/*
 * Follows one damaged statistics file from opening to rewriting: the store is opened on it, the
 * log is checked, a game counts time into that store, and the bytes on disk are parsed again. The
 * log is read before the game runs, so the two lines come from opening alone.
 */
using Plumora.Engine.Hosting;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Statistics;

namespace Plumora.Tests.Store;

public sealed class StatsFileTests
{
    [Fact]
    public void A_damaged_statistics_file_is_set_aside_said_once_and_counting_starts_again_in_the_stores_own_form()
    {
        using var dir = new TempFolder();
        // The text has no end line, so it is refused as a whole; its 99 seconds must not leak into
        // the new count.
        File.WriteAllText(Path.Combine(dir.Path, "stats"), "plumora-store 1\nint time.seconds=99\n");
        var log = new ListLog();
        var stats = FilePreferences.Open(dir.Path, log, names: StoreFileNames.Stats);

        Assert.Equal(0, stats.Count);
        var said = log.Lines.Where(l => l.Contains("Statistics:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, said.Count);
        Assert.Contains("kept it as " + Path.Combine(dir.Path, "stats.damaged-1"), said[0], StringComparison.Ordinal);
        Assert.Contains("counting starts again", said[1], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir.Path, "stats.damaged-1")));

        var game = new GameHost(new GameSetup
        {
            Scenes = GameScenes.Build,
            Store = new MemoryPreferences(),
            Stats = stats,
            Log = log,
            Ads = new FakeAdvertising(),
            Audio = new FakeAudio(),
            Shell = new FakeShell(),
        });
        game.Start(GameScenes.Game);
        var frames = new FrameInput { DeltaTime = GameHost.FixedFrameTime };
        for (var i = 0; i < 150; i++)
            game.RunFrame(frames);
        game.Finish();

        // The test never flushes or closes the store, so the counts must have reached the disk by
        // the time Finish returns.
        var written = File.ReadAllBytes(Path.Combine(dir.Path, "stats"));
        var entries = new List<StoreEntry>();
        Assert.True(StoreFormat.TryParse(written, entries, out var isChecked, out var why), why);
        Assert.True(isChecked);
        // The 150 frames give 2 whole seconds; had the damaged value been carried on, it would be
        // 101.
        Assert.Contains(entries, e => e.Key == StatsKeys.Seconds && e.Bits == 2);
        Assert.DoesNotContain(entries, e => e.Key == "one");
    }
}
