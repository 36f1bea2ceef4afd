using Plumora.Bots;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;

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

        var script = options.InputScript is { } path ? InputScript.Load(path, out _) : null;
        var player = bot is { } strategy ? new Bot(game.Engine, strategy, options.Seed ?? 0) : null;
        // Frames of a fixed length, with the bot's or the script's input.
        var step = new FrameInput { DeltaTime = GameHost.FixedFrameTime };
        using var signals = new ExitSignals(log);
        try
        {
            game.Start(options.Scene);
            while (!signals.Signalled && !game.QuitRequested)
            {
                if (options.Frames is { } limit && game.Engine.FrameCount >= limit)
                    break;
                player?.PlanFrame(step);
                script?.Deliver(game.Engine.FrameCount + 1, step);
                if (!game.RunFrame(step))
                    break;
            }
        }
        finally
        {
            game.Finish();
            log.Debug($"{game.Engine.FrameCount} frames; saved; goodbye");
        }
        return ProgramGame.ExitCode(game, 0);
    }
}
