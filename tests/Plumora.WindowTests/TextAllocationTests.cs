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
}
