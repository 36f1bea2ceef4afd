using System.Diagnostics;
using System.Runtime.InteropServices;
using Plumora.Platform;
using Plumora.Scenes;

namespace Plumora.Desktop;

/// <summary>
/// The program around the game: services, the window and the one orderly way out (window closed, the game's
/// quit, Ctrl+C or SIGTERM), which lets the scene save and then writes the preference store.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    private readonly Lock exitGate = new();
    private readonly List<PosixSignalRegistration> signals = [];
    private int signalCount;
    private bool finished;

    private DesktopHost(HostOptions options)
    {
        Options = options;
        Log = new ConsoleLog(options.Verbose);
        DataDirectory = DataFolder.Resolve(options.DataDir, Log);
        Store = PreferenceStores.Open(DataDirectory, Log);
        Shell = new DesktopShell(Log);
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        AssetDirectory = assets;
        Audio = new DesktopAudio(Path.Combine(assets, "sounds"), Log, options.Mute);
        var seed = options.Seed ?? (ulong)Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks;
        Log.Debug($"data folder {DataDirectory}, seed {seed}{(options.NoAds ? ", no ads" : "")}");
        Engine = new Engine(new EngineServices
        {
            Prefs = Store.Prefs,
            Random = new SeededRandom(seed),
            Log = Log,
            // The house-ad service is not written yet; until then nothing is ever ready to show.
            Ads = RecordLaunch.Ads(options, new NeverReadyAdvertising()),
            Audio = Audio,
            Shell = Shell,
        }, GameScenes.Build)
        {
            ContainFaults = true,
        };
        RecordLaunch.Attach(options, Engine);
    }

    public HostOptions Options { get; }
    public ConsoleLog Log { get; }
    public string DataDirectory { get; }
    public string AssetDirectory { get; }
    public IPreferenceStore Store { get; }
    public DesktopShell Shell { get; }
    public DesktopAudio Audio { get; }
    public Engine Engine { get; }

    /// <summary>Set from a signal handler's thread; the frame loop acts on it.</summary>
    public bool ExitSignalled => Volatile.Read(ref signalCount) > 0;

    public static int Run(HostOptions options)
    {
        using var host = new DesktopHost(options);
        host.ListenForSignals();
        var code = 0;
        try
        {
            using var window = new GameWindowLoop(host);
            window.Run();
            code = window.ExitCode;
        }
        catch (Exception ex)
        {
            host.Log.Info($"the program stopped on an error: {ex}");
            code = 1;
        }
        finally
        {
            host.Finish();
        }
        return code;
    }

    private void ListenForSignals()
    {
        void Handler(PosixSignalContext context)
        {
            // The first asks for the orderly exit; a second, if the loop does not get there, ends the process.
            if (Interlocked.Increment(ref signalCount) == 1)
                context.Cancel = true;
        }
        try
        {
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler));
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler));
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handler));
        }
        catch (PlatformNotSupportedException)
        {
            Log.Debug("signals are not available here");
        }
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
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            Store.Close();
            Log.Debug("saved; goodbye");
        }
    }

    public void Dispose()
    {
        foreach (var s in signals)
            s.Dispose();
        signals.Clear();
        Audio.Dispose();
    }
}
