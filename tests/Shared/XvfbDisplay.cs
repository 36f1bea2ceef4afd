using System.Diagnostics;

namespace Plumora.Testing;

/// <summary>The X display to run the program's windows on: DISPLAY, or an Xvfb of our own when none is set.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;

    /// <param name="firstNumber">The first display number to try; each user takes its own hundred so they can run at once.</param>
    /// <param name="width">Width of the screen, in pixels.</param>
    /// <param name="height">Height of the screen, in pixels.</param>
    /// <param name="own">Always start an Xvfb, even when DISPLAY is set (for a display of a given kind).</param>
    /// <param name="depth">Colour depth of the screen, in bits.</param>
    /// <param name="extra">More Xvfb arguments, e.g. "-extension GLX" for a server without OpenGL.</param>
    public XvfbDisplay(int firstNumber, int width, int height, bool own = false, int depth = 24, string extra = "")
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!own && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        for (var n = firstNumber; n < firstNumber + 100; n++)
        {
            if (InUse(n))
                continue;
            var start = new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x{depth} -nolisten tcp {extra}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            xvfb = Process.Start(start)!;
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && !xvfb.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(50);
            // Two servers started at once on a free number: one takes it, the other gives up, but both see the socket.
            if (File.Exists(socket) && Holds(n, xvfb.Id) && Accepts(socket, xvfb, deadline))
            {
                Name = $":{n}";
                Started = true;
                return;
            }
            if (!xvfb.HasExited)
                xvfb.Kill();
            xvfb.Dispose();
            xvfb = null;
        }
        throw new InvalidOperationException("no DISPLAY is set and Xvfb could not be started");
    }

    /// <summary>
    /// Whether display <paramref name="n"/> belongs to a running server. A lock whose process is gone was left by a
    /// server that was killed outright; Xvfb takes such a number over itself, so it counts as free.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
            return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Whether the server takes connections on its socket. The lock is written before the socket is made, so a
    /// socket left by a server killed outright may still stand there, refusing, a moment after the lock is ours.
    /// </summary>
    private static bool Accepts(string socket, Process xvfb, Stopwatch deadline)
    {
        while (!xvfb.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix,
                    System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    /// <summary>Whether the lock of display <paramref name="n"/> names process <paramref name="pid"/>.</summary>
    private static bool Holds(int n, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var holder) && holder == pid;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Terminate(int pid)
    {
        try
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))!;
            kill.WaitForExit(5000);
            return kill.HasExited && kill.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public string Name { get; } = "";

    /// <summary>The display is an Xvfb started here, not the one in DISPLAY.</summary>
    public bool Started { get; }

    public void Dispose()
    {
        if (xvfb is null)
            return;
        if (!xvfb.HasExited)
        {
            // Asked to stop, the server removes its lock and socket; killed outright, it leaves them behind.
            if (!Terminate(xvfb.Id) || !xvfb.WaitForExit(5000))
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        xvfb.Dispose();
    }
}
