using Plumora.Platform;
using Plumora.Sim;

namespace Plumora.Desktop;

/// <summary>
/// The game without a window: the real store in the data folder, a fixed frame time, frames as fast as they
/// go, and the same way out as the window's. Input comes from the bot, a script or a record. Nothing here
/// touches the window or sound libraries.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(HostOptions options, RecordSession record, Strategy? bot)
    {
        var log = new ConsoleLog(options.Verbose);
        // As in the balance runs: the lottery player watches every advertisement offered.
        IAdvertising ads = bot == Strategy.Lottery ? new AlwaysReadyAdvertising() : new NeverReadyAdvertising();
        var game = ProgramGame.Open(options, record, log, ads, new NullAudio(), new NullShell(log), new AdSettings(), out var dataDirectory);
        log.Debug($"headless; data folder {dataDirectory}, seed {options.Seed}{(bot is { } b ? $", bot {b}" : "")}");

        var frames = new FixedSteps(
            options.InputScript is { } path ? InputScript.Load(path, out _) : null,
            bot is { } strategy ? new Bot(game.Engine, strategy, options.Seed ?? 0) : null);
        using var signals = new ExitSignals(log, () => (game.Store as FilePreferences)?.Unsaved());
        try
        {
            game.Start(options.Scene);
            while (!signals.Signalled && !game.QuitRequested)
            {
                if (options.Frames is { } limit && game.Engine.FrameCount >= limit)
                    break;
                if (!game.RunFrame(frames))
                    break;
            }
        }
        finally
        {
            // Asked to stop, the game waits little for a disk that does not answer.
            if (signals.Signalled && game.Store is FilePreferences store)
                store.CloseLimit = ExitSignals.SaveLimit;
            game.Finish();
            log.Debug($"{game.Engine.FrameCount} frames; saved; goodbye");
        }
        return ProgramGame.ExitCode(game, 0);
    }

    /// <summary>Frames of a fixed length, with the bot's or the script's input.</summary>
    private sealed class FixedSteps(InputScript? script, Bot? bot) : IFrameSource
    {
        public bool Next(Engine engine, out float deltaTime)
        {
            bot?.PlanFrame();
            script?.Deliver(engine.FrameCount + 1, engine);
            deltaTime = GameHost.FixedFrameTime;
            return true;
        }
    }
}
