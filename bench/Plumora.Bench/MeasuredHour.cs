using System.Diagnostics;
using Plumora.Bots;
using Plumora.Engine.Testing;
using Plumora.Sim;

namespace Plumora.Bench;

/// <summary>An hour of game time (216,000 frames) on one thread, timed and weighed, from each prepared stage and with the bot playing.</summary>
internal static class MeasuredHour
{
    public static int Run(string[] args)
    {
        var frames = 216_000;
        if (args.Length > 0 && int.TryParse(args[0], out var n) && n > 0)
            frames = n;
        foreach (var stage in PreparedGames.All)
        {
            Measure(stage.ToString(), frames, () =>
            {
                var host = PreparedGames.Host(stage);
                var reel = stage == GameStage.LateGame ? new ReelKeeper(host) : null;
                return reel is null ? () => host.Step() : reel.Step;
            });
        }
        foreach (var strategy in new[] { Strategy.Greedy, Strategy.Lottery })
        {
            Measure("bot " + strategy.ToString().ToLowerInvariant(), frames, () =>
            {
                var host = new HeadlessHost(Scenes.GameScenes.Build, 1);
                host.Audio.Keep = false;
                host.Log.Keep = false;
                if (strategy == Strategy.Lottery)
                {
                    host.Ads.SetReady("video", true);
                    host.Ads.SetReady("rewardedVideo", true);
                }
                host.Load(Scenes.GameScenes.Game);
                var bot = new Bot(host.Engine, strategy);
                return () =>
                {
                    bot.PlanFrame(host.Next);
                    host.Step();
                };
            });
        }
        return 0;
    }

    private static void Measure(string name, int frames, Func<Action> make)
    {
        // The JIT recompiles hot code only after a quiet spell of its own: a throwaway game of the same kind
        // plays for half a second first, so the hour measured is the compiled code's and not the JIT's.
        var spare = make();
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500)
            spare();
        var one = make();
        for (var i = 0; i < 600; i++)
            one();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            one();
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(
            $"{name,-14} {frames} frames in {clock.Elapsed.TotalSeconds,7:0.000} s " +
            $"({clock.Elapsed.TotalMilliseconds * 1000 / frames,6:0.00} us per frame), " +
            $"{(double)allocated / frames,8:0.##} bytes allocated per frame, {GC.CollectionCount(0) - gen0} gen-0 collections");
    }
}
