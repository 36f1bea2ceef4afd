using System.Globalization;
using Plumora.Testing;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>An X display of its own, wide enough for a 2560x1080 window.</summary>
public sealed class WideDisplayFixture : IDisposable
{
    // Displays 400 to 499, clear of the shared test display's and the window bench's.
    private readonly XvfbDisplay x = new(400, 2560, 1200, own: true);

    public string Display => x.Name;

    public void Dispose() => x.Dispose();
}

/// <summary>
/// The field, as the X server holds the window, shows no line its pictures do not hold: the farm's regions meet
/// wherever the farm is dragged to, and a row of the stock bar squashed to nothing leaves nothing in the sky under
/// it. Both once showed at 1080 rows, where the pixel grid falls so, and not at 720.
/// </summary>
public sealed class FieldLineTests(WideDisplayFixture display) : ScratchFolderTests("plumora-lines-"), IClassFixture<WideDisplayFixture>
{
    /// <summary>Levels by which a pixel must stand out of both its neighbours, in one channel, to count as on a line.</summary>
    private const int Levels = 12;

    /// <summary>
    /// The middle of the game, its farm dragged to the right by 320.3733 reference pixels, which puts the edge
    /// between its second and third regions on a pixel's centre (x = 1404.5 at 1080 rows), where a region placed
    /// from its rounded left edge at its raster's width ended a pixel short of the next. The pointer is held
    /// still before it lets go, so the farm does not glide on. A stock row squashed out of sight under the bar
    /// crosses a row of pixel centres at 1080 rows.
    /// </summary>
    private (string Data, string Input) DraggedMidGame()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "mid.txt"), Path.Combine(data, "store.txt"));
        const float From = 500f, By = 320.3733f;
        var script = new List<string> { $"30 down {From} 300" };
        for (var i = 1; i <= 10; i++)
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{30 + i} move {From + By * i / 10:0.####} 300"));
        script.Add(string.Create(CultureInfo.InvariantCulture, $"60 up {From + By:0.####} 300"));
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllLines(input, script);
        return (data, input);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_field_shows_no_seam_between_regions_and_no_squashed_row(int width, int height)
    {
        var (data, input) = DraggedMidGame();
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        // The program ends after frame 120, long after the drag has ended at frame 60, and photographs what the X
        // server then holds of its window.
        var file = Path.Combine(dir, "field.png");
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--size", size, "--seed", "7", "--mute", "--no-ads",
            "--frames", "120", "--input", input, "--screenshot", file],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(code == 0, output);
        Assert.Contains("from the window)", output, StringComparison.Ordinal);
        using var shot = SKBitmap.Decode(file);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var pixels = shot.Pixels;

        // The field: right of the shop's column, from under the stock bar down.
        var view = new View(width, height);
        var left = (int)(8.1f * view.PixelsPerUnit);
        var (_, top) = view.Screen(0f, 4.6f);
        var (_, skyBottom) = view.Screen(0f, 2.5f);
        for (var x = left; x < width - 1; x++)
        {
            var odd = 0;
            for (var y = top; y < height; y++)
            {
                if (StandsOut(pixels[y * width + x - 1], pixels[y * width + x], pixels[y * width + x + 1]))
                    odd++;
            }
            // Grass blades and outlines stand out of their neighbours for a few dozen rows at most.
            Assert.True(odd < (height - top) / 4, $"column {x} stands out of its neighbours in {odd} of {height - top} rows at {size}");
        }
        // The sky under the stock bar holds clouds and stars, nothing a dozen pixels long and one tall.
        for (var y = top; y < skyBottom; y++)
        {
            var run = 0;
            for (var x = left; x < width; x++)
            {
                run = StandsOut(pixels[(y - 1) * width + x], pixels[y * width + x], pixels[(y + 1) * width + x]) ? run + 1 : 0;
                Assert.True(run < 12, $"row {y} stands out of the rows above and below it for {run} pixels up to x = {x} at {size}");
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="p"/> is brighter or darker than both <paramref name="a"/> and <paramref name="b"/>
    /// on either side of it by more than <see cref="Levels"/> in some channel, while those two agree.
    /// </summary>
    private static bool StandsOut(SKColor a, SKColor p, SKColor b)
    {
        if (Math.Abs(a.Red - b.Red) > Levels || Math.Abs(a.Green - b.Green) > Levels || Math.Abs(a.Blue - b.Blue) > Levels)
            return false;
        return Out(a.Red, p.Red, b.Red) || Out(a.Green, p.Green, b.Green) || Out(a.Blue, p.Blue, b.Blue);

        static bool Out(int a, int p, int b) => (p - a > Levels && p - b > Levels) || (a - p > Levels && b - p > Levels);
    }
}
