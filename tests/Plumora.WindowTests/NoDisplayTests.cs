/*
 * Starts the program where no usable window can be made and checks that it gives up with exit code
 * 1 and a single line naming the cause. The tests set the scene: no display variable, an unknown
 * video driver, a display number without a server, a listener that stays silent, and X servers
 * without working OpenGL. RunOn prepares the environment and starts the program, except in the
 * video driver test, which calls ProgramRun itself. AssertOneLine then judges every result.
 */
using Plumora.Testing;

namespace Plumora.WindowTests;

/// <summary>Where no window can be shown, the program says what is missing in one line and ends with 1.</summary>
public sealed class NoDisplayTests : ScratchFolderTests
{
    public NoDisplayTests()
        : base("plumora-nodisplay-")
    {
    }

    /// <summary>
    /// DISPLAY has to stay first: RunOn cuts it off with [1..] when it sets a display of its own.
    /// </summary>
    private static readonly string[] WindowSystem = ["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER"];

    /// <summary>
    /// A null display removes all three variables; otherwise DISPLAY is set and the other two are
    /// removed, so the machine's own session cannot step in. A driversPath needs a display, as the
    /// environment is null without one.
    /// </summary>
    private (int Code, string Output) RunOn(string? display, string? driversPath = null)
    {
        var environment = display is null ? null : new Dictionary<string, string> { ["DISPLAY"] = display };
        if (driversPath is not null)
            environment!["LIBGL_DRIVERS_PATH"] = driversPath;
        // Long enough for a loaded machine, short of the endless run a missing display used to give.
        return ProgramRun.Run(["--data-dir", Path.Combine(dir, "data"), "--frames", "5"], environment, timeoutSeconds: 30,
            unset: display is null ? WindowSystem : WindowSystem[1..]);
    }

    private static void AssertOneLine(int code, string output, string missing)
    {
        Assert.True(code == 1, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, output);
        Assert.Contains(missing, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("--headless runs the game without a display", lines[0].TrimEnd('\r'), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_DISPLAY()
    {
        var (code, output) = RunOn(null);
        AssertOneLine(code, output, "DISPLAY is not set");
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a data folder was made for a game that cannot start");
    }

    [Fact]
    public void With_a_video_driver_the_window_library_does_not_have()
    {
        var (code, output) = ProgramRun.Run(["--data-dir", Path.Combine(dir, "data"), "--frames", "5"],
            new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = "bogus" }, timeoutSeconds: 30, unset: ["DISPLAY", "WAYLAND_DISPLAY"]);
        AssertOneLine(code, output, "the video driver \"bogus\" named by SDL_VIDEODRIVER could not start");
    }

    [Fact]
    public void With_a_display_nobody_serves()
    {
        // The first number from 400 to 499 with neither a lock file nor a socket; First throws
        // when all are taken.
        var n = Enumerable.Range(400, 100).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
        var (code, output) = RunOn($":{n}");
        AssertOneLine(code, output, $"cannot open the display \":{n}\"");
    }

    [Fact]
    public void With_a_display_that_takes_the_call_and_never_answers()
    {
        // An X display n listens on TCP port 6000 + n; this one lets the program connect and says nothing.
        using var listener = ListenOnFreeDisplay(out var port);
        // Port 6400 becomes display 400, and the address before the colon makes the connection go
        // over TCP.
        var (code, output) = RunOn($"127.0.0.1:{port - 6000}");

        AssertOneLine(code, output, "does not answer");
    }

    /// <summary>
    /// The caller owns the listener. A port in use throws on Start and the next is tried; on
    /// return, port is the one bound.
    /// </summary>
    private static System.Net.Sockets.TcpListener ListenOnFreeDisplay(out int port)
    {
        for (port = 6400; port < 6500; port++)
        {
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            try
            {
                listener.Start();
                return listener;
            }
            catch (System.Net.Sockets.SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("no free port for a display from 6400 to 6499");
    }

    [Theory]
    [InlineData(24, "-extension GLX", false, "has no OpenGL")]
    [InlineData(8, "", false, "is a 8-bit display without OpenGL")]
    // GLX is there, but the graphics driver behind it cannot be loaded.
    [InlineData(24, "", true, "no OpenGL context can be made")]
    public void On_a_display_without_OpenGL(int depth, string extra, bool noDriver, string missing)
    {
        using var x = new XvfbDisplay(300, 640, 480, own: true, depth: depth, extra: extra);
        // The test makes no such folder, so the drivers path leads nowhere.
        var (code, output) = RunOn(x.Name, noDriver ? Path.Combine(dir, "no-drivers") : null);
        AssertOneLine(code, output, missing);
    }
}
