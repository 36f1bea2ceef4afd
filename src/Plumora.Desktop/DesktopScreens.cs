using System.Globalization;
using System.Runtime.InteropServices;
using Plumora.Drawing.Interop;

namespace Plumora.Desktop;

/// <summary>
/// What the desktop says of its monitors and its scale. On X the monitors are the X server's own (each output, or
/// what the player made of them with xrandr), their work areas what the window manager leaves free
/// (<c>_NET_WORKAREA</c>), and the scale is <c>GDK_SCALE</c> or else the <c>Xft.dpi</c> resource (96 is 100 %).
/// Elsewhere, or where X will not say, SDL's displays and, on Windows, its display DPI.
/// </summary>
internal static unsafe partial class DesktopScreens
{
    private const string X11 = "libX11.so.6";
    private const string Xrandr = "libXrandr.so.2";
    private const double BaseDpi = 96;

    /// <summary>The desktop's monitors, the primary one first; empty when nothing says.</summary>
    public static IReadOnlyList<DesktopMonitor> Monitors()
    {
        var fromX = XMonitors();
        return fromX.Count > 0 ? fromX : SdlMonitors();
    }

    /// <summary>Where the pointer is on the desktop; null when SDL cannot say.</summary>
    public static (int X, int Y)? Pointer()
    {
        try
        {
            SDL_GetGlobalMouseState(out var x, out var y);
            return (x, y);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The desktop's scale (1 is 100 %) and where it was read; (1, null) when nothing says.</summary>
    public static (double Scale, string? From) Scale()
    {
        if (Parse(Environment.GetEnvironmentVariable("GDK_SCALE")) is { } gdk)
            return (gdk, $"GDK_SCALE {gdk.ToString(CultureInfo.InvariantCulture)}");
        if (XftDpi(XResources()) is { } dpi)
            return (dpi / BaseDpi, $"Xft.dpi {dpi.ToString(CultureInfo.InvariantCulture)}");
        if (SdlWindowsDpi() is { } sdl)
            return (sdl / BaseDpi, $"the display's {sdl.ToString(CultureInfo.InvariantCulture)} dpi");
        return (1, null);
    }

    /// <summary>The <c>Xft.dpi</c> value in an X resource text (its <c>name: value</c> lines), if it holds a sensible one.</summary>
    public static double? XftDpi(string? resources)
    {
        if (resources is null)
            return null;
        double? found = null;
        foreach (var line in resources.Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual("Xft.dpi") && Parse(line[(colon + 1)..]) is { } dpi && dpi is >= 24 and <= 1536)
                found = dpi; // the last one wins, as in the resource database
        }
        return found;
    }

    private static double? Parse(string? text) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0 ? v : null;

    private static string? XResources() => OnX(display =>
    {
        var text = XResourceManagerString(display);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }, null);

    private static List<DesktopMonitor> XMonitors() => OnX(display =>
    {
        var list = new List<DesktopMonitor>();
        var root = XDefaultRootWindow(display);
        var work = WorkArea(display, root);
        var monitors = XRRGetMonitors(display, root, 1, out var count);
        if (monitors == null)
            return list;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var m = monitors[i];
                if (m.Width < 1 || m.Height < 1)
                    continue;
                var bounds = new Box(m.X, m.Y, m.Width, m.Height);
                var area = work is { } w ? bounds.Within(w) : bounds;
                var monitor = new DesktopMonitor(bounds, area.Width > 0 && area.Height > 0 ? area : bounds);
                if (m.Primary != 0)
                    list.Insert(0, monitor);
                else
                    list.Add(monitor);
            }
        }
        finally
        {
            XRRFreeMonitors(monitors);
        }
        return list;
    }, []);

    /// <summary>What <paramref name="read"/> reads over a connection of its own to the X server; <paramref name="none"/> off X.</summary>
    private static T OnX<T>(Func<IntPtr, T> read, T none)
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return none;
            try
            {
                return read(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return none;
        }
    }

    /// <summary>The work area of the current desktop as the window manager gives it; null without one.</summary>
    private static Box? WorkArea(IntPtr display, nuint root)
    {
        var desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? (int)d : 0;
        var all = Cardinals(display, root, "_NET_WORKAREA", 4 * (desktop + 1));
        if (all is null || all.Length < 4)
            return null;
        var at = all.Length >= 4 * (desktop + 1) ? 4 * desktop : 0;
        return new Box((int)all[at], (int)all[at + 1], (int)all[at + 2], (int)all[at + 3]);
    }

    private static long[]? Cardinals(IntPtr display, nuint window, string name, int most)
    {
        const nuint AnyPropertyType = 0;
        var atom = XInternAtom(display, name, 1);
        if (atom == 0)
            return null;
        if (XGetWindowProperty(display, window, atom, 0, most, 0, AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            if (data == IntPtr.Zero || format != 32)
                return null;
            // 32-bit items come as C longs.
            var values = new long[(int)items];
            for (var i = 0; i < values.Length; i++)
                values[i] = ((nint*)data)[i];
            return values;
        }
        finally
        {
            if (data != IntPtr.Zero)
                XFree(data);
        }
    }

    private static List<DesktopMonitor> SdlMonitors()
    {
        var list = new List<DesktopMonitor>();
        try
        {
            var count = SDL_GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                if (SDL_GetDisplayBounds(i, out var b) != 0 || b.Width < 1 || b.Height < 1)
                    continue;
                var bounds = new Box(b.X, b.Y, b.Width, b.Height);
                var area = SDL_GetDisplayUsableBounds(i, out var u) == 0 && u.Width > 0 && u.Height > 0 ? new Box(u.X, u.Y, u.Width, u.Height) : bounds;
                list.Add(new DesktopMonitor(bounds, area));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return list;
    }

    /// <summary>SDL's DPI of the first display where it is the system's scale (Windows); elsewhere it is the screen's physical density, no scale.</summary>
    private static double? SdlWindowsDpi()
    {
        try
        {
            var driver = SDL_GetCurrentVideoDriver();
            if (driver == IntPtr.Zero || Marshal.PtrToStringUTF8(driver) != "windows")
                return null;
            return SDL_GetDisplayDPI(0, out var dpi, out _, out _) == 0 && dpi is >= 24 and <= 1536 ? dpi : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, Width, Height;
    }

    /// <summary>XRRMonitorInfo.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XMonitor
    {
        public nuint Name;
        public int Primary, Automatic, Outputs;
        public int X, Y, Width, Height, WidthMm, HeightMm;
        public IntPtr OutputList;
    }

    [LibraryImport(SdlLibrary.Name)]
    private static partial uint SDL_GetGlobalMouseState(out int x, out int y);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetDisplayBounds(int index, out SdlRect rect);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetDisplayUsableBounds(int index, out SdlRect rect);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetDisplayDPI(int index, out float diagonal, out float horizontal, out float vertical);

    [LibraryImport(SdlLibrary.Name)]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XResourceManagerString(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xrandr)]
    private static partial XMonitor* XRRGetMonitors(IntPtr display, nuint window, int activeOnly, out int count);

    [LibraryImport(Xrandr)]
    private static partial void XRRFreeMonitors(XMonitor* monitors);
}
