/*
 * Picks plain play, recording or playing back from the parsed command line, each in a window or
 * headless, and returns the exit code. Run settles what can be refused before a game opens: the
 * bot, the replay's options and record, the display, the data folder and the files to be written.
 * All three ways end in Play; Record puts a RecordWriter around it, and Replay a RecordPlayer and
 * a folder filled from the record. Of the codes set here, 2 is a refused option or a file that
 * cannot be used, 1 a run that cannot start, and 3 a replay that parted from its record.
 */
using System.CommandLine;
using Plumora.Bots;
using Plumora.Engine.Files;
using Plumora.Engine.Replay;
using Plumora.Engine.Store;

namespace Plumora.Desktop;

/// <summary>
/// The ways to run besides plain play: recording a run into a file, playing one back (in the window or
/// headless), and the headless game with or without a bot.
/// </summary>
internal sealed class RunModes
{
    /// <summary>
    /// Static, unlike the headless and bot options, so that Program.Main can read the same two
    /// paths for its check on undecodable names.
    /// </summary>
    public static readonly Option<string?> RecordOption = new("--record") { Description = "Write this run (seed, starting store, every frame's time and input) to FILE, to replay it later", HelpName = "FILE" };
    public static readonly Option<string?> ReplayOption = new("--replay") { Description = "Play back a run written by --record; it starts from the record's store, in --data-dir (which must hold no saved game) or a new temporary folder", HelpName = "FILE" };
    private readonly Option<string?> record = RecordOption;
    private readonly Option<string?> replay = ReplayOption;
    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window, 60 frames a second of game time as fast as it goes, until --frames, the game's quit or SIGTERM" };
    private readonly Option<string?> bot = new("--bot") { Description = "With --headless: a bot plays the game scene (greedy, collector or lottery)", HelpName = "STRATEGY" };

