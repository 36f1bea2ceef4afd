using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>What placing the window asks of it and of the window system.</summary>
internal interface IWindowSystem
{
    /// <summary>The size frames are drawn at.</summary>
    (int Width, int Height) BackBuffer { get; }

    bool IsFullScreen { get; }

    /// <summary>The window's own size as the window system has it now; false while it is minimised or collapsed.</summary>
    bool TryWindowSize(out int width, out int height);

    (int X, int Y) Position { get; set; }

    /// <summary>The size of the display the window is on.</summary>
    (int Width, int Height) DisplaySize { get; }

    /// <summary>Whether a window of this size at this place shows enough of itself on some display to be found and moved.</summary>
    bool IsOnSomeDisplay(int x, int y, int width, int height);

    /// <summary>Asks the window system for this size, fullscreen or not; it may grant it, refuse it or carry it out later.</summary>
    void Request(int width, int height, bool fullScreen);

    /// <summary>The window already has this size: the back buffer and the view take it, and the window system is asked nothing.</summary>
    void Adopt(int width, int height);
}

/// <summary>
/// Where the window is and how large: back to where it was last time, fullscreen and back, and always the size
/// the window really has, whatever was asked of the window system and whatever it granted (a window manager may
/// refuse fullscreen or a size, or carry it out late). No side is larger than the graphics device draws.
/// <paramref name="changed"/> is called whenever the back buffer may have taken another size.
/// </summary>
internal sealed class WindowPlacer(IWindowSystem window, ILog log, Action changed)
{
    private (int Width, int Height) windowed;
    private (int X, int Y)? windowedPosition;

    /// <summary>The largest back buffer the graphics device draws whole; known once the device exists.</summary>
    public (int Width, int Height) DeviceLimit { get; set; } = (WindowPlacement.MaxSide, WindowPlacement.MaxSide);

    /// <summary>A window asked for larger than the device can draw gets the largest it can.</summary>
    public void KeepWithinDevice()
    {
        var (width, height) = window.BackBuffer;
        if (width <= DeviceLimit.Width && height <= DeviceLimit.Height)
            return;
        var (w, h) = (Math.Min(width, DeviceLimit.Width), Math.Min(height, DeviceLimit.Height));
        window.Request(w, h, window.IsFullScreen);
        log.Info($"the window is {width}x{height}, more than the graphics device draws; it is {w}x{h}");
    }

    /// <summary>Back to where the window was last time, if that is still on a display, and to fullscreen if it was.</summary>
    public void Restore(WindowPlacement? remembered)
    {
        if (remembered is not { } last)
            return;
        var (width, height) = window.BackBuffer;
        if (last.X is { } x && last.Y is { } y)
        {
            if (window.IsOnSomeDisplay(x, y, width, height))
                window.Position = (x, y);
            else
                log.Info($"the window's last place ({x}, {y}) is off every display; it opens centred");
        }
        if (last.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Fullscreen at the display's size, or back to the windowed size it had; then whatever the window system made of it.</summary>
    public void ToggleFullscreen()
    {
        if (!window.IsFullScreen)
        {
            windowed = window.BackBuffer;
            windowedPosition = window.Position;
            var display = window.DisplaySize;
            window.Request(Math.Min(display.Width, DeviceLimit.Width), Math.Min(display.Height, DeviceLimit.Height), fullScreen: true);
        }
        else
        {
            window.Request(Math.Max(1, windowed.Width), Math.Max(1, windowed.Height), fullScreen: false);
        }
        // What the window system made of it, now; a window manager that grants it later is followed then.
        Follow();
        changed();
        log.Debug(window.IsFullScreen ? "fullscreen" : "windowed");
    }

    /// <summary>
    /// The back buffer takes the size the window has now, as far as the device draws (a larger window is brought
    /// down to what it can). False when nothing changed, or the window has no size to follow (minimised).
    /// </summary>
    public bool Follow()
    {
        // A minimised or collapsed window keeps its last size; drawing into nothing helps no one.
        if (!window.TryWindowSize(out var realWidth, out var realHeight))
            return false;
        var (w, h) = (Math.Min(realWidth, DeviceLimit.Width), Math.Min(realHeight, DeviceLimit.Height));
        if ((w, h) == window.BackBuffer)
            return false;
        if (w != realWidth || h != realHeight)
            window.Request(w, h, window.IsFullScreen);
        else
            window.Adopt(w, h);
        changed();
        return true;
    }

    /// <summary>The window as it is now, to be remembered: its windowed size and place even while fullscreen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (window.IsFullScreen)
                return new WindowPlacement(Math.Max(1, windowed.Width), Math.Max(1, windowed.Height), windowedPosition?.X, windowedPosition?.Y, true);
            var (width, height) = window.BackBuffer;
            var (x, y) = window.Position;
            return new WindowPlacement(width, height, x, y, false);
        }
    }
}
