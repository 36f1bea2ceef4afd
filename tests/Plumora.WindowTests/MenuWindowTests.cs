/*
 * Runs the game in a window and checks what it draws, how it answers taps and clicks, and how it
 * ends. Positions are kept in world units, and View turns them into scripted input or window
 * pixels, so one layout serves windows of different shapes. The picture tests have the program
 * write a screenshot and sample its pixels; the input tests read the scene lines it prints. A test
 * that needs the menu first presses the picker's language button, because the picker lies over the
 * menu.
 */
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>Where things of the menu stand, in world units, and how a window of a given size shows them.</summary>
internal readonly record struct View(int Width, int Height)
{
    /// <summary>
    /// The window's height spans 15 world units, so the scale depends on height alone: 48 pixels a
    /// unit at 720 rows, 51.2 at 768.
    /// </summary>
    public float PixelsPerUnit => Height / 15f;
    /// <summary>
    /// Scripted input counts in a picture 720 high whose width follows the window's shape. 1024x768
    /// gives 960, so the world point (-3.6, 1.2) becomes "307.2 417.6"; 800x450 gives 1280, as
    /// 1280x720 does.
    /// </summary>
    public float ReferenceWidth => Width * 720f / Height;

    /// <summary>A world point in the reference pixels of scripted input (y up).</summary>
    public string Reference(float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{x * 48 + ReferenceWidth / 2:0.#} {y * 48 + 360:0.#}");

    /// <summary>A world point in window pixels (y down).</summary>
    public (int X, int Y) Screen(float x, float y) =>
        ((int)MathF.Round(Width / 2f + x * PixelsPerUnit), (int)MathF.Round(Height / 2f - y * PixelsPerUnit));
}

[Collection("window")]
public sealed class MenuWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-test-")
{
    // The menu's layout: the first-run picker's Russian button, and the menu's buttons.
    private const float PickX = -3.6f, PickY = 1.2f;
    private const float PlayY = 1.1f, RulesY = -1.1f, ExitY = -3.3f;

    /// <summary>
    /// Each call overwrites the same file in the scratch folder, so a test must pass all its lines
    /// at once.
    /// </summary>
    private string Script(params string[] lines)
    {
        var path = Path.Combine(dir, "input.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>A tap: down at one frame, up three frames later, at the same place.</summary>
    private static string[] Tap(int frame, string at) => [$"{frame} down {at}", $"{frame + 3} up {at}"];

    /// <summary>
    /// The tap at frames 4 to 7 puts the picker away, so that the screenshot shows the menu. The
    /// sizes cover two shapes, 16:9 and 4:3, and the first of them at two scales.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 450)]
    public void The_screenshot_shows_the_menu_laid_out_for_the_window(int width, int height)
    {
        var view = new View(width, height);
        var shot = Path.Combine(dir, "menu.png");
        var input = Script(Tap(4, view.Reference(PickX, PickY)));

        var (code, output) = Plumora.Run(display, "--frames", "30", "--screenshot", shot, "--size", $"{width}x{height}", "--input", input, "--seed", "1");

        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        Assert.True(DistinctColours(bitmap) > 1000, "the frame is nearly one flat colour");

        // Beside each caption, the button's own colour: green to play, blue for the rules, red to leave.
        var (pr, pg, pb) = Average(bitmap, view.Screen(2.6f, PlayY));
        Assert.True(pg > pr + 40 && pg > pb + 40, $"play button at {view.Screen(2.6f, PlayY)} is not green: {pr},{pg},{pb}");
        var (rr, rg, rb) = Average(bitmap, view.Screen(2.6f, RulesY));
        Assert.True(rb > rr + 60 && rb > rg + 20, $"rules button is not blue: {rr},{rg},{rb}");
        var (er, eg, eb) = Average(bitmap, view.Screen(2.6f, ExitY));
        Assert.True(er > eg + 60 && er > eb + 60, $"exit button is not red: {er},{eg},{eb}");
        // The captions are drawn over their buttons: light letters with a dark outline mean a wide spread of brightness.
        var (lo, hi) = BrightnessRange(bitmap, view.Screen(-1.5f, RulesY - 0.3f), view.Screen(1.5f, RulesY + 0.3f));
        Assert.True(hi - lo > 150, $"no caption on the rules button (brightness {lo}..{hi})");
    }

    /// <summary>
    /// With no input scripted, nothing puts the picker away. No size is passed either, so the View
    /// here must match the window the program opens by default, or the samples fall in the wrong
    /// places.
    /// </summary>
    [Fact]
    public void Before_a_language_is_chosen_the_picker_covers_the_menu()
    {
        var view = new View(1280, 720);
        var shot = Path.Combine(dir, "picker.png");

        var (code, output) = Plumora.Run(display, "--frames", "10", "--screenshot", shot, "--seed", "1");

        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        // Where the play button would be, the picker's light panel lies instead.
        var (r, g, b) = Average(bitmap, view.Screen(0f, PlayY));
        Assert.True(r > 200 && g > 190 && b > 150, $"no picker panel over the menu: {r},{g},{b}");
        var (br, bg, bb) = Average(bitmap, view.Screen(PickX + 2.5f, PickY));
        Assert.True(bb > br + 60, $"the picker's language button is not blue: {br},{bg},{bb}");
    }

    /// <summary>
    /// The second tap starts at frame 15, after the first has ended at frame 7, so it meets the
    /// menu and not the picker. The offset of 4.2 units misses the button, which shows that not
    /// just any tap at that height opens the rules.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.2f, false)]
    public void Pressing_the_rules_button_opens_the_rules_scene(float offsetX, bool opens)
    {
        var view = new View(1280, 720);
        var input = Script([.. Tap(4, view.Reference(PickX, PickY)), .. Tap(15, view.Reference(offsetX, RulesY))]);

        var (code, output) = Plumora.Run(display, "--frames", "40", "--input", input, "--verbose", "--seed", "1");

        Assert.True(code == 0, output);
        Assert.True(Plumora.HasLine(output, "scene 0"), output);
        Assert.Equal(opens, Plumora.HasLine(output, "scene 2"));
    }

    /// <summary>
    /// Real clicks take window pixels, so their positions come from Screen and not from Reference:
    /// at 1024x768 the rules button is pressed at (512, 440).
    /// </summary>
    [Fact]
    public void A_real_click_opens_the_rules_scene_and_SIGTERM_saves_and_exits()
    {
        var view = new View(1024, 768);
        using var game = Plumora.Start(display, "--verbose", "--size", "1024x768", "--seed", "1");
        Assert.True(game.WaitForLine("scene 0", TimeSpan.FromSeconds(30)), game.Output);
        var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        XTools.Click(display, window, view.Screen(PickX, PickY));
        // No printed line is awaited for the picker's closing, so it gets half a second; a click
        // made too early would still meet the picker.
        Thread.Sleep(500);
        XTools.Click(display, window, view.Screen(0f, RulesY));
        Assert.True(game.WaitForLine("scene 2", TimeSpan.FromSeconds(10)), game.Output);

        // Process.Kill would send SIGKILL, which no handler can answer, so the kill command sends
        // SIGTERM. Exit code 0 then shows that the program handled the signal and ended by itself.
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.True(Plumora.HasLine(game.Output, "saved; goodbye"), game.Output);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output) = Plumora.Run(display, "--help");

        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--scene", "--seed", "--verbose", "--frames", "--screenshot", "--input", "--mute", "--no-ads", "--size" })
            Assert.Contains(option, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks at every second pixel in both directions, a quarter of the picture: 90,000 samples at
    /// 800x450.
    /// </summary>
    private static int DistinctColours(SKBitmap bitmap)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 2)
        {
            for (var x = 0; x < bitmap.Width; x += 2)
                seen.Add((uint)bitmap.GetPixel(x, y));
        }
        return seen.Count;
    }

    /// <summary>
    /// Averages a square of 7x7 pixels, so that a single odd one does not decide the colour.
    /// Coordinates are clamped to the bitmap: near an edge the border pixels count more than once,
    /// and the divisor stays 49.
    /// </summary>
    private static (int R, int G, int B) Average(SKBitmap bitmap, (int X, int Y) at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var y = at.Y - 3; y <= at.Y + 3; y++)
        {
            for (var x = at.X - 3; x <= at.X + 3; x++)
            {
                var c = bitmap.GetPixel(Math.Clamp(x, 0, bitmap.Width - 1), Math.Clamp(y, 0, bitmap.Height - 1));
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The corners may come in either order, since a lower world point has the larger window y: at
    /// 1280x720 the rules caption is searched from row 398 to 427. Nothing is clamped, so both
    /// corners must lie inside the bitmap.
    /// </summary>
    private static (int Low, int High) BrightnessRange(SKBitmap bitmap, (int X, int Y) from, (int X, int Y) to)
    {
        int lo = 255, hi = 0;
        for (var y = Math.Min(from.Y, to.Y); y <= Math.Max(from.Y, to.Y); y++)
        {
            for (var x = Math.Min(from.X, to.X); x <= Math.Max(from.X, to.X); x++)
            {
                var c = bitmap.GetPixel(x, y);
                // Green weighs most, as it does to the eye; the weights add up to 10, so white
                // gives 2550 / 10 = 255.
                var v = (c.Red * 3 + c.Green * 6 + c.Blue) / 10;
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
        }
        return (lo, hi);
    }
}
