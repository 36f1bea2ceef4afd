using System.Diagnostics;

namespace Plumora.Testing;

/// <summary>The X display to run the program's windows on: DISPLAY, or an Xvfb of our own when none is set.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;

    /// <param name="firstNumber">The first display number to try; each user takes its own hundred so they can run at once.</param>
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
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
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
            if (File.Exists(socket))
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

    public string Name { get; } = "";

    /// <summary>The display is an Xvfb started here, not the one in DISPLAY.</summary>
    public bool Started { get; }

    public void Dispose()
    {
        if (xvfb is null)
            return;
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }
}
