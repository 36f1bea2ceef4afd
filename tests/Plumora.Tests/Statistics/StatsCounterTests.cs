/*
 * Checks the statistics counted during play against what the game itself shows. One test lets a
 * bot play for 40 minutes and compares the totals, one stops time to follow single collections in
 * exact numbers, and one loads a game that had no statistics yet. The counts are held in the
 * host's Stats, apart from the game's store, and go on when the scene is loaded again.
 */
using Plumora.Bots;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Sim;
using Plumora.Statistics;

namespace Plumora.Tests.Statistics;

public sealed class StatsCounterTests
{
    /// <summary>
    /// The frame time is in seconds; at 0 frames and keys still run, but no eggs are laid.
    /// </summary>
    private static HeadlessHost Game(MemoryPreferences store, float frameTime = GameHost.FixedFrameTime)
    {
        var host = new HeadlessHost(GameScenes.Build, 7, store, frameTime);
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        return host;
    }

    private static MemoryPreferences FreshStore()
    {
        var store = new MemoryPreferences();
        store.SetInt("IdLanguage", 2);
        return store;
    }

    [Fact]
    public void A_bots_game_is_counted_as_it_went_bought_and_won_apart_and_no_egg_counted_laid_that_was_not()
    {
        var host = Game(FreshStore());
        host.Ads.SetReady("video", true);
        host.Ads.SetReady("rewardedVideo", true);
        var bot = new Bot(host.Engine, Strategy.Lottery, seed: 3);
        var view = new GameView(host.Scene);
        // Starts at -1 so that best + 1 below gives 0 when no prize was won.
        var best = -1;
        var prizes = 0;
        // 40 minutes at 60 frames a second, 144,000 frames.
        for (var frame = 0; frame < 40 * 60 * 60; frame++)
        {
            bot.PlanFrame(host.Next);
            host.Step();
            // Looked at after each frame, so that LastPrize is read before a later prize can take
            // its place.
            if (view.Birsa.Prizes != prizes)
            {
                prizes = view.Birsa.Prizes;
                best = Math.Max(best, view.Birsa.LastPrize);
            }
        }
        var stats = host.Stats;

        // Whole seconds and the fraction left over are stored apart; their sum is the time played.
        Assert.Equal(host.Engine.GameSeconds, stats.GetInt(StatsKeys.Seconds) + stats.GetFloat(StatsKeys.SecondsRest), 3);
        var won = 0;
        for (var g = 0; g < 4; g++)
        {
            Assert.Equal(view.OwnedInGroup(g), stats.GetInt(StatsKeys.Bought[g]) + stats.GetInt(StatsKeys.Won[g]));
            won += stats.GetInt(StatsKeys.Won[g]);
        }
        Assert.True(prizes > 5, $"the bot won {prizes} birds");
        Assert.Equal(prizes, won);
        // BestWon is kept one higher than the prize number: prize 7 would be stored as 8.
        Assert.Equal(best + 1, stats.GetInt(StatsKeys.BestWon));
        var draws = 0;
        for (var k = 0; k < 3; k++)
            draws += stats.GetInt(StatsKeys.Draws[k]);
        // the last draw may still be turning
        Assert.InRange(draws - prizes, 0, 1);
        Assert.True(stats.GetInt(StatsKeys.Draws[Birsa.AdvertisedDraw]) > 0, "the bot watched ads for draws");
        Assert.True(bot.Collections > 10);
        for (var t = 0; t < 2; t++)
        {
            // laid = collected + still in the warehouse + thrown away by a full one
            var kept = stats.GetFloat(StatsKeys.Collected[t]) + view.Slot(t);
            // The factor leaves room for float rounding in long sums: with 100,000 kept, 99,990
            // laid would still pass.
            Assert.True(stats.GetFloat(StatsKeys.Laid[t]) >= kept * 0.9999f, $"eggs of type {t}: laid {stats.GetFloat(StatsKeys.Laid[t])}, kept {kept}");
            Assert.True(kept > 0);
        }
        Assert.True(stats.GetInt(StatsKeys.FirstBird[0]) is >= 0 and < 60, $"the first bird came after {stats.GetInt(StatsKeys.FirstBird[0])} s");
        Assert.False(stats.HasKey(StatsKeys.SinceLate), "a game counted from its start");
        Assert.Equal(StatsKeys.DayNumber(host.Calendar.Today!.Value), stats.GetInt(StatsKeys.Since));
    }

