/*
 * Plays a small game without a screen and checks when the notice of a full warehouse is told. The
 * helper loads a prepared store; each test then steps frames, 60 to the second, and reads the list
 * of told notices. Pressing C collects the eggs, which makes a new notice possible.
 */
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Tests.Statistics;

public sealed class FullWarehouseNoticeTests
{
    /// <summary>One bird laying into a warehouse of 5 that holds <paramref name="eggs"/>: it fills in a few seconds.</summary>
    private static HeadlessHost Game(float eggs, bool notify = true)
    {
        var store = PreparedGames.Store([10, 0, 0, 0], [(0, 1)], 0, 5, [eggs, 0, 0, 0]);
        store.SetInt("IdLanguage", 3);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Settings.NotifyWhenFull = notify;
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        return host;
    }

    [Fact]
    public void Each_filling_is_told_once_and_then_nothing_until_it_is_collected()
    {
        var host = Game(0);
        // One bird needs about 5 s for 5 eggs: nothing is told after 4 s, and the notice is there
        // after 6 s.
        host.Step(4 * 60);
        Assert.Empty(host.Notices.Told);
        host.Step(2 * 60);
        Assert.Equal([(FullWarehouseNotice.Summary, "Das Lager ist voll: Sammle deine Eier ein")], host.Notices.Told);
        host.Step(10 * 60);
        Assert.Single(host.Notices.Told);

        host.PressKey(KeyCodes.C);
        host.Step(6 * 60);
        Assert.Equal(2, host.Notices.Told.Count);
    }

    [Fact]
    public void Nothing_is_told_when_the_player_switched_it_off_nor_of_a_warehouse_full_when_the_game_opened()
    {
        var off = Game(0, notify: false);
        off.Step(20 * 60);
        Assert.Empty(off.Notices.Told);

        // Full from the first frame, so no filling happens that could be told until C empties it.
        var full = Game(5);
        full.Step(10 * 60);
        Assert.Empty(full.Notices.Told);
        full.PressKey(KeyCodes.C);
        full.Step(6 * 60);
        Assert.Single(full.Notices.Told);
    }
}
