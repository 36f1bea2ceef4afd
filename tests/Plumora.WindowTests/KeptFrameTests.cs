using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>
/// A frame drawn again only where something changed shows what drawing the whole frame shows, whether the
/// changes are drawn in place in the window (whose back buffer is promised to survive a swap) or into the
/// kept frame copied to it: the same scripted run, taken each way and once drawn whole every frame, ends in
/// the same picture.
/// </summary>
[Collection("window")]
public sealed class KeptFrameTests(DisplayFixture display) : ScratchFolderTests("plumora-kept-")
{
    private const string LotteryKey = "76";

    public static TheoryData<string, int, string[], string, bool> States => new()
    {
        // The lottery window slides in and the reel turns under it.
        { "reel", 75, [$"5 key {LotteryKey}", $"8 keyup {LotteryKey}", "40 down 827 293", "43 up 827 293"], "1280x720", false },
        // Shop tabs, a collect and a turn of the wheel over the catalogue.
        { "tabs", 90, ["10 key 50", "12 keyup 50", "40 key 51", "42 keyup 51", "60 key 67", "62 keyup 67", "70 wheel 300 400 -2"], "1280x720", false },
        // The field dragged and let go mid-glide, on a small window where clip edges fall on odd rows.
        { "drag", 40, Dragged, "800x450", false },
        // The game still coming in.
        { "arriving", 14, [], "800x450", false },
        // A house ad drawn over the window and closed by its button: what it left in the window is drawn over.
        { "after an ad", 240, ["200 down 1112 63", "202 up 1112 63"], "1280x720", true },
    };

    private static readonly string[] Dragged = ["10 down 928 216", .. Enumerable.Range(1, 6).Select(i => $"{10 + i} move {928 - 24 * i} 216"), "17 up 784 216"];

    private enum Drawing { InPlace, Kept, Whole }

    private SKBitmap Shot(string name, int frames, string[] script, string size, Drawing drawing, bool ad = false, string? stats = null)
    {
        var run = Path.Combine(dir, $"{name}-{drawing}");
        var data = Path.Combine(run, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"));
        var input = Path.Combine(run, "input.txt");
        File.WriteAllLines(input, script);
        var shot = Path.Combine(run, "shot.png");
        string[] args = ["--data-dir", data, "--scene", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--screenshot", shot, "--size", size, "--seed", "7", "--mute", "--verbose", .. ad ? ["--show-ad", "video"] : new[] { "--no-ads" },
            .. drawing switch { Drawing.Whole => ["--full-redraw"], Drawing.Kept => ["--kept-frame"], _ => Array.Empty<string>() },
            .. stats is null ? Array.Empty<string>() : ["--stats", stats, "--stats-warmup", "20"]];
        var (code, output) = ProgramRun.Run(args, new Dictionary<string, string> { ["DISPLAY"] = display.Display });
        Assert.True(code == 0, output);
        // The test display's GLX copies what changed and never swaps: a run that fell back would test the kept frame twice.
        if (drawing == Drawing.InPlace)
            Assert.Contains("frames drawn in place", output, StringComparison.Ordinal);
        if (ad)
            Assert.Contains("house ad closed by its button", output, StringComparison.Ordinal);
        return SKBitmap.Decode(shot) ?? throw new InvalidOperationException($"no screenshot from {name}");
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Frames_drawn_in_part_end_as_a_whole_redraw_does(string name, int frames, string[] script, string size, bool ad)
    {
        using var whole = Shot(name, frames, script, size, Drawing.Whole, ad);
        foreach (var drawing in new[] { Drawing.InPlace, Drawing.Kept })
        {
            using var part = Shot(name, frames, script, size, drawing, ad);
            var (differing, worst) = PixelDiff.Compare(part, whole);
            // What creeps by less than a sixteenth of a pixel is left as it was: a level or a few at an edge.
            Assert.True(worst <= 8 && differing < part.Width * part.Height / 1000,
                $"{name}, {drawing}: {differing} pixels differ, by up to {worst} levels");
        }
    }

    [Fact]
    public void A_window_with_no_EGL_to_be_found_comes_up_through_GLX()
    {
        // No EGL driver to be found. This display's GLX copies what changed, so EGL is not even tried; where GLX could
        // not, SDL would fail to make the window through EGL and the game must still come up.
        var data = Path.Combine(dir, "no-egl", "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(dir, "no-egl", "shot.png");
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "30", "--size", "800x450", "--seed", "7",
            "--mute", "--no-ads", "--verbose", "--screenshot", shot],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["__EGL_VENDOR_LIBRARY_FILENAMES"] = Path.Combine(dir, "no-such-vendor.json") });
        Assert.True(code == 0, output);
        Assert.Contains("window context through GLX", output, StringComparison.Ordinal);
        Assert.Contains("frames drawn in place (never swapped", output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((800, 450), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void Frames_drawn_in_part_allocate_nothing()
    {
        // Late game left alone: the frames 201-300 that --verbose reports on draw a few changes each into the kept frame.
        var data = Path.Combine(dir, "steady", "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"));
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "320", "--size", "800x450", "--seed", "7",
            "--mute", "--no-ads", "--verbose"], new Dictionary<string, string> { ["DISPLAY"] = display.Display });
        Assert.True(code == 0, output);
        Assert.Contains("frames 201-300 allocated 0 bytes", output, StringComparison.Ordinal);
    }