    [Fact]
    public void A_collection_counts_every_slot_and_the_largest_is_the_highest_type_then_the_most_eggs()
    {
        // type-1 warehouse of 10 with 4 eggs, and 6 of type 0 beside them; no time passes, so nothing more is laid
        var host = Game(PreparedGames.Store([0, 0, 0, 0], [(0, 2), (8, 1)], 1, 10, [6, 4, 0, 0]), frameTime: 0);
        host.Step(5);
        host.PressKey(KeyCodes.C);
        var stats = host.Stats;
        Assert.Equal(6f, stats.GetFloat(StatsKeys.Collected[0]));
        Assert.Equal(4f, stats.GetFloat(StatsKeys.Collected[1]));
        // Type 0 gave more eggs, 6 against 4, but the higher type counts first.
        Assert.Equal((1, 4f), (stats.GetInt(StatsKeys.LargestType), stats.GetFloat(StatsKeys.LargestEggs)));

        // A second, larger collection of type 1 is the largest; then a smaller one leaves it be. (A frame counts a third
        // of a second at most.)
        host.FrameTime = 1f;
        // 60 frames of a third of a second are 20 s, enough to fill the warehouse of 10; collected
        // in all is then 4 + 10 = 14.
        host.Step(60);
        host.FrameTime = 0;
        host.PressKey(KeyCodes.C);
        Assert.Equal((1, 10f), (stats.GetInt(StatsKeys.LargestType), stats.GetFloat(StatsKeys.LargestEggs)));
        Assert.Equal(14f, stats.GetFloat(StatsKeys.Collected[1]));
        host.FrameTime = 1f;
        // Six frames are 2 s and bring 2 eggs: the total goes to 16 while the largest stays at 10.
        host.Step(6);
        host.FrameTime = 0;
        host.PressKey(KeyCodes.C);
        Assert.Equal((1, 10f), (stats.GetInt(StatsKeys.LargestType), stats.GetFloat(StatsKeys.LargestEggs)));
        Assert.Equal(16f, stats.GetFloat(StatsKeys.Collected[1]));
    }

    [Fact]
    public void An_existing_game_without_statistics_counts_from_zero_since_today_and_its_owned_families_came_before_counting()
    {
        var host = Game(PreparedGames.Store(GameStage.MidGame));
        // Set before the first step, because counting takes its starting day from here.
        host.Calendar.Today = new DateOnly(2026, 2, 28);
        host.Step(60);
        var stats = host.Stats;

        Assert.Equal(1, stats.GetInt(StatsKeys.SinceLate));
        // Year, month and day are packed into one int.
        Assert.Equal(20260228, stats.GetInt(StatsKeys.Since));
        Assert.Equal(1, stats.GetInt(StatsKeys.Seconds));
        var view = new GameView(host.Scene);
        for (var g = 0; g < 4; g++)
        {
            // A group already owned gets a marker in place of a time, since its first bird came
            // unobserved; a group without birds gets no key.
            if (view.OwnedInGroup(g) > 0)
                Assert.Equal(StatsKeys.BeforeCounting, stats.GetInt(StatsKeys.FirstBird[g]));
            else
                Assert.False(stats.HasKey(StatsKeys.FirstBird[g]));
            Assert.Equal(0, stats.GetInt(StatsKeys.Bought[g]));
        }

        // A later start goes on from what was counted, on another day.
        host.Load(GameScenes.Game);
        host.Calendar.Today = new DateOnly(2026, 3, 1);
        host.Step(120);
        // 1 s from the first start and 120 frames, 2 s, make 3.
        Assert.Equal(3, stats.GetInt(StatsKeys.Seconds));
        Assert.Equal(20260228, stats.GetInt(StatsKeys.Since));
    }
}
