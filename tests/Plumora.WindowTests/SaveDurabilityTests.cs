using System.Diagnostics;
using System.Globalization;
using Plumora.Engine.Store;
using Xunit.Abstractions;

namespace Plumora.WindowTests;

/// <summary>
/// The saved game survives the program being killed at any moment: the headless game with a bot plays and
/// saves, SIGKILL stops it, and a restart finds the last save whole.
/// </summary>
public sealed class SaveDurabilityTests(ITestOutputHelper output)
{
    private const int Lanes = 8;
    private const int KillsPerLane = 25;

    private sealed record LaneResult(int Kills, int KillsAfterASave, int StatesSeen, float Birds);

    [Fact]
    public async Task Two_hundred_kills_never_lose_a_save_nor_damage_the_store()
    {
        var clock = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Factory.StartNew(() => Lane(lane), TaskCreationOptions.LongRunning))
            .ToArray();
        var results = await Task.WhenAll(lanes);

        var kills = results.Sum(r => r.Kills);
        var afterSave = results.Sum(r => r.KillsAfterASave);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kills} kills survived, {afterSave} of them with a save on disk, {results.Sum(r => r.StatesSeen)} saves seen while running, in {clock.Elapsed.TotalSeconds:0.0} s"));
        Assert.Equal(Lanes * KillsPerLane, kills);
        // Not a test of an empty folder: most kills land on a game that had saved, and the bot got somewhere.
        Assert.True(afterSave >= kills * 3 / 4, $"only {afterSave} of {kills} kills came after a save");
        Assert.All(results, r => Assert.True(r.Birds >= 5, $"a lane ended with {r.Birds} birds"));
    }

    private LaneResult Lane(int lane)
    {
        var dir = Directory.CreateTempSubdirectory("plumora-kill-").FullName;
        var random = new Random(7919 * lane + 1);
        SavedGame? previous = null;
        var afterSave = 0;
        var seen = 0;
        try
        {
            // A game that has got somewhere before the first kill, reached by frame count rather than by
            // wall time, so that a busy machine still starts every lane from birds on the farm.
            var (startCode, startSaid) = ProgramRun.Run(["--headless", "--data-dir", dir, "--bot", "collector", "--frames", "20000",
                "--seed", (lane + 1).ToString(CultureInfo.InvariantCulture)]);
            Assert.True(startCode == 0, $"lane {lane}: the first game failed ({startCode}):\n{startSaid}");
            previous = SavedGame.Read(dir);
            Assert.True(previous.TotalBirds >= 5, $"lane {lane}: the first game ended with {previous.TotalBirds} birds");

            for (var k = 0; k < KillsPerLane; k++)
            {
                var (lastSeen, count) = PlayAndKill(dir, lane, k, random.Next(50, 1500));
                seen += count;
                var what = $"lane {lane}, kill {k}";

                Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
                var onDisk = SavedGame.Read(dir);
                Assert.True(onDisk.LoadLog.Length == 0, $"{what}: the store did not load cleanly: {string.Join("; ", onDisk.LoadLog)}");
                if (lastSeen is not null && onDisk.BehindOf(lastSeen) is { } behindSeen)
                    Assert.Fail($"{what}: behind the save seen on disk before the kill: {behindSeen}");
                if (previous is not null && onDisk.BehindOf(previous) is { } behindStart)
                    Assert.Fail($"{what}: behind the save it started from: {behindStart}");
                if (onDisk.Started)
                    afterSave++;

                // A few frames of the real program: it must find that very save, whole, and keep it.
                var (code, said) = ProgramRun.Run(["--headless", "--data-dir", dir, "--scene", "1", "--frames", "5", "--seed", "1"]);
                Assert.True(code == 0, $"{what}: the restart failed ({code}):\n{said}");
                Assert.DoesNotContain("Preferences:", said, StringComparison.Ordinal);
                Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
                var restarted = SavedGame.Read(dir);
                if (onDisk.Started)
                {
                    for (var i = 0; i < 32; i++)
                        Assert.True(restarted.Birds(i) == onDisk.Birds(i), $"{what}: the restart came up with {restarted.Birds(i)} of bird {i}, not the saved {onDisk.Birds(i)}");
                }
                previous = restarted;
            }
            return new LaneResult(KillsPerLane, afterSave, seen, previous?.TotalBirds ?? 0);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Plays with a bot until SIGKILL after <paramref name="killAfterMs"/>; the last save read from disk before the kill.</summary>
    private static (SavedGame? LastSeen, int Seen) PlayAndKill(string dir, int lane, int k, int killAfterMs)
    {
        var store = Path.Combine(dir, FilePreferences.StoreFileName);
        byte[]? last = null;
        var seen = 0;
        using (var game = ProgramRun.Start(["--headless", "--data-dir", dir, "--bot", "collector", "--seed", (lane * 1000 + k).ToString(CultureInfo.InvariantCulture)]))
        {
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < killAfterMs && !game.HasExited)
            {
                // The store is replaced by a rename, so any read sees one whole save.
                try
                {
                    var bytes = File.ReadAllBytes(store);
                    if (last is null || !bytes.AsSpan().SequenceEqual(last))
                    {
                        last = bytes;
                        seen++;
                    }
                }
                catch (IOException)
                {
                }
                Thread.Sleep(5);
            }
            Assert.False(game.HasExited, $"the game stopped by itself:\n{game.Output}");
            game.KillHard();
        }
        if (last is null)
            return (null, 0);
        var copy = Directory.CreateTempSubdirectory("plumora-seen-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(copy, FilePreferences.StoreFileName), last);
            return (SavedGame.Read(copy), seen);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }
}
