using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>The rules text keeps a legible size on the board: its long lines are broken, not shrunk.</summary>
[Collection("window")]
public sealed class RulesWindowTests(DisplayFixture display) : IDisposable
{
    // The text's column on the board, in world units: it starts at x -7.9 and may be 15.8 wide. The
    // rows between the title and the board's lower pins are where the text lies.
    private const float TextLeft = -7.9f, TextRight = 7.9f, Top = 4.9f, Bottom = -3.3f;
    private const int French = 5;

    private readonly string dir = Directory.CreateTempSubdirectory("plumora-rules-test-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_French_rules_at_1024x768_are_drawn_at_full_size_inside_the_board()
    {
        var view = new View(1024, 768);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllLines(Path.Combine(data, "store.txt"), ["plumora-store 1", $"int IdLanguage={French}", "end"]);
        var shot = Path.Combine(dir, "rules.png");
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["ALSOFT_CONF"] = RecordPlayTests.WaveConfig(dir, Path.Combine(dir, "sound.wav")),
        };

        var (code, output) = ProgramRun.Run(
            ["--data-dir", data, "--scene", "2", "--frames", "30", "--screenshot", shot, "--size", "1024x768", "--mute"], environment);

        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        var (x0, y0) = view.Screen(TextLeft - 0.5f, Top);
        var (x1, y1) = view.Screen(TextRight + 0.5f, Bottom);
        var ink = Ink(bitmap, x0, y0, x1, y1);
        Assert.True(ink.Pixels > 2000, $"no rules text on the board ({ink.Pixels} dark pixels)");

        // The tallest stroke (an l or a d) is an ascender: at the label's size, 0.66 units of line height, it is
        // about 22 pixels here; shrunk to fit its longest line unbroken it would be under 15.
        Assert.True(ink.TallestRun >= 18, $"the rules text is drawn too small: its tallest stroke is {ink.TallestRun} px");
        // Every line is whole and stays in the text's column.
        var (left, _) = view.Screen(TextLeft, 0f);
        var (right, _) = view.Screen(TextRight, 0f);
        Assert.True(ink.Left >= left - 2 && ink.Right <= right + 2,
            $"the rules text spans x {ink.Left}..{ink.Right}, outside its column {left}..{right}");
        Assert.True(ink.Top > y0 && ink.Bottom < y1, $"the rules text spans y {ink.Top}..{ink.Bottom}, outside the board's rows {y0}..{y1}");
    }

    private readonly record struct InkStats(int Pixels, int TallestRun, int Left, int Right, int Top, int Bottom);

    /// <summary>The dark text's pixels in a rectangle: how many, the tallest vertical run of them and their bounds.</summary>
    private static InkStats Ink(SKBitmap bitmap, int x0, int y0, int x1, int y1)
    {
        int pixels = 0, tallest = 0, left = int.MaxValue, right = int.MinValue, top = int.MaxValue, bottom = int.MinValue;
        for (var x = x0; x <= x1; x++)
        {
            var run = 0;
            for (var y = y0; y <= y1; y++)
            {
                var c = bitmap.GetPixel(x, y);
                // The text is a dark brown on light paper; the board's red pins stay out of the rectangle.
                var dark = 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue < 110f;
                if (!dark)
                {
                    run = 0;
                    continue;
                }
                pixels++;
                run++;
                tallest = Math.Max(tallest, run);
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return new InkStats(pixels, tallest, left, right, top, bottom);
    }
}
