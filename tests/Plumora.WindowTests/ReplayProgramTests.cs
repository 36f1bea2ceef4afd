/*
 * Runs the built program as a child process to make records of play, then plays them back and
 * compares the store files that result. PlayedStore gives two of the tests a game already under
 * way; Layout finds where to tap by building the scene headless, and ProgramRun starts the program
 * and collects its output. A recorded run saves into its own data folder, while a replay is
 * pointed at a new one, because the program refuses to replay over a saved game. Exit codes and
 * printed messages are checked along with the files.
 */
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Shop;

namespace Plumora.WindowTests;

/// <summary>A record played back by the program leaves the very store the recorded run left; a bad record is refused.</summary>
[Collection("window")]
public sealed class ReplayProgramTests(DisplayFixture display) : ScratchFolderTests("plumora-replay-test-")
{
    /// <summary>
    /// Inside this class the name Path means this method and hides System.IO.Path, so calls to the
    /// library class are written out in full.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(dir, name);

    /// <summary>
    /// Only runs that open a window need this: it names the display and has OpenAL write its sound
    /// to a file in the scratch folder instead of a device.
    /// </summary>
    private Dictionary<string, string> Window() => new()
    {
        ["DISPLAY"] = display.Display,
        ["ALSOFT_CONF"] = RecordPlayTests.WaveConfig(dir, Path("sound.wav")),
    };

    /// <summary>A saved game a bot has played a while, so the records start from something.</summary>
    private string PlayedStore()
    {
        // A test may call this once: a second run would carry on from the store already in the
        // same folder.
        var data = Path("data");
        var (code, said) = ProgramRun.Run(["--headless", "--data-dir", data, "--bot", "greedy", "--frames", "4000", "--seed", "3"]);
        Assert.True(code == 0, said);
        return data;
    }

    /// <summary>
    /// Raw bytes rather than a parsed SavedGame, so a difference in entry order or number
    /// formatting fails the comparison too.
    /// </summary>
    private static byte[] Store(string data) => File.ReadAllBytes(System.IO.Path.Combine(data, FilePreferences.StoreFileName));

    /// <summary>
    /// Covers the round trip without a window, then two refusals: a target folder that is already
    /// in use and a record with one bit changed.
    /// </summary>
    [Fact]
    public void A_headless_bot_run_replays_headless_to_the_same_store_byte_for_byte()
    {
        var data = PlayedStore();
        // Must be read before the recorded run, which saves over this same file.
        var before = Store(data);
        var record = Path("bot.rec");
        var (code, said) = ProgramRun.Run(["--headless", "--data-dir", data, "--bot", "lottery", "--frames", "6000", "--seed", "11", "--record", record]);
        Assert.True(code == 0, said);
        var run = RecordedRun.Read(record);
        // The record carries the store its run started from, so the replay below can begin in an
        // empty folder.
        Assert.Equal(before, run.Store);
        Assert.Equal(6000, run.FrameCount);
        var after = Store(data);
        // Guards the comparison below: had the run left the store as it was, a replay that did
        // nothing but copy the starting store would pass.
        Assert.NotEqual(before, after);

        var replayDir = Path("replayed");
        var (replayed, replaySaid) = ProgramRun.Run(["--headless", "--replay", record, "--data-dir", replayDir]);
        Assert.True(replayed == 0, replaySaid);
        Assert.Contains("the replay left the same store as the recorded run", replaySaid, StringComparison.Ordinal);
        Assert.Equal(after, Store(replayDir));

        // Never over a saved game, and never a crash on a damaged record.
        var (refused, refusal) = ProgramRun.Run(["--headless", "--replay", record, "--data-dir", data]);
        Assert.Equal(2, refused);
        Assert.Contains("already holds a saved game", refusal, StringComparison.Ordinal);
        Assert.Equal(after, Store(data));
        var bytes = File.ReadAllBytes(record);
        // Flips a single bit of the middle byte; the length stays the same, so the damage can't be
        // noticed by size alone.
        bytes[bytes.Length / 2] ^= 0x20;
        var damaged = Path("damaged.rec");
        File.WriteAllBytes(damaged, bytes);
        var (bad, badSaid) = ProgramRun.Run(["--headless", "--replay", damaged]);
        Assert.Equal(2, bad);
        Assert.Contains("cannot replay", badSaid, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", badSaid, StringComparison.Ordinal);
    }

    /// <summary>
    /// One record is replayed twice, with and without a window, and both must match the recorded
    /// run, so the result may not depend on drawing or sound.
    /// </summary>
    [Fact]
    public void A_window_run_replays_in_the_window_and_headless_to_the_same_store_byte_for_byte()
    {
        var data = PlayedStore();
        var game = Layout.Host(GameScenes.Game);
        var shop = game.Scene.FindComponent<InterSpawn>()!;
        var collect = game.ScreenPoint(game.Scene.FindComponent<Birsa>()!.SborSklad!.GameObject);
        var input = Path("input.txt");
        // Frames rise down the list and the gestures don't overlap: a tap at 10 is released at 13,
        // the key at 90 is released at 92. The last event, at 110, leaves 40 of the 150 frames to
        // run.
        File.WriteAllLines(input,
        [
            .. Layout.Tap(10, game.ScreenPoint(shop.ButtonKatalog[0].GameObject)),
            .. Layout.Tap(30, game.ScreenPoint(shop.GetRow(0)!)),
            .. Layout.Tap(50, collect),
            .. Layout.Tap(70, game.ScreenPoint(shop.GetRow(1)!)),
            .. Layout.Key(90, KeyCodes.C),
            "100 move 300 300",
            "110 wheel 900 300 -2",
        ]);
        var record = Path("window.rec");
        var (code, said) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "150", "--input", input, "--record", record, "--mute"], Window());
        Assert.True(code == 0, said);
        var after = Store(data);

