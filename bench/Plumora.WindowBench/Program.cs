using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Plumora.Bots;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;
using Plumora.Testing;

namespace Plumora.WindowBench;

/// <summary>
/// Runs the game's window (menu, mid-game, late-game) and the empty window one after another, round by round,
/// all flat out (no vsync, variable time step) for the same frames after the same warm-up, and prints the
/// medians of what each frame costs, with the game's figures over the empty window's.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var settings = Settings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine("usage: Plumora.WindowBench [--frames N] [--warmup N] [--rounds N] [--paced-seconds S] [--paced-rounds N] [--size WxH[,WxH...]] [--keep DIR] [--states NAME,NAME]");
            return 2;
        }
        var work = settings.Keep ?? Directory.CreateTempSubdirectory("plumora-windowbench-").FullName;
        Directory.CreateDirectory(work);
        var (maxW, maxH) = (settings.Sizes.Max(z => z.Width), settings.Sizes.Max(z => z.Height));
        using var display = new XvfbDisplay(190, Math.Max(maxW, 1280), Math.Max(maxH, 800));
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "as many as cores";
        Console.WriteLine($"display {display.Name}{(display.Started ? " (own Xvfb)" : "")}, X server {(display.ServerPid is { } pid ? $"pid {pid}" : "not found: its CPU is not counted")}, "
            + $"flat out: {settings.Warmup} warm-up + {settings.Frames} measured frames x {settings.Rounds} rounds; "
            + $"60 Hz: {settings.PacedSeconds} s x {settings.PacedRounds} rounds; rasteriser threads {threads}, "
            + $"CPUs {Environment.ProcessorCount} ({CpuMask()}), in {work}");
        foreach (var (width, height) in settings.Sizes)
        {
            Console.WriteLine();
            Console.WriteLine($"{width}x{height}, load average {LoadAverage()}");
            Measure(settings, Path.Combine(work, $"{width}x{height}"), display, width, height);
            Console.WriteLine($"load average at the end {LoadAverage()}");
        }
        if (settings.Keep is null)
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    private static void Measure(Settings settings, string work, XvfbDisplay display, int width, int height)
    {
        Directory.CreateDirectory(work);
        var cases = Cases(width, height);
        if (settings.States is { } only)
        {
            // The empty and floor windows stay: every ratio is taken against them.
            cases = cases.Where(c => c.Window != Window.Game || only.Contains(c.Name)).ToList();
        }
        var runner = new Runner(display.Name, display.ServerPid, work, width, height);

        // One start of each with nothing cached, for the time to the first frame on a first start. It plays the
        // state through, so that the measured starts after it find every raster the state needs on disk (a
        // player's second start), as a shorter one left the reel's prize and a drag's far regions to be drawn.
        var cold = new Dictionary<string, Stats>();
        foreach (var c in cases.Where(c => c.FlatOut))
            cold[c.Name] = runner.Run(c, "cold", CacheUse.Fresh, paced: false, warmup: 5, frames: Math.Max(30, (c.Warmup ?? settings.Warmup) + (c.Frames ?? settings.Frames) - 5));

        // A player's second start need not play as the first did: the same state with another seed, each from what
        // the first starts left on disk and no more, counts what it still had to draw from SVG.
        var otherSeed = new Dictionary<string, Stats>();
        foreach (var c in cases.Where(c => c.FlatOut && c.Window == Window.Game))
            otherSeed[c.Name] = runner.Run(c, "seed", CacheUse.CopyOfShared, paced: false, c.Warmup ?? settings.Warmup, c.Frames ?? settings.Frames, seed: OtherSeed);

        var flat = cases.ToDictionary(c => c.Name, _ => new List<Stats>());
        var paced = cases.ToDictionary(c => c.Name, _ => new List<Stats>());
        for (var r = 0; r < settings.Rounds; r++)
        {
            foreach (var c in cases.Where(c => c.FlatOut))
                flat[c.Name].Add(runner.Run(c, $"flat{r}", CacheUse.Shared, paced: false, c.Warmup ?? settings.Warmup, c.Frames ?? settings.Frames));
        }
        for (var r = 0; r < settings.PacedRounds; r++)
        {
            foreach (var c in cases)
                paced[c.Name].Add(runner.Run(c, $"paced{r}", CacheUse.Shared, paced: true, c.Warmup ?? settings.Warmup, c.Frames ?? settings.PacedSeconds * 60));
        }
        Report.Print(width, height, cases, cold, otherSeed, flat, paced);
    }

    /// <summary>The seed of every run but the second starts that play another game than the first.</summary>
    public const ulong Seed = 1;

    private const ulong OtherSeed = 2;

    private static string LoadAverage()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', fields.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// The states measured. Those that last only a while (the reel's turns, a drag, an ad's five seconds)
    /// measure that while, at 60 Hz and flat out alike, so both cover the same game time.
    /// </summary>
    private static List<Case> Cases(int w, int h)
    {
        return
        [
            new("empty window", Window.Empty),
            new("floor window", Window.Floor),
            new("menu", Window.Game, GameScenes.Menu, GameStage.MidGame),
            new("first game", Window.Game, GameScenes.Game, GameStage.FirstRun),
            new("mid-game idle", Window.Game, GameScenes.Game, GameStage.MidGame),
            new("late, lottery open", Window.Game, GameScenes.Game, GameStage.LateGame, seed => Scripts.LotteryOpen(w, h, 20, seed)),
            new("reel turning", Window.Game, GameScenes.Game, GameStage.LateGame, seed => Scripts.ReelTurning(w, h, 20, 60 + 600, seed), Warmup: 60, Frames: 600),
            new("farm drag", Window.Game, GameScenes.Game, GameStage.MidGame, _ => Scripts.Drag(w, h, 50, 120 + 600), Warmup: 120, Frames: 600),
            new("house ad", Window.Game, GameScenes.Game, GameStage.MidGame, ShowAd: true, Warmup: 30, Frames: 240),
            new("unfocused, mid-game", Window.Game, GameScenes.Game, GameStage.MidGame, Unfocused: true, FlatOut: false),
        ];
    }

    /// <summary>
    /// Reports which cores this process may use, as the kernel lists them. Where /proc is missing,
    /// the failed open is an IOException and the answer is "mask unknown".
    /// </summary>
    private static string CpuMask()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                // The prefix is 18 characters long, so the slice keeps just the list: a value of
                // 0-3 gives "CPUs 0-3".
                if (line.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
                    return "CPUs " + line[18..].Trim();
            }
        }
        catch (IOException)
        {
        }
        return "mask unknown";
    }
}

