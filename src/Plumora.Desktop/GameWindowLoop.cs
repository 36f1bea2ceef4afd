using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing;
using Plumora.Drawing.Interop;
using Plumora.Engine;
using Plumora.Engine.Hosting;

namespace Plumora.Desktop;

/// <summary>
/// The window and its loop. Between wakes the framework lets the window system's events in; each wake queues the
/// window's input on the step being readied, hands the host the steps that are due (60 steps of 1/60 s a second,
/// whatever the display's rate, with a wait on the window's events to each step's deadline) and draws and presents
/// a frame only when it would look different from the one on screen. While it would not, the loop rests: it wakes
/// once a beat, or at once on input, and runs the steps due together. The camera is 15 world units tall at every window size,
/// with the world's origin at the window's centre. Where the window is and how large is the
/// <see cref="WindowPlacer"/>'s; what the command line asked to watch (statistics, a screenshot, notes) are probes.
/// </summary>
internal sealed class GameWindowLoop : Game
{
    private readonly DesktopHost host;
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowPlacer placer;
    /// <summary>A replay's window is the record's; it neither takes the remembered one nor is remembered.</summary>
    private readonly WindowPlacement? remembered;
    private DesktopInput? input;
    private readonly InputScript? script;
    /// <summary>The step being readied: the window's and the script's input, the screen's size, the step's time.</summary>
    private readonly FrameInput next = new();
    private readonly RenderList renderList = new();
    private readonly long clockStart = Stopwatch.GetTimestamp();
    private readonly FramePacer pacer = new();
    private readonly DrawnFrame drawn = new();
    private readonly bool flatOut;
    private bool started;
    private long frame;
    private (int Width, int Height) screen;
    private Scene? lastScene;
    private bool sceneJustLoaded;
    private readonly LoadingGarbage loadingGarbage = new();
    private bool resizePending;
    /// <summary>
    /// Frames still to be drawn whole before the window can be trusted to hold the last one. The surface's buffer
    /// takes the window's size when it is first drawn into after a swap, or when the context is made current:
    /// a frame drawn after the window's size changed but before the next swap may have gone into a buffer of
    /// the old size, and so may the first frame of all (the context was made while the window had the
    /// framework's first size). Such a frame is followed by one more drawn whole.
    /// </summary>
    private int wholeFramesOwed = 2;
    /// <summary>
    /// Whole frames owed once the layout has a new size: the surface's two, and enough more for every picture to be
    /// asked for at its new size as many frames running as the picture cache waits before making it again at the
    /// size it rests at. A still screen draws nothing of itself, and would otherwise keep the rasters made in haste
    /// for the change (a size step up, or those of a larger size), scaled.
    /// </summary>
    private const int FramesAfterResize = 2 + PictureCache.RestFrames + 2;
    private bool drewOnce;
    private bool backBufferKept;
    /// <summary>The window is never swapped: what changed is copied from its back buffer, which keeps the frame.</summary>
    private bool copying;
    private IntPtr eglSurface;

    private PictureCache? pictures;
    private TextCache? texts;
    private SceneDrawer? drawer;
    private IWindowProbe[] probes = [];

