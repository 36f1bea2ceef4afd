using Plumora.Bots;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Tests.Soak;

// Collections are counted for the whole process, so this runs when no other test does.
[CollectionDefinition(nameof(SteadyFrameTests), DisableParallelization = true)]
[Collection(nameof(SteadyFrameTests))]
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_mid_game_frame_allocates_nothing(bool ringShown)
    {
        // birds of two groups laying into a type-1 warehouse so large that no egg picture is added meanwhile
        var store = PreparedGames.Store([50_000_000, 20, 0, 0], [(0, 30), (1, 20), (3, 10), (5, 3), (8, 3), (9, 2)], 1, 1e7f, [1234, 34_200, 0, 0]);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(600);
        var view = new GameView(host.Scene);
        var slot = view.Slot(1);
        if (ringShown)
        {
            // The focus on the shop's third row, which it scrolled into view: the ring follows it every frame.
            for (var i = 0; i < 40 && host.Scene.Focused != view.Shop.GetRow(2); i++)
                host.PressKey(Plumora.Engine.Services.KeyCodes.Tab);
            Assert.Same(view.Shop.GetRow(2), host.Scene.Focused);
            host.Step(60);
        }

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(4000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(view.Slot(1) > slot, "the warehouse fills");
        Assert.Equal(ringShown, host.Engine.Input.FocusShown);
        Assert.Equal(0, allocated);
        Assert.Equal(gen0, GC.CollectionCount(0));
    }

    [Fact]
    public void A_full_warehouse_that_glows_pulses_and_is_pointed_at_allocates_nothing()
    {
        var store = PreparedGames.Store([0, 0, 0, 0], [(0, 1)], 0, 5, [5, 0, 0, 0]);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Settings.SetInt(FirstGameHints.SettingsKey, FirstGameHints.Collect);
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(600);
        var hints = host.Scene.FindComponent<FirstGameHints>()!;
        var gauge = host.Scene.FindComponent<WarehouseGauge>()!;

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(4000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(gauge.IsFull);
        Assert.NotNull(hints.Target);
        Assert.Equal(0, allocated);
        Assert.Equal(gen0, GC.CollectionCount(0));
    }

    [Fact]
    public void A_reel_kept_turning_allocates_nothing_but_the_words_of_each_prize_when_its_draw_starts()
    {
        var host = new HeadlessHost(GameScenes.Build, 1, PreparedGames.Store(GameStage.LateGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(20);
        var view = new GameView(host.Scene);
        host.Tap(view.Farm.LotButGo!.GameObject);
        var keeper = new ReelKeeper(host);
        // A few turns first: the cells, the feather puffs and the sounds a turn uses are made by then.
        for (var i = 0; i < 1200; i++)
            keeper.Step();

        var draws = keeper.Draws;
        var prizes = view.Birsa.Prizes;
        var gen0 = GC.CollectionCount(0);
        long turning = 0;
        long starts = 0;
        for (var i = 0; i < 3000; i++)
        {
            var started = keeper.Draws;
            var before = GC.GetAllocatedBytesForCurrentThread();
            keeper.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The press that starts a draw words the rates and price its prize will bring.
            if (keeper.Draws != started)
                starts = Math.Max(starts, allocated);
            else
                turning += allocated;
        }

        Assert.True(keeper.Draws > draws + 4, "the reel turns again and again");
        Assert.True(view.Birsa.Prizes > prizes + 4, "and pays its prizes");
        // The turning, the settling and the payout with its new rates.
        Assert.Equal(0, turning);
        Assert.InRange(starts, 0, 512);
        Assert.Equal(gen0, GC.CollectionCount(0));
    }

    [Fact]
    public void A_fresh_draw_list_holds_a_late_game_with_the_reel_turning_without_growing()
    {
        var host = new HeadlessHost(GameScenes.Build, 1, PreparedGames.Store(GameStage.LateGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(20);
        host.Tap(new GameView(host.Scene).Farm.LotButGo!.GameObject);
        var keeper = new ReelKeeper(host);
        var list = new RenderList();
        // The first build runs its code for the first time; what that makes once is not growth.
        list.Build(host.Scene);
        var most = 0;
        long allocated = 0;
        // Through several turns and their reveals: the window's list and drawer are sized the same way, so a
        // list that outgrew its start here would grow them all in play.
        for (var i = 0; i < 1500; i++)
        {
            keeper.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            list.Build(host.Scene);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, list.Count);
        }

        Assert.True(keeper.Draws > 2, "the reel turns");
        Assert.InRange(most, 200, RenderList.StartCapacity);
        Assert.Equal(0, allocated);
    }
}
