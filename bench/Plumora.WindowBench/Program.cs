using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Plumora.Platform;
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
            Console.Error.WriteLine("usage: Plumora.WindowBench [--frames N] [--warmup N] [--rounds N] [--size WxH] [--keep DIR]");
            return 2;
        }
        var work = settings.Keep ?? Directory.CreateTempSubdirectory("plumora-windowbench-").FullName;
        Directory.CreateDirectory(work);
        using var display = new XvfbDisplay(190, Math.Max(settings.Width, 1280), Math.Max(settings.Height, 800));
        Console.WriteLine($"display {display.Name}{(display.Started ? " (own Xvfb)" : "")}, {settings.Width}x{settings.Height}, "
            + $"{settings.Warmup} warm-up + {settings.Frames} measured frames, {settings.Rounds} rounds, in {work}");

        var cases = new List<Case>
        {
            new("empty window", Empty: true),
            new("menu", Scene: GameScenes.Menu, Stage: GameStage.MidGame),
            new("mid-game", Scene: GameScenes.Game, Stage: GameStage.MidGame),
            new("late-game", Scene: GameScenes.Game, Stage: GameStage.LateGame),
        };
        var runner = new Runner(display.Name, work, settings);

        // One start of each with nothing cached, for the time to the first frame on a first start.
        var cold = new Dictionary<string, Stats>();
        foreach (var c in cases)
            cold[c.Name] = runner.Run(c, "cold", freshCache: true);

        var rounds = new Dictionary<string, List<Stats>>();
        foreach (var c in cases)
            rounds[c.Name] = [];
        for (var r = 0; r < settings.Rounds; r++)
        {
            foreach (var c in cases)
                rounds[c.Name].Add(runner.Run(c, $"round{r}", freshCache: false));
        }
        Report.Print(cases, cold, rounds);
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
}

internal sealed class Settings
{
    public int Frames { get; private set; } = 600;
    public int Warmup { get; private set; } = 120;
    public int Rounds { get; private set; } = 3;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? Keep { get; private set; }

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
                case "--keep":
                    s.Keep = Path.GetFullPath(v);
                    break;
                case "--size":
                    var x = v.IndexOf('x', StringComparison.Ordinal);
                    if (x <= 0 || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
                        return null;
                    s.Width = w;
                    s.Height = h;
                    break;
                default:
                    return null;
            }
        }
        return s;
    }
}

internal sealed record Case(string Name, bool Empty = false, int Scene = 0, GameStage Stage = GameStage.MidGame);

/// <summary>One run's "key value" lines.</summary>
internal sealed class Stats(Dictionary<string, double> values)
{
    public double this[string key] => values.TryGetValue(key, out var v) ? v : double.NaN;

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

internal sealed class Runner(string display, string work, Settings settings)
{
    private static readonly string GameProgram = Metadata("GameProgram");
    private static readonly string EmptyProgram = Metadata("EmptyProgram");
    private readonly string cache = Path.Combine(work, "cache");

