using System.Runtime.InteropServices;

namespace Plumora.Drawing.Interop;

/// <summary>
/// GLX's copy of a part of the back buffer to the window (GLX_MESA_copy_sub_buffer), which leaves the back buffer as
/// it was: a window shown this way and never swapped keeps every frame drawn into it, and hands the display only the
/// rectangles that changed. Mesa's software GL copies through shared memory where the X server offers it.
/// </summary>
internal static unsafe partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlxExtensions = 3;

    private static delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;
    private static IntPtr display;
    private static IntPtr drawable;

    /// <summary>
    /// Before the window is made: whether the display's GLX library offers the copy at all, asked of its client
    /// string on a connection of its own (a couple of milliseconds; no driver is loaded for it).
    /// </summary>
    public static bool Offered()
    {
        try
        {
            var x = XOpenDisplay(IntPtr.Zero);
            if (x == IntPtr.Zero)
                return false;
            try
            {
                var list = glXGetClientString(x, GlxExtensions);
                var names = list == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(list);
                return names is not null && Array.IndexOf(names.Split(' '), Extension) >= 0;
            }
            finally
            {
                XCloseDisplay(x);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether the GLX context current on this thread can copy parts of its back buffer to its window; asked again of each new drawable.</summary>
    public static bool Ready(out string why)
    {
        try
        {
            display = glXGetCurrentDisplay();
            drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                why = "no GLX drawable";
                return false;
            }
            var list = glXQueryExtensionsString(display, XDefaultScreen(display));
            var names = list == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(list);
            if (names is null || Array.IndexOf(names.Split(' '), Extension) < 0)
            {
                why = $"no {Extension}";
                return false;
            }
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)glXGetProcAddressARB(name);
            why = copy == null ? $"{Extension} without its function" : Extension;
            if (copy != null)
                Guard();
            return copy != null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no GLX";
            return false;
        }
    }

    private static delegate* unmanaged<IntPtr, XErrorEvent*, int> previousHandler;
    private static int shmOpcode = -1;
    private static int refused;

    /// <summary>
    /// The driver's buffer keeps the size the window had when it was first drawn into after a swap: a copy laid out
    /// for a window resized meanwhile may not fit it, and the X server refuses it with an error that would end the
    /// program. Such a refusal is noted instead (<see cref="TakeRefused"/>) and the frame is shown whole next.
    /// </summary>
    private static void Guard()
    {
        if (shmOpcode >= 0)
            return;
        fixed (byte* name = "MIT-SHM\0"u8)
            shmOpcode = XQueryExtension(display, name, out var major, out _, out _) != 0 ? major : 0;
        previousHandler = XSetErrorHandler(&OnError);
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr x, XErrorEvent* e)
    {
        if (shmOpcode > 0 && e->RequestCode == shmOpcode)
        {
            Interlocked.Exchange(ref refused, 1);
            return 0;
        }
        return previousHandler != null ? previousHandler(x, e) : 0;
    }

    /// <summary>Whether the X server refused a copy since last asked; the window may then show a stale part.</summary>
    public static bool TakeRefused() => Interlocked.Exchange(ref refused, 0) != 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>The drawable current now: a new one (the window made again) must be asked again.</summary>
    public static bool Current()
    {
        try
        {
            return glXGetCurrentDrawable() == drawable;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Copies the rectangle (window pixels, rows from the top) of a window <paramref name="height"/> tall to the window.</summary>
    public static void Copy(int x, int y, int width, int height, int windowHeight)
    {
        if (copy == null || width <= 0 || height <= 0)
            return;
        // GL counts rows from the bottom.
        copy(display, drawable, x, windowHeight - y - height, width, height);
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport(Gl)]
    private static partial IntPtr glXGetClientString(IntPtr display, int name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(IntPtr display, byte* name, out int major, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
