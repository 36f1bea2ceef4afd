using System.Diagnostics;
using System.Globalization;

namespace Plumora.WindowTests;

/// <summary>
/// What a game left alone costs the machine. Few wake-ups: its loop rests while nothing on screen moves, its stores
/// are written now and then, and a minimised window wakes a few times a second in all (context switches, voluntary
/// and not, of the process's threads, read from /proc over a few seconds). And for its X server no more than the
/// least a window that shows a picture costs (one full-window quad presented 60 times a second), the server's own
/// CPU time read from /proc over ten seconds.
/// </summary>
public sealed class IdleCostTests() : ScratchFolderTests("plumora-idle-")
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan WakeSpan = TimeSpan.FromSeconds(4);

    /// <summary>Context switches so far of each thread of <paramref name="pid"/>, by thread id, with the thread's name.</summary>
    private static Dictionary<string, (string Name, long Switches)> Switches(int pid)
    {
        var threads = new Dictionary<string, (string, long)>(StringComparer.Ordinal);
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                long n = 0;
                foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                {
                    if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                        n += long.Parse(line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim(), CultureInfo.InvariantCulture);
                }
                threads[Path.GetFileName(task)] = (File.ReadAllText(Path.Combine(task, "comm")).Trim(), n);
            }
            catch (IOException)
            {
                // A thread that ended meanwhile.
            }
        }
        return threads;
    }

    /// <summary>
    /// Measures spans of <see cref="WakeSpan"/> until one comes to at most <paramref name="bound"/> wake-ups a second
    /// over all the process's threads, and fails at the deadline with every span's figures.
    /// </summary>
    private static void WakesAtMost(ProgramProcess game, double bound, string what)
    {
        var clock = Stopwatch.StartNew();
        var seen = new List<string>();
        while (true)
        {
            Assert.False(game.HasExited, $"the game ended:\n{game.Output}");
            var before = Switches(game.Id);
            var from = Stopwatch.GetTimestamp();
            Thread.Sleep(WakeSpan);
            var after = Switches(game.Id);
            var seconds = Stopwatch.GetElapsedTime(from).TotalSeconds;
            double total = 0;
            var busiest = "";
            var most = -1.0;
            foreach (var (id, (name, n)) in after)
            {
                var rate = (n - (before.TryGetValue(id, out var b) ? b.Switches : 0)) / seconds;
                total += rate;
                if (rate > most)
                    (most, busiest) = (rate, name);
            }
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{total:0.0} a second ({busiest} {most:0.0})"));
            if (total <= bound)
                return;
            Assert.True(clock.Elapsed < Deadline, $"{what}: never at most {bound} wake-ups a second within {Deadline.TotalSeconds} s: {string.Join("; ", seen)}");
        }
    }

    private ProgramProcess Start(OwnScreen screen, int scene)
    {
        var data = Path.Combine(dir, $"data{scene}");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "mid.txt"), Path.Combine(data, "store.txt"), overwrite: true);
        return new ProgramProcess(["--data-dir", data, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--seed", "7", "--mute", "--no-ads", "--verbose"],
            new Dictionary<string, string>
            {
                ["DISPLAY"] = screen.Name,
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
            });
    }

    private static void WaitFor(ProgramProcess game, string line)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Output.Split('\n').Any(l => l.TrimEnd('\r').StartsWith(line, StringComparison.Ordinal)))
        {
            Assert.False(game.HasExited, $"the game ended before saying '{line}':\n{game.Output}");
            Assert.True(clock.Elapsed < Deadline, $"the game never said '{line}':\n{game.Output}");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void A_still_screen_rests_and_a_minimised_game_hardly_wakes_at_all()
    {
        using var screen = new OwnScreen(1344, 784, windowManager: true);
        // The menu never changes once drawn: ten wakes a second of the loop and nothing else (every step's, 60 a
        // second, before it rested).
        using (var menu = Running(Start(screen, 0)))
        {
            WaitFor(menu.Game, "first frame after");
            WakesAtMost(menu.Game, 25, "the menu left alone");
        }

        // Mid game the game goes on while minimised: twice a second for the loop and a store written every ten
        // seconds, four or so in all (over thirty with a write of each store every second and ten wakes a second).
        using var game = Running(Start(screen, 1));
        WaitFor(game.Game, "first frame after");
        var window = XTools.Xdotool(screen.Name, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        XTools.Xdotool(screen.Name, "windowminimize", "--sync", window);
        WaitFor(game.Game, "minimised");
        WakesAtMost(game.Game, 10, "the game minimised");
    }

    private static Ending Running(ProgramProcess game) => new(game);

    /// <summary>The game killed and let go of at the end of a using block.</summary>
    private sealed class Ending(ProgramProcess game) : IDisposable
    {
        public ProgramProcess Game => game;

        public void Dispose()
        {
            if (!game.HasExited)
                game.KillHard();
            game.Dispose();
        }
    }

    private static readonly TimeSpan ServerSpan = TimeSpan.FromSeconds(10);

    /// <summary>The CPU time, in seconds, the process has taken so far (user and system).</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, the 14th and 15th fields, in clock ticks of 1/100 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The X server of a display (its lock file names it).</summary>
    private static int ServerOf(OwnScreen screen) =>
        int.Parse(File.ReadAllText($"/tmp/.X{screen.Name.TrimStart(':')}-lock").Trim(), CultureInfo.InvariantCulture);

    /// <summary>The server's share of a core over <see cref="ServerSpan"/>, measured again until <paramref name="done"/> says enough, to the deadline.</summary>
    private static double ServerShare(int server, ProgramProcess program, Func<double, bool> done, List<string> seen)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(program.HasExited, $"the program ended:\n{program.Output}");
            var before = CpuSeconds(server);
            var from = Stopwatch.GetTimestamp();
            Thread.Sleep(ServerSpan);
            var share = (CpuSeconds(server) - before) / Stopwatch.GetElapsedTime(from).TotalSeconds;
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{100 * share:0.00} %"));
            if (done(share) || clock.Elapsed > Deadline)
                return share;
        }
    }

    private static void WaitForWindow(OwnScreen screen, ProgramProcess program, string title)
    {
        var clock = Stopwatch.StartNew();
        while (XTools.TryRun(screen.Name, "xdotool", "search", "--onlyvisible", "--name", title).Code != 0)
        {
            Assert.False(program.HasExited, $"the program ended before its window:\n{program.Output}");
            Assert.True(clock.Elapsed < Deadline, $"no window {title}:\n{program.Output}");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void Mid_game_left_alone_at_1920x1080_costs_the_X_server_less_than_the_floor_window()
    {
        using var screen = new OwnScreen(1984, 1144);
        var server = ServerOf(screen);
        var seen = new List<string>();

        double floor;
        using (var floorWindow = new ProgramProcess(["--floor", "--size", "1920x1080", "--frames", "100000"], new Dictionary<string, string> { ["DISPLAY"] = screen.Name },
            program: ProgramProcess.FloorPath))
        {
            try
            {
                WaitForWindow(screen, floorWindow, "^Floor window$");
                // Its first span, whatever it is: it presents every frame from the first.
                floor = ServerShare(server, floorWindow, _ => true, seen);
            }
            finally
            {
                floorWindow.KillHard();
            }
        }
        Assert.True(floor > 0.002, $"the floor window cost its server only {100 * floor:0.00} % of a core");

        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "mid.txt"), Path.Combine(data, "store.txt"));
        using var game = new ProgramProcess(["--data-dir", data, "--scene", "1", "--size", "1920x1080", "--seed", "7", "--mute", "--no-ads"],
            new Dictionary<string, string>
            {
                ["DISPLAY"] = screen.Name,
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
            });
        try
        {
            WaitForWindow(screen, game, "^Plumora$");
            // Its start (the pictures made, the first frames drawn whole) may take a span or two.
            var idle = ServerShare(server, game, share => share < floor, seen);
            Assert.True(idle < floor, $"the game left alone cost its server as much as the floor window: {string.Join(", ", seen)} (the floor's first)");
        }
        finally
        {
            game.KillHard();
        }
    }
}
