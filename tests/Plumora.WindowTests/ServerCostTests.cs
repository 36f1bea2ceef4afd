using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Plumora.WindowTests;

/// <summary>
/// What the game left alone costs its X server: no more than the least a window that shows a picture does (one
/// full-window quad presented 60 times a second). The server's own CPU time is read from /proc over ten seconds.
/// </summary>
public sealed class ServerCostTests : IDisposable
{
    private static readonly string FloorProgram = typeof(ServerCostTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "FloorProgram").Value!;
    private static readonly TimeSpan Span = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly string dir = Directory.CreateTempSubdirectory("plumora-server-").FullName;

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

    /// <summary>The server's share of a core over <see cref="Span"/>, measured again until <paramref name="done"/> says enough, to the deadline.</summary>
    private static double ServerShare(int server, ProgramProcess program, Func<double, bool> done, List<string> seen)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(program.HasExited, $"the program ended:\n{program.Output}");
            var before = CpuSeconds(server);
            var from = Stopwatch.GetTimestamp();
            Thread.Sleep(Span);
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
            program: FloorProgram))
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

    public void Dispose() => Directory.Delete(dir, true);
}
