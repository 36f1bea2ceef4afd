/*
 * Measures how many frames a window presents while the rules scene stands still, and again when a
 * key leaves that scene. Stats does a whole run and returns the figures the program wrote, by
 * name.
 */
using System.Globalization;

namespace Plumora.WindowTests;

/// <summary>A window where nothing moves draws and presents nothing; a key that changes the picture gets it drawn.</summary>
[Collection("window")]
public sealed class PacedWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-paced-")
{
    /// <summary>
    /// The store and the input script are written anew on each call, so a second run in the same
    /// test does not start from what the first one saved.
    /// </summary>
    private Dictionary<string, double> Stats(params string[] script)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllLines(Path.Combine(data, "store.txt"), ["plumora-store 1", "int IdLanguage=2", "end"]);
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllLines(input, script);
        var stats = Path.Combine(dir, "stats.txt");
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "2", "--frames", "300", "--stats", stats,
            "--stats-warmup", "120", "--input", input, "--seed", "1", "--mute", "--no-ads"], new Dictionary<string, string> { ["DISPLAY"] = display.Display });
        Assert.True(code == 0, output);
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(stats))
        {
            var parts = line.Split(' ');
            values[parts[0]] = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return values;
    }

    [Fact]
    public void Frames_with_nothing_changed_present_nothing_and_a_change_is_presented()
    {
        var idle = Stats();
        // 300 frames less the 120 of warm-up leave 180 measured.
        Assert.Equal(180, idle["frames_measured"]);
        Assert.Equal(0, idle["frames_presented_measured"]);

        // Escape leaves the rules for the menu.
        var back = Stats("200 key 27", "202 keyup 27");
        // The key falls at frame 200, inside the measured part, and the run has 100 frames left
        // after it; more presents than that would mean some came before the key.
        Assert.InRange(back["frames_presented_measured"], 1, 100);
    }
}
