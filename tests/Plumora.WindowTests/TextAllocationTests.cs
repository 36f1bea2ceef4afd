using System.Globalization;

namespace Plumora.WindowTests;

/// <summary>Text in frames of play allocates nothing on the main thread: glyphs are made before they are needed.</summary>
[Collection("window")]
public sealed class TextAllocationTests(DisplayFixture display) : ScratchFolderTests("plumora-textalloc-")
{
    [Fact]
    public void A_house_ad_counting_down_makes_no_glyphs_in_its_frames()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var stats = Path.Combine(dir, "stats.txt");
        // Four seconds of the ad's countdown after its first half second, flat out so that every frame is drawn.
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "270", "--stats", stats,
            "--stats-warmup", "30", "--show-ad", "video", "--no-vsync", "--seed", "1", "--mute"],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display });
        Assert.True(code == 0, output);
        var values = File.ReadAllLines(stats).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);

        Assert.Equal(240, values["frames_measured"]);
        // One glyph rendered in a frame costs kilobytes, tens of bytes a frame over this run; a few bytes are not text.
        Assert.True(values["alloc_bytes_per_frame"] < 8, $"{values["alloc_bytes_per_frame"]} bytes a frame");
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    [InlineData("2560x1440")]
    public void The_reel_turning_and_its_first_prize_popping_in_make_no_glyphs_in_their_frames(string size)
    {
        // Pictures rasterised for the first time are not what this is about: a first run fills a cache of its own.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") };
        var input = Path.Combine(dir, "input.txt");
        // The lottery opens, a free draw starts the reel at step 40; it stops, pays and shows the prize growing
        // in over it, all within the measured steps 61-660, drawn flat out so that every one is drawn.
        File.WriteAllLines(input, ["5 key 76", "8 keyup 76", "40 down 827 293", "43 up 827 293"]);
        Dictionary<string, double> values = [];
        foreach (var round in new[] { "filling", "measured" })
        {
            var data = Path.Combine(dir, round, "data");
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"));
            var stats = Path.Combine(dir, round, "stats.txt");
            var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "660", "--stats", stats,
                "--stats-warmup", "60", "--input", input, "--size", size, "--no-vsync", "--seed", "7", "--mute", "--no-ads"], environment);
            Assert.True(code == 0, output);
            values = File.ReadAllLines(stats).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        }

        Assert.Equal(600, values["frames_measured"]);
        // The prize's label made its glyphs at every whole size it passed: 110 to 290 bytes a frame over this run.
        // What is left, once a prize, is the bird joining the farm and its rates worded anew.
        Assert.True(values["alloc_bytes_per_frame"] < 16, $"{values["alloc_bytes_per_frame"]} bytes a frame at {size}");
    }
}
