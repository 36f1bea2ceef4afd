using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Interop;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;

namespace Plumora.Desktop;

/// <summary>
/// The program around the game in its window: the settings, the sound, the house ads and the shell, the game
/// put together with them, and the one orderly way out (window closed, the game's quit, Ctrl+C or SIGTERM):
/// the game's own (the scene's save, then the store to disk), then the settings.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly Lock exitGate = new();
    private ExitSignals? signals;
    private bool finished;

    private DesktopHost(HostOptions options, RecordSession record)
    {
        Options = options;
        Log = new ConsoleLog(options.Verbose);
        Settings = Settings.Load(Log);
        Shell = new DesktopShell(Log);
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        AssetDirectory = assets;
        Audio = new DesktopAudio(Path.Combine(assets, "sounds"), Log, options.Mute || Settings.Muted == true);
        PlayerSettings = new PlayerSettings(Settings, Audio, Log);
        HouseAds = new HouseAdService(Log, options.NoAds);
        Notices = DesktopNotices.ForSession(Log);
        Game = ProgramGame.Open(options, record, Log, new ProgramAdvertising(HouseAds, Log), Audio, Shell,
            new AdSettings { GameId = Settings.GameId }, out var dataDirectory, PlayerSettings, Notices, new SdlClipboard(Log), [HouseAds]);
        DataDirectory = dataDirectory;
        Log.Debug($"data folder {DataDirectory}, seed {options.Seed}{(options.NoAds ? ", no ads" : "")}{(Audio.Muted ? ", sound off" : "")}");
        if (ShaderCache.OffBecause is { } why)
            Log.Debug($"the graphics driver's shader cache is off for this run: {Printable.Text(why)}");
    }

    public HostOptions Options { get; }
    /// <summary>The window's context is made through EGL, which can promise to keep the back buffer.</summary>
    public bool Egl { get; private set; }
    public Settings Settings { get; }
    public HouseAdService HouseAds { get; }
    public ConsoleLog Log { get; }
    public string DataDirectory { get; }
    public string AssetDirectory { get; }
    public DesktopShell Shell { get; }
    public DesktopAudio Audio { get; }
    public PlayerSettings PlayerSettings { get; }
    /// <summary>The word about a full warehouse while the window is in the background.</summary>
    public DesktopNotices Notices { get; }
    public GameHost Game { get; }
    public Plumora.Engine.Engine Engine => Game.Engine;

    /// <summary>Set from a signal handler's thread; the frame loop acts on it.</summary>
    public bool ExitSignalled => signals?.Signalled ?? false;

    public static int Run(HostOptions options, RecordSession record)
    {
        LoadingGarbage.KeepLargeBlocksApart();
        using var host = new DesktopHost(options, record);
        host.signals = new ExitSignals(host.Log, () => (host.Game.Store as FilePreferences)?.Unsaved());
        var code = 0;
        try
        {
            // Asked before the window exists: SDL makes its context through EGL or GLX as it is made.
            var why = "--kept-frame";
            host.Egl = !options.KeptFrame && SwapMethod.PreferEgl(out why);
            host.Log.Debug($"window context through {(host.Egl ? "EGL" : $"GLX ({why})")}");
            code = host.RunWindow();
        }
        catch (NoSuitableGraphicsDeviceException ex)
        {
            // The window library reports a context it could not make as a null reference; that says nothing to a player.
            var why = ex.InnerException is NullReferenceException ? "the video driver made no OpenGL context" : Printable.Text(ex.InnerException?.Message ?? ex.Message);
            host.Log.Info($"no OpenGL device for the window ({why}); {DisplayCheck.HeadlessHint}");
            code = 1;
        }
        catch (Exception ex)
        {
            // One line for the player; where it happened only when asked for.
            host.Log.Info($"the program stopped on an error: {ex.GetType().Name}: {Printable.Text(ex.Message)}{(host.Log.Verbose ? "" : " (--verbose shows where)")}");
            foreach (var line in ex.ToString().Split('\n'))
                host.Log.Debug(line.TrimEnd('\r'));
            code = 1;
        }
        finally
        {
            host.Finish();
        }
        return ProgramGame.ExitCode(host.Game, code);
    }

    /// <summary>The window and its loop; a window SDL could not make through EGL is made again through GLX.</summary>
    private int RunWindow()
    {
        SdlDesktop.DeliverFocusingClick();
        if (Egl)
        {
            try
            {
                // The exit code is read once the window is disposed: writing the statistics then may set it.
                var first = new GameWindowLoop(this);
                using (first)
                    first.Run();
                return first.ExitCode;
            }
            catch (NoSuitableGraphicsDeviceException ex) when (Engine.Scene is null)
            {
                Log.Debug($"no window through EGL ({Printable.Text(ex.InnerException?.Message ?? ex.Message)}); GLX instead");
                Egl = false;
                SwapMethod.PreferGlx();
            }
        }
        var window = new GameWindowLoop(this);
        using (window)
            window.Run();
        return window.ExitCode;
    }

    /// <summary>The one exit path: the scene's last word (its save), then the store to disk. Runs once.</summary>
    public void Finish()
    {
        lock (exitGate)
        {
            if (finished)
                return;
            finished = true;
        }
        // Asked to stop, the game waits little for a disk that does not answer.
        if (ExitSignalled && Game.Store is FilePreferences store)
            store.CloseLimit = ExitSignals.SaveLimit;
        try
        {
            Game.Finish();
        }
        finally
        {
            // Nor may a settings file on a disk that no longer answers hold the window open.
            if (!ExitSignalled)
                Settings.Save();
            else if (!Task.Run(Settings.Save).Wait(signals!.Left))
                Log.Info($"the settings could not be written to {Printable.Quote(Settings.UserPath)}: the disk did not answer");
            Log.Debug("saved; goodbye");
            Log.Flush();
        }
    }

    /// <summary>The window's loop, each wake: whether the window is unfocused or minimised, for the notices, which may ask it to flash.</summary>
    public void WindowInBackground(bool background, IntPtr window)
    {
        Notices.Background = background;
        Notices.FlashIfAsked(window);
    }

    /// <summary>The M key: the sound off or on, remembered for the next run.</summary>
    public void ToggleMute() => PlayerSettings.SoundOn = !PlayerSettings.SoundOn;

    public void Dispose()
    {
        signals?.Dispose();
        Notices.Dispose();
        Audio.Dispose();
    }
}