    public GameWindowLoop(DesktopHost host)
    {
        this.host = host;
        PictureCache.WarmUp(Path.Combine(host.AssetDirectory, "pictures"));
        var options = host.Options;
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
        placer = new WindowPlacer(new MonoGameWindowSystem(graphics, Window), host.Log, SizeChanged);
        screen = (host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        Window.ClientSizeChanged += (_, _) => resizePending = true;
        graphics.DeviceReset += (_, _) =>
        {
            drawer?.DropKept();
            OweWholeFrames(2);
        };
        Exiting += (_, _) =>
        {
            if (host.Game.Replay is null)
            {
                // A size given on the command line is that run's alone, unless the player made the window another.
                var placement = placer.Placement;
                host.Settings.RememberWindow(placement, withSize: !options.SizeGiven || placement.Width != options.Width || placement.Height != options.Height);
            }
            // The steps the game did not run stood under the house ad's card.
            host.Log.Debug($"{frame} frames, {frame - host.Engine.FrameCount} of them under a house ad");
            host.Finish();
        };
        if (options.InputScript is { } path)
            script = InputScript.Load(path, out _);
    }

    /// <summary>1 when something the command line asked for (a screenshot, the statistics) could not be done.</summary>
    public int ExitCode => Array.Exists(probes, p => p.Failed) ? 1 : 0;

    protected override void LoadContent()
    {
        var assets = host.AssetDirectory;
        pictures = new PictureCache(GraphicsDevice, Path.Combine(assets, "pictures"), host.Log);
        texts = new TextCache(Path.Combine(assets, "fonts"), host.Log);
        drawer = new SceneDrawer(GraphicsDevice, pictures, texts);
        WindowIcon.Set(Window.Handle, Path.Combine(assets, "pictures", "icon.svg"), host.Log);
        placer.DeviceLimit = DeviceLimits.BackBuffer(WindowPlacement.MaxSide);
        KeepBackBuffer();
        placer.KeepWithinDevice();
        // Neither a size remembered nor one given (nor a replay's): the desktop's scale says how large.
        var defaultSize = remembered is null && !host.Options.SizeGiven && host.Game.Replay is null;
        var (scale, scaleFrom) = defaultSize ? DesktopScreens.Scale() : (1, null);
        if (scaleFrom is not null)
            host.Log.Debug($"desktop scale {scale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} from {scaleFrom}");
        placer.Open(remembered, defaultSize, scale);
        host.Audio.Probe();
        // After the window exists, so the watch on its events sticks.
        input = new DesktopInput(MouseButtonEvents.Install(), KeyEvents.Watch(Window));
        probes = Probes();

        placer.Follow();
        // The context was made while the window had the framework's first size, and its buffer keeps the size
        // it had when it was last drawn after a swap: one swap of the backdrop, and the first frame is drawn
        // into a buffer of the window's real size.
        GraphicsDevice.Clear(SceneDrawer.Backdrop);
        GraphicsDevice.Present();
        SyncScreenSize();
        host.Game.Start(host.Options.Scene);
        started = true;
        if (host.Options.ShowAd is { } placement)
            HouseAdDebug.Force(host.HouseAds, host.Settings.GameId, placement, host.Log);
    }

    /// <summary>What the command line asked to watch; the order is the order they hear of a frame.</summary>
    private IWindowProbe[] Probes()
    {
        var options = host.Options;
        var list = new List<IWindowProbe>();
        if (options.Stats is { } statsFile)
            list.Add(new StatsProbe(new FrameStats(statsFile, options.StatsWarmup)));
        if (host.Log.Verbose)
        {
            list.Add(new AllocationProbe(host.Log));
            list.Add(new DrawingNotes(host.Log, options.StartedTimestamp, drawer!, pictures!, texts!, renderList, pacer));
        }
        if (options.Screenshot is { } file)
            list.Add(new ScreenshotProbe(file, GraphicsDevice, Window.Handle, host.Log));
        return [.. list];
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
            OweWholeFrames(1);
            loadingGarbage.SceneLoaded();
        }
        // The window system changed the window (a size, an expose, a restore, the focus), or refused a copy of what
        // changed: the real size is asked of it, and the window is drawn whole for it.
        if (MouseButtonEvents.TakeRedrawAsked() | resizePending | (copying && SubBufferCopy.TakeRefused()))
        {
            resizePending = false;
            placer.Follow();
            OweWholeFrames(1);
        }

        var minimised = SdlWindow.IsMinimized(Window.Handle);
        var background = !IsActive || minimised;
        if (minimised != pacer.Minimised)
        {
            pacer.Minimised = minimised;
            host.Log.Debug(minimised ? "minimised: the loop wakes twice a second" : "shown again");
        }
        host.WindowInBackground(background, Window.Handle);
        if (background != pacer.Background)
        {
            // Focus changes what the window system shows around and over the window: the next frame is drawn.
            pacer.Background = background;
            drawn.Invalidate();
            host.Log.Debug(background ? "in the background: ten frames a second at most" : "in front");
        }
        var steps = StepsDue(out var lateTicks);
        if (steps == 0)
        {
            // Input came before the next step was due: the framework takes it, and the step reads it.
            SuppressDraw();
            return;
        }

        var t0 = Stopwatch.GetTimestamp();
        var finalFrame = false;
        for (var i = 0; i < steps && !finalFrame; i++)
        {
            frame++;
            // In a replay the record gives the step's time, input and screen size; the clock and the mouse are not asked.
            if (host.Game.Replay is null)
                QueueInput(readWindow: i == 0);
            if (!host.Game.RunFrame(next))
            {
                Exit();
                return;
            }
            NoteSceneChange();
            foreach (var probe in probes)
                probe.Stepped(frame);
            finalFrame = host.Options.Frames is { } limit && frame >= limit;
        }

        var t1 = Stopwatch.GetTimestamp();
        if (wholeFramesOwed > 0)
            drawn.Invalidate();
        // Drawn when the picture changed and the window shows it; a --frames run's last frame always is.
        var now = Seconds();
        var draw = finalFrame || (!minimised && pacer.MayDraw(now));
        var still = false;
        if (draw)
        {
            var (width, height) = BackBufferSize();
            renderList.Build(host.Engine.Scene);
            draw = finalFrame || flatOut || !drawn.Matches(renderList, width, height);
            still = !draw;
        }
        var times = new WakeTimes(t1 - t0, Stopwatch.GetTimestamp() - t1, lateTicks);
        foreach (var probe in probes)
            probe.Woke(times);
        if (draw)
        {
            pacer.Drew(now);
        }
        else
        {
            // Only a frame known to look as the one on screen lets the loop rest; one held back in the background is still
            // owed. A gamepad is read as a state at a wake, and a rest could pass over a press: with one attached, no rest.
            if (still && !SdlEvents.JoystickAttached())
                pacer.Unchanged(host.Engine.Scene?.FrameCount ?? 0);
            SuppressDraw();
        }
    }

