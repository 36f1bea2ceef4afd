using Plumora.Platform;
using Plumora.Scenes;

namespace Plumora.Desktop;

/// <summary>The game as the program runs it, with a window or without: the saved game in the data folder, faults contained.</summary>
internal static class ProgramGame
{
    public static GameHost Open(HostOptions options, RecordSession record, ILog log, IAdvertising ads, IAudio audio, IShell shell,
        AdSettings adSettings, out string dataDirectory)
    {
        dataDirectory = DataFolder.Resolve(options.DataDir, log);
        return new GameHost(new GameSetup
        {
            Scenes = GameScenes.Build,
            Store = FilePreferences.Open(dataDirectory, log),
            Seed = options.Seed ?? NewSeed(),
            Log = log,
            Ads = ads,
            Audio = audio,
            Shell = shell,
            AdSettings = adSettings,
            ContainFaults = true,
            Recorder = record.Recorder,
            Replay = record.Replay,
        });
    }

    /// <summary>A seed for a run that was not given one.</summary>
    public static ulong NewSeed() => (ulong)System.Diagnostics.Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks;
}
