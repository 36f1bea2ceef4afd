using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>
/// A screen of the game that stands still once drawn, how to start it, and how closely the window must match a frame
/// drawn whole: the picker, the menu and the rules never change; the game scene of a first game with its hints
/// done has no birds, no eggs and no hand, and only two or three small clouds drift a few pixels a second.
/// </summary>
public sealed record ScreenState(string Name, int Scene, bool LanguageChosen, double Allowance)
{
    // The clouds of a game left alone for a minute change less than 2 % of the window (1.6 % at 1280x720); a
    // window showing a frame laid out for another size, or one it never drew again, differs over half of it or more.
    public static readonly ScreenState Picker = new("picker", 0, false, 0.001);
    public static readonly ScreenState Menu = new("menu", 0, true, 0.001);
    public static readonly ScreenState Rules = new("rules", 2, true, 0.001);
    public static readonly ScreenState Game = new("game", 1, true, 0.03);

    public static ScreenState Named(string name) => new[] { Picker, Menu, Rules, Game }.Single(s => s.Name == name);

    /// <summary>A data folder and a settings folder (under <paramref name="folder"/>) for one run of this screen.</summary>
    public (string Data, string Config) Prepare(string folder)
    {
        var data = Path.Combine(folder, "data");
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(config, "plumora"));
        if (LanguageChosen)
            File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "first.txt"), Path.Combine(data, "store.txt"));
        // The first game's hand has shown the way already.
        File.WriteAllText(Path.Combine(config, "plumora", "settings"), "game.hints = 3\n");
        return (data, config);
    }

    public string[] Args(string data, int width, int height) =>
        ["--data-dir", data, "--scene", Scene.ToString(CultureInfo.InvariantCulture), "--size", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
            "--seed", "7", "--mute", "--no-ads", "--verbose"];

    /// <summary>Whether a picture the window showed passes for <paramref name="whole"/>, and in what figures.</summary>
    public (bool Passes, string Figures) Judge(SKBitmap shown, SKBitmap whole)
    {
        var (differing, worst) = PixelDiff.Compare(shown, whole, over: 8);
        var pixels = shown.Width * shown.Height;
        return (differing <= pixels * Allowance,
            string.Create(CultureInfo.InvariantCulture, $"{shown.Width}x{shown.Height}: {100.0 * differing / pixels:0.###} % of the pixels differ by more than 8 levels (at most {worst}), {100 * Allowance:0.#} % allowed"));
    }
}

