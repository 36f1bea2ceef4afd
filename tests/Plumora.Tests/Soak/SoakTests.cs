using Plumora.Bots;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Soak;

/// <summary>The game scene played for a long stretch, by the simulator's bot and by a monkey, checked after every frame.</summary>
public sealed class SoakTests
{
    private static HeadlessHost Host(ulong seed, bool adsReady)
    {
        var host = new HeadlessHost(GameScenes.Build, seed);
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Ads.SetReady("video", adsReady);
        host.Ads.SetReady("rewardedVideo", adsReady);
        host.Load(GameScenes.Game);
        return host;
    }

    [Theory]
    [InlineData(Strategy.Greedy)]
    [InlineData(Strategy.Collector)]
    [InlineData(Strategy.Lottery)]
    public void The_bot_plays_without_breaking_an_invariant(Strategy strategy)
    {
        var host = Host(7, adsReady: strategy == Strategy.Lottery);
        var bot = new Bot(host.Engine, strategy, seed: 7);
        var checks = new Invariants();
        var frames = SoakLength.Frames;
        for (long f = 0; f < frames; f++)
        {
            bot.PlanFrame(host.Next);
            host.Step();
            checks.Check(bot.View!, f);
        }
        var v = bot.View!;
        // the run got somewhere: the bot collected, bought and its birds lay
        Assert.True(bot.Collections > 10, $"{bot.Collections} collections");
        Assert.True(v.TotalOwned() >= 5, $"{v.TotalOwned()} birds");
        Assert.True(v.Rate(0) > 0);
        Assert.Equal(frames, checks.FramesChecked);
        // the bounds were approached, not idle: eggs lay on the field, and the lottery player's reel turned
        Assert.True(checks.MaxEggs > 0, $"at most {checks.MaxEggs} eggs");
        if (strategy == Strategy.Lottery)
            Assert.True(bot.DrawTaps > 5 && checks.MaxCells > 3, $"{bot.DrawTaps} draws, at most {checks.MaxCells} cells");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_monkey_never_breaks_an_invariant(int seed)
    {
        var host = Host((ulong)seed, adsReady: seed % 2 == 0);
        var monkey = new Monkey(host, seed);
        var checks = new Invariants();
        var frames = SoakLength.Frames;
        GameView? view = null;
        for (long f = 0; f < frames; f++)
        {
            monkey.Step();
            var scene = host.Engine.Scene!;
            // a scene switched to at the end of this frame has not started yet
            if (scene.Number != GameScenes.Game || scene.FrameCount == 0)
                continue;
            if (view is null || !ReferenceEquals(view.Scene, scene))
                view = new GameView(scene);
            checks.Check(view, f);
        }
        // it pressed a lot, left for the menu and came back, and spent most of its time in the game
        Assert.True(monkey.Presses > 1000, $"{monkey.Presses} presses");
        Assert.True(monkey.Escapes > 0 && monkey.Returns > 0, $"{monkey.Escapes} escapes, {monkey.Returns} returns");
        Assert.True(checks.FramesChecked > frames / 2, $"{checks.FramesChecked} of {frames} frames in the game");
    }
}
