using System.CommandLine;
using System.CommandLine.Help;
using System.Diagnostics;

namespace Plumora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var started = Stopwatch.GetTimestamp();
        SdlLibrary.Install();

        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder for the saved game (default: {UserFolders.DataDescription})", HelpName = "DIR" };
        var scene = new Option<int>("--scene") { Description = "Scene to start in: 0 menu, 1 game, 2 rules", HelpName = "N", DefaultValueFactory = _ => 0 };
        var seed = new Option<ulong?>("--seed") { Description = "Seed for the random source, so that a run can be replayed", HelpName = "N" };
        var verbose = new Option<bool>("--verbose") { Description = "Show the game's diagnostic lines" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame as a PNG", HelpName = "FILE.png" };
        var input = new Option<string?>("--input") { Description = "Scripted input, one event a line: 'FRAME down|up|move X Y', 'FRAME wheel X Y NOTCHES' or 'FRAME key|keyup CODE' (reference pixels, y up)", HelpName = "FILE" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no advertisements" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels (default: as last time, else 1280x720)", HelpName = "WxH" };
        var showAd = new Option<string?>("--show-ad") { Description = "Debug aid: a house ad of this placement (video or rewardedVideo) is up from the first frame", HelpName = "PLACEMENT" };
        var stats = new Option<string?>("--stats") { Description = "At exit, write frame statistics (CPU, draw calls, allocations, memory) to FILE", HelpName = "FILE" };
        var statsWarmup = new Option<int>("--stats-warmup") { Description = "Frames left out of the statistics at the start", HelpName = "N", DefaultValueFactory = _ => 120 };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Draw as fast as possible instead of once a screen refresh" };

        // Named here, not after the assembly, so that --help shows the command as it is typed.
        var root = new Command("plumora", "Plumora: raise birds, gather their eggs, trade them for more birds.");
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
        root.Options.Add(stats);
        root.Options.Add(statsWarmup);
        root.Options.Add(noVsync);
        var modes = RunModes.AddTo(root);
        root.Subcommands.Add(HeadlessSim.Command());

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
                StartedTimestamp = started,
                Stats = parsed.GetValue(stats),
                StatsWarmup = parsed.GetValue(statsWarmup),
                NoVsync = parsed.GetValue(noVsync),
            };
            if (parsed.GetValue(size) is { } text)
            {
                if (!WindowSize.TryParse(text, out var w, out var h))
                {
                    Console.Error.WriteLine($"--size wants WxH, e.g. 1280x720; got '{text}'");
                    return 2;
                }
                options = options with { Width = w, Height = h, SizeGiven = true };
            }
            if (options.Screenshot is not null && options.Frames is null)
            {
                Console.Error.WriteLine("--screenshot needs --frames N");
                return 2;
            }
            if (options.Frames is < 1)
            {
                Console.Error.WriteLine("--frames wants a number of at least 1");
                return 2;
            }
            return modes.Run(parsed, options, parsed.GetResult(scene) is { Implicit: false });
        });
        return root.Parse(args).Invoke();
    }
}
