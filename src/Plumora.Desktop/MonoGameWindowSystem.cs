/*
 * Answers each question about the window, its monitors and the pointer afresh, keeping no copy of
 * its own, and changes the size in two ways. Request goes through the graphics manager, which
 * applies size and mode to the window, while Adopt only writes a size into the device and the
 * manager. BackBuffer reads the parameters Adopt writes, so it gives the adopted size straight
 * afterwards.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Interop;

namespace Plumora.Desktop;

/// <summary>The game's window as MonoGame and SDL show it, asked of the X server where SDL would only say what it asked for.</summary>
internal sealed class MonoGameWindowSystem(GraphicsDeviceManager graphics, GameWindow gameWindow) : IWindowSystem
{
    public (int Width, int Height) BackBuffer
    {
        get
        {
            var pp = graphics.GraphicsDevice.PresentationParameters;
            return (pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    public bool IsFullScreen => graphics.IsFullScreen;

    public bool TryWindowSize(out int width, out int height) => WindowSurface.TrySize(gameWindow.Handle, out width, out height);

    public (int X, int Y) Position
    {
        get => (gameWindow.Position.X, gameWindow.Position.Y);
        set => gameWindow.Position = new Point(value.X, value.Y);
    }

    public (int Width, int Height) DisplaySize
    {
        get
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
    }

    public FrameExtents Frame => SdlWindow.Borders(gameWindow.Handle);

    public IReadOnlyList<DesktopMonitor> Monitors => DesktopScreens.Monitors();

    public (int X, int Y)? Pointer => DesktopScreens.Pointer();

    public void Request(int width, int height, bool fullScreen)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        if (graphics.IsFullScreen != fullScreen)
            graphics.IsFullScreen = fullScreen;
        // The preferences above take effect only here, so size and mode change together.
        graphics.ApplyChanges();
    }

    /// <summary>
    /// Takes a size without ApplyChanges, so no window change is requested.
    /// </summary>
    public void Adopt(int width, int height)
    {
        var device = graphics.GraphicsDevice;
        var pp = device.PresentationParameters;
        pp.BackBufferWidth = width;
        pp.BackBufferHeight = height;
        // Writing the parameters does not move the viewport; left alone, drawing would keep to the
        // old area.
        device.Viewport = new Viewport(0, 0, width, height);
        // Kept in step so that a later ApplyChanges does not bring back the earlier size.
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
    }
}