/// <summary>
/// The game started on a screen of a test's own, its window read back from the X server. Only a few run at
/// once, whatever asks for them: each draws through the software rasteriser on every core.
/// </summary>
internal sealed class ShownGame : IDisposable
{
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 3, 2, 5));
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(45);

    private readonly ProgramProcess process;
    private bool slotHeld = true;

    private ShownGame(OwnScreen screen, ScreenState state, int width, int height, string folder, string cache, string[] more)
    {
        Screen = screen;
        var (data, config) = state.Prepare(folder);
        Slots.Wait();
        process = new ProgramProcess([.. state.Args(data, width, height), .. more], new Dictionary<string, string>
        {
            ["DISPLAY"] = screen.Name,
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_CACHE_HOME"] = cache,
        });
    }

    public OwnScreen Screen { get; }

    public int Id => process.Id;

    public string Output => process.Output;

    /// <summary>The game's own window (its client window under a window manager).</summary>
    public string Window { get; private set; } = "";

    /// <summary>Starts the game (with <paramref name="more"/> on its command line) and waits until its window has drawn its first frame.</summary>
    public static ShownGame Start(OwnScreen screen, ScreenState state, int width, int height, string folder, string cache, params string[] more)
    {
        var game = new ShownGame(screen, state, width, height, folder, cache, more);
        try
        {
            game.WaitFor(o => Has(o, "first frame after"), "its first frame");
            game.Window = game.Until(() =>
            {
                var (code, found) = XTools.TryRun(screen.Name, "xdotool", "search", "--onlyvisible", "--name", "^Plumora$");
                return code == 0 ? found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
            }, "its window");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>A frame drawn whole (<c>--full-redraw</c>) at the given size, as the program's own screenshot gives it.</summary>
    public static SKBitmap Whole(ScreenState state, int width, int height, string folder)
    {
        using var screen = new OwnScreen(width + 64, height + 64);
        var shot = Path.Combine(folder, "whole.png");
        using (var game = new ShownGame(screen, state, width, height, folder, Path.Combine(folder, "cache"), ["--frames", "30", "--full-redraw", "--screenshot", shot]))
        {
            var code = game.process.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"the {state.Name} drawn whole at {width}x{height} ended with {code}:\n{game.Output}");
        }
        return SKBitmap.Decode(shot) ?? throw new InvalidOperationException($"no picture of the {state.Name} at {width}x{height}");
    }

    private static bool Has(string output, string start) => output.Split('\n').Any(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>How many lines of the output equal <paramref name="line"/> (or, not <paramref name="whole"/>, hold it).</summary>
    public int Count(string line, bool whole = true) =>
        Output.Split('\n').Count(l => whole ? l.TrimEnd('\r') == line : l.Contains(line, StringComparison.Ordinal));

    /// <summary>The last of the game's lines on its focus: whether it last saw itself in front.</summary>
    public bool InFront => Output.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l == "in front" || l.StartsWith("in the background", StringComparison.Ordinal)) is not { } last
        || last == "in front";

    /// <summary>Waits, to the deadline, until what the game said meets <paramref name="met"/>.</summary>
    public void WaitFor(Func<string, bool> met, string what) => Until(() => met(Output) ? "" : null, what);

    /// <summary>Waits, to the deadline, for <paramref name="probe"/> to give something.</summary>
    public T Until<T>(Func<T?> probe, string what) where T : class
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (probe() is { } found)
                return found;
            Assert.False(process.HasExited, $"the game ended before {what}:\n{Output}");
            Assert.True(clock.Elapsed < Deadline, $"no {what} within {Deadline.TotalSeconds} s:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        var info = XTools.Run(Screen.Name, "xwininfo", "-id", Window);
        int Field(string name) => int.Parse(info.Split('\n').Single(l => l.TrimStart().StartsWith(name + ":", StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Field("Width"), Field("Height"));
    }

    /// <summary>
    /// What the window shows once it has shown the same picture for <paramref name="quiet"/> (two captures at
    /// least, a quarter of a second apart), so that every frame still owed to it has been drawn.
    /// </summary>
    public SKBitmap Settled(string what, TimeSpan quiet)
    {
        SKBitmap? since = null;
        var still = Stopwatch.StartNew();
        try
        {
            return Until(() =>
            {
                var shot = XTools.TryCapture(Screen.Name, Window);
                if (shot is not null && since is not null && (shot.Width, shot.Height) == (since.Width, since.Height) && PixelDiff.Compare(shot, since).Differing == 0)
                {
                    if (still.Elapsed >= quiet)
                        return shot;
                    shot.Dispose();
                }
                else
                {
                    since?.Dispose();
                    since = shot;
                    still.Restart();
                }
                Thread.Sleep(250);
                return null;
            }, $"settled picture {what}");
        }
        finally
        {
            since?.Dispose();
        }
    }

    /// <summary>Gives the window the keyboard: through the window manager when there is one, else straight from the X server.</summary>
    public void Focus(string? window = null) =>
        XTools.Xdotool(Screen.Name, Screen.WindowManager ? "windowactivate" : "windowfocus", "--sync", window ?? Window);

    /// <summary>
    /// Presses a key into the focused game until it says <paramref name="line"/> once more, held down a tenth of a
    /// second as a player's key is; the focus may come late, so the press is tried again while nothing was said.
    /// </summary>
    public void Press(string key, string line)
    {
        var before = Count(line);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            Focus();
            XTools.Xdotool(Screen.Name, "keydown", key);
            Thread.Sleep(100);
            XTools.Xdotool(Screen.Name, "keyup", key);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(3))
            {
                if (Count(line) > before)
                    return;
                Thread.Sleep(50);
            }
        }
        Assert.Fail($"{key} never made the game say '{line}':\n{Output}");
    }

    /// <summary>Asks the game to end as a player's desktop would (SIGTERM), so what it keeps is kept.</summary>
    public void Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!)
            kill.WaitForExit();
        var code = process.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"the game ended with {code}:\n{Output}");
        Release();
    }

    private void Release()
    {
        if (slotHeld)
        {
            slotHeld = false;
            Slots.Release();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.KillHard();
        process.Dispose();
        Release();
    }
}

/// <summary>
/// Frames drawn whole, one per screen and size, made once for all the tests of a class and in parallel as they are
/// first asked for.
/// </summary>
public sealed class WholeFrames : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("plumora-whole-").FullName;
    private readonly ConcurrentDictionary<(string, int, int), Lazy<SKBitmap>> made = new();

    public SKBitmap Of(ScreenState state, int width, int height) =>
        made.GetOrAdd((state.Name, width, height), key => new Lazy<SKBitmap>(() =>
            ShownGame.Whole(state, width, height, Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{key.Item1}-{width}x{height}"))))).Value;

    public void Dispose()
    {
        foreach (var frame in made.Values.Where(v => v.IsValueCreated))
            frame.Value.Dispose();
        Directory.Delete(dir, true);
    }
}