    private double Seconds() => Stopwatch.GetElapsedTime(clockStart).TotalSeconds;

    /// <summary>
    /// How many steps are due now, after a wait on the window's events up to the pacer's wake time when none is yet;
    /// flat out, one every wake. Input ends the wait, and a rest: then what is due runs at once, which may be
    /// nothing yet (0). <paramref name="lateTicks"/> is how late the wait woke.
    /// </summary>
    private int StepsDue(out long lateTicks)
    {
        lateTicks = 0;
        if (flatOut)
            return 1;
        var steps = pacer.Due(Seconds());
        while (steps == 0)
        {
            var wakeAt = pacer.WakeAt;
            var wait = wakeAt - Seconds();
            // Input is read at a step: only a wait past the next step's time is worth ending for it.
            if (wait > FramePacer.StepSeconds)
            {
                if (SdlEvents.Wait(wait))
                {
                    pacer.Interrupted();
                    return pacer.Due(Seconds());
                }
            }
            else if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000)));
            }
            var woke = Seconds();
            lateTicks += (long)(Math.Max(0, woke - wakeAt) * Stopwatch.Frequency);
            steps = pacer.Due(woke);
        }
        return steps;
    }

    /// <summary>
    /// Readies a step of play: the window's mouse and keys (taken once a wake;
    /// catch-up steps after it have none of their own), the script's events due by this frame, the window's
    /// size, and 1/60 s.
    /// </summary>
    private void QueueInput(bool readWindow)
    {
        if (readWindow)
        {
            var (width, height) = BackBufferSize();
            input!.Poll(next, width, height, IsActive);
            if (input.FullscreenToggled)
                placer.ToggleFullscreen();
            if (input.MuteToggled)
                host.ToggleMute();
        }
        script?.Deliver(frame, next);
        SyncScreenSize();
        next.DeltaTime = FramePacer.StepSeconds;
    }

    /// <summary>Whether frames can be drawn in place in the window's back buffer; asked again of each new EGL surface.</summary>
    private void KeepBackBuffer()
    {
        var why = "--kept-frame";
        copying = !host.Egl && !host.Options.KeptFrame && SubBufferCopy.Ready(out why);
        if (copying)
            why = $"never swapped, what changed copied to the window ({why})";
        backBufferKept = copying || (!host.Options.KeptFrame && SwapMethod.KeepsBackBuffer(host.Egl, out why));
        if (host.Egl)
            eglSurface = SwapMethod.EglSurface();
        drawer?.WindowLost();
        host.Log.Debug($"the back buffer after a swap: {(backBufferKept ? "kept, frames drawn in place" : "not promised, frames kept apart")} ({why})");
    }

    protected override void Draw(GameTime gameTime)
    {
        var (width, height) = BackBufferSize();
        var drawCalls = GraphicsDevice.Metrics.DrawCount;
        var t0 = Stopwatch.GetTimestamp();
        if ((host.Egl && !host.Options.KeptFrame && SwapMethod.EglSurface() != eglSurface) || (copying && !SubBufferCopy.Current()))
            KeepBackBuffer();
        // The kept frame is drawn again only where it changed, unless --full-redraw asks for all of it; in place in
        // the window when it keeps its buffer.
        if (wholeFramesOwed > 0)
        {
            wholeFramesOwed--;
            drawer!.WindowLost();
        }
        var complete = drawer!.Draw(renderList, width, height, host.Options.FullRedraw ? null : drawn, backBufferKept);
        loadingGarbage.Drawn(complete);
        drawn.Keep(renderList, width, height);
        if (!complete)
            drawn.Invalidate();
        drewOnce = true;

        var last = host.Options.Frames is { } limit && frame >= limit;
        var info = new DrawnInfo(frame, width, height, GraphicsDevice.Metrics.DrawCount - drawCalls, Stopwatch.GetTimestamp() - t0, sceneJustLoaded, last);
        sceneJustLoaded = false;
        foreach (var probe in probes)
            probe.Drawn(info);
        if (last)
            Exit();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The device's counters are reset by the present, so they are read just before it.
        var metrics = GraphicsDevice.Metrics;
        foreach (var probe in probes)
            probe.Presenting(metrics);
        var (width, height) = BackBufferSize();
        // The driver's buffer takes the window's size when it is first drawn into after a swap: while frames are owed
        // whole (a size changed) or the window has another size than the frame's, the frame is swapped whole, which
        // lets the buffer take the size anew and after which it is not promised to hold the frame.
        if (copying && wholeFramesOwed == 0 && WindowSurface.TrySize(Window.Handle, out var shownWidth, out var shownHeight) && (shownWidth, shownHeight) == (width, height))
        {
            // The display is handed what changed; the back buffer keeps the whole frame for the next one.
            foreach (var r in drawer!.LastChanged)
                SubBufferCopy.Copy(r.X, r.Y, r.Width, r.Height, height);
            GraphicsDevice.Metrics = default;
        }
        else
        {
            base.EndDraw();
            if (copying)
                drawer!.WindowLost();
        }
        foreach (var probe in probes)
            probe.Presented();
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

    /// <summary>The back buffer may have another size: the game's screen follows it, and the window is drawn whole.</summary>
    private void SizeChanged()
    {
        SyncScreenSize();
        OweWholeFrames(2);
    }

    /// <summary>
    /// The game's screen takes the back buffer's size: with the next step once the game runs, at once before it
    /// starts (the first scene is built for it). A replay's screen is the record's.
    /// </summary>
    private void SyncScreenSize()
    {
        if (host.Game.Replay is not null)
            return;
        var size = BackBufferSize();
        if (size.Width < 1 || size.Height < 1 || size == screen)
            return;
        screen = size;
        if (started)
            next.Resize(size.Width, size.Height);
        else
            host.Engine.SetScreenSize(size.Width, size.Height);
        pictures?.WindowResized();
        if (drewOnce)
            OweWholeFrames(FramesAfterResize);
        host.Log.Debug($"window {size.Width}x{size.Height}");
    }

    /// <summary>The window's area is to be drawn whole again, for <paramref name="frames"/> frames at least.</summary>
    private void OweWholeFrames(int frames)
    {
        wholeFramesOwed = Math.Max(wholeFramesOwed, frames);
        drawn.Invalidate();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            drawer?.Dispose();
            foreach (var probe in probes)
                probe.Closed();
            pictures?.Dispose();
            texts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