    /// <summary>
    /// Must be called before the parse: Run looks its values up by these option objects.
    /// </summary>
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
            // Enum.TryParse also takes numbers. IsDefined turns away a number that is no member,
            // and int.TryParse one that is, so a bare number is refused either way, while "Greedy"
            // passes as greedy.
            if (!Enum.TryParse<Strategy>(name, ignoreCase: true, out var s) || !Enum.IsDefined(s) || int.TryParse(name, out _))
                return Usage($"--bot wants greedy, collector or lottery; got {Printable.Quote(name)}");
            if (!noWindow)
                return Usage("--bot plays only with --headless");
            strategy = s;
            // The bot plays the game scene; the menu would leave it idle.
            if (!sceneGiven)
                options = options with { Scene = Scenes.GameScenes.Game };
        }
        // Stays null unless a record was read, and that is what later sends the run to Replay.
        RecordedRun? run = null;
        if (replayFile is not null)
        {
            if (recordFile is not null)
                return Usage("--record and --replay go one at a time");
            // Replay overwrites the seed and the scene with the record's, so a value typed here
            // would be lost without a word.
            if (strategy is not null || options.InputScript is not null || options.Seed is not null || sceneGiven)
                return Usage("a replay takes its seed, scene and input from the record; leave out --seed, --scene, --input and --bot");
            // ReadRecord has already printed the reason. The record is read before the display is
            // checked, so a bad one is reported even where no window could open.
            if (ReadRecord(replayFile) is not { } read)
                return 2;
            run = read;
        }
        // Before anything is created or opened: without a display there is nothing to play in.
        if (!noWindow && DisplayCheck.Problem() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        // Branches off before a data folder is chosen, so a replay without --data-dir never
        // reaches the player's own.
        if (run is not null)
            return Replay(replayFile!, run, options, noWindow);

        if (options.DataDir is null && strategy is not null)
        {
            // A bot's game is not the player's: it never plays into their own saved game.
            try
            {
                // This class does not remove the folder afterwards, as it does a replay's.
                options = options with { DataDir = Directory.CreateTempSubdirectory("plumora-bot-").FullName };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot make a temporary folder for the bot's game in {Printable.Quote(Path.GetTempPath())}: {e.Message}; --data-dir chooses one");
                return 1;
            }
            new ConsoleLog(options.Verbose).Info($"the bot plays in a new temporary folder, {options.DataDir} (--data-dir chooses another)");
        }
        else
        {
            // Reached by every run that is not a bot's in a temporary folder, including a bot's
            // with --data-dir.
            if (DataFolder.Choose(options.DataDir) is not { } dir)
            {
                Console.Error.WriteLine("no folder for the saved game: there is no home folder (HOME); --data-dir chooses one");
                return 1;
            }
            // Main has checked the paths typed as options; this catches a folder that came from
            // the environment.
            if (Printable.Undecodable(dir))
                return Usage(Printable.UndecodableSaid("the data folder (from HOME or XDG_DATA_HOME)", dir));
            if (!noWindow && Printable.Undecodable(Settings.UserFilePath()))
                return Usage(Printable.UndecodableSaid("the settings file (from HOME or XDG_CONFIG_HOME)", Settings.UserFilePath()));
            // A folder the user named is a wrong option, 2; one the program chose itself is a run
            // that cannot start, 1.
            if (!DataFolder.Create(dir))
                return options.DataDir is null ? 1 : 2;
            options = options with { DataDir = dir };
        }
        // Both branches above have set DataDir by now, which the check relies on. It has to come
        // before Record, which empties its file on opening it.
        if (OverSavedGame(options, recordFile) is { } clash)
            return Usage(clash);
        // Fixed before the ways part, so the record holds the seed the game plays with. Left null,
        // ProgramGame.Open would draw one of its own while Record wrote 0.
        options = options with { Seed = options.Seed ?? ProgramGame.NewSeed() };
        if (recordFile is not null)
            return Record(recordFile, options, noWindow, strategy);
        return Play(options, RecordSession.None, noWindow, strategy);
    }

    /// <summary>Why one of the files the run writes (statistics, screenshot, record) would replace the saved game; null when none would.</summary>
    private static string? OverSavedGame(HostOptions options, string? recordFile)
    {
        var dir = options.DataDir!;
        // The stats store named here is the game's own file and counts as part of the save; the
        // --stats option below writes frame statistics and is one of the files checked against it.
        string[] saved = [Path.Combine(dir, FilePreferences.StoreFileName), Path.Combine(dir, FilePreferences.BackupFileName),
            Path.Combine(dir, StoreFileNames.Stats.File)];
        foreach (var (option, file) in new[] { ("--stats", options.Stats), ("--screenshot", options.Screenshot), ("--record", recordFile) })
        {
            if (file is null)
                continue;
            foreach (var store in saved)
            {
                if (InputFiles.SameFile(file, store))
                    return $"{option} {Printable.Quote(file)} would write over the saved game {Printable.Quote(store)}; choose another file";
            }
        }
        return null;
    }

    private static RecordedRun? ReadRecord(string file)
    {
        // An hour of play records to about a megabyte; a file far larger is no record.
        const long Limit = 256L << 20;
        // The limit is 256 x 1,048,576 = 268,435,456 bytes. A file that cannot be read gives a
        // message and null, which Run turns into code 2.
        if (InputFiles.Read(file, Limit, out var problem) is not { } bytes)
        {
            Console.Error.WriteLine($"cannot replay {Printable.Quote(file)}: {problem}");
            return null;
        }
        try
        {
            return RecordedRun.Parse(bytes);
        }
        catch (RecordFormatException e)
        {
            // The parser's message is escaped, since it may repeat text from the file.
            Console.Error.WriteLine($"cannot replay {Printable.Quote(file)}: {Printable.Text(e.Message)}");
            return null;
        }
    }

    private static int Play(HostOptions options, RecordSession record, bool noWindow, Strategy? strategy)
    {
        try
        {
            return noWindow ? HeadlessRun.Run(options, record, strategy) : DesktopHost.Run(options, record);
        }
        catch (DataFolderInUseException e)
        {
            // Thrown by ProgramGame.Open when the folder's lock is held. It derives from Exception
            // and not IOException, so the catch around the locking there lets it through to here.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Record(string file, HostOptions options, bool noWindow, Strategy? strategy)
    {
        var log = new ConsoleLog(options.Verbose);
        var dataDirectory = DataFolder.Resolve(options.DataDir, log);
        // The resolved folder goes back into the options, so the game opens the same store that is
        // copied into the record below.
        options = options with { DataDir = dataDirectory };
        RecordWriter writer;
        GuardedStream output;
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
            // Create empties a file already there. The start store has been read by this point,
            // and the buffer is 1 << 16 = 65,536 bytes.
            output = new GuardedStream(new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
            writer = new RecordWriter(output, start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Nothing has been played yet, so a record that cannot be opened stops the run instead
            // of leaving it unrecorded.
            Console.Error.WriteLine($"cannot record to {Printable.Quote(file)}: {e.Message}");
            return 2;
        }
        int code;
        try
        {
            code = Play(options, new RecordSession(Recorder: writer), noWindow, strategy);
        }
        finally
        {
            // Runs even when Play throws, so the record still gets its ending; the inner finally
            // disposes of the writer even when Finish throws.
            try
            {
                var storePath = Path.Combine(dataDirectory, FilePreferences.StoreFileName);
                // Read after Play has returned, so that it holds the game's last save. With no
                // store to read, Finish gets null and false.
                var final = ReadIfThere(storePath);
                writer.Finish(final, final is not null);
            }
            finally
            {
                writer.Dispose();
            }
        }
        // Asked after Finish and Dispose, so that a failure in the last writes counts too.
        if (output.Failure is { } failure)
        {
            // The game itself went on and saved; only the record is lost.
            Console.Error.WriteLine($"cannot record to {Printable.Quote(file)}: {failure}");
            // A failure of the game itself outranks the lost record: 1 stays 1, and only 0 becomes
            // 2.
            return code == 0 ? 2 : code;
        }
        log.Info($"recorded {writer.Frames} frames to {Path.GetFullPath(file)}");
        return code;
    }

    private static int Replay(string file, RecordedRun run, HostOptions options, bool noWindow)
    {
        var log = new ConsoleLog(options.Verbose);
        if (!run.Complete)
            log.Info($"{Printable.Quote(file)} stops after frame {run.FrameCount} without its end line (the recorded program was stopped short); playing what it holds");

        // A folder made for the replay goes when it ends; one given with --data-dir stays.
        string? temporary = null;
        try
        {
            // Passed by reference, so the finally below learns of the folder even when the replay
            // returns early or throws.
            return Replay(run, options, noWindow, log, ref temporary);
        }
        finally
        {
            if (temporary is not null)
            {
                try
                {
                    Directory.Delete(temporary, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Only logged: a folder left behind does not change the replay's result.
                    log.Info($"could not remove the replay's temporary folder {temporary}: {e.Message}");
                }
            }
        }
    }

    private static int Replay(RecordedRun run, HostOptions options, bool noWindow, ConsoleLog log, ref string? temporary)
    {
        string dataDirectory;
        try
        {
            if (options.DataDir is { } given)
            {
                dataDirectory = Path.GetFullPath(given);
            }
            else
            {
                dataDirectory = Directory.CreateTempSubdirectory("plumora-replay-").FullName;
                // Noted straight away, so that a failure in the steps below still gets the folder
                // removed.
                temporary = dataDirectory;
            }
            // Does nothing for a folder that exists; it is there for a --data-dir not made yet.
            Directory.CreateDirectory(dataDirectory);
            var storePath = Path.Combine(dataDirectory, FilePreferences.StoreFileName);
            var backupPath = Path.Combine(dataDirectory, FilePreferences.BackupFileName);
            // Never over a saved game: a replay into the player's own folder would replace their progress.
            if (File.Exists(storePath) || File.Exists(backupPath) || File.Exists(Path.Combine(dataDirectory, FilePreferences.StartFileName))
                || File.Exists(Path.Combine(dataDirectory, StoreFileNames.Stats.File)))
                return Usage($"{Printable.Quote(dataDirectory)} already holds a saved game; replay into an empty folder");
            // Null when the recorded run had no store it could read; no file is written then, and
            // the replay starts without one as well.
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
        // Kept in a variable because it is asked after the run how far it got and what became of
        // the advertising calls.
        var player = new RecordPlayer(run);
        // No bot is passed, since the input comes from the record.
        var code = Play(options, new RecordSession(Replay: player), noWindow, null);
        if (code != 0)
            return code;

        if (!player.Finished)
            return 0; // stopped early (--frames, a signal): nothing to compare yet
        var final = ReadIfThere(Path.Combine(dataDirectory, FilePreferences.StoreFileName));
        // RanOut means the game asked for more than was recorded, and Unasked above 0 that
        // recorded answers were left over. Either shows that the runs parted, so the stores are
        // not compared.
        if (player.Ads.RanOut || player.Ads.Unasked > 0)
        {
            log.Info($"the replay went its own way: the game asked the advertising service {(player.Ads.RanOut ? "more" : "less")} than in the record");
            return 3;
        }
        if (run.FinalStoreHash is { } expected)
        {
            // A store that is missing although the record expects one counts as different.
            var same = final is not null && RecordFormat.SameStore(final, expected);
            log.Info(same ? "the replay left the same store as the recorded run" : "the replay left a different store from the recorded run");
            return same ? 0 : 3;
        }
        // The record holds no hash of a final store, so this 0 means only that the replay played
        // to its end.
        return 0;
    }

    /// <summary>
    /// Gives null both for no file and for one that cannot be read, so a caller cannot tell the two
    /// apart.
    /// </summary>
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

    private static int Usage(string message) => Program.Usage(message);
}
