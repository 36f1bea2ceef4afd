using System.Globalization;
using Plumora.Bots;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Exchange;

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
        using var signals = new ExitSignals(log, () => (game.Store as FilePreferences)?.Unsaved());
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
            // Asked to stop, the game waits little for a disk that does not answer.
            if (signals.Signalled && game.Store is FilePreferences store)
                store.CloseLimit = ExitSignals.SaveLimit;
            game.Finish();
            log.Debug($"{game.Engine.FrameCount} frames; saved; goodbye");
            log.Info(Summary(game, dataDirectory));
        }
        return ProgramGame.ExitCode(game, 0);
    }

    /// <summary>
    /// The run in one line, from the store as the game left it: frames, game time, birds owned, the four stocks, and
    /// where the store is.
    /// </summary>
    internal static string Summary(GameHost game, string dataDirectory)
    {
        var store = game.Store;
        // The exchange decodes its guarded numbers without any state of its own.
        var codec = new Birsa();
        var birds = 0.0;
        for (var i = 0; i < 32; i++)
            birds += codec.unsifr(store.GetInt(BirdKeys[i]));
        var stocks = new string[4];
        for (var k = 0; k < 4; k++)
            stocks[k] = codec.unsifr(store.GetFloat(StockKeys[k])).ToString("#,0", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"{game.Engine.FrameCount} frames, {Duration(game.Engine.GameSeconds)} of game time; {birds:#,0} birds owned; " +
            $"stocks {string.Join(" / ", stocks)}; the store is {Path.Combine(dataDirectory, FilePreferences.StoreFileName)}");
    }

    private static string Duration(double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        if (seconds < 60)
            return seconds.ToString("0.##", c) + " s";
        var whole = (long)seconds;
        return whole < 3600
            ? string.Create(c, $"{whole / 60} min {whole % 60} s")
            : string.Create(c, $"{whole / 3600} h {whole % 3600 / 60} min");
    }

    private static readonly string[] BirdKeys = [.. Enumerable.Range(0, 32).Select(i => "kolvo" + i.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] StockKeys = ["magnat0", "magnat1", "magnat2", "magnat3"];
}
