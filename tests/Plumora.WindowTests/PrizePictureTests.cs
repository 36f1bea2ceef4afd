using System.Text.RegularExpressions;

namespace Plumora.WindowTests;

/// <summary>A prize popping in over the reel is drawn from rasters at its resting size, not at the sizes it passes.</summary>
[Collection("window")]
public sealed partial class PrizePictureTests(DisplayFixture display) : ScratchFolderTests("plumora-prize-")
{
    [GeneratedRegex(@"^picture '(?<name>[^']+)' drawn from SVG at (?<size>\d+x\d+)$", RegexOptions.Multiline)]
    private static partial Regex DrawnFromSvg();

    [Fact]
    public void The_prize_popping_in_rasterises_its_pictures_at_their_resting_size_only()
    {
        // The lottery opens, a free draw starts the reel at step 40; it stops, pays and its prize grows in over it.
        var (data, input) = LateGame("5 key 76", "8 keyup 76", "40 down 827 293", "43 up 827 293");
        // An empty cache of its own, so that every raster the run needs is drawn, and named, here.
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "660", "--input", input,
            "--no-vsync", "--seed", "7", "--mute", "--no-ads", "--verbose"],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(code == 0, output);

        var sizes = DrawnFromSvg().Matches(output).GroupBy(m => m.Groups["name"].Value, m => m.Groups["size"].Value)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
        // The won bird (this seed's prize) and its egg, the shine and the veil. Each is drawn elsewhere too (a reel
        // cell, the farm's glow, a panel): one size there, one at rest; grown with the prize, they took one size a step.
        // The won bird's puff of feathers grows, turns and flies: its feather has one raster at any frame, and
        // its sparkle one more than the reel's glow at rest.
        foreach (var (name, most) in new[] { ("birds/bird25", 2), ("eggs/egg3", 2), ("fx/glow", 2), ("ui/panel", 2), ("fx/feather", 1), ("fx/sparkle", 2) })
        {
            Assert.True(sizes.TryGetValue(name, out var drawn), $"{name} never drawn\n{output}");
            Assert.True(drawn.Length <= most, $"{name} drawn at {string.Join(", ", drawn)}");
        }
    }
}
