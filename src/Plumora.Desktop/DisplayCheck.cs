using System.Runtime.InteropServices;
using Plumora.Drawing.Interop;

namespace Plumora.Desktop;

/// <summary>
/// Asks the X server, before any window exists, whether the game's window can be shown there: a display
/// that answers, with OpenGL (GLX) and a true-colour visual. Without this the window library either
/// runs on with no window at all or stops deep inside its device set-up.
/// </summary>
internal static partial class DisplayCheck
{
    public const string HeadlessHint = "--headless runs the game without a display";

    // A display behind a dead network address may not answer for minutes; the player should not wait.
    private static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(1.5);

    /// <summary>Null when a window can be opened, else one line saying what is missing.</summary>
    public static string? Problem()
    {
        // Elsewhere the window library talks to the system's own window server, not to X.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Another window system asked for by name is left to the window library, once it has been seen to start.
        if (!string.IsNullOrEmpty(driver) && !driver.Equals("x11", StringComparison.OrdinalIgnoreCase))
            return VideoDriverProblem(driver);
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(wayland) && string.IsNullOrEmpty(driver))
                return null;
            return $"no display for the window: DISPLAY is not set; {HeadlessHint}";
        }
        var shown = Printable.Quote(display);
        var probe = Task.Run(() => Probe(display));
        if (!probe.Wait(AnswerTime))
            return $"the display {shown} does not answer; {HeadlessHint}";
        var (answer, depth) = probe.Result;
        return answer switch
        {
            Answer.Fine => null,
            Answer.NoX11Library => $"the X11 library (libX11.so.6) is not installed, so no window can open on {shown}; {HeadlessHint}",
            Answer.CannotOpen => $"cannot open the display {shown}; {HeadlessHint}",
            Answer.NoGlx when depth < 16 => $"the display {shown} is a {depth}-bit display without OpenGL (GLX); {HeadlessHint}",
            Answer.NoGlx => $"the display {shown} has no OpenGL (its X server offers no GLX); {HeadlessHint}",
            Answer.NoGlLibrary => $"the OpenGL library (libGL.so.1) is not installed, so the display {shown} cannot show the game; {HeadlessHint}",
            Answer.NoVisual => $"the display {shown} has no 24-bit colour OpenGL visual (its depth is {depth} bits); {HeadlessHint}",
            Answer.NoContext => $"no OpenGL context can be made on the display {shown} (is the graphics driver installed?); {HeadlessHint}",
            _ => null,
        };
    }

    /// <summary>
    /// Whether the window library's video driver named by SDL_VIDEODRIVER starts: a name it does not know, or a
    /// window system that is not there, would otherwise end deep inside the window's making.
    /// </summary>
    private static string? VideoDriverProblem(string driver)
    {
        try
        {
            string? why;
            // A window system's own library may complain on the error output; the one line below says it.
            using (QuietErrorOutput())
            {
                if (SDL_InitSubSystem(SdlInitVideo) == 0)
                {
                    SDL_QuitSubSystem(SdlInitVideo);
                    return null;
                }
                why = Marshal.PtrToStringUTF8(SDL_GetError());
            }
            return $"the video driver {Printable.Quote(driver)} named by SDL_VIDEODRIVER could not start{(string.IsNullOrEmpty(why) ? "" : $" ({Printable.Text(why)})")}; {HeadlessHint}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // no window library to ask: the window's making says what is wrong
            return null;
        }
    }

    private const uint SdlInitVideo = 0x20;

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_InitSubSystem(uint flags);

    [LibraryImport(SdlLibrary.Name)]
    private static partial void SDL_QuitSubSystem(uint flags);

    [LibraryImport(SdlLibrary.Name)]
    private static partial IntPtr SDL_GetError();

    private enum Answer
    {
        Fine,
        NoX11Library,
        CannotOpen,
        NoGlx,
        NoGlLibrary,
        NoVisual,
        NoContext,
    }

    private static (Answer, int Depth) Probe(string display)
    {
        IntPtr dpy;
        try
        {
            dpy = XOpenDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (Answer.NoX11Library, 0);
        }
        if (dpy == IntPtr.Zero)
            return (Answer.CannotOpen, 0);
        try
        {
            var screen = XDefaultScreen(dpy);
            var depth = XDefaultDepth(dpy, screen);
            if (!XQueryExtension(dpy, "GLX", out _, out _, out _))
                return (Answer.NoGlx, depth);
            // The OpenGL library reports a driver it cannot load on the error output itself; the one line below says it.
            using (QuietErrorOutput())
                return (ChooseVisual(dpy, screen), depth);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static Answer ChooseVisual(IntPtr dpy, int screen)
    {
        // What the window asks for: RGBA, double-buffered, eight bits a channel.
        int[] attributes = [GlxRgba, GlxDoubleBuffer, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0];
        IntPtr visual;
        try
        {
            visual = glXChooseVisual(dpy, screen, attributes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Answer.NoGlLibrary;
        }
        if (visual == IntPtr.Zero)
            return Answer.NoVisual;
        try
        {
            return CanMakeContext(dpy, visual) ? Answer.Fine : Answer.NoContext;
        }
        finally
        {
            XFree(visual);
        }
    }

    private static volatile bool xErrorSeen;

    /// <summary>Points the process's error output at /dev/null until disposed (nothing else writes meanwhile).</summary>
    private static Restore QuietErrorOutput()
    {
        try
        {
            var saved = dup(2);
            var sink = open("/dev/null", 1);
            if (saved >= 0 && sink >= 0)
                dup2(sink, 2);
            if (sink >= 0)
                close(sink);
            return new Restore(saved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }

    private readonly struct Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0)
                return;
            dup2(saved, 2);
            close(saved);
        }
    }

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    /// <summary>
    /// Whether an OpenGL context can be made for the visual. Without a working graphics driver the server
    /// refuses, and Xlib's own handler for that refusal would end the program with a page of text.
    /// </summary>
    private static unsafe bool CanMakeContext(IntPtr dpy, IntPtr visual)
    {
        xErrorSeen = false;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        try
        {
            var context = glXCreateContext(dpy, visual, IntPtr.Zero, 1);
            XSync(dpy, 0);
            if (context != IntPtr.Zero)
            {
                glXDestroyContext(dpy, context);
                XSync(dpy, 0);
            }
            return context != IntPtr.Zero && !xErrorSeen;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        xErrorSeen = true;
        return 0;
    }

    private const int GlxRgba = 4;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;

    private const string X11 = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Gl)]
    private static partial IntPtr glXChooseVisual(IntPtr display, int screen, int[] attributes);

    [LibraryImport(Gl)]
    private static partial IntPtr glXCreateContext(IntPtr display, IntPtr visual, IntPtr share, int direct);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);
}
