/*
 * Starts the real game on a private X screen and checks the place and size of its window through
 * the X tools. The test sets up monitors, desktop scale and pointer first, because the game is
 * only started afterwards, then calls OneStart three times. Each call waits for a drawn window,
 * measures it and ends the game before returning, so runs never overlap. The runs share the data,
 * config and cache folders under the scratch folder, which lets a later start find what an earlier
 * one left.
 */
using System.Diagnostics;
using System.Globalization;

namespace Plumora.WindowTests;

/// <summary>Where the window opens and how large, under a window manager, on a desktop of two monitors at 125 %.</summary>
public sealed class WindowPlaceTests : ScratchFolderTests
{
    public WindowPlaceTests()
        : base("plumora-place-")
    {
    }

    /// <summary>The window's own place and size as the X server has them, once it has drawn its first frame; then the game is asked to end.</summary>
    private (int X, int Y, int Width, int Height) OneStart(OwnScreen screen, string config)
    {
        using var game = new ProgramProcess(["--data-dir", Path.Combine(dir, "data"), "--mute", "--no-ads", "--verbose"], new Dictionary<string, string>
        {
            ["DISPLAY"] = screen.Name,
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
        });
        try
        {
            var clock = Stopwatch.StartNew();
            string? window = null;
            while (window is null)
            {
                Assert.False(game.HasExited, $"the game ended before its window showed:\n{game.Output}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(45), $"no window drawn within 45 s:\n{game.Output}");
                Thread.Sleep(100);
                // The log line alone is not enough: the window must also be found by the search
                // below, and a failed search leaves null, so the loop polls again until the 45 s
                // limit.
                if (!game.Output.Contains("first frame after", StringComparison.Ordinal))
                    continue;
                var (code, found) = XTools.TryRun(screen.Name, "xdotool", "search", "--onlyvisible", "--name", "^Plumora$");
                window = code == 0 ? found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
            }
            var info = XTools.Run(screen.Name, "xwininfo", "-id", window);
            // Matching the trimmed start of a line keeps "Width:" from also hitting "Border
            // width:"; Single throws if a label is missing or appears twice.
            int Field(string name) => int.Parse(info.Split('\n').Single(l => l.TrimStart().StartsWith(name + ":", StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
            var place = (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
            // TERM lets the game shut down by itself, and the exit code 0 asserted next proves it
            // did; the hard kill in the finally block only serves runs that failed earlier.
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!)
                kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)) == 0, game.Output);
            return place;
        }
        finally
        {
            if (!game.HasExited)
                game.KillHard();
        }
    }

    [Fact]
    public void The_first_start_takes_the_desktops_scale_on_the_pointers_monitor_and_later_starts_open_exactly_there()
    {
        using var screen = new OwnScreen(3840, 1200, windowManager: true);
        // Two monitors side by side, a desktop at 125 %, the pointer on the right monitor.
        XTools.Run(screen.Name, "xrandr", "--setmonitor", "left", "1920/508x1200/318+0+0", "screen");
        XTools.Run(screen.Name, "xrandr", "--setmonitor", "right", "1920/508x1200/318+1920+0", "none");
        // 120 dpi against the usual 96 gives the scale 1.25.
        XTools.Run(screen.Name, "xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t120\n");
        XTools.Xdotool(screen.Name, "mousemove", "2500", "600");
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(Path.Combine(config, "plumora"));
        File.WriteAllText(Path.Combine(config, "plumora", "settings"), "game.hints = 3\n");

        var first = OneStart(screen, config);
        // At 1.25 this is 1280x720 scaled up: 1280 * 1.25 = 1600 and 720 * 1.25 = 900.
        Assert.Equal((1600, 900), (first.Width, first.Height));
        // centred on the right monitor, within what its frame adds
        var (middleX, middleY) = (first.X + first.Width / 2, first.Y + first.Height / 2);
        Assert.True(Math.Abs(middleX - (1920 + 960)) <= 25 && Math.Abs(middleY - 600) <= 25, $"the window's middle is at {middleX}, {middleY}");

        // Compares all four numbers with no tolerance, so a window drifting by even a pixel per
        // start fails.
        Assert.Equal(first, OneStart(screen, config));
        Assert.Equal(first, OneStart(screen, config));
    }
}
