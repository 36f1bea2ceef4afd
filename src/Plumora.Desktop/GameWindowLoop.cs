using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Platform;
using SkiaSharp;

namespace Plumora.Desktop;

/// <summary>
/// The window and its loop: input in, one engine frame, the scene drawn. The camera is 15 world units
/// tall at every window size, with the world's origin at the window's centre. The loop sleeps to each
/// step's deadline, 60 steps of 1/60 s a second whatever the display's rate, and draws and presents a
/// frame only when it would look different from the one on screen.
/// </summary>
internal sealed class GameWindowLoop : Game, IFrameSource
{
    private readonly DesktopHost host;
    private readonly GraphicsDeviceManager graphics;
    private DesktopInput? input;
    private readonly RenderList renderList = new();
    private readonly InputScript? script;
    private readonly long clockStart = Stopwatch.GetTimestamp();
    private readonly FramePacer pacer = new();
    private readonly DrawnFrame drawn = new();
    private (bool, int, int, bool) drawnAd;
    private readonly bool flatOut;
    private bool pollInput;
    private bool standingStill;
    private long frame;
    private Scene? lastScene;
    private bool sceneJustLoaded;
    private readonly LoadingGarbage loadingGarbage = new();
    private bool resizePending;
    private bool resizedByPlayer;
    /// <summary>The largest back buffer the graphics device draws whole; known once the device exists.</summary>
    private (int Width, int Height) deviceLimit = (WindowPlacement.MaxSide, WindowPlacement.MaxSide);
    private bool drewOnce;
    private bool backBufferKept;
    private IntPtr eglSurface;
    private int windowedWidth;
    private int windowedHeight;
    private Point? windowedPosition;
    private readonly WindowPlacement? remembered;
    private long pausedFrames;
    private long allocationMark;
    /// <summary>For --verbose, where the main thread's time goes (Stopwatch ticks): the steps, the render list and its comparison, the sleep's overshoot, the drawing.</summary>
    private long stepTicks, listTicks, lateTicks, drawTicks, wakes, drawnFrames, dirtyPixels;

    private PictureCache? pictures;
    private TextCache? texts;
    private SceneDrawer? drawer;
    private HouseAdOverlay? adOverlay;
    private HouseAdInputGate? gate;
    private readonly FrameStats? stats;

    public GameWindowLoop(DesktopHost host)
    {
        this.host = host;
        PictureCache.WarmUp(Path.Combine(host.AssetDirectory, "pictures"));
        var options = host.Options;
        // A replay's window is the record's; it neither takes the remembered one nor is remembered.
        remembered = host.Game.Replay is null ? host.Settings.Window : null;
        var (startWidth, startHeight) = remembered is { } last && !options.SizeGiven ? (last.Width, last.Height) : (options.Width, options.Height);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = startWidth,
            PreferredBackBufferHeight = startHeight,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // The window is drawn over whole (the kept frame's copy, or a frame drawn whole) every time it is drawn:
        // MonoGame's clearing it each time it is bound again, after the kept frame, would only be overwritten.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The loop paces itself (a sleep to each step's deadline); MonoGame's fixed step would poll, and its
        // own sleep while unfocused would hold back the steps.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        flatOut = options.NoVsync;
        IsMouseVisible = true;
        Window.Title = "Plumora";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => resizePending = true;
        graphics.DeviceReset += (_, _) =>
        {
            drawn.Invalidate();
            drawer?.DropKept();
        };
        Exiting += (_, _) =>
        {
            if (host.Game.Replay is null)
                host.Settings.RememberWindow(Placement(), withSize: !options.SizeGiven || resizedByPlayer);
            host.Log.Debug($"{frame} frames, {pausedFrames} of them under a house ad");
            host.Finish();
        };
        if (options.Stats is { } statsFile)
            stats = new FrameStats(statsFile, options.StatsWarmup);
        if (options.InputScript is { } path)
            script = InputScript.Load(path, out _);
    }

    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        var assets = host.AssetDirectory;
        pictures = new PictureCache(GraphicsDevice, Path.Combine(assets, "pictures"), host.Log);
        texts = new TextCache(Path.Combine(assets, "fonts"), host.Log);
        drawer = new SceneDrawer(GraphicsDevice, pictures, texts);
        adOverlay = new HouseAdOverlay(GraphicsDevice, host.HouseAds, pictures, texts);
        gate = new HouseAdInputGate(host.Engine, host.HouseAds, host.Log);
        WindowIcon.Set(Window.Handle, Path.Combine(assets, "pictures", "icon.svg"), host.Log);
        deviceLimit = DeviceLimits.BackBuffer(WindowPlacement.MaxSide);
        KeepBackBuffer();
        KeepWithinDevice();
        RestorePlacement();
        host.Audio.Probe();
        // After the window exists, so the watch on its events sticks.
        input = new DesktopInput();