    /// <summary>The most draw calls one frame took after the warm-up, as the run's stats file reports it.</summary>
    private long MostDrawCalls(string name, bool whole, string size = "1920x1080", bool drag = false)
    {
        var (frames, script) = drag ? (40, Dragged)
            : (75, new[] { $"5 key {LotteryKey}", $"8 keyup {LotteryKey}", "40 down 827 293", "43 up 827 293" });
        var stats = Path.Combine(dir, $"{name}-{(whole ? "whole" : "kept")}.stats");
        using var _ = Shot(name, frames, script, size, whole ? Drawing.Whole : Drawing.InPlace, stats: stats);
        var line = File.ReadLines(stats).Single(l => l.StartsWith("draw_calls_max ", StringComparison.Ordinal));
        return long.Parse(line["draw_calls_max ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Drawing_only_what_changed_takes_no_more_draw_calls_than_drawing_everything()
    {
        // The reel turns under the drifting clouds: changes far apart, in several rectangles at once. Drawn in one
        // pass, they cost at most the backdrop's fill on top of the runs of a whole frame.
        var whole = MostDrawCalls("calls", whole: true);
        var kept = MostDrawCalls("calls", whole: false);
        Assert.True(kept <= whole + 1, $"{kept} draw calls in a kept frame, {whole} in a whole one");
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    [InlineData("2560x1440")]
    public void The_lottery_sliding_in_and_its_reel_turning_take_at_most_twelve_draw_calls_a_frame(string size)
    {
        // Items in clips join the runs of their texture, and regular and bold text share a page: the scrolled
        // lists, the reel's cells and their labels no longer take a call per clip and face.
        var most = MostDrawCalls($"reel-{size}", whole: false, size);
        Assert.True(most <= 12, $"{most} draw calls in a frame at {size}");
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void The_farm_dragged_takes_at_most_twelve_draw_calls_a_frame(string size)
    {
        // Large pictures drawn unfiltered in runs of their own add calls: only as many as the frame has to spare.
        var most = MostDrawCalls($"drag-{size}", whole: false, size, drag: true);
        Assert.True(most <= 12, $"{most} draw calls in a frame at {size}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void While_the_farm_is_dragged_the_panels_over_it_are_not_drawn_again(int width, int height)
    {
        // Still moving in the last frame, which --verbose reports on. Drawn again whole, the field's rectangle takes
        // in the shop's panel and all on it, and the frame shades about one and a half windows' worth of pixels.
        string[] script = ["30 down 628 216", .. Enumerable.Range(31, 30).Select(f => $"{f} move {628 + 6 * (f - 30)} 216")];
        var size = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{width}x{height}");
        var (data, input) = LateGame(script);
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "60", "--input", input, "--size", size,
            "--seed", "7", "--mute", "--no-ads", "--verbose"], new Dictionary<string, string> { ["DISPLAY"] = display.Display });
        Assert.True(code == 0, output);
        var last = System.Text.RegularExpressions.Regex.Match(output, @"frame 60: .* (\d+) pixels drawn again, .*; (\d+) drawn\)");
        Assert.True(last.Success, output);
        var again = long.Parse(last.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var shaded = long.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The field moved: most of the window right of the panel is drawn again, but less than a window's worth is shaded.
        Assert.True(again > (long)width * height / 2 && shaded < (long)width * height, $"{again} pixels drawn again, {shaded} shaded at {size}");
    }
}