        var inWindow = Path("in-window");
        // No scene, input script or frame count is given here; the record is the only account of
        // the run on this command line.
        var (replayed, replaySaid) = ProgramRun.Run(["--replay", record, "--data-dir", inWindow, "--mute"], Window());
        Assert.True(replayed == 0, replaySaid);
        Assert.Equal(after, Store(inWindow));

        var headless = Path("headless");
        var (again, againSaid) = ProgramRun.Run(["--headless", "--replay", record, "--data-dir", headless]);
        Assert.True(again == 0, againSaid);
        Assert.Equal(after, Store(headless));
    }

    [Fact]
    public void A_recording_window_killed_mid_run_leaves_all_but_its_last_second_to_replay()
    {
        const int Known = 300;          // --verbose reports what frames 201-300 allocated just after stepping frame 300
        var input = Path("input.txt");
        // The digit keys follow on from D1, so D1 + 2 is the third one and picks tab index 2, the
        // value looked for in the replayed store at the end.
        File.WriteAllLines(input, Layout.Key(60, KeyCodes.D1 + 2));     // the third shop tab, well inside the record
        var record = Path("killed.rec");
        using (var game = ProgramRun.Start(["--data-dir", Path("data"), "--scene", "1", "--input", input, "--record", record, "--verbose", "--mute"], Window()))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Polls the output, since the kill must come after frame 300 has been reported. An
            // early exit or 90 seconds of silence fails with the output so far.
            while (!game.Output.Contains($"frames 201-{Known} allocated", StringComparison.Ordinal))
            {
                Assert.False(game.HasExited, $"the window ended by itself:\n{game.Output}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"no word of frame {Known} in 90 s:\n{game.Output}");
                Thread.Sleep(20);
            }
            // Returns only once the process has ended, so nothing is still writing the record when
            // it is read below.
            game.KillHard();
        }

        // Killed after at least 300 frames: the record holds every frame but those of the last second at most.
        var bytes = File.ReadAllBytes(record);
        // Declared outside the try to be used after it; Assert.Fail throws, so run is set whenever
        // the code below is reached.
        RecordedRun? run = null;
        try
        {
            run = RecordedRun.Parse(bytes);
        }
        catch (RecordFormatException e)
        {
            Assert.Fail($"the killed record ({bytes.Length} bytes) does not read: {e.Message}");
        }
        Assert.False(run!.Complete);
        // One second is taken as 60 frames, so at least 300 - 60 = 240 must have reached the disk.
        // The key press at frame 60 lies well within that.
        Assert.True(run.FrameCount >= Known - 60, $"the killed record holds {run.FrameCount} frames of at least {Known}");

        var replayDir = Path("replayed");
        var (code, said) = ProgramRun.Run(["--headless", "--replay", record, "--data-dir", replayDir, "--verbose"]);
        Assert.True(code == 0, said);
        // The program must count the same frames as the parser did here, and treat the missing end
        // line as a place to stop, not as an error.
        Assert.Contains($"stops after frame {run.FrameCount} without its end line", said, StringComparison.Ordinal);
        Assert.Contains($"{run.FrameCount} frames; saved; goodbye", said, StringComparison.Ordinal);
        Assert.Equal(2, SavedGame.Read(replayDir).Int(InterSpawn.TabKey));
    }

    [Fact]
    public void A_record_from_before_check_lines_still_replays_to_the_same_game()
    {
        // Recorded by the build before stores carried a check line: it starts from a store without one and
        // holds the hash of a final store without one.
        var record = System.IO.Path.Combine(AppContext.BaseDirectory, "records", "before-check-lines.rec");
        var run = RecordedRun.Read(record);
        // Makes sure the stored record really has the old form; with a check line in it the test
        // would prove nothing.
        Assert.DoesNotContain("# check", System.Text.Encoding.UTF8.GetString(run.Store!), StringComparison.Ordinal);

        var replayDir = Path("replayed");
        var (code, said) = ProgramRun.Run(["--headless", "--replay", record, "--data-dir", replayDir]);
        Assert.True(code == 0, said);
        // The stores are compared through the program's own message, not byte for byte: the replay
        // writes a check line, as asserted next, which the recorded final store lacked.
        Assert.Contains("the replay left the same store as the recorded run", said, StringComparison.Ordinal);
        Assert.Contains("# check ", File.ReadAllText(System.IO.Path.Combine(replayDir, FilePreferences.StoreFileName)), StringComparison.Ordinal);
    }
}
