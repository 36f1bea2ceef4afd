using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>
/// The window resized by the window system, to odd, tiny, wide and tall sizes and back, keeps drawing what a
/// game started at its last size draws, and the game it saves is the same as if it had never been resized.
/// </summary>
[Collection("window")]
public sealed partial class ResizeWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-resize-")
{
    private const int Frames = 900;
    private const string Last = "1001x563";

    /// <summary>Odd sizes, a sliver, nothing to speak of, wider and taller than the display, and back up.</summary>
    private static readonly string[] Sizes = ["641x359", "1920x1080", "2000x240", "1x1", "333x777", "97x61", "1600x900", Last];

    private string Data(string name)
    {
        var data = Path.Combine(dir, name, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"));
        return data;
    }

    private string[] Args(string name, string size, params string[] more) =>
        ["--data-dir", Data(name), "--scene", "1", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", size, "--seed", "7",
            "--mute", "--no-ads", "--verbose", "--screenshot", Path.Combine(dir, name, "shot.png"), .. more];

    private Dictionary<string, string> Environment => new() { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") };

    private static SKBitmap Shot(string folder) =>
        SKBitmap.Decode(Path.Combine(folder, "shot.png")) ?? throw new InvalidOperationException($"no screenshot in {folder}");

    /// <summary>Runs the game at 1280x720 and resizes its window through <see cref="Sizes"/>, each taken up before the next.</summary>
    private void Resized(string name, params string[] more)
    {
        using var game = ProgramRun.Start(Args(name, "1280x720", more), Environment);
        var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        foreach (var size in Sizes)
        {
            var (w, h) = (size[..size.IndexOf('x', StringComparison.Ordinal)], size[(size.IndexOf('x', StringComparison.Ordinal) + 1)..]);
            XTools.Xdotool(display, "windowsize", window, w, h);
            var clock = Stopwatch.StartNew();
            while (!Plumora.HasLine(game.Output, $"window {size}"))
            {
                Assert.False(game.HasExited, $"{name}: the game ended before it took up {size}\n{game.Output}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{name}: the window never took up {size}\n{game.Output}");
                Thread.Sleep(20);
            }
        }
        var code = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"{name}: exit {code}\n{game.Output}");
        Assert.Contains($"screenshot ", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_resized_back_and_forth_draws_and_saves_as_one_started_at_its_last_size()
    {
        var (code, output) = ProgramRun.Run(Args("fresh", Last, "--full-redraw"), Environment);
        Assert.True(code == 0, output);
        Resized("in place");
        Resized("kept", "--kept-frame");

        using var fresh = Shot(Path.Combine(dir, "fresh"));
        foreach (var name in new[] { "in place", "kept" })
        {
            using var shot = Shot(Path.Combine(dir, name));
            // Pictures or text left at an earlier size, or a frame not drawn again where the window grew, show over
            // thousands of pixels. A picture drawn at several sizes is rasterised at the largest it has met since
            // the resize, not since the start: its edges may differ by some levels.
            var (differing, worst) = PixelDiff.Compare(shot, fresh, over: 24);
            Assert.True(differing < shot.Width * shot.Height / 1000,
                $"{name}: {differing} pixels differ by more than 24 levels from a game started at {Last} (at most by {worst})");
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "fresh", "data", "store.txt")), File.ReadAllText(Path.Combine(dir, name, "data", "store.txt")));
        }
    }

    [GeneratedRegex(@"^textures held at the end: pictures (?<pictures>\d+) kB, glyphs (?<glyphs>\d+) kB$", RegexOptions.Multiline)]
    private static partial Regex Held();

    private static long HeldKb(string output)
    {
        var held = Held().Match(output);
        Assert.True(held.Success, output);
        return long.Parse(held.Groups["pictures"].Value, CultureInfo.InvariantCulture) + long.Parse(held.Groups["glyphs"].Value, CultureInfo.InvariantCulture);
    }

    private void WaitFor(ProgramRun game, Func<string, bool> seen, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!seen(game.Output))
        {
            Assert.False(game.HasExited, $"the game ended before {what}\n{game.Output}");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"{what} never came\n{game.Output}");
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Once_a_resize_storm_ends_the_window_holds_the_textures_of_a_start_at_its_last_size_and_no_more()
    {
        string[] args = ["--scene", "1", "--size", "1280x720", "--seed", "7", "--mute", "--no-ads", "--verbose"];
        using var game = ProgramRun.Start(["--data-dir", Data("storm"), .. args], Environment);
        var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var random = new Random(26);
        var sizes = Enumerable.Range(0, 24).Select(_ => $"{random.Next(400, 1900)}x{random.Next(300, 1100)}").Append("1280x720");
        foreach (var size in sizes)
        {
            XTools.Xdotool(display, "windowsize", window, size[..size.IndexOf('x', StringComparison.Ordinal)], size[(size.IndexOf('x', StringComparison.Ordinal) + 1)..]);
            WaitFor(game, o => Plumora.HasLine(o, $"window {size}"), $"the window at {size}");
        }
        // let go once the window holds its size; what it shows is read back onto new pages at its next frame
        WaitFor(game, o => o.Contains("pictures settled", StringComparison.Ordinal), "the settling");
        WaitFor(game, o => o[o.IndexOf("pictures settled", StringComparison.Ordinal)..].Contains("picture page 0 made", StringComparison.Ordinal), "the new page");
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));

        var (code, fresh) = ProgramRun.Run(["--data-dir", Data("fresh"), "--frames", "120", .. args], Environment);
        Assert.True(code == 0, fresh);

        var (stormKb, freshKb) = (HeldKb(game.Output), HeldKb(fresh));
        Assert.True(stormKb <= freshKb * 1.1, $"after the storm {stormKb} kB of picture and glyph textures, a start at 1280x720 {freshKb} kB");
    }
}
