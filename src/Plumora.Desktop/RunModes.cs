using System.CommandLine;
using Plumora.Platform;
using Plumora.Sim;

namespace Plumora.Desktop;

/// <summary>
/// The ways to run besides plain play: recording a run into a file, playing one back (in the window or
/// headless), and the headless game with or without a bot.
/// </summary>
internal sealed class RunModes
{
    private readonly Option<string?> record = new("--record") { Description = "Write this run (seed, starting store, every frame's time and input) to FILE, to replay it later", HelpName = "FILE" };
    private readonly Option<string?> replay = new("--replay") { Description = "Play back a run written by --record; it starts from the record's store, in --data-dir (which must hold no saved game) or a new temporary folder", HelpName = "FILE" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, 60 frames a second of game time as fast as it goes, until --frames, the game's quit or SIGTERM" };
    private readonly Option<string?> bot = new("--bot") { Description = "With --headless: a bot plays the game scene (greedy, collector or lottery)", HelpName = "STRATEGY" };

    public static RunModes AddTo(Command root)
    {
        var modes = new RunModes();
        root.Options.Add(modes.record);
        root.Options.Add(modes.replay);
        root.Options.Add(modes.headless);
        root.Options.Add(modes.bot);
        return modes;
    }

    /// <summary>Runs what the command line asked for; <paramref name="sceneGiven"/> tells an explicit --scene from the default.</summary>
    public int Run(ParseResult parsed, HostOptions options, bool sceneGiven)
    {
        var recordFile = parsed.GetValue(record);
        var replayFile = parsed.GetValue(replay);
        var noWindow = parsed.GetValue(headless);
        Strategy? strategy = null;
        if (parsed.GetValue(bot) is { } name)
        {
            if (!Enum.TryParse<Strategy>(name, ignoreCase: true, out var s) || !Enum.IsDefined(s) || int.TryParse(name, out _))
                return Usage($"--bot wants greedy, collector or lottery; got '{name}'");
            if (!noWindow)
                return Usage("--bot plays only with --headless");
            strategy = s;
            // The bot plays the game scene; the menu would leave it idle.
            if (!sceneGiven)
                options = options with { Scene = Scenes.GameScenes.Game };
        }
        if (replayFile is not null)
        {
            if (recordFile is not null)
                return Usage("--record and --replay go one at a time");
            if (strategy is not null || options.InputScript is not null || options.Seed is not null || sceneGiven)
                return Usage("a replay takes its seed, scene and input from the record; leave out --seed, --scene, --input and --bot");
            return Replay(replayFile, options, noWindow);
        }
        options = options with { Seed = options.Seed ?? ProgramGame.NewSeed() };
        if (recordFile is not null)
            return Record(recordFile, options, noWindow, strategy);
        return Play(options, RecordSession.None, noWindow, strategy);
    }

    private static int Play(HostOptions options, RecordSession record, bool noWindow, Strategy? strategy)
    {
        try
        {
            return noWindow ? HeadlessRun.Run(options, record, strategy) : DesktopHost.Run(options, record);
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Record(string file, HostOptions options, bool noWindow, Strategy? strategy)
    {
        var log = new ConsoleLog(options.Verbose);
        var dataDirectory = DataFolder.Resolve(options.DataDir, log);
        options = options with { DataDir = dataDirectory };
        RecordWriter writer;
        try
        {
            // The store as it is before the game opens it: a replay starts from exactly this.
            var start = new RecordStart
            {
                Seed = options.Seed ?? 0,
                Scene = options.Scene,
                Width = options.Width,
                Height = options.Height,
                Store = ReadIfThere(Path.Combine(dataDirectory, FilePreferences.StoreFileName)),
                Backup = ReadIfThere(Path.Combine(dataDirectory, FilePreferences.BackupFileName)),
            };
            writer = RecordWriter.Create(file, start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot record to {file}: {e.Message}");
            return 2;
        }
        int code;
        try
        {
            code = Play(options, new RecordSession(Recorder: writer), noWindow, strategy);
        }
        finally
        {
            try
            {
                var storePath = Path.Combine(dataDirectory, FilePreferences.StoreFileName);
                var final = ReadIfThere(storePath);
                writer.Finish(final, final is not null);
            }
            finally
            {
                writer.Dispose();
            }
        }
        log.Info($"recorded {writer.Frames} frames to {Path.GetFullPath(file)}");
        return code;
    }

    private static int Replay(string file, HostOptions options, bool noWindow)
    {
        RecordedRun run;
        try
        {
            run = RecordedRun.Read(file);
        }
        catch (RecordFormatException e)
        {
            Console.Error.WriteLine($"cannot replay {file}: {e.Message}");
            return 2;
        }
        var log = new ConsoleLog(options.Verbose);
        if (!run.Complete)
            log.Info($"{file} stops after frame {run.FrameCount} without its end line (the recorded program was stopped short); playing what it holds");

        string dataDirectory;
        try
        {
            dataDirectory = options.DataDir is { } given
                ? Path.GetFullPath(given)
                : Directory.CreateTempSubdirectory("plumora-replay-").FullName;
            Directory.CreateDirectory(dataDirectory);
            var storePath = Path.Combine(dataDirectory, FilePreferences.StoreFileName);
            var backupPath = Path.Combine(dataDirectory, FilePreferences.BackupFileName);
            // Never over a saved game: a replay into the player's own folder would replace their progress.
            if (File.Exists(storePath) || File.Exists(backupPath) || File.Exists(Path.Combine(dataDirectory, FilePreferences.StartFileName)))
                return Usage($"{dataDirectory} already holds a saved game; replay into an empty folder");
            if (run.Store is { } store)
                File.WriteAllBytes(storePath, store);
            if (run.Backup is { } backup)
                File.WriteAllBytes(backupPath, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot prepare the data folder for the replay: {e.Message}");
            return 2;
        }
        log.Info($"replaying {run.FrameCount} frames in {dataDirectory}");

        // The record's seed, scene and screen; the window opens at the recorded size.
        options = options with { DataDir = dataDirectory, Seed = run.Seed, Scene = run.Scene, Width = run.Width, Height = run.Height };
        var player = new RecordPlayer(run);
        var code = Play(options, new RecordSession(Replay: player), noWindow, null);
        if (code != 0)
            return code;

        if (!player.Finished)
            return 0; // stopped early (--frames, a signal): nothing to compare yet
        var final = ReadIfThere(Path.Combine(dataDirectory, FilePreferences.StoreFileName));
        if (player.Ads.RanOut || player.Ads.Unasked > 0)
        {
            log.Info($"the replay went its own way: the game asked the advertising service {(player.Ads.RanOut ? "more" : "less")} than in the record");
            return 3;
        }
        if (run.FinalStoreHash is { } expected)
        {
            var same = final is not null && RecordFormat.SameStore(final, expected);
            log.Info(same ? "the replay left the same store as the recorded run" : "the replay left a different store from the recorded run");
            return same ? 0 : 3;
        }
        return 0;
    }

    private static byte[]? ReadIfThere(string path)
    {
        try
        {
            // bounded, and never waiting on a pipe left under the store's name
            return File.Exists(path) ? DiskStoreFiles.ReadBounded(path, StoreFormat.MaxBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
