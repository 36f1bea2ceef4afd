using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Scenes;

namespace Plumora.Desktop;

/// <summary>The game as the program runs it, with a window or without: the saved game in the data folder, faults contained.</summary>
internal static class ProgramGame
{
    public static GameHost Open(HostOptions options, RecordSession record, ILog log, IAdvertising ads, IAudio audio, IShell shell,
        AdSettings adSettings, out string dataDirectory, IPlayerSettings? settings = null, INotices? notices = null, IClipboard? clipboard = null,
        ISteppedService[]? stepped = null)
    {
        dataDirectory = DataFolder.Resolve(options.DataDir, log);
        LockDataFolder(dataDirectory, log);
        var store = FilePreferences.Open(dataDirectory, log, Plumora.Exchange.Birsa.FindStoreDamage, Plumora.Exchange.Birsa.HoldsProgress);
        store.FolderLock = folderLock;
        store.StartWriter();
        var stats = FilePreferences.Open(dataDirectory, log, names: StoreFileNames.Stats);
        stats.StartWriter();
        return new GameHost(new GameSetup
        {
            Stats = stats,
            Calendar = new SystemCalendar(),
            Notices = notices ?? new NoNotices(),
            Clipboard = clipboard ?? new NoClipboard(),
            Scenes = GameScenes.Build,
            Store = store,
            Seed = options.Seed ?? NewSeed(),
            Log = log,
            Ads = ads,
            Audio = audio,
            Shell = shell,
            AdSettings = adSettings,
            Settings = settings ?? new MemorySettings(),
            Stepped = stepped ?? [],
            ContainFaults = true,
            Recorder = record.Recorder,
            Replay = record.Replay,
        });
    }

    // Held until the process ends, which lets go of it however it ends.
    private static DataFolderLock? folderLock;

    private static void LockDataFolder(string dataDirectory, ILog log)
    {
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDirectory) ?? throw new DataFolderInUseException(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be opened takes no save either; the save will say so.
            log.Info($"cannot lock the data folder {dataDirectory}: {e.Message}");
        }
        // Told apart from a folder in use: the game plays, with the sign that saves fail.
        if (DataFolderLock.WhyUnwritable(dataDirectory) is { } why)
            log.Info($"the data folder {dataDirectory} {why}: the game plays, but nothing of it can be saved");
    }

    /// <summary>The exit code once the game has finished: a game whose last save failed says where and why and does not end as a success.</summary>
    public static int ExitCode(GameHost game, int code)
    {
        if (game.Store is not FilePreferences { SaveError: { } why })
            return code;
        Console.Error.WriteLine($"the game could not be saved: {why}");
        return code == 0 ? 1 : code;
    }

    /// <summary>A seed for a run that was not given one.</summary>
#pragma warning disable RS0030 // the one place the clock may choose: what the game then draws follows from the seed alone
    public static ulong NewSeed() => (ulong)System.Diagnostics.Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks;
#pragma warning restore RS0030
}

/// <summary>Another game is running on the same data folder.</summary>
internal sealed class DataFolderInUseException(string directory)
    : Exception($"the data folder {directory} is in use by another game that is running; close that one first, or pass another --data-dir");
