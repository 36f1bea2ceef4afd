using System.Runtime.InteropServices;

namespace Plumora.Drawing.Interop;

/// <summary>
/// Whether the window's back buffer is certain to hold what was drawn into it after a swap, so that a frame
/// changed in part can be drawn over the last one in place. Only a promise of the driver counts: an EGL
/// window surface set to keep its buffer, or a GLX configuration that swaps by copy. A driver that happens to
/// keep the pixels without saying so may stop doing it on any frame.
/// </summary>
internal static partial class SwapMethod
{
    private const string Egl = "libEGL.so.1";
    private const string Gl = "libGL.so.1";

    private const int EglNone = 0x3038;
    private const int EglSurfaceType = 0x3033;
    private const int EglConfigId = 0x3028;
    private const int EglDraw = 0x3059;
    private const int EglPreservedBit = 0x0400;
    private const int EglSwapBehavior = 0x3093;
    private const int EglBufferPreserved = 0x3094;

    private const int GlxScreen = 0x800C;
    private const int GlxFbConfigId = 0x8013;
    private const int GlxSwapMethod = 0x8060;
    private const int GlxSwapCopy = 0x8062;

    private const string ForceEglHint = "SDL_VIDEO_X11_FORCE_EGL";

    /// <summary>
    /// Before the window is made: on an X display whose GLX copies parts of the back buffer to the window, GLX,
    /// which then never swaps (<see cref="SubBufferCopy"/>). Otherwise, where EGL is installed, SDL is asked to
    /// make the window's context through EGL rather than GLX, whose contexts made from a visual leave the
    /// buffer's fate after a swap open. Whether the surface keeps its buffer is asked once it exists; EGL is not set up here, as that
    /// would cost the start a second connection to the display and the driver loaded twice.
    /// </summary>
    public static bool PreferEgl(out string why)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return false;
        }
        if (SubBufferCopy.Offered())
        {
            // Measured on Mesa's software GL under Xvfb: EGL's swap hands the X server the whole window through its
            // socket (some 8 ms of the server's time a frame at 1920x1080), GLX's copy only what changed, through
            // shared memory.
            SDL_SetHint(ForceEglHint, "0");
            why = "its changes copied to the window";
            return false;
        }
        if (!NativeLibrary.TryLoad(Egl, out _))
        {
            why = "no EGL";
            return false;
        }
        if (SDL_SetHint(ForceEglHint, "1") == 0)
        {
            why = "SDL takes no EGL hint";
            return false;
        }
        why = "EGL";
        return true;
    }

    /// <summary>After a window SDL could not make through EGL: GLX, as SDL chooses by itself.</summary>
    public static void PreferGlx() => SDL_SetHint(ForceEglHint, "0");

    /// <summary>
    /// Whether the context current on this thread draws into a window whose back buffer a swap leaves as it
    /// was; on EGL, the surface is first asked to keep it. False on any doubt.
    /// </summary>
    public static bool KeepsBackBuffer(bool egl, out string why)
    {
        try
        {
            return egl ? EglKeeps(out why) : GlxKeeps(out why);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = egl ? "no EGL" : "no GLX";
            return false;
        }
    }

    /// <summary>The EGL surface drawn into now: a new one (the window made again) must be asked again to keep its buffer.</summary>
    public static IntPtr EglSurface() => eglGetCurrentSurface(EglDraw);

    private static bool EglKeeps(out string why)
    {
        var display = eglGetCurrentDisplay();
        var surface = eglGetCurrentSurface(EglDraw);
        if (display == IntPtr.Zero || surface == IntPtr.Zero)
        {
            why = "no EGL surface";
            return false;
        }
        if (eglQuerySurface(display, surface, EglConfigId, out var id) == 0)
        {
            why = "the surface does not say its configuration";
            return false;
        }
        ReadOnlySpan<int> wanted = [EglConfigId, id, EglNone];
        if (eglChooseConfig(display, in wanted[0], out var config, 1, out var count) == 0 || count < 1
            || eglGetConfigAttrib(display, config, EglSurfaceType, out var types) == 0)
        {
            why = $"configuration {id} not found";
            return false;
        }
        if ((types & EglPreservedBit) == 0)
        {
            why = $"configuration {id} cannot keep its buffer";
            return false;
        }
        if (eglSurfaceAttrib(display, surface, EglSwapBehavior, EglBufferPreserved) == 0
            || eglQuerySurface(display, surface, EglSwapBehavior, out var behaviour) == 0 || behaviour != EglBufferPreserved)
        {
            why = "the surface would not keep its buffer";
            return false;
        }
        why = $"EGL surface of configuration {id} keeps its buffer";
        return true;
    }

    private static bool GlxKeeps(out string why)
    {
        var display = glXGetCurrentDisplay();
        var context = glXGetCurrentContext();
        if (display == IntPtr.Zero || context == IntPtr.Zero)
        {
            why = "no GLX context";
            return false;
        }
        // A context made from a visual rather than a configuration has no configuration id to look up.
        if (glXQueryContext(display, context, GlxScreen, out var screen) != 0 || glXQueryContext(display, context, GlxFbConfigId, out var id) != 0 || id <= 0)
        {
            why = "the GLX context has no configuration of its own";
            return false;
        }
        var configs = glXGetFBConfigs(display, screen, out var count);
        if (configs == IntPtr.Zero)
        {
            why = "no GLX configurations";
            return false;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var config = Marshal.ReadIntPtr(configs, i * IntPtr.Size);
                if (glXGetFBConfigAttrib(display, config, GlxFbConfigId, out var cid) != 0 || cid != id)
                    continue;
                var known = glXGetFBConfigAttrib(display, config, GlxSwapMethod, out var method) == 0;
                why = $"GLX configuration 0x{id:x} swaps {(known ? method == GlxSwapCopy ? "by copy" : $"by method 0x{method:x}" : "as it may")}";
                return known && method == GlxSwapCopy;
            }
        }
        finally
        {
            XFree(configs);
        }
        why = $"GLX configuration 0x{id:x} not listed";
        return false;
    }

    [LibraryImport(Egl)]
    private static partial int eglChooseConfig(IntPtr display, in int attributes, out IntPtr config, int size, out int count);

    [LibraryImport(Egl)]
    private static partial int eglGetConfigAttrib(IntPtr display, IntPtr config, int attribute, out int value);

    [LibraryImport(Egl)]
    private static partial IntPtr eglGetCurrentDisplay();

    [LibraryImport(Egl)]
    private static partial IntPtr eglGetCurrentSurface(int which);

    [LibraryImport(Egl)]
    private static partial int eglQuerySurface(IntPtr display, IntPtr surface, int attribute, out int value);

    [LibraryImport(Egl)]
    private static partial int eglSurfaceAttrib(IntPtr display, IntPtr surface, int attribute, int value);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport(Gl)]
    private static partial int glXQueryContext(IntPtr display, IntPtr context, int attribute, out int value);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetFBConfigs(IntPtr display, int screen, out int count);

    [LibraryImport(Gl)]
    private static partial int glXGetFBConfigAttrib(IntPtr display, IntPtr config, int attribute, out int value);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport(SdlLibrary.Name, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetHint(string name, string value);
}
