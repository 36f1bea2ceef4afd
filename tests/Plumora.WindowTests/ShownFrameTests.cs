using System.Globalization;
using SkiaSharp;
using Xunit.Abstractions;

namespace Plumora.WindowTests;

/// <summary>
/// What the player sees, read from the X server rather than from the game's buffers: the window, once it has
/// settled, shows the screen as a frame drawn whole at the window's real size shows it. Each run has an X server
/// of its own, so runs go in parallel and no window lies over another.
/// </summary>
public abstract class ShownFrameTests(WholeFrames whole, ITestOutputHelper output, string prefix) : ScratchFolderTests(prefix)
{
    /// <summary>Where the pictures of a failed comparison are left to be looked at.</summary>
    private static readonly string Kept = Path.Combine(Path.GetTempPath(), "plumora-shown-frames");

    protected WholeFrames Whole => whole;

    /// <summary>Judges every picture against the screen drawn whole at its size, reports them all, and fails if one failed.</summary>
    protected void AllMatch(ScreenState state, IReadOnlyList<(string Step, SKBitmap Shown)> shots)
    {
        // The frames drawn whole are made in parallel, a few at a time.
        var verdicts = shots.AsParallel().AsOrdered().Select(s =>
        {
            var (passes, figures) = state.Judge(s.Shown, whole.Of(state, s.Shown.Width, s.Shown.Height));
            if (!passes)
                figures += "; kept as " + Keep($"{state.Name} {s.Step}", s.Shown, whole.Of(state, s.Shown.Width, s.Shown.Height));
            return (s.Step, Passes: passes, Figures: figures);
        }).ToList();
        foreach (var (step, passes, figures) in verdicts)
            output.WriteLine($"{(passes ? "ok  " : "FAIL")} {state.Name}, {step}: {figures}");
        var failed = verdicts.Where(v => !v.Passes).Select(v => $"{v.Step}: {v.Figures}").ToList();
        Assert.True(failed.Count == 0, $"the window does not show the {state.Name} drawn whole:\n{string.Join('\n', failed)}");
    }

    private static string Keep(string step, SKBitmap shown, SKBitmap drawn)
    {
        Directory.CreateDirectory(Kept);
        var name = Path.Combine(Kept, string.Concat(step.Select(c => char.IsLetterOrDigit(c) ? c : '-')).Replace("--", "-", StringComparison.Ordinal));
        Save(shown, name + "-shown.png");
        Save(drawn, name + "-whole.png");
        return name + "-{shown,whole}.png";
    }

    private static void Save(SKBitmap bitmap, string file)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}

public sealed class FirstFrameShownTests(WholeFrames whole, ITestOutputHelper output)
    : ShownFrameTests(whole, output, "plumora-first-frame-"), IClassFixture<WholeFrames>
{
    /// <summary>A start owes the window two frames, and the game scene's clouds step once a second.</summary>
    private static readonly TimeSpan ShortQuiet = TimeSpan.FromSeconds(0.25);

    private static readonly (int Width, int Height)[] Sizes = [(800, 450), (1280, 720), (1920, 1080), (2560, 1080)];

    [Theory]
    [InlineData("picker")]
    [InlineData("menu")]
    [InlineData("rules")]
    [InlineData("game")]
    public void The_first_screen_shows_whole_at_every_size_on_a_first_and_a_cached_start(string screen)
    {
        var state = ScreenState.Named(screen);
        var runs = Sizes.Select(size => Task.Run(() => Starts(state, size.Width, size.Height))).ToArray();
        var shots = runs.SelectMany(r => r.GetAwaiter().GetResult()).ToList();
        try
        {
            AllMatch(state, shots);
        }
        finally
        {
            foreach (var (_, shown) in shots)
                shown.Dispose();
        }
    }

    /// <summary>The window after a start with no pictures cached, then after a start that finds the first one's.</summary>
    private (string, SKBitmap)[] Starts(ScreenState state, int width, int height)
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
        var folder = Path.Combine(dir, size);
        var cache = Path.Combine(folder, "cache");
        // The frame drawn whole is made meanwhile, on a screen of its own.
        var drawn = Task.Run(() => Whole.Of(state, width, height));
        using var screen = new OwnScreen(width + 64, height + 64);
        SKBitmap first;
        using (var game = ShownGame.Start(screen, state, width, height, Path.Combine(folder, "first"), cache))
        {
            first = game.Settled("after a first start", ShortQuiet);
            // Ended as a player ends it, the run leaves its pictures in the cache.
            game.Stop();
        }
        using (var game = ShownGame.Start(screen, state, width, height, Path.Combine(folder, "cached"), cache))
        {
            var cached = game.Settled("after a cached start", ShortQuiet);
            Assert.True(game.Count("drawn from SVG", whole: false) == 0, $"the second start at {size} drew pictures again:\n{game.Output}");
            drawn.Wait();
            return [($"{size}, first start", first), ($"{size}, cached start", cached)];
        }
    }
}

