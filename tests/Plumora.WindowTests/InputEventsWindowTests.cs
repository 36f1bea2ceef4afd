using System.Diagnostics;
using System.Globalization;

namespace Plumora.WindowTests;

/// <summary>Every key tap and every click the X server hands the window reaches the game, as its record shows.</summary>
public sealed class InputEventsWindowTests : ScratchFolderTests
{
    public InputEventsWindowTests()
        : base("plumora-taps-")
    {
    }

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    /// <summary>The record's lines of one kind (k: a key down, K: up, d: a press, u: a release) as frame and what follows.</summary>
    private static List<(long Frame, string Said)> Recorded(string record, char tag)
    {
        var found = new List<(long, string)>();
        using var file = new FileStream(record, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        while (reader.ReadLine() is { } line)
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[1] == tag.ToString() && long.TryParse(parts[0], CultureInfo.InvariantCulture, out var frame))
                found.Add((frame, parts[2]));
        }
        return found;
    }

    /// <summary>Waits, to the deadline, until the record (written out once a second) holds <paramref name="count"/> lines of a kind.</summary>
    private static List<(long Frame, string Said)> WaitForRecorded(ShownGame game, string record, char tag, int count, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = File.Exists(record) ? Recorded(record, tag) : [];
            if (found.Count >= count)
                return found;
            Assert.True(clock.Elapsed < Deadline, $"the record holds {found.Count} of {count} {what} after {Deadline.TotalSeconds} s:\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    private static void Signal(ShownGame game, string signal)
    {
        using var kill = Process.Start("kill", [signal, game.Id.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    [Fact]
    public void Quick_taps_each_reach_the_game_once_and_down_for_a_frame_even_all_within_one_slow_frame()
    {
        const int Taps = 20;
        var record = Path.Combine(dir, "taps.rec");
        using var screen = new OwnScreen(1400, 800);
        using var game = ShownGame.Start(screen, ScreenState.Menu, 1280, 720, Path.Combine(dir, "run"), Path.Combine(dir, "cache"), "--record", record);
        game.Focus();
        game.WaitFor(_ => game.InFront, "focus");

        // Z presses nothing in the menu. xdotool's taps hold no key: each release follows its press at once.
        XTools.Xdotool(screen.Name, ["key", "--delay", "30", .. Enumerable.Repeat("z", Taps)]);
        WaitForRecorded(game, record, 'K', Taps, "releases of Z");
        // The game stopped while the taps come, as in a frame that takes long: they all wait for one wake.
        Signal(game, "-STOP");
        try
        {
            // A tap coming within 2 ms of the last one's release is taken by SDL for the key's own repeat: ten apart.
            XTools.Xdotool(screen.Name, ["key", "--delay", "10", .. Enumerable.Repeat("z", Taps)]);
        }
        finally
        {
            Signal(game, "-CONT");
        }
        var ups = WaitForRecorded(game, record, 'K', 2 * Taps, "releases of Z");
        game.Stop();

        var downs = Recorded(record, 'k');
        Assert.True(downs.Count == 2 * Taps && ups.Count == 2 * Taps, $"{downs.Count} presses and {ups.Count} releases of {2 * Taps} taps");
        Assert.All(downs.Concat(ups), e => Assert.Equal("90", e.Said));
        // Each release comes on a later step than its press, and before the next press.
        for (var i = 0; i < downs.Count; i++)
        {
            Assert.True(ups[i].Frame > downs[i].Frame, $"tap {i}: released on frame {ups[i].Frame}, pressed on {downs[i].Frame}");
            if (i + 1 < downs.Count)
                Assert.True(downs[i + 1].Frame >= ups[i].Frame, $"tap {i + 1} pressed on frame {downs[i + 1].Frame}, before tap {i} was released");
        }
    }

    [Fact]
    public void The_click_that_brings_the_window_to_the_front_reaches_the_game()
    {
        var record = Path.Combine(dir, "click.rec");
        using var screen = new OwnScreen(1600, 900, windowManager: true);
        using var game = ShownGame.Start(screen, ScreenState.Menu, 1280, 720, Path.Combine(dir, "run"), Path.Combine(dir, "cache"), "--record", record);
        // Another program's window in front, clear of the game's middle.
        using var other = new OtherWindow(screen, "150x60+0+0");
        game.Focus(other.Id);
        game.WaitFor(_ => !game.InFront, "word of the window going to the background");

        // Over the sky at the menu's top left, where a press presses nothing.
        XTools.Click(screen.Name, game.Window, (200, 60));
        game.WaitFor(_ => game.InFront, "word of the window in front again");
        var releases = WaitForRecorded(game, record, 'u', 1, "releases");
        game.Stop();

        var presses = Recorded(record, 'd');
        Assert.True(presses.Count == 1 && releases.Count == 1, $"{presses.Count} presses and {releases.Count} releases recorded for one click");
        Assert.True(releases[0].Frame > presses[0].Frame, $"released on frame {releases[0].Frame}, pressed on {presses[0].Frame}");
    }
}
