/*
 * Turns the command line into a HostOptions and hands it to RunModes, which runs the game and
 * gives back the exit code. Main prepares the process, declares the options, lets RunModes and
 * GameFileCommands add theirs, and sets an action that runs only from the Invoke at the end. Parse
 * errors are reported before that as one line, reworded by Plain. The action then checks the
 * values one after another, and the first one refused ends the run through Usage, with exit code
 * 2.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Diagnostics;
using Plumora.Drawing.Interop;
using Plumora.Engine.Files;

namespace Plumora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Read before anything else, so that StartedTimestamp counts the preparation and the
        // parsing too.
        var started = Stopwatch.GetTimestamp();
        // Comes ahead of the parse, whose refusals already print to the console.
        ParentConsole.Attach();
        BaseDirectories.IgnoreRelative();
        ShaderCache.SwitchOffWhereItCannotWrite();
        SdlLibrary.Install(typeof(Program).Assembly);

        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder for the saved game (default: {UserFolders.DataDescription})", HelpName = "DIR" };
        // A default value hides whether the option was typed, so the action asks the parse result
        // for Implicit as well. The nullable options need no such question: null means left out.
        var scene = new Option<int>("--scene") { Description = "Scene to start in: 0 menu, 1 game, 2 rules", HelpName = "N", DefaultValueFactory = _ => 0 };
        // Nullable because 0 is a seed like any other; for null, RunModes.Run draws one, except in
        // a replay, which takes the record's.
        var seed = new Option<ulong?>("--seed") { Description = "Seed for the random source, so that a run can be replayed", HelpName = "N" };
        var verbose = new Option<bool>("--verbose") { Description = "Show the game's diagnostic lines" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG", HelpName = "FILE.png" };
        var input = new Option<string?>("--input") { Description = "Scripted input, one event a line: 'FRAME down|up|move X Y', 'FRAME wheel X Y NOTCHES' or 'FRAME key|keyup CODE' (reference pixels, y up)", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no advertisements" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, at least 160x90 (default: as last time, else 1280x720 times the desktop's scale)", HelpName = "WxH" };
        var showAd = new Option<string?>("--show-ad") { Description = "Debug aid: a house ad of this placement (video or rewardedVideo) is up from the first frame", HelpName = "PLACEMENT" };
        // A test aid: every drawn frame drawn whole, to compare the kept frame with.
        var fullRedraw = new Option<bool>("--full-redraw") { Hidden = true };
        // A test aid: the frame kept in a render target and copied to the window, even where the window keeps its own.
        var keptFrame = new Option<bool>("--kept-frame") { Hidden = true };
        var stats = new Option<string?>("--stats") { Description = "At exit, write frame statistics (CPU, draw calls, allocations, memory) to FILE", HelpName = "FILE" };
        // 120 frames are two seconds at 60 Hz.
        var statsWarmup = new Option<int>("--stats-warmup") { Description = "Frames left out of the statistics at the start", HelpName = "N", DefaultValueFactory = _ => 120 };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Step and draw every frame as fast as possible, for measuring (no vsync, no 60 Hz pacing)" };

        // Named here, not after the assembly, so that --help shows the command as it is typed.
        var root = new Command("plumora", "Plumora: raise birds, gather their eggs, trade them for more birds.");
        // A plain Command, unlike RootCommand, brings no help or version option of its own, so
        // both are added by hand.
        root.Options.Add(new HelpOption());
        root.Options.Add(new VersionOption());
        root.Options.Add(dataDir);
        root.Options.Add(scene);
        root.Options.Add(seed);
        root.Options.Add(verbose);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(input);
        root.Options.Add(mute);
        root.Options.Add(noAds);
        root.Options.Add(size);
        root.Options.Add(showAd);
        root.Options.Add(fullRedraw);
        root.Options.Add(keptFrame);
        root.Options.Add(stats);
        root.Options.Add(statsWarmup);
        root.Options.Add(noVsync);
        // The instance is kept because its Run reads the values through the very option objects it
        // registers here.
        var modes = RunModes.AddTo(root);
        GameFileCommands.AddTo(root);
        // The balance simulator left this program for one of its own; its old command only says where it went.
        var sim = new Command("sim") { Hidden = true, TreatUnmatchedTokensAsErrors = false };
        // Unmatched tokens are let through, so the old arguments, as in "sim --hours 5", still
        // parse to this command and get its message below.
        root.Subcommands.Add(sim);

        // Only stored here; Invoke runs it once the parse is known to be free of errors, and its
        // return value becomes the exit code.
        root.SetAction(parsed =>
        {
            var options = new HostOptions
            {
                DataDir = parsed.GetValue(dataDir),
                Scene = parsed.GetValue(scene),
                Seed = parsed.GetValue(seed),
                Verbose = parsed.GetValue(verbose),
                Frames = parsed.GetValue(frames),
                Screenshot = parsed.GetValue(screenshot),
                InputScript = parsed.GetValue(input),
                Mute = parsed.GetValue(mute),
                NoAds = parsed.GetValue(noAds),
                ShowAd = parsed.GetValue(showAd),
                FullRedraw = parsed.GetValue(fullRedraw),
                KeptFrame = parsed.GetValue(keptFrame),
                StartedTimestamp = started,
                Stats = parsed.GetValue(stats),
                StatsWarmup = parsed.GetValue(statsWarmup),
                NoVsync = parsed.GetValue(noVsync),
            };
            // Without --size this block is skipped, and Width, Height and SizeGiven keep the
            // values HostOptions gives them.
            if (parsed.GetValue(size) is { } text)
            {
                if (!WindowSize.TryParse(text, out var w, out var h))
                    return Usage($"--size wants WxH, e.g. 1280x720; got {Printable.Quote(text)}");
                // Text that is no size is refused above, but a size that is only too small is
                // raised and the run goes on.
                if (w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight)
                {
                    // Each side is raised by itself: with a minimum of 160x90, 100x400 opens at
                    // 160x400. The given text is made in the same step, before w and h are
                    // overwritten, so the message can show both.
                    var (given, held) = ($"{w}x{h}", (Math.Max(w, WindowPlacement.MinWidth), Math.Max(h, WindowPlacement.MinHeight)));
                    (w, h) = held;
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"--size {given} is smaller than the smallest window, {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}: it opens at {w}x{h}"));
                }
                options = options with { Width = w, Height = h, SizeGiven = true };
            }
            // A path read with bytes that are not UTF-8 would name a twin of the file meant: refused, never used.
            foreach (var (name, path) in new[] { ("--data-dir", options.DataDir), ("--screenshot", options.Screenshot), ("--input", options.InputScript),
                ("--stats", options.Stats), ("--record", parsed.GetValue(RunModes.RecordOption)), ("--replay", parsed.GetValue(RunModes.ReplayOption)) })
            {
                // Undecodable is false for null, so an option left out passes, and the path is not
                // null in the message.
                if (Printable.Undecodable(path))
                    return Usage(Printable.UndecodableSaid(name, path!));
            }
            if (options.Scene is not (Scenes.GameScenes.Menu or Scenes.GameScenes.Game or Scenes.GameScenes.Rules))
                return Usage($"--scene wants 0 (the menu), 1 (the game) or 2 (the rules); got {options.Scene.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            // The comparison is exact, so upper and lower case count.
            if (options.ShowAd is { } placement && placement is not (Plumora.Engine.Services.HouseAdService.Video or Plumora.Engine.Services.HouseAdService.RewardedVideo))
                return Usage($"--show-ad wants {Plumora.Engine.Services.HouseAdService.Video} or {Plumora.Engine.Services.HouseAdService.RewardedVideo}; got {Printable.Quote(placement)}");
            if (options.Screenshot is not null && options.Frames is null)
                return Usage("--screenshot needs --frames N");
            // A null does not match the pattern, so leaving out --frames passes; 0 and negative
            // numbers are refused.
            if (options.Frames is < 1)
                return Usage("--frames wants a number of at least 1");
            if (options.StatsWarmup < 0)
                return Usage("--stats-warmup wants a number of frames, 0 or more");
            // Only a folder typed on the command line is checked here; the default one is chosen
            // and created later, in RunModes.Run.
            if (parsed.GetResult(dataDir) is { Implicit: false } && DataFolder.Unusable(options.DataDir) is { } badFolder)
                return Usage($"--data-dir {badFolder}");
            // Read now, so that a script that cannot be played stops the run before anything starts.
            if (options.InputScript is { } script && InputScript.Load(script, out var problem) is null)
                return Usage($"--input {Printable.Quote(script)}: {Printable.Text(problem)}");
            // The last argument tells "--scene 0" from no --scene, which both give 0: a bot moves
            // to the game scene only in the second case, and a replay refuses the first.
            return modes.Run(parsed, options, parsed.GetResult(scene) is { Implicit: false });
        });

        // Parsing runs no action, which leaves room to answer the old sim command and any errors
        // before Invoke.
        var result = root.Parse(args);
        // whatever follows it, --help included
        if (result.CommandResult.Command == sim)
            return Usage("plumora sim: the balance simulator is its own program now; from the source tree: dotnet run --project src/Plumora.Sim -c Release -- [--hours H] [--strategy greedy|collector|lottery] [--seed N] [--out DIR]");
        // The parser's own report is a screenful of help; a mistyped option deserves one line.
        if (result.Errors.Count > 0)
            return Usage($"{Plain(result.Errors[0].Message)} (--help lists the options)");
        return result.Invoke();
    }

    /// <summary>The parser's message about a value, in the words of the game's other messages rather than the runtime's type names.</summary>
    private static string Plain(string message)
    {
        // The groups are the value, the option and the type. Singleline lets a value with a line
        // break match too. For 'abc' given to '--frames' the result is: --frames wants a whole
        // number; got "abc".
        var m = System.Text.RegularExpressions.Regex.Match(message, "^Cannot parse argument '(.*)' for option '(.*)' as expected type '(.*)'\\.$",
            System.Text.RegularExpressions.RegexOptions.Singleline);
        // A message of any other form is passed on in the parser's words, escaped because it may
        // repeat what was typed.
        if (!m.Success)
            return Printable.Text(message);
        var type = m.Groups[3].Value;
        // Looked for inside the name, because a nullable option's type wraps it, as Nullable does
        // with System.Int32.
        var wants = type.Contains("UInt64", StringComparison.Ordinal) ? "a whole number, 0 or more"
            : type.Contains("Int32", StringComparison.Ordinal) ? "a whole number"
            : type.Contains("Double", StringComparison.Ordinal) ? "a number"
            : "another value";
        return $"{m.Groups[2].Value} wants {wants}; got {Printable.Quote(m.Groups[1].Value)}";
    }

    /// <summary>
    /// Returns the code as well as printing, so that a caller can refuse and leave in one
    /// statement; RunModes sends its refusals through here too.
    /// </summary>
    internal static int Usage(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
