using System.Diagnostics;
using System.Runtime.InteropServices;
using Plumora.Platform;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Desktop;

/// <summary>
/// The game without a window: the real store in the data folder, a fixed frame time, frames as fast as they
/// go, and the same way out as the window's (the scene's last save, then the store to disk). Input comes
/// from the bot, a script or a record. Nothing here touches the window or sound libraries.
/// </summary>
internal static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    public static int Run(HostOptions options, Strategy? bot)
    {
        var log = new ConsoleLog(options.Verbose);
        var dataDirectory = DataFolder.Resolve(options.DataDir, log);
        var store = PreferenceStores.Open(dataDirectory, log);
        var seed = options.Seed ?? (ulong)Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks;
        var shell = new RecordingShell();
        IAdvertising ads = new NeverReadyAdvertising();
        if (bot == Strategy.Lottery)
        {
            // As in the balance runs: the lottery player watches every advertisement offered.
            var always = new FakeAdvertising();
            always.SetReady(HouseAdService.Video, true);
            always.SetReady(HouseAdService.RewardedVideo, true);
            ads = always;
        }
        var engine = new Engine(new EngineServices
        {
            Prefs = store.Prefs,
            Random = new SeededRandom(seed),
            Log = log,
            Ads = RecordLaunch.Ads(options, ads),
            Audio = new RecordingAudio { Keep = false },
            Shell = shell,
        }, GameScenes.Build)
        {
            ContainFaults = true,
        };
        RecordLaunch.Attach(options, engine);
        log.Debug($"headless; data folder {dataDirectory}, seed {seed}{(bot is { } b ? $", bot {b}" : "")}");

        var script = options.Script;
        var player = bot is { } strategy ? new Bot(engine, strategy, seed) : null;
        var replay = options.Replay;
        using var signals = new ExitSignals(log);
        var clock = Stopwatch.StartNew();
        long frame = 0;
        try
        {
            if (!engine.LoadSceneNow(options.Scene))
                engine.LoadSceneNow(0);
            while (!signals.Signalled && !shell.QuitAsked && !engine.QuitRequested)
            {
                float dt;
                if (options.Frames is { } limit && frame >= limit)
                    break;
                frame++;
                if (replay is not null)
                {
                    if (!replay.Next(engine, out dt))
                        break;
                }
                else
                {
                    dt = FrameTime;
                    player?.PlanFrame();
                    script?.Deliver(frame, engine);
                }
                engine.Step(dt);
                store.MaybeFlush(clock.Elapsed.TotalSeconds);
            }
        }
        finally
        {
            try
            {
                engine.Shutdown();
            }
            finally
            {
                store.Close();
                log.Debug($"{engine.FrameCount} frames; saved; goodbye");
            }
        }
        return 0;
    }
}
