using System.Diagnostics;
using Plumora.Testing;

namespace Plumora.WindowTests;

/// <summary>
/// An X server of a test's own, with or without a window manager (openbox). Its windows overlap no one else's, so
/// what the server holds of a window is what that window drew, and a window manager's doings touch no other test.
/// </summary>
internal sealed class OwnScreen : IDisposable
{
    private readonly XvfbDisplay x;
    private readonly Process? manager;
    private readonly string? managerHome;

    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="windowManager">Start openbox on it and wait until it manages the screen.</param>
    public OwnScreen(int width, int height, bool windowManager = false)
    {
        // Displays from 200: clear of the shared window display's 90-189.
        x = new XvfbDisplay(200, width, height, own: true);
        (Width, Height) = (width, height);
        if (!windowManager)
            return;
        // Its own settings folder: the machine's openbox configuration, never the user's.
        managerHome = Directory.CreateTempSubdirectory("plumora-openbox-").FullName;
        // A manager that gives up at once (seen now and then when many screens start together) is started again.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();
        for (var attempt = 1; ; attempt++)
        {
            manager = StartManager(said);
            // A window manager announces itself on the root window once it has taken the screen.
            while (!manager.HasExited && clock.Elapsed < ManagerDeadline
                && !XTools.TryRun(Name, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal))
                Thread.Sleep(50);
            if (!manager.HasExited && clock.Elapsed < ManagerDeadline)
                return;
            if (manager.HasExited)
            {
                // Waiting without a limit lets the last of its words come in.
                manager.WaitForExit();
                said.Enqueue($"(exit {manager.ExitCode} on attempt {attempt})");
            }
            if (attempt == 3 || clock.Elapsed >= ManagerDeadline)
            {
                Dispose();
                throw new InvalidOperationException($"openbox did not take display {Name}: {string.Join(" / ", said)}");
            }
            manager.Dispose();
            Thread.Sleep(200);
        }
    }

    private static readonly TimeSpan ManagerDeadline = TimeSpan.FromSeconds(45);

    private Process StartManager(System.Collections.Concurrent.ConcurrentQueue<string> said)
    {
        var start = new ProcessStartInfo("openbox", "--sm-disable")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        start.Environment["HOME"] = managerHome;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(managerHome!, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(managerHome!, "cache");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                said.Enqueue(line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                said.Enqueue(line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public string Name => x.Name;

    public int Width { get; }

    public int Height { get; }

    public bool WindowManager => manager is not null;

    public void Dispose()
    {
        if (manager is not null)
        {
            if (!manager.HasExited)
                manager.Kill();
            manager.WaitForExit(5000);
            manager.Dispose();
        }
        x.Dispose();
        if (managerHome is not null)
            Directory.Delete(managerHome, true);
    }
}

/// <summary>Another program's window (xlogo) on a screen, mapped at the given X geometry and gone once disposed.</summary>
internal sealed class OtherWindow : IDisposable
{
    private readonly OwnScreen screen;
    private readonly Process process;

    public OtherWindow(OwnScreen screen, string geometry)
    {
        this.screen = screen;
        var start = new ProcessStartInfo("xlogo", ["-geometry", geometry]) { UseShellExecute = false, RedirectStandardError = true };
        start.Environment["DISPLAY"] = screen.Name;
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        string? id;
        while ((id = Find()) is null)
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                Dispose();
                throw new InvalidOperationException($"xlogo never showed its window on {screen.Name}");
            }
            Thread.Sleep(50);
        }
        Id = id;
    }

    public string Id { get; } = "";

    private string? Find()
    {
        var (code, found) = XTools.TryRun(screen.Name, "xdotool", "search", "--onlyvisible", "--name", "^xlogo$");
        return code == 0 ? found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
        // The window leaves the screen when its program's connection closes.
        var clock = Stopwatch.StartNew();
        while (Find() is not null && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(50);
    }
}