internal sealed class Settings
{
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 120;
    public int Rounds { get; private set; } = 3;
    public int PacedSeconds { get; private set; } = 30;
    public int PacedRounds { get; private set; } = 1;
    /// <summary>The window sizes measured, one table each.</summary>
    public List<(int Width, int Height)> Sizes { get; private set; } = [(1280, 720), (1920, 1080), (2560, 1440), (3840, 2160)];
    public string? Keep { get; private set; }
    public string[]? States { get; private set; }

    public static Settings? Parse(string[] args)
    {
        var s = new Settings();
        for (var i = 0; i + 1 < args.Length + 1 && i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
                return null;
            var v = args[i + 1];
            int n;
            switch (args[i])
            {
                case "--frames" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1:
                    s.Frames = n;
                    break;
                case "--warmup" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n):
                    s.Warmup = n;
                    break;
                case "--rounds" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1:
                    s.Rounds = n;
                    break;
                case "--paced-seconds" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1:
                    s.PacedSeconds = n;
                    break;
                case "--paced-rounds" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1:
                    s.PacedRounds = n;
                    break;
                case "--states":
                    s.States = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    break;
                case "--keep":
                    s.Keep = Path.GetFullPath(v);
                    break;
                case "--size":
                    s.Sizes = [];
                    foreach (var size in v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        var x = size.IndexOf('x', StringComparison.Ordinal);
                        if (x <= 0 || !int.TryParse(size.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(size.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
                            return null;
                        s.Sizes.Add((w, h));
                    }
                    if (s.Sizes.Count == 0)
                        return null;
                    break;
                default:
                    return null;
            }
        }
        return s;
    }
}

/// <summary>
/// Empty and Floor start the same program, Floor with one more flag; a case's scene, store and
/// script are used for Game alone.
/// </summary>
internal enum Window { Empty, Floor, Game }

/// <summary>One state to measure: which window, the scene and store it starts from, and the input that makes the state (for a seed).</summary>
internal sealed record Case(string Name, Window Window, int Scene = 0, GameStage Stage = GameStage.MidGame, Func<ulong, string>? Script = null,
    bool ShowAd = false, bool Unfocused = false, bool FlatOut = true, int? Warmup = null, int? Frames = null);

/// <summary>Input scripts, found by running the same game headless on a screen of the same size: with a fixed step and a seed, the window plays the same.</summary>
internal static class Scripts
{
    private static HeadlessHost Late(int width, int height, List<string> lines, ulong seed)
    {
        var host = new HeadlessHost(GameScenes.Build, seed, PreparedGames.Store(GameStage.LateGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Engine.SetScreenSize(width, height);
        host.Engine.FrameObserver = (frame, _, events) =>
        {
            foreach (var e in events)
            {
                var kind = e.Kind switch { InputKind.PointerDown => "down", InputKind.PointerUp => "up", _ => null };
                if (kind is not null)
                    lines.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {kind} {e.X} {e.Y}"));
            }
        };
        host.Load(GameScenes.Game);
        return host;
    }

    /// <summary>A tap on the lottery's toggle at frame <paramref name="at"/>.</summary>
    public static string LotteryOpen(int width, int height, int at, ulong seed)
    {
        var lines = new List<string>();
        var host = Late(width, height, lines, seed);
        host.Step(at - 1);
        var toggle = new GameView(host.Scene).Farm.LotButGo ?? throw new InvalidOperationException("the game scene has no lottery toggle");
        host.Tap(toggle.GameObject);
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The lottery opened at <paramref name="at"/>, then the free draw pressed whenever the reel rests, up to frame <paramref name="until"/>.</summary>
    public static string ReelTurning(int width, int height, int at, int until, ulong seed)
    {
        var lines = new List<string>();
        var host = Late(width, height, lines, seed);
        host.Step(at - 1);
        var toggle = new GameView(host.Scene).Farm.LotButGo ?? throw new InvalidOperationException("the game scene has no lottery toggle");
        host.Tap(toggle.GameObject);
        var keeper = new ReelKeeper(host);
        while (host.Engine.FrameCount < until)
            keeper.Step();
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The field held from frame <paramref name="at"/> and swept left and right, six units every two seconds, until <paramref name="until"/>.</summary>
    public static string Drag(int width, int height, int at, int until)
    {
        // Scales the width by the factor that brings the height to ReferenceHeight, which keeps
        // the window's proportions; the script's positions are in these units, not in pixels of
        // the window.
        var refWidth = width * (Input.ReferenceHeight / height);
        var c = CultureInfo.InvariantCulture;
        // Turns a world x, counted from the middle of the screen, into a script position; y stays
        // three units off the middle.
        string At(float worldX) => string.Create(c, $"{refWidth / 2 + worldX * Input.PixelsPerUnit} {Input.ReferenceHeight / 2 - 3 * Input.PixelsPerUnit}");
        var text = new StringBuilder();
        text.Append(c, $"{at} down {At(5f)}\n");
        // One sine turn takes 120 frames. It starts at 5, where the press was, so the first move
        // does not jump; 30 frames on it is at 5 - 3 = 2, and 90 frames on at 5 + 3 = 8.
        for (var f = at + 1; f < until; f++)
            text.Append(c, $"{f} move {At(5f - 3f * MathF.Sin((f - at) * MathF.Tau / 120f))}\n");
        text.Append(c, $"{until} up {At(5f)}\n");
        return text.ToString();
    }
}

/// <summary>One run's "key value" lines, with what the bench measured beside them.</summary>
internal sealed class Stats(Dictionary<string, double> values)
{
    public double this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : double.NaN;
        set => values[key] = value;
    }

    public static Stats Read(string file)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(file))
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0 && double.TryParse(line.AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                values[line[..space]] = v;
        }
        return new Stats(values);
    }
}

/// <summary>Which picture cache a run starts with.</summary>
internal enum CacheUse
{
    /// <summary>An empty one of its own, whose rasters then join the shared one.</summary>
    Fresh,
    /// <summary>The one the first starts filled, kept up by every run.</summary>
    Shared,
    /// <summary>A copy of the shared one, let go after the run: a second start, whatever it adds.</summary>
    CopyOfShared,
}

/// <summary>
/// The X server's CPU time (user and system, all its threads, from /proc) read every few milliseconds while a
/// run lasts, so that what it spent over the run's measured stretch can be read off.
/// </summary>
internal sealed class ServerCpu : IDisposable
{
    private static readonly double TickMs = 1000.0 / ClockTicks();
    private readonly int pid;
    private readonly List<(double Ns, double Ms)> samples = [];
    private readonly Thread thread;
    private volatile bool stop;

    public ServerCpu(int pid)
    {
        this.pid = pid;
        thread = new Thread(Sample) { IsBackground = true, Name = "X server CPU" };
        thread.Start();
    }

    private void Sample()
    {
        while (!stop)
        {
            var now = Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency);
            if (Read(pid) is { } ms)
            {
                lock (samples)
                    samples.Add((now, ms));
            }
            Thread.Sleep(5);
        }
    }

    /// <summary>Milliseconds of CPU the server spent between two instants of the monotonic clock, in ns; NaN when unknown.</summary>
    public double Between(double fromNs, double toNs)
    {
        lock (samples)
            return fromNs < 0 || toNs <= fromNs || samples.Count < 2 ? double.NaN : At(toNs) - At(fromNs);
    }

    private double At(double ns)
    {
        if (ns <= samples[0].Ns)
            return samples[0].Ms;
        for (var i = 1; i < samples.Count; i++)
        {
            if (samples[i].Ns >= ns)
            {
                var (a, b) = (samples[i - 1], samples[i]);
                return a.Ms + (b.Ms - a.Ms) * (ns - a.Ns) / Math.Max(1, b.Ns - a.Ns);
            }
        }
        return samples[^1].Ms;
    }

    /// <summary>utime + stime of the process, fields 14 and 15 of /proc/PID/stat (after the name in parentheses).</summary>
    private static double? Read(int pid)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{pid}/stat");
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * TickMs;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static double ClockTicks()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true, UseShellExecute = false })!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return double.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var hz) && hz > 0 ? hz : 100;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return 100;
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}

