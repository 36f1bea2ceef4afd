using System.Runtime.InteropServices;
using Plumora.Drawing;
using Plumora.Drawing.Interop;
using Plumora.Engine.Services;
using SkiaSharp;
using Svg.Skia;

namespace Plumora.Desktop;

/// <summary>
/// The window's icon, rasterised from the game's SVG (once: the raster is kept in the picture cache on disk,
/// so a start need not load the SVG library for it) and handed to SDL (the window library underneath
/// MonoGame's desktop window). Anything that goes wrong is logged and the window keeps the default icon.
/// </summary>
internal static class WindowIcon
{
    /// <summary>SDL keeps one icon per window; the desktop scales it down for the task bar.</summary>
    public const int Side = 256;

    public static bool Set(IntPtr window, string svgPath, ILog log)
    {
        if (window == IntPtr.Zero)
        {
            log.Info("no window to give an icon to");
            return false;
        }
        if (Cached(svgPath, log) is not { } pixels)
            return false;
        try
        {
            return SdlWindow.SetIcon(window, pixels, Side, Side, log);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            log.Info($"the window icon cannot be set ({ex.Message}); keeping the default");
            return false;
        }
    }

    private static byte[]? Cached(string svgPath, ILog log)
    {
        var disk = new RasterCache(log);
        string? key = null;
        try
        {
            // Its own name: these pixels are not premultiplied, unlike the game's rasters.
            key = "icon-" + RasterCache.Hash(svgPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        var pixels = new byte[Side * Side * 4];
        if (key is not null && disk.TryLoad(key, Side, Side, pixels, Side * 4))
            return pixels;
        var drawn = Draw(svgPath, log);
        if (drawn is not null && key is not null)
            disk.Save(key, Side, Side, drawn, Side * 4);
        return drawn;
    }

    /// <summary>Apart, so that the SVG and XML libraries load only when the icon must be drawn.</summary>
    private static byte[]? Draw(string svgPath, ILog log)
    {
        try
        {
            return Rasterise(svgPath, Side);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or InvalidOperationException or FormatException or NullReferenceException)
        {
            log.Info($"the window icon {svgPath} cannot be read ({ex.Message}); keeping the default");
            return null;
        }
    }

    /// <summary>The picture as side x side RGBA bytes, not premultiplied (as window systems want icons).</summary>
    internal static byte[] Rasterise(string svgPath, int side)
    {
        using var svg = new SKSvg();
        var picture = SafeSvg.Load(svg, svgPath);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            throw new InvalidOperationException("not a picture");
        var bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var scale = Math.Min(side / bounds.Width, side / bounds.Height);
            canvas.Translate((side - bounds.Width * scale) / 2f, (side - bounds.Height * scale) / 2f);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return bitmap.GetPixelSpan().ToArray();
    }
}

/// <summary>The few SDL calls on the window that MonoGame does not offer.</summary>
internal static unsafe class SdlWindow
{
    private const string Sdl = SdlLibrary.Name;
    private const uint Minimized = 0x40;

    /// <summary>Whether the window is minimised (iconified); false when SDL cannot tell.</summary>
    public static bool IsMinimized(IntPtr window)
    {
        if (window == IntPtr.Zero || !available)
            return false;
        try
        {
            return (SDL_GetWindowFlags(window) & Minimized) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }

    private static bool available = true;

    public static bool SetIcon(IntPtr window, byte[] rgba, int width, int height, ILog log)
    {
        fixed (byte* data = rgba)
        {
            // Bytes R, G, B, A in memory are these masks on a little-endian machine.
            var surface = SDL_CreateRGBSurfaceFrom(data, width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
            {
                log.Info("the window icon cannot be set (no SDL surface); keeping the default");
                return false;
            }
            // SDL copies the pixels into the window system's icon, so the surface can go at once.
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
        }
        return true;
    }

    /// <summary>The window manager's frame around the window as SDL has heard of it; nothing where it cannot say.</summary>
    public static FrameExtents Borders(IntPtr window)
    {
        if (window == IntPtr.Zero)
            return default;
        try
        {
            int top, left, bottom, right;
            return SDL_GetWindowBordersSize(window, &top, &left, &bottom, &right) == 0 ? new FrameExtents(left, right, top, bottom) : default;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_CreateRGBSurfaceFrom(void* pixels, int width, int height, int depth, int pitch, uint rmask, uint gmask, uint bmask, uint amask);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowBordersSize(IntPtr window, int* top, int* left, int* bottom, int* right);
}