public sealed class WindowChangeShownTests(WholeFrames whole, ITestOutputHelper output)
    : ShownFrameTests(whole, output, "plumora-window-change-"), IClassFixture<WholeFrames>
{
    /// <summary>A window in the background draws ten frames a second, and a new size owes it a dozen.</summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1.5);

    /// <summary>Each change: the screen it happens on (with openbox or without a window manager) and how it is made.</summary>
    private static readonly Dictionary<string, (int Width, int Height, bool Manager, Action<ShownGame, List<(string, SKBitmap)>> Make)> Changes = new()
    {
        // Room for the window at its largest, grown from its first place.
        ["resized"] = (2560, 1440, false, Resized),
        ["F11 and back without a window manager"] = (1600, 900, false, Fullscreen),
        ["F11 and back under a window manager"] = (1600, 900, true, Fullscreen),
        ["minimised and restored"] = (1600, 900, true, Minimised),
        ["covered by another window and uncovered"] = (1600, 900, false, Covered),
        ["the focus lost and regained"] = (1600, 900, true, FocusLost),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void After_the_window_changes_it_shows_the_menu_whole_at_its_size(string change)
    {
        // The menu draws nothing again of itself: what the window shows after a change is the redraw the change got.
        var (width, height, manager, make) = Changes[change];
        var shots = new List<(string, SKBitmap)>();
        try
        {
            using (var screen = new OwnScreen(width, height, manager))
            using (var game = ShownGame.Start(screen, ScreenState.Menu, 1280, 720, Path.Combine(dir, "run"), Path.Combine(dir, "cache")))
                make(game, shots);
            AllMatch(ScreenState.Menu, shots);
        }
        finally
        {
            foreach (var (_, shown) in shots)
                shown.Dispose();
        }
    }

    private static void Resized(ShownGame game, List<(string, SKBitmap)> shots)
    {
        foreach (var (width, height) in new[] { (1024, 768), (1920, 1080), (640, 360) })
        {
            var size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
            var before = game.Count($"window {size}");
            XTools.Xdotool(game.Screen.Name, "windowsize", game.Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            game.WaitFor(_ => game.Count($"window {size}") > before && game.Size() == (width, height), $"window of {size}");
            shots.Add(($"resized to {size}", game.Settled($"at {size}", Quiet)));
        }
    }

    private static void Fullscreen(ShownGame game, List<(string, SKBitmap)> shots)
    {
        var screen = game.Screen;
        var where = screen.WindowManager ? "under a window manager" : "without a window manager";
        game.Press("F11", "fullscreen");
        // A window manager grants it; without one the window keeps its size, and so must the picture in it.
        if (screen.WindowManager)
            game.WaitFor(_ => game.Size() == (screen.Width, screen.Height), "window as large as the screen");
        shots.Add(($"after F11 {where}", game.Settled("after F11", Quiet)));
        game.Press("F11", "windowed");
        game.WaitFor(_ => game.Size() == (1280, 720), "window back at 1280x720");
        shots.Add(($"after F11 again {where}", game.Settled("after F11 again", Quiet)));
    }

    private static void Minimised(ShownGame game, List<(string, SKBitmap)> shots)
    {
        game.Focus();
        game.WaitFor(_ => game.InFront, "focus");
        XTools.Xdotool(game.Screen.Name, "windowminimize", "--sync", game.Window);
        game.WaitFor(_ => !game.InFront, "word of the window going to the background");
        game.Focus();
        game.WaitFor(_ => game.InFront, "word of the window in front again");
        shots.Add(("restored", game.Settled("once restored", Quiet)));
    }

    private static void Covered(ShownGame game, List<(string, SKBitmap)> shots)
    {
        using var before = game.Settled("before it is covered", Quiet);
        // Over the middle of the game's window, which stands centred on the screen.
        using (var other = new OtherWindow(game.Screen, "800x500+400+200"))
        {
            game.WaitFor(_ =>
            {
                using var now = XTools.TryCapture(game.Screen.Name, game.Window);
                return now is not null && PixelDiff.Compare(now, before, over: 24).Differing > now.Width * now.Height / 5;
            }, "other window over the game's");
        }
        shots.Add(("uncovered", game.Settled("once uncovered", Quiet)));
    }

    private static void FocusLost(ShownGame game, List<(string, SKBitmap)> shots)
    {
        // In the screen's corner, clear of the game's window and its frame.
        using var other = new OtherWindow(game.Screen, "150x60-0-0");
        game.Focus();
        game.WaitFor(_ => game.InFront, "focus");
        game.Focus(other.Id);
        game.WaitFor(_ => !game.InFront, "word of the window going to the background");
        game.Focus();
        game.WaitFor(_ => game.InFront, "word of the window in front again");
        shots.Add(("focus back", game.Settled("with the focus back", Quiet)));
    }
}