    private static string Metadata(string key) => typeof(Runner).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    public Stats Run(Case c, string label, bool freshCache)
    {
        var dir = Path.Combine(work, $"{Slug(c.Name)}-{label}");
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        var statsFile = Path.Combine(dir, "stats.txt");
        var cacheDir = freshCache ? Path.Combine(dir, "cache") : cache;

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(c.Empty ? EmptyProgram : GameProgram);
        var total = settings.Warmup + settings.Frames;
        foreach (var a in new[] { "--frames", total.ToString(CultureInfo.InvariantCulture), "--stats", statsFile,
                     "--stats-warmup", settings.Warmup.ToString(CultureInfo.InvariantCulture), "--no-vsync",
                     "--size", $"{settings.Width}x{settings.Height}" })
            start.ArgumentList.Add(a);
        if (!c.Empty)
        {
            var data = Path.Combine(dir, "data");
            WriteStore(data, c.Stage);
            foreach (var a in new[] { "--data-dir", data, "--scene", c.Scene.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--mute", "--no-ads" })
                start.ArgumentList.Add(a);
            if (c.Stage == GameStage.LateGame && c.Scene == GameScenes.Game)
            {
                var script = Path.Combine(dir, "input.txt");
                File.WriteAllText(script, LotteryTap());
                start.ArgumentList.Add("--input");
                start.ArgumentList.Add(script);
            }
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_CACHE_HOME"] = cacheDir;

        var output = new StringBuilder();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{c.Name} did not finish in ten minutes:\n{output}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(statsFile))
            throw new InvalidOperationException($"{c.Name} exited with {process.ExitCode}:\n{output}");
        var stats = Stats.Read(statsFile);
        // What a first start rasterised is what later starts find on disk.
        if (freshCache)
            CopyInto(cacheDir, cache);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-7} {c.Name,-13} cpu {stats["cpu_ms_per_frame"],8:0.00} ms/frame, first frame {stats["first_frame_ms"],5:0} ms"));
        return stats;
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

    private static string Slug(string name) => name.Replace(' ', '-');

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
        file.Flush();
    }

    /// <summary>A tap on the lottery's toggle during the warm-up, where the headless game finds it on a screen of the same size.</summary>
    private string LotteryTap()
    {
        var host = new HeadlessHost(GameScenes.Build, 1, PreparedGames.Store(GameStage.LateGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Engine.SetScreenSize(settings.Width, settings.Height);
        host.Load(GameScenes.Game);
        host.Step(10);
        var toggle = new GameView(host.Scene).Farm.LotButGo
            ?? throw new InvalidOperationException("the game scene has no lottery toggle");
        var p = host.ScreenPoint(toggle.GameObject);
        var at = Math.Max(2, settings.Warmup / 4);
        return string.Create(CultureInfo.InvariantCulture, $"{at} down {p.X} {p.Y}\n{at + 1} up {p.X} {p.Y}\n");
    }
}

internal static class Report
{
    private sealed record Row(string Title, string Key, string Format, double Target, bool RatioTarget);

    public static void Print(List<Case> cases, Dictionary<string, Stats> cold, Dictionary<string, List<Stats>> rounds)
    {
        var c = CultureInfo.InvariantCulture;
        var empty = cases.Single(x => x.Empty).Name;
        string Cell(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, c);

        var rows = new[]
        {
            new Row("CPU ms per frame (process)", "cpu_ms_per_frame", "0.00", 1.5, true),
            new Row("wall ms per frame", "wall_ms_per_frame", "0.00", double.NaN, false),
            new Row("draw calls per frame", "draw_calls_per_frame", "0.0", 12, false),
            new Row("draw calls, most in a frame", "draw_calls_max", "0", 12, false),
            new Row("texture switches per frame", "texture_switches_per_frame", "0.0", double.NaN, false),
            new Row("sprites per frame", "sprites_per_frame", "0", double.NaN, false),
            new Row("bytes allocated per frame", "alloc_bytes_per_frame", "0.0", 0, false),
            new Row("gen-0 collections", "gen0_collections", "0", 0, false),
            new Row("first frame ms (cached)", "first_frame_ms", "0", 2000, false),
            new Row("first frame ms (cold start)", "cold:first_frame_ms", "0", 2000, false),
            new Row("peak RSS MB", "peak_rss_kb", "0.0", 2, true),
        };
        double Value(string name, string key)
        {
            if (key.StartsWith("cold:", StringComparison.Ordinal))
                return cold[name][key[5..]];
            var values = rounds[name].Select(s => s[key]).Where(v => !double.IsNaN(v)).Order().ToArray();
            if (values.Length == 0)
                return double.NaN;
            var median = values.Length % 2 == 1 ? values[values.Length / 2] : 0.5 * (values[values.Length / 2 - 1] + values[values.Length / 2]);
            return key == "peak_rss_kb" ? median / 1024 : median;
        }

        var games = cases.Where(x => !x.Empty).Select(x => x.Name).ToArray();
        var header = new StringBuilder();
        header.Append(c, $"{"",-29}{empty,14}");
        foreach (var g in games)
            header.Append(c, $"{g,12}{"ratio",7}");
        header.Append("  target");
        Console.WriteLine();
        Console.WriteLine(header);
        foreach (var row in rows)
        {
            var line = new StringBuilder();
            var e = Value(empty, row.Key);
            line.Append(c, $"{row.Title,-29}{Cell(e, row.Format),14}");
            foreach (var g in games)
            {
                var v = Value(g, row.Key);
                var ratio = e > 0 ? v / e : double.NaN;
                line.Append(c, $"{Cell(v, row.Format),12}{Cell(ratio, "0.00"),7}");
            }
            if (!double.IsNaN(row.Target))
                line.Append("  ").Append(row.RatioTarget ? $"ratio <= {row.Target.ToString(c)}" : (row.Target == 0 ? "0" : $"<= {row.Target.ToString(c)}"));
            Console.WriteLine(line);
        }
        Console.WriteLine();
        Console.WriteLine("Medians over the rounds; ratios are the game's over the empty window's.");
    }
}
