using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>A rectangle of the desktop, in the window system's pixels.</summary>
internal readonly record struct Box(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>The part of this box inside <paramref name="other"/>; empty (no width or height) when they do not meet.</summary>
    public Box Within(Box other)
    {
        var (left, top) = (Math.Max(X, other.X), Math.Max(Y, other.Y));
        var (right, bottom) = (Math.Min(X + Width, other.X + other.Width), Math.Min(Y + Height, other.Y + other.Height));
        return new Box(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

/// <summary>A monitor of the desktop and the part of it windows may take (less its panels and docks).</summary>
internal readonly record struct DesktopMonitor(Box Bounds, Box WorkArea);

/// <summary>What the window manager's frame adds on each side of the window (its title bar on top); nothing without one.</summary>
internal readonly record struct FrameExtents(int Left, int Right, int Top, int Bottom);

/// <summary>What placing the window asks of it and of the window system.</summary>
internal interface IWindowSystem
{
    /// <summary>The size frames are drawn at.</summary>
    (int Width, int Height) BackBuffer { get; }

    bool IsFullScreen { get; }

    /// <summary>The window's own size as the window system has it now; false while it is minimised or collapsed.</summary>
    bool TryWindowSize(out int width, out int height);

    /// <summary>
    /// The window's own top left corner on the desktop. Asked for before the window is shown, it is where its frame's
    /// corner goes under a window manager (the window itself then lies within its frame); afterwards, the window's.
    /// </summary>
    (int X, int Y) Position { get; set; }

    /// <summary>The window manager's frame around the window, as far as it has said.</summary>
    FrameExtents Frame { get; }

    /// <summary>The size of the display the window is on.</summary>
    (int Width, int Height) DisplaySize { get; }

    /// <summary>The desktop's monitors, the first one first; empty when the window system does not say.</summary>
    IReadOnlyList<DesktopMonitor> Monitors { get; }

    /// <summary>Where the pointer is on the desktop, if the window system says.</summary>
    (int X, int Y)? Pointer { get; }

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

    /// <summary>The window's size when nothing says another: 1280x720 at a desktop scale of 100 %.</summary>
    public static readonly (int Width, int Height) DefaultSize = (1280, 720);

    /// <summary>How much of the top of a window its title bar is taken to be, and how much of that must be on a monitor to take hold of it.</summary>
    private const int TitleBar = 24;
    private const int GripWidth = 48;
    private const int GripHeight = 8;

    /// <summary>
    /// 1280x720 times the desktop's scale (a scale under 1 is taken as 1), as large as fits in
    /// <paramref name="workArea"/> at that shape, and no smaller than the smallest window.
    /// </summary>
    public static (int Width, int Height) ScaledDefault(double scale, Box workArea)
    {
        var s = Math.Clamp(double.IsFinite(scale) ? scale : 1, 1, 8);
        if (workArea.Width > 0 && workArea.Height > 0)
            s = Math.Min(s, Math.Min((double)workArea.Width / DefaultSize.Width, (double)workArea.Height / DefaultSize.Height));
        return (Math.Max(WindowPlacement.MinWidth, (int)Math.Floor(DefaultSize.Width * s + 1e-9)),
            Math.Max(WindowPlacement.MinHeight, (int)Math.Floor(DefaultSize.Height * s + 1e-9)));
    }

    /// <summary>
    /// Where the window opens, before it is shown: back where it was last time while part of its title bar is on a
    /// monitor, else centred on the monitor the pointer is on (or the first); fullscreen if it was. With
    /// <paramref name="defaultSize"/> (no size remembered or given) it takes the desktop's <paramref name="scale"/>
    /// within that monitor's work area.
    /// </summary>
    public void Open(WindowPlacement? remembered, bool defaultSize, double scale)
    {
        var monitors = window.Monitors;
        var pointer = window.Pointer;
        DesktopMonitor? home = monitors.Count == 0 ? null
            : pointer is { } p && monitors.FirstOrDefault(m => m.Bounds.Contains(p.X, p.Y)) is { Bounds.Width: > 0 } under ? under : monitors[0];
        log.Debug($"{monitors.Count} monitors ({string.Join(", ", monitors.Select(m => $"{m.Bounds.Width}x{m.Bounds.Height}+{m.Bounds.X}+{m.Bounds.Y}"))}), the pointer {(pointer is { } at ? $"at {at.X}, {at.Y}" : "unknown")}");
        if (defaultSize && home is { } m)
        {
            var (w, h) = ScaledDefault(scale, m.WorkArea);
            if ((w, h) != window.BackBuffer)
            {
                window.Request(w, h, false);
                log.Debug($"the desktop's scale {scale:0.##}: the window opens at {w}x{h}");
            }
        }
        var (width, height) = window.BackBuffer;
        if (remembered is { X: { } x, Y: { } y } && (monitors.Count == 0 || TitleBarShows(monitors, x, y, width)))
            window.Position = (x, y);
        else
        {
            if (remembered is { X: { } lastX, Y: { } lastY })
                log.Info($"the window's last place ({lastX}, {lastY}) is off every monitor; it opens centred");
            if (home is { WorkArea: var area })
                window.Position = (area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2);
        }
        if (remembered is { Fullscreen: true })
            ToggleFullscreen();
    }

    /// <summary>Whether enough of the title bar of a window of this width, its frame's corner here, lies on one monitor to take hold of it.</summary>
    private static bool TitleBarShows(IReadOnlyList<DesktopMonitor> monitors, int x, int y, int width)
    {
        var bar = new Box(x, y, width, TitleBar);
        foreach (var m in monitors)
        {
            var shown = bar.Within(m.Bounds);
            if (shown.Width >= GripWidth && shown.Height >= GripHeight)
                return true;
        }
        return false;
    }

    /// <summary>Where the window's frame has its corner now (where the window is asked to go, to be there again).</summary>
    private (int X, int Y) FramePosition()
    {
        var (x, y) = window.Position;
        var frame = window.Frame;
        return (x - frame.Left, y - frame.Top);
    }

    /// <summary>Fullscreen at the display's size, or back to the windowed size it had; then whatever the window system made of it.</summary>
    public void ToggleFullscreen()
    {
        if (!window.IsFullScreen)
        {
            windowed = window.BackBuffer;
            windowedPosition = FramePosition();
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

    /// <summary>
    /// The window as it is now, to be remembered: its windowed size and place even while fullscreen. The place is its
    /// frame's corner, which is where a window asked to go there before it is shown ends up: a window remembered by
    /// its own corner would open lower and to the right by its frame every time.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            if (window.IsFullScreen)
                return new WindowPlacement(Math.Max(1, windowed.Width), Math.Max(1, windowed.Height), windowedPosition?.X, windowedPosition?.Y, true);
            var (width, height) = window.BackBuffer;
            var (x, y) = FramePosition();
            return new WindowPlacement(width, height, x, y, false);
        }
    }
}