internal sealed class Runner(string display, int? serverPid, string work, int width, int height)
{
    private static readonly string GameProgram = Metadata("GameProgram");
    private static readonly string EmptyProgram = Metadata("EmptyProgram");
    private readonly string cache = Path.Combine(work, "cache");
    private readonly Dictionary<(string, ulong), string> scripts = [];

    private static string Metadata(string key) => typeof(Runner).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    public Stats Run(Case c, string label, CacheUse use, bool paced, int warmup, int frames, ulong seed = Program.Seed)
    {
        var dir = Path.Combine(work, $"{Slug(c.Name)}-{label}");
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var statsFile = Path.Combine(dir, "stats.txt");
        var cacheDir = use == CacheUse.Shared ? cache : Path.Combine(dir, "cache");
        if (use == CacheUse.CopyOfShared)
            CopyInto(cache, cacheDir);
        var rastersBefore = Rasters(cacheDir);

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(c.Window == Window.Game ? GameProgram : EmptyProgram);
        var total = warmup + frames;
        foreach (var a in new[] { "--frames", total.ToString(CultureInfo.InvariantCulture), "--stats", statsFile,
                     "--stats-warmup", warmup.ToString(CultureInfo.InvariantCulture), "--size", $"{width}x{height}" })
            start.ArgumentList.Add(a);
        if (!paced)
            start.ArgumentList.Add("--no-vsync");
        if (c.Window == Window.Floor)
            start.ArgumentList.Add("--floor");
        if (c.Window == Window.Game)
        {
            var data = Path.Combine(dir, "data");
            WriteStore(data, c.Stage);
            foreach (var a in new[] { "--data-dir", data, "--scene", c.Scene.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--mute" })
                start.ArgumentList.Add(a);
            if (c.ShowAd)
            {
                start.ArgumentList.Add("--show-ad");
                start.ArgumentList.Add("video");
            }
            else
            {
                start.ArgumentList.Add("--no-ads");
            }
            if (c.Script is { } make)
            {
                if (!scripts.TryGetValue((c.Name, seed), out var text))
                    scripts[(c.Name, seed)] = text = make(seed);
                var script = Path.Combine(dir, "input.txt");
                File.WriteAllText(script, text);
                start.ArgumentList.Add("--input");
                start.ArgumentList.Add(script);
            }
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_CACHE_HOME"] = cacheDir;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");

        var output = new StringBuilder();
        using var server = serverPid is { } pid ? new ServerCpu(pid) : null;
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (c.Unfocused)
            Unfocus();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{c.Name} did not finish in ten minutes:\n{output}");
        }
        process.WaitForExit();
        File.WriteAllText(Path.Combine(dir, "output.txt"), output.ToString());
        if (process.ExitCode != 0 || !File.Exists(statsFile))
            throw new InvalidOperationException($"{c.Name} exited with {process.ExitCode}:\n{output}");
        var stats = Stats.Read(statsFile);
        var from = stats["measured_from_ns"];
        var to = stats["measured_to_ns"];
        var serverMs = server?.Between(from, to) ?? double.NaN;
        stats["server_cpu_ms"] = serverMs;
        stats["server_ms_per_presented_frame"] = serverMs / Math.Max(1, stats["frames_presented_measured"]);
        stats["server_cpu_percent"] = 100 * serverMs / ((to - from) / 1e6);
        stats["rasters_drawn"] = Rasters(cacheDir) - rastersBefore;
        // What a first start rasterised is what later starts find on disk; its own copy is let go, as a window
        // at 3840x2160 fills a few hundred MB with them.
        if (use == CacheUse.Fresh)
            CopyInto(cacheDir, cache);
        if (use != CacheUse.Shared && Directory.Exists(cacheDir))
            Directory.Delete(cacheDir, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-7} {c.Name,-20} cpu {stats["cpu_ms_per_presented_frame"],8:0.00} ms/drawn frame, {stats["cpu_percent"],7:0.00} % of a core, "
            + $"X server {stats["server_ms_per_presented_frame"],6:0.00} ms/drawn frame, {stats["server_cpu_percent"],6:0.00} %, "
            + $"{stats["frames_presented_measured"],5:0} of {stats["frames_measured"],5:0} frames drawn, {stats["wakeups_per_second"],6:0} wake-ups/s, "
            + $"first frame {stats["first_frame_ms"],5:0} ms, {stats["rasters_drawn"]:0} rasters drawn"));
        return stats;
    }

    /// <summary>The rasters in a picture cache (its folder under XDG_CACHE_HOME).</summary>
    private static int Rasters(string cacheHome)
    {
        var pictures = Path.Combine(cacheHome, "plumora", "pictures");
        return Directory.Exists(pictures) ? Directory.EnumerateFiles(pictures, "*", SearchOption.AllDirectories).Count() : 0;
    }

    /// <summary>Once the game's window is up, the display's focus goes to its root window, as when the player turns to another program.</summary>
    private void Unfocus()
    {
        var search = new ProcessStartInfo("xdotool", "search --sync --name ^Plumora$") { RedirectStandardOutput = true, UseShellExecute = false };
        search.Environment["DISPLAY"] = display;
        using (var p = Process.Start(search)!)
        {
            p.StandardOutput.ReadToEnd();
            p.WaitForExit(30_000);
        }
        var root = new ProcessStartInfo("sh", "-c \"xdotool windowfocus $(xwininfo -root | awk '/Window id/{print $4}')\"") { UseShellExecute = false };
        root.Environment["DISPLAY"] = display;
        using var q = Process.Start(root)!;
        q.WaitForExit(30_000);
    }

    private static void CopyInto(string from, string to)
    {
        if (!Directory.Exists(from))
            return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string Slug(string name) => name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal);

    /// <summary>The store a player has at that point of the game, where the program keeps it.</summary>
    private static void WriteStore(string folder, GameStage stage)
    {
        var prepared = PreparedGames.Store(stage);
        var log = new ListLog();
        using var file = FilePreferences.Open(folder, log);
        foreach (var (key, isFloat, bits) in prepared.Entries())
        {
            if (isFloat)
                file.SetFloat(key, BitConverter.Int32BitsToSingle(bits));
            else
                file.SetInt(key, bits);
        }
        // A first run still has its language chosen, so it opens on the game and not on the picker.
        if (stage == GameStage.FirstRun)
            file.SetInt("IdLanguage", 2);
        file.Flush();
    }
}