        SyncScreenSize();
        host.Game.Start(host.Options.Scene);
        if (host.Options.ShowAd is { } placement)
            HouseAdDebug.Force(host.HouseAds, host.Settings.GameId, placement, host.Log);
    }

    protected override void Update(GameTime gameTime)
    {
        if (host.ExitSignalled || host.Shell.QuitAsked || host.Game.QuitRequested)
        {
            Exit();
            return;
        }
        loadingGarbage.CollectIfDue();
        // The window held its size after a resize: what other sizes left goes, and is collected once drawn anew.
        if (pictures?.Settle() == true)
        {
            texts?.Settle(GraphicsDevice);
            drawn.Invalidate();
            loadingGarbage.SceneLoaded();
        }
        if (resizePending)
            ApplyResize();

        var minimised = SdlWindow.IsMinimized(Window.Handle);
        var background = !IsActive || minimised;
        if (background != pacer.Background)
        {
            // Focus changes what the window system shows around and over the window: the next frame is drawn.
            pacer.Background = background;
            drawn.Invalidate();
            host.Log.Debug(background ? "in the background: ten frames a second at most" : "in front");
        }
        var steps = 1;
        if (!flatOut)
        {
            steps = pacer.Due(Seconds());
            while (steps == 0)
            {
                // A real sleep to the next step's deadline; the window's events wait for it.
                var wakeAt = pacer.WakeAt;
                var wait = wakeAt - Seconds();
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
                var woke = Seconds();
                lateTicks += (long)(Math.Max(0, woke - wakeAt) * Stopwatch.Frequency);
                steps = pacer.Due(woke);
            }
        }

        wakes++;
        var t0 = Stopwatch.GetTimestamp();
        var finalFrame = false;
        for (var i = 0; i < steps && !finalFrame; i++)
        {
            frame++;
            // Before this frame's input: a press that starts now may still ask for an ad (the advertised draw).
            host.HouseAds.Update(FramePacer.StepSeconds, gate!.GameHoldsPress);
            // The window's input is read once a wake; catch-up steps after it have none of their own.
            pollInput = i == 0;
            // In a replay the record gives the frame's time, input and screen size; the clock and the mouse are not asked.
            if (!host.Game.RunFrame(this))
            {
                Exit();
                return;
            }
            stats?.Stepped();
            NoteSceneChange();
            NoteAllocations();
            finalFrame = host.Options.Frames is { } limit && frame >= limit;
        }

        var t1 = Stopwatch.GetTimestamp();
        stepTicks += t1 - t0;
        if (MouseButtonEvents.TakeRedrawAsked())
            drawn.Invalidate();
        // Drawn when the picture changed and the window shows it; a --frames run's last frame always is.
        var now = Seconds();
        var draw = finalFrame || (!minimised && pacer.MayDraw(now));
        if (draw)
        {
            var (width, height) = BackBufferSize();
            renderList.Build(host.Engine.Scene);
            draw = finalFrame || flatOut || AdState() != drawnAd || !drawn.Matches(renderList, width, height);
        }
        listTicks += Stopwatch.GetTimestamp() - t1;
        if (draw)
            pacer.Drew(now);
        else
            SuppressDraw();
    }

    private double Seconds() => Stopwatch.GetElapsedTime(clockStart).TotalSeconds;

    /// <summary>What the house-ad card shows, which the render list does not hold.</summary>
    private (bool, int, int, bool) AdState()
    {
        var ads = host.HouseAds;
        return ads.IsShowing ? (true, ads.ShownCard, ads.CountdownNumber, ads.CloseVisible) : default;
    }

    /// <summary>A step of play: the mouse and the keys through the house ads' gate, and 1/60 s.</summary>
    bool IFrameSource.Next(Engine engine, out float deltaTime)
    {
        if (pollInput)
        {
            var (width, height) = BackBufferSize();
            gate!.Width = width;
            gate.Height = height;
            input!.Poll(gate, width, height, IsActive);
            if (input.FullscreenToggled)
                ToggleFullscreen();
            if (input.MuteToggled)
                host.ToggleMute();
        }
        script?.Deliver(frame, gate!);
        SyncScreenSize();
        // Under a full-window card the game stands still, as a phone's game does under its ad.
        standingStill = host.HouseAds.PausesGame;
        if (standingStill)
            pausedFrames++;
        deltaTime = FramePacer.StepSeconds;
        return true;
    }

    bool IFrameSource.StandsStill => standingStill;

    /// <summary>Whether frames can be drawn in place in the window's back buffer; asked again of each new EGL surface.</summary>
    private void KeepBackBuffer()
    {
        var why = "--kept-frame";
        backBufferKept = !host.Options.KeptFrame && SwapMethod.KeepsBackBuffer(host.Egl, out why);
        if (host.Egl)
            eglSurface = SwapMethod.EglSurface();
        drawer?.WindowLost();
        host.Log.Debug($"the back buffer after a swap: {(backBufferKept ? "kept, frames drawn in place" : "not promised, frames kept apart")} ({why})");
    }

    protected override void Draw(GameTime gameTime)
    {
        var (width, height) = BackBufferSize();
        var before = GraphicsDevice.Metrics;
        var t0 = Stopwatch.GetTimestamp();
        if (host.Egl && !host.Options.KeptFrame && SwapMethod.EglSurface() != eglSurface)
            KeepBackBuffer();
        // The kept frame is drawn again only where it changed, unless --full-redraw asks for all of it; in place in
        // the window when it keeps its buffer (the ad's card is drawn in the scene's pass, so it too is what the
        // window holds).
        var complete = drawer!.Draw(renderList, width, height, host.Options.FullRedraw ? null : drawn, adOverlay, backBufferKept);
        loadingGarbage.Drawn(complete);
        drawn.Keep(renderList, width, height);
        if (!complete)
            drawn.Invalidate();
        drawnAd = AdState();
        drawTicks += Stopwatch.GetTimestamp() - t0;
        drawnFrames++;
        dirtyPixels += drawer.LastDirtyPixels;
        var draws = GraphicsDevice.Metrics.DrawCount - before.DrawCount;

        if (!drewOnce)
        {
            drewOnce = true;
            var ms = Stopwatch.GetElapsedTime(host.Options.StartedTimestamp).TotalMilliseconds;
            host.Log.Debug($"first frame after {ms:0} ms");
        }
        if (sceneJustLoaded && host.Log.Verbose)
        {
            sceneJustLoaded = false;
            host.Log.Debug($"frame {frame}: {draws} draw calls, {renderList.Count} items, {drawer.LastRunCount} runs, {pictures!.PageCount} picture pages");
        }

        if (host.Options.Frames is { } limit && frame >= limit)
        {
            stats?.Stop();
            host.Log.Debug($"frame {frame}: {draws} draw calls, {renderList.Count} items, {drawer.LastRunCount} runs, {drawer.LastDirtyPixels} pixels drawn again, {drawer.LastHiddenCount} hidden items left out ({drawer.LastHiddenPixels} pixels; {drawer.LastBoxPixels} drawn); {pacer.DroppedSteps} steps dropped by a late loop");
            host.Log.Debug(drawer.DescribeRuns());
            // Read back from the page: only when it is to be shown.
            if (host.Log.Verbose)
                host.Log.Debug(texts!.DescribePage());
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, wakes);
            host.Log.Debug($"a wake of {wakes}: steps {Us(stepTicks):0} us, render list and comparison {Us(listTicks):0} us, woke {Us(lateTicks):0} us late; {drawnFrames} frames drawn, {dirtyPixels / Math.Max(1, drawnFrames)} pixels and {drawTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, drawnFrames):0} us each");
            if (host.Options.Screenshot is { } file)
                SaveScreenshot(file, width, height);
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>With --verbose, reports what a stretch of steady frames (steps and draws) allocated (it should be nothing).</summary>
    private void NoteAllocations()
    {
        if (!host.Log.Verbose)
            return;
        if (frame == 200)
            allocationMark = GC.GetAllocatedBytesForCurrentThread();
        else if (frame == 300)
            host.Log.Debug($"frames 201-300 allocated {GC.GetAllocatedBytesForCurrentThread() - allocationMark} bytes");
    }

    private void NoteSceneChange()
    {
        var scene = host.Engine.Scene;
        if (ReferenceEquals(scene, lastScene))
            return;
        lastScene = scene;
        sceneJustLoaded = true;
        loadingGarbage.SceneLoaded();
        texts?.Prune();
        host.Log.Debug($"scene {scene?.Number}");
    }

    private (int Width, int Height) BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SyncScreenSize()
    {
        if (host.Game.Replay is not null)
            return;
        var (width, height) = BackBufferSize();
        if (width >= 1 && height >= 1 && (width != host.Engine.ScreenWidth || height != host.Engine.ScreenHeight))
        {
            host.Engine.SetScreenSize(width, height);
            pictures?.WindowResized();
            host.Log.Debug($"window {width}x{height}");
        }
    }

    private void ApplyResize()
    {
        resizePending = false;
        var bounds = Window.ClientBounds;
        // A minimised or collapsed window keeps its last size; drawing into nothing helps no one.
        if (bounds.Width < 1 || bounds.Height < 1)
            return;
        var (width, height) = BackBufferSize();
        var (w, h) = (Math.Min(bounds.Width, deviceLimit.Width), Math.Min(bounds.Height, deviceLimit.Height));
        if (w == width && h == height)
            return;
        resizedByPlayer = true;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.ApplyChanges();
        SyncScreenSize();
    }

    /// <summary>A window asked for larger than the device can draw gets the largest it can.</summary>
    private void KeepWithinDevice()
    {
        var (width, height) = BackBufferSize();
        if (width <= deviceLimit.Width && height <= deviceLimit.Height)
            return;
        graphics.PreferredBackBufferWidth = Math.Min(width, deviceLimit.Width);
        graphics.PreferredBackBufferHeight = Math.Min(height, deviceLimit.Height);
        graphics.ApplyChanges();
        host.Log.Info($"the window is {width}x{height}, more than the graphics device draws; it is {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
    }

    private void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            (windowedWidth, windowedHeight) = BackBufferSize();
            windowedPosition = Window.Position;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = Math.Min(mode.Width, deviceLimit.Width);
            graphics.PreferredBackBufferHeight = Math.Min(mode.Height, deviceLimit.Height);
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = Math.Max(1, windowedWidth);
            graphics.PreferredBackBufferHeight = Math.Max(1, windowedHeight);
        }
        graphics.ApplyChanges();
        SyncScreenSize();
        host.Log.Debug(graphics.IsFullScreen ? "fullscreen" : "windowed");
    }

    /// <summary>The window as it is now, to be remembered: its windowed size and place even while fullscreen.</summary>
    private WindowPlacement Placement()
    {
        if (graphics.IsFullScreen)
        {
            var at = windowedPosition;
            return new WindowPlacement(Math.Max(1, windowedWidth), Math.Max(1, windowedHeight), at?.X, at?.Y, true);
        }
        var (width, height) = BackBufferSize();
        var position = Window.Position;
        return new WindowPlacement(width, height, position.X, position.Y, false);
    }

    /// <summary>Back to where the window was last time, if that is still on a display, and to fullscreen if it was.</summary>
    private void RestorePlacement()
    {
        if (remembered is not { } last)
            return;
        var (width, height) = BackBufferSize();
        if (last.X is { } x && last.Y is { } y)
        {
            if (SdlWindow.IsOnSomeDisplay(x, y, width, height))
                Window.Position = new Point(x, y);
            else
                host.Log.Info($"the window's last place ({x}, {y}) is off every display; it opens centred");
        }
        if (last.Fullscreen)
            ToggleFullscreen();
    }

    /// <summary>Reads the frame just drawn back from the window and writes it as a PNG.</summary>
    private void SaveScreenshot(string file, int width, int height)
    {
        try
        {
            var pixels = new Color[width * height];
            GraphicsDevice.GetBackBufferData(pixels);
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            var span = bitmap.GetPixelSpan();
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(span);
            // What is on screen is opaque, whatever the blending left in the alpha channel.
            for (var i = 3; i < span.Length; i += 4)
                span[i] = 255;
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = File.Create(full))
                data.SaveTo(stream);
            host.Log.Info($"screenshot {full} ({width}x{height})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            host.Log.Info($"could not save the screenshot {file}: {ex.Message}");
            ExitCode = 1;
        }
    }

    protected override void EndDraw()
    {
        if (stats is null)
        {
            base.EndDraw();
            return;
        }
        // The device's counters are reset by the present, so they are read just before it.
        stats.BeforePresent(GraphicsDevice.Metrics);
        base.EndDraw();
        stats.AfterPresent();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            drawer?.Dispose();
            host.Log.Debug($"textures held at the end: pictures {(pictures?.HeldBytes ?? 0) >> 10} kB, glyphs {(texts?.HeldBytes ?? 0) >> 10} kB");
            // Figures asked for and not written fail the run, as a failed save does.
            if (stats?.Write() == false && ExitCode == 0)
                ExitCode = 1;
            pictures?.Dispose();
            texts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
