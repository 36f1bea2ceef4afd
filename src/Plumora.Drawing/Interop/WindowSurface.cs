using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plumora.Drawing.Interop;

/// <summary>
/// The window as the window system holds it, asked of the X server itself rather than of SDL: SDL takes the
/// size it asked for as granted (a fullscreen that no window manager carries out still reads as the screen's
/// size), and a frame drawn at that size would be cut to the window that really is there. Elsewhere than on X,
/// SDL's drawable size is the best word there is.
/// </summary>
internal static unsafe partial class WindowSurface
{
    private const string X11 = "libX11.so.6";
    private const int SysWmX11 = 2;
    private const int ZPixmap = 2;
    private const int IsViewable = 2;

    // One window, one main thread: the X error a checked call meets lands here.
    private static int lastError;

    /// <summary>The drawable size of the window now: the X window's own on X, SDL's elsewhere. False when neither answers.</summary>
    public static bool TrySize(IntPtr window, out int width, out int height)
    {
        width = height = 0;
        if (window == IntPtr.Zero)
            return false;
        try
        {
            if (X11Window(window, out var display, out var xid))
            {
                if (XGetGeometry(display, xid, out _, out _, out _, out var w, out var h, out _, out _) == 0)
                    return false;
                (width, height) = ((int)w, (int)h);
                return width > 0 && height > 0;
            }
            SDL_GL_GetDrawableSize(window, out width, out height);
            return width > 0 && height > 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// What the X server shows of the window now, as opaque RGBA rows of <paramref name="width"/> pixels: the
    /// presented frame as the player sees it. False (and nothing written) off X, for a window that is not wholly
    /// on the screen and viewable, or for a pixel layout other than 8 bits a channel.
    /// </summary>
    public static bool TryRead(IntPtr window, int width, int height, Span<byte> rgba)
    {
        if (window == IntPtr.Zero || width < 1 || height < 1 || rgba.Length < width * height * 4)
            return false;
        try
        {
            if (!X11Window(window, out var display, out var xid))
                return false;
            XWindowAttributes attributes;
            if (XGetWindowAttributes(display, xid, &attributes) == 0 || attributes.MapState != IsViewable
                || attributes.Width < width || attributes.Height < height)
                return false;
            // The server refuses to read a window that reaches past the screen; it would end the program.
            if (XTranslateCoordinates(display, xid, attributes.Root, 0, 0, out var x, out var y, out _) == 0
                || XGetGeometry(display, attributes.Root, out _, out _, out _, out var screenW, out var screenH, out _, out _) == 0
                || x < 0 || y < 0 || x + width > screenW || y + height > screenH)
                return false;
            return Read(display, xid, width, height, rgba);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool Read(IntPtr display, nuint xid, int width, int height, Span<byte> rgba)
    {
        XSync(display, 0);
        lastError = 0;
        var previous = XSetErrorHandler(&NoteError);
        XImage* image;
        try
        {
            image = XGetImage(display, xid, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (image == null)
            return false;
        try
        {
            if (lastError != 0 || image->BitsPerPixel != 32 || image->Data == IntPtr.Zero || image->Width < width || image->Height < height)
                return false;
            var (red, green, blue) = (Shift(image->RedMask), Shift(image->GreenMask), Shift(image->BlueMask));
            if (red < 0 || green < 0 || blue < 0)
                return false;
            for (var row = 0; row < height; row++)
            {
                var source = new ReadOnlySpan<uint>((byte*)image->Data + (long)row * image->BytesPerLine, width);
                var target = rgba.Slice(row * width * 4, width * 4);
                for (var i = 0; i < width; i++)
                {
                    var pixel = source[i];
                    target[i * 4] = (byte)(pixel >> red);
                    target[i * 4 + 1] = (byte)(pixel >> green);
                    target[i * 4 + 2] = (byte)(pixel >> blue);
                    target[i * 4 + 3] = 255;
                }
            }
            return true;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>Where an 8-bit channel's mask starts, or -1 for a mask of another width.</summary>
    private static int Shift(nuint mask)
    {
        for (var s = 0; s <= 24; s += 8)
        {
            if (mask == (nuint)0xFF << s)
                return s;
        }
        return -1;
    }

    private static bool X11Window(IntPtr window, out IntPtr display, out nuint xid)
    {
        display = IntPtr.Zero;
        xid = 0;
        SysWmInfo info;
        SDL_GetVersion(&info.Version);
        if (SDL_GetWindowWMInfo(window, &info) == 0 || info.Subsystem != SysWmX11 || info.Display == IntPtr.Zero)
            return false;
        (display, xid) = (info.Display, info.Window);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteError(IntPtr display, IntPtr error)
    {
        lastError = 1;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlVersion
    {
        public byte Major;
        public byte Minor;
        public byte Patch;
    }

    /// <summary>SDL_SysWMinfo as far as its X11 member; the union behind it is 64 bytes whatever the system.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 72)]
    private struct SysWmInfo
    {
        [FieldOffset(0)] public SdlVersion Version;
        [FieldOffset(4)] public int Subsystem;
        [FieldOffset(8)] public IntPtr Display;
        [FieldOffset(16)] public nuint Window;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public nuint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public IntPtr Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    [LibraryImport(SdlLibrary.Name)]
    private static partial void SDL_GetVersion(SdlVersion* version);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetWindowWMInfo(IntPtr window, SysWmInfo* info);

    [LibraryImport(SdlLibrary.Name)]
    private static partial void SDL_GL_GetDrawableSize(IntPtr window, out int width, out int height);

    [LibraryImport(X11)]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, XWindowAttributes* attributes);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint source, nuint target, int x, int y, out int targetX, out int targetY, out nuint child);

    [LibraryImport(X11)]
    private static partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(XImage* image);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
