/*
 * Checks the statistics page, opened from a running game or from the menu, by its key or its
 * button. The tests prepare a store with a language, load a scene, open the page and read its
 * labels by object name. While the page is open the game underneath gets no presses or keys, yet
 * its time goes on. Numbers, dates and durations must appear in the player's language.
 */
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Sim;
using Plumora.Statistics;
using Plumora.Texts;

namespace Plumora.Tests.Statistics;

public sealed class StatsPageTests
{
    private static HeadlessHost Game(int language, MemoryPreferences? store = null)
    {
        store ??= PreparedGames.Store(GameStage.MidGame);
        // The language is set before the host is made, so that the scene is built with it.
        store.SetInt("IdLanguage", language);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(10);
        return host;
    }

    private static string Text(Scene scene, string name) => FindLabel(scene, name).Text;

    private static TextLabel FindLabel(Scene scene, string name)
    {
        // Searches only below the page's own root, so a label of the same name elsewhere in the
        // scene is not taken by mistake.
        for (var i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).Name == "statistics page")
                return scene.GetRoot(i).FindChild(name)!.GetComponent<TextLabel>()!;
        }
        throw new InvalidOperationException("no page");
    }

    [Fact]
    public void S_opens_the_page_over_a_game_that_goes_on_and_Escape_closes_it_without_leaving_the_game()
    {
        var host = Game(2);
        var page = host.Scene.FindComponent<StatsPage>()!;
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var scene = host.Scene;
        Assert.False(page.IsOpen);

        host.PressKey(StatsLayout.OpenKey);
        Assert.True(page.IsOpen);
        Assert.Equal("Statistics", Text(scene, "statistics title"));
        // Noted with the page open; a larger amount two seconds later shows that laying goes on.
        var contents = birsa.WarehouseContents;

        // Nothing under the page answers a press or its key, and the birds go on laying.
        host.Tap(birsa.SborSklad!.GameObject);
        // C collects when the page is closed, so Collections staying at 0 shows that the page
        // holds the key back.
        host.PressKey(KeyCodes.C);
        Assert.Equal(0, birsa.Collections);
        host.Step(120);
        Assert.True(birsa.WarehouseContents > contents);
        Assert.Equal(PageTexts.Duration(host.Stats.GetInt(StatsKeys.Seconds), 2), Text(scene, "time played value"));

        host.PressKey(KeyCodes.Escape);
        // The first Escape is used up by the page, and the scene stays the same object.
        Assert.False(page.IsOpen);
        Assert.Same(scene, host.Scene);
        // Escape with the page closed is the back key again.
        host.PressKey(KeyCodes.Escape);
        Assert.Equal(GameScenes.Menu, host.Scene.Number);
    }

    [Fact]
    public void The_button_beside_the_speaker_opens_the_close_button_closes_and_the_switch_turns_the_notice_off_and_on()
    {
        var host = Game(2);
        var page = host.Scene.FindComponent<StatsPage>()!;
        host.Tap(page.OpenButton!.GameObject);
        Assert.True(page.IsOpen);

        host.Tap(page.NotifySwitch!.GameObject);
        Assert.False(host.Settings.NotifyWhenFull);
        // The mark is hidden by a scale of zero and shown by a scale of one; it is not removed.
        Assert.Equal(System.Numerics.Vector3.Zero, page.NotifyMark!.GameObject.LocalScale);
        host.Tap(page.NotifySwitch.GameObject);
        Assert.True(host.Settings.NotifyWhenFull);
        Assert.Equal(System.Numerics.Vector3.One, page.NotifyMark.GameObject.LocalScale);

        host.Tap(page.CloseButton!.GameObject);
        Assert.False(page.IsOpen);
    }

    /// <summary>
    /// The spaces at the end of the Russian number belong to the game's own wording and must be
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(1, "Статистика", "с 03.01.2026", "20 тысяч  ")]
    [InlineData(2, "Statistics", "since 2026-01-03", "20 thousand")]
    [InlineData(6, "统计", "自2026年1月3日起", "20千")]
    public void The_page_speaks_the_players_language_with_the_games_own_number_wording(int language, string title, string since, string laid)
    {
        var host = Game(language);
        host.Stats.SetFloat(StatsKeys.Laid[1], 20_000f);
        host.PressKey(StatsLayout.OpenKey);
        var scene = host.Scene;

        Assert.Equal(title, Text(scene, "statistics title"));
        Assert.Equal(since, Text(scene, "since"));
        Assert.Equal(laid, Text(scene, "laid 1"));
        // No collection was made, so a dash stands there and not a zero.
        Assert.Equal("—", Text(scene, "largest collection value"));
    }

    [Fact]
    public void The_menu_opens_the_same_page_on_what_was_counted()
    {
        var store = PreparedGames.Store(GameStage.MidGame);
        store.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        // Filled before the menu is loaded, with no game scene run: 11,520 s must read 3 h 12 min,
        // and 1500 birds 1,5 kilo.
        host.Stats.SetInt(StatsKeys.Seconds, 3 * 3600 + 12 * 60);
        host.Stats.SetInt(StatsKeys.Bought[1], 1500);
        host.Load(GameScenes.Menu);
        host.Step(3);
        host.PressKey(StatsLayout.OpenKey);

        Assert.True(host.Scene.FindComponent<StatsPage>()!.IsOpen);
        Assert.Equal("3 h 12 min", Text(host.Scene, "time played value"));
        Assert.Equal("1,5 kilo", Text(host.Scene, "bought 1"));
        host.PressKey(KeyCodes.Escape);
        Assert.False(host.Scene.FindComponent<StatsPage>()!.IsOpen);
    }

    /// <summary>
    /// 90061 s are 1 d 1 h 1 min 1 s, of which two units are worded. Fractions are cut and not
    /// rounded, so 59.9 gives 59 s, and a second unit of zero is left out, so 3600 gives 1 h.
    /// </summary>
    [Theory]
    [InlineData(0.4, 2, "0 s")]
    [InlineData(59.9, 2, "59 s")]
    [InlineData(61, 2, "1 min 1 s")]
    [InlineData(3600, 2, "1 h")]
    [InlineData(90061, 2, "1 d 1 h")]
    [InlineData(3720, 6, "1小时2分钟")]
    [InlineData(125, 3, "2 Min. 5 s")]
    public void A_time_played_is_worded_in_its_two_largest_units(double seconds, int language, string text) =>
        Assert.Equal(text, PageTexts.Duration(seconds, language));
}