internal static class Report
{
    /// <summary>
    /// Takes the middle value of the runs that have the key, or the mean of the middle two: 1, 2, 4
    /// give 2, and 1, 2, 4, 5 give 3. With no value left the result is NaN.
    /// </summary>
    private static double Median(List<Stats> runs, string key)
    {
        var values = runs.Select(s => s[key]).Where(v => !double.IsNaN(v)).Order().ToArray();
        if (values.Length == 0)
            return double.NaN;
        return values.Length % 2 == 1 ? values[values.Length / 2] : 0.5 * (values[values.Length / 2 - 1] + values[values.Length / 2]);
    }

    /// <summary>
    /// Markdown tables, one row a state: the flat-out cost of a drawn frame, the 60 Hz cost of play, and the rest;
    /// then the same costs with the X server's counted, the wake-ups, and a second start with another seed.
    /// </summary>
    public static void Print(int width, int height, List<Case> cases, Dictionary<string, Stats> cold, Dictionary<string, Stats> otherSeed,
        Dictionary<string, List<Stats>> flat, Dictionary<string, List<Stats>> paced)
    {
        var c = CultureInfo.InvariantCulture;
        string Cell(double v, string format) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString(format, c);
        var floorFlat = Median(flat["floor window"], "cpu_ms_per_presented_frame");
        var floorPaced = Median(paced["floor window"], "cpu_percent");
        var floorFlatServer = Median(flat["floor window"], "server_ms_per_presented_frame");
        var floorPacedServer = Median(paced["floor window"], "server_cpu_percent");
        var emptyRss = Median(flat["empty window"], "peak_rss_kb");

        Console.WriteLine();
        Console.WriteLine($"{width}x{height}:");
        Console.WriteLine();
        // One row a state: its name, then the cells made of its flat-out and 60 Hz runs.
        void Table(string[] columns, Func<Case, List<Stats>, List<Stats>, string[]> cells)
        {
            Console.WriteLine("| state | " + string.Join(" | ", columns) + " |");
            Console.WriteLine("|---|" + string.Concat(columns.Select(_ => "---:|")));
            foreach (var k in cases)
                Console.WriteLine("| " + k.Name + " | " + string.Join(" | ", cells(k, flat[k.Name], paced[k.Name])) + " |");
        }

        Table(["CPU ms a drawn frame, flat out", "÷ floor", "CPU % of a core at 60 Hz", "÷ floor", "frames drawn a second at 60 Hz", "draw calls, most in a frame",
            "peak RSS MB", "÷ empty", "first frame ms, cached", "first frame ms, first start", "bytes allocated a frame"], (k, f, p) =>
        {
            var ms = Median(f, "cpu_ms_per_presented_frame");
            var pct = Median(p, "cpu_percent");
            var drawnPerSecond = Median(p, "frames_presented_measured") / Math.Max(1e-9, Median(p, "frames_measured") * Median(p, "wall_ms_per_frame") / 1000);
            var some = f.Count > 0 ? f : p;
            var rss = Median(some, "peak_rss_kb");
            var first = cold.TryGetValue(k.Name, out var coldStats) ? coldStats["first_frame_ms"] : double.NaN;
            return [Cell(ms, "0.00"), Cell(ms / floorFlat, "0.00"), Cell(pct, "0.0"), Cell(pct / floorPaced, "0.00"), Cell(drawnPerSecond, "0.0"),
                Cell(Median(some, "draw_calls_max"), "0"), Cell(rss / 1024, "0"), Cell(rss / emptyRss, "0.00"),
                Cell(Median(some, "first_frame_ms"), "0"), Cell(first, "0"), Cell(Median(some, "alloc_bytes_per_frame"), "0")];
        });
        Console.WriteLine();
        Console.WriteLine("With the X server (its own CPU over the same measured seconds), wake-ups, and a second start with another seed:");
        Console.WriteLine();
        Table(["flat out: X server ms a drawn frame", "X ÷ floor's X", "game + X ÷ floor's", "60 Hz: X server % of a core", "X ÷ floor's X", "game + X ÷ floor's",
            "wake-ups a second at 60 Hz, all threads", "other seed: rasters drawn from SVG", "first frame ms, cached", "peak RSS MB", "÷ empty"], (k, f, p) =>
        {
            var ms = Median(f, "cpu_ms_per_presented_frame");
            var serverMs = Median(f, "server_ms_per_presented_frame");
            var pct = Median(p, "cpu_percent");
            var serverPct = Median(p, "server_cpu_percent");
            var seeded = otherSeed.TryGetValue(k.Name, out var o) ? o : null;
            return [Cell(serverMs, "0.00"), Cell(serverMs / floorFlatServer, "0.00"), Cell((ms + serverMs) / (floorFlat + floorFlatServer), "0.00"),
                Cell(serverPct, "0.0"), Cell(serverPct / floorPacedServer, "0.00"), Cell((pct + serverPct) / (floorPaced + floorPacedServer), "0.000"),
                Cell(Median(p, "wakeups_per_second"), "0"),
                Cell(seeded?["rasters_drawn"] ?? double.NaN, "0"), Cell(seeded?["first_frame_ms"] ?? double.NaN, "0"),
                Cell((seeded?["peak_rss_kb"] ?? double.NaN) / 1024, "0"), Cell((seeded?["peak_rss_kb"] ?? double.NaN) / emptyRss, "0.00")];
        });
        Console.WriteLine();
        Console.WriteLine("Medians over the rounds. Flat out: no vsync, no pacing, every frame drawn. At 60 Hz: the game as a player runs it.");
        Console.WriteLine("Goals, with the X servers counted: idle (mid game, lottery open, unfocused) <= 0.02x the floor at 60 Hz; the reel <= 0.8x at 60 Hz;");
        Console.WriteLine("a drag <= 1.2x flat out; <= 20 wake-ups a second idle; peak RSS <= 1.6x the empty window's (1.8x above 1920x1080);");
        Console.WriteLine("first frame cached <= 300 ms (400 ms above 1920x1080); 0 bytes a frame; a second start draws nothing from SVG.");
    }
}
