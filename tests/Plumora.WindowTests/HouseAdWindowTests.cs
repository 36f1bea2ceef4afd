using System.Diagnostics;
using Plumora.Engine.Services;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>The program's house ads: where the game id comes from, the card over the window, and what it does to the game.</summary>
[Collection("window")]
public sealed class HouseAdWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-ads-")
{
    private const string ShippedId = "4113027";

    private string ConfigWith(string settings)
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(Path.Combine(config, "plumora"));
        File.WriteAllText(Path.Combine(config, "plumora", "settings"), settings);
        return config;
    }

    [Theory]
    [InlineData(null, ShippedId, false)]
    [InlineData("ads.game-id = 7654321\n", "7654321", false)]
    [InlineData("ads.game-id = 12345\n", "12345", true)]
    [InlineData("ads.game-id =\n", "", true)]
    public void The_game_id_comes_from_the_settings_and_a_bad_one_is_refused_without_a_crash(string? userSettings, string expectedId, bool refused)
    {
        var config = userSettings is null ? Path.Combine(dir, "config") : ConfigWith(userSettings);

        var (code, output) = Plumora.RunWithConfig(display, config, "--scene", "1", "--frames", "20", "--verbose", "--mute");

        Assert.True(code == 0, output);
        Assert.True(Plumora.HasLine(output, $"ads initialised with game id \"{expectedId}\""), output);
        Assert.Equal(refused, output.Contains("is not seven digits; no ads will be shown", StringComparison.Ordinal));
    }

    // The advertised draw's button shows only once an ad is ready: never with --no-ads nor with a refused id.
    // Ads load on wall time, so the window is watched as it runs: until the button shows, or, where it must
    // not, until well past the time an ad takes to load.
    [Theory]
    [InlineData(false, null, ShippedId, true)]
    [InlineData(true, null, ShippedId, false)]
    [InlineData(false, "ads.game-id = 411302x\n", "411302x", false)]
    public void The_advertised_draw_shows_only_when_ads_can_be_shown(bool noAds, string? userSettings, string id, bool shows)
    {
        var config = userSettings is null ? Path.Combine(dir, "config") : ConfigWith(userSettings);
        var input = Path.Combine(dir, "lottery.txt");
        // L opens the lottery window, whose lowest button is the advertised draw.
        File.WriteAllLines(input, ["10 key 76", "12 keyup 76"]);
        string[] args = ["--scene", "1", "--input", input, "--mute", "--seed", "1", "--verbose"];
        if (noAds)
            args = [.. args, "--no-ads"];

        using var game = Plumora.StartWithConfig(display, config, args);
        Assert.True(game.WaitForLine($"ads initialised with game id \"{id}\"", TimeSpan.FromSeconds(60)), game.Output);
        var sinceInit = Stopwatch.StartNew();
        var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // The advertised draw's violet button, below the gold paid draw: sampled at the left ends of
        // the two buttons, where they stand once the window has slid in.
        var (paid, advertised) = OpenDrawButtons();
        var watchFor = TimeSpan.FromSeconds(HouseAdService.LoadSeconds + 3);
        var deadline = TimeSpan.FromSeconds(60);
        var open = false;
        var violet = 0;
        while (sinceInit.Elapsed < deadline && !game.HasExited)
        {
            using var bitmap = XTools.Capture(display, window);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            if (Count(bitmap, Band(paid), c => c.Red > 200 && c.Green > 150 && c.Blue < 120) > 500)
            {
                open = true;
                violet = Count(bitmap, Band(advertised), c => c.Blue > c.Green + 80 && c.Red > c.Green + 40);
                if (shows && violet > 300)
                    break;
                Assert.False(!shows && violet >= 50, $"the advertised draw is offered after {sinceInit.Elapsed.TotalSeconds:0.0} s ({violet} violet pixels)");
                if (!shows && sinceInit.Elapsed > watchFor)
                    break;
            }
            Thread.Sleep(200);
        }
        Assert.True(open, $"the lottery window did not open:\n{game.Output}");
        if (shows)
            Assert.True(violet > 300, $"no advertised draw after {sinceInit.Elapsed.TotalSeconds:0.0} s ({violet} violet pixels)");
        else
            Assert.True(sinceInit.Elapsed > watchFor, $"watched only {sinceInit.Elapsed.TotalSeconds:0.0} s:\n{game.Output}");
    }

    [Fact]
    public void A_house_ad_covers_the_window_with_its_countdown_and_the_game_stands_still_under_it()
    {
        var shot = Path.Combine(dir, "ad.png");

        var (code, output) = Plumora.Run(display, "--scene", "1", "--show-ad", "video", "--frames", "40", "--screenshot", shot, "--verbose", "--mute");

        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The 3:2 poster fills the height and is centred: x 100..1180. Sky at its top, the plain green band at its foot.
        var sky = Count(bitmap, 110, 1170, 0, 100, c => c.Blue > c.Red + 60 && c.Blue > 180);
        Assert.True(sky > 1060 * 100 / 2, $"no poster sky over the window's top ({sky} pixels)");
        var band = Count(bitmap, 110, 500, 620, 720, c => c.Green > c.Red + 40 && c.Green > c.Blue + 40 && c.Green < 140);
        Assert.True(band > 390 * 100 * 8 / 10, $"no plain band at the poster's foot ({band} pixels)");
        var edges = Count(bitmap, 0, 95, 0, 720, c => c.Red + c.Green + c.Blue < 150);
        Assert.True(edges > 95 * 720 * 9 / 10, $"the letterbox edges are not dark ({edges} pixels)");
        // The countdown's white digit in the middle of the band.
        var digit = Count(bitmap, 600, 680, 620, 710, c => c.Red > 230 && c.Green > 230 && c.Blue > 230);
        Assert.True(digit > 200, $"no countdown in the band ({digit} white pixels)");

        // The game never ran a frame: its ad manager, which starts on the first, never got to the ads.
        Assert.True(Plumora.HasLine(output, "40 frames, 40 of them under a house ad"), output);
        Assert.DoesNotContain("ads initialised", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_on_the_close_button_ends_the_card_and_the_game_goes_on()
    {
        using var game = Plumora.Start(display, "--scene", "1", "--show-ad", "video", "--verbose", "--mute");
        Assert.True(game.WaitForLine("house ad video: card 0, put up at start", TimeSpan.FromSeconds(30)), game.Output);
        var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.False(game.Output.Contains("ads initialised", StringComparison.Ordinal), game.Output);

        // The button shows after three seconds, in the band's right end: card (0.9375, 0.9125) of the 1080x720 poster.
        var clock = Stopwatch.StartNew();
        var closed = false;
        while (!closed && clock.Elapsed < TimeSpan.FromSeconds(6))
        {
            XTools.Xdotool(display, "mousemove", "--window", window, "1112", "657");
            XTools.Xdotool(display, "click", "1");
            closed = game.WaitForLine("house ad closed by its button", TimeSpan.FromMilliseconds(300));
        }
        Assert.True(closed, game.Output);
        // Closed by the click well before the card would have gone by itself.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5.5), $"closed only after {clock.Elapsed}");
        Assert.True(game.WaitForLine($"ads initialised with game id \"{ShippedId}\"", TimeSpan.FromSeconds(10)), game.Output);
    }

    // Drawn over a late game, the card ticks down from 5 to 2 and its close button comes: each change redrawn
    // only where it is, in the kept frame, must end as drawing everything every frame does, and no frame (the
    // card coming up over the game included) may take more than twelve calls.
    [Theory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    [InlineData("2560x1440")]
    public void Under_a_house_ad_the_kept_frame_ends_as_a_whole_redraw_does_in_at_most_twelve_draw_calls(string size)
    {
        SKBitmap Shot(bool whole, out long mostCalls)
        {
            var run = Path.Combine(dir, whole ? "whole" : "kept");
            var data = Path.Combine(run, "data");
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"));
            var (shot, stats) = (Path.Combine(run, "shot.png"), Path.Combine(run, "stats.txt"));
            string[] args = ["--data-dir", data, "--scene", "1", "--show-ad", "video", "--frames", "200", "--size", size, "--seed", "7", "--mute",
                "--screenshot", shot, "--stats", stats, "--stats-warmup", "0", .. whole ? new[] { "--full-redraw" } : []];
            var (code, output) = ProgramRun.Run(args, new Dictionary<string, string> { ["DISPLAY"] = display.Display });
            Assert.True(code == 0, output);
            var line = File.ReadLines(stats).Single(l => l.StartsWith("draw_calls_max ", StringComparison.Ordinal));
            mostCalls = long.Parse(line["draw_calls_max ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            return SKBitmap.Decode(shot) ?? throw new InvalidOperationException("no screenshot");
        }

        using var kept = Shot(whole: false, out var keptCalls);
        using var whole = Shot(whole: true, out var wholeCalls);
        Assert.True(keptCalls <= 12 && wholeCalls <= 12, $"{keptCalls} draw calls in a kept frame, {wholeCalls} in a whole one at {size}");
        var (differing, worst) = (0, 0);
        for (var y = 0; y < kept.Height; y++)
        {
            for (var x = 0; x < kept.Width; x++)
            {
                var (a, b) = (kept.GetPixel(x, y), whole.GetPixel(x, y));
                var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                differing += d > 0 ? 1 : 0;
                worst = Math.Max(worst, d);
            }
        }
        // A stale digit or button is thousands of pixels; the kept frame may round a level apart here and there.
        Assert.True(worst <= 8 && differing < kept.Width * kept.Height / 1000, $"{size}: {differing} pixels differ, by up to {worst} levels");
    }

    /// <summary>The paid and the advertised draw buttons' centres (1280x720 reference pixels, y up) with the lottery window open.</summary>
    private static (System.Numerics.Vector2 Paid, System.Numerics.Vector2 Advertised) OpenDrawButtons()
    {
        var host = Layout.Host(1);
        host.Ads.SetReady("video", true);
        host.Ads.SetReady("rewardedVideo", true);
        host.KeyDown(76);
        host.Step();
        host.KeyUp(76);
        host.Step(30);
        return (host.ScreenPoint(Layout.Find(host.Scene, "paid draw")), host.ScreenPoint(Layout.Find(host.Scene, "advertised draw")));
    }

    /// <summary>A strip at a button's left end, in window pixels (y down) of a 1280x720 window.</summary>
    private static (int X0, int X1, int Y0, int Y1) Band(System.Numerics.Vector2 centre) =>
        ((int)(centre.X - 4.3f * 48), (int)(centre.X - 2.6f * 48), (int)(720 - centre.Y - 12), (int)(720 - centre.Y + 12));

    private static int Count(SKBitmap bitmap, (int X0, int X1, int Y0, int Y1) r, Func<SKColor, bool> match) =>
        Count(bitmap, r.X0, r.X1, r.Y0, r.Y1, match);

    internal static int Count(SKBitmap bitmap, int x0, int x1, int y0, int y1, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(bitmap.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }
}
