/*
 * Checks how the menu copies and pastes a whole game, which travels over the clipboard as one
 * encoded line holding the store and the statistics. The helpers open the menu on a prepared
 * store; the tests tap its buttons or use keys, and compare the written form of the store before
 * and after. A paste only opens a question at first. The store changes on Replace, and the menu
 * scene is then built anew, so its component has to be looked up again.
 */
using Plumora.Controls;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Sim;
using Plumora.Statistics;
using Plumora.Texts;

namespace Plumora.Tests.Statistics;

public sealed class GameTransferMenuTests
{
    private static HeadlessHost Menu(MemoryPreferences store)
    {
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Log.Keep = false;
        host.Load(GameScenes.Menu);
        host.Step(3);
        return host;
    }

    private static MemoryPreferences Early()
    {
        var store = PreparedGames.Store([40, 0, 0, 0], [(0, 3)], 0, 5, [1, 0, 0, 0]);
        store.SetInt("IdLanguage", 2);
        return store;
    }

    private static MemoryPreferences Late(int language)
    {
        var store = PreparedGames.Store(GameStage.LateGame);
        store.SetInt("IdLanguage", language);
        return store;
    }

    /// <summary>
    /// Looks in the current scene at each call, because a replaced game brings a new menu and a
    /// reference kept from before would still show the former one.
    /// </summary>
    private static GameTransferMenu Transfer(HeadlessHost host) => host.Scene.FindComponent<GameTransferMenu>()!;

    [Fact]
    public void Copy_puts_the_game_and_its_statistics_on_the_clipboard_as_the_line_an_export_writes()
    {
        var host = Menu(Early());
        host.Stats.SetInt(StatsKeys.Seconds, 75);
        host.Tap(Transfer(host).CopyButton!.GameObject);

        // If the line is refused, the reason given by TryDecode becomes the message of the failed
        // assertion.
        Assert.True(GameTransfer.TryDecode(host.Clipboard.Text, Birsa.FindStoreDamage, out var game, out var why), why);
        Assert.Equal(StoreFormat.Write(host.Store.Entries()), game.Store);
        Assert.Equal(StoreFormat.Write(host.Stats.Entries()), game.Stats);
        Assert.Equal(PageTexts.Get(PageText.Copied, 2), Transfer(host).Word!.Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("some words someone copied")]
    [InlineData("plumora-game 1 AAAA - 0000000000000000")]
    public void A_clipboard_without_a_game_is_refused_with_a_word_and_nothing_changes(string? text)
    {
        var host = Menu(Early());
        // The entries are written out as one text, so a single comparison covers the whole store.
        var before = StoreFormat.Write(host.Store.Entries());
        host.Clipboard.Text = text;
        host.Tap(Transfer(host).PasteButton!.GameObject);

        Assert.False(Transfer(host).Asking);
        Assert.Equal(PageTexts.Get(PageText.NoGameThere, 2), Transfer(host).Word!.Text);
        Assert.Equal(before, StoreFormat.Write(host.Store.Entries()));
    }

    [Fact]
    public void A_pasted_game_is_shown_and_replaces_the_game_only_when_the_player_says_so()
    {
        // a late game in French, with an hour played, on the clipboard of an early English one
        var late = Late(5);
        // An int entry of 3600 s, which the question has to show as 1 h.
        var lateStats = StoreFormat.Write([new StoreEntry(StatsKeys.Seconds, false, 3600)]);
        var line = GameTransfer.Encode(StoreFormat.Write(late.Entries()), lateStats);
        var host = Menu(Early());
        var before = StoreFormat.Write(host.Store.Entries());
        host.Clipboard.Text = line;

        host.Tap(Transfer(host).PasteButton!.GameObject);
        var menu = Transfer(host);
        Assert.True(menu.Asking);
        // The 32 bird counts are stored encoded, so unsifr turns each one back before it is added;
        // the question must show this total in the game's short wording.
        var birds = 0f;
        for (var i = 0; i < 32; i++)
            birds += new Birsa().unsifr(late.GetInt("kolvo" + i));
        Assert.Equal(BigNumbers.Short(birds, null), menu.Birds!.Text);
        Assert.Equal("1 h", menu.TimePlayed!.Text);
        // Nothing under the question answers, and cancelling changes nothing.
        host.Tap(menu.PasteButton!.GameObject);
        host.Tap(menu.CancelButton!.GameObject);
        Assert.False(menu.Asking);
        Assert.Equal(before, StoreFormat.Write(host.Store.Entries()));

        host.Tap(menu.PasteButton.GameObject);
        host.Tap(menu.ReplaceButton!.GameObject);
        // Replacing also loads the menu again, so frames are stepped before the store and the new
        // scene are read.
        host.Step(2);

        Assert.Equal(StoreFormat.Write(late.Entries()), StoreFormat.Write(host.Store.Entries()));
        Assert.Equal(3600, host.Stats.GetInt(StatsKeys.Seconds));
        // The menu comes again in the new game's language, and says what happened.
        Assert.NotSame(menu, Transfer(host));
        Assert.Equal(PageTexts.Get(PageText.Replaced, 5), Transfer(host).Word!.Text);
        Assert.Equal("Coller une partie", Transfer(host).PasteButton!.MyText!.GetComponent<Plumora.Engine.TextLabel>()!.Text);
        // A closed question stays in the scene as a parked object, so its absence cannot be the
        // test.
        Assert.True(Parking.IsParked(Transfer(host).Question!));
    }

    [Fact]
    public void By_keys_the_question_opens_on_Cancel_so_that_Return_twice_never_replaces_a_game()
    {
        var line = GameTransfer.Encode(StoreFormat.Write(Late(5).Entries()), StoreFormat.Write([]));
        var host = Menu(Early());
        var before = StoreFormat.Write(host.Store.Entries());
        host.Clipboard.Text = line;
        var menu = Transfer(host);
        var paste = menu.PasteButton!.GameObject;
        // Tabs until Paste has the focus. The bound of 20 makes a button that keys cannot reach
        // fail the next assertion instead of looping without end.
        for (var i = 0; i < 20 && host.Scene.Focused != paste; i++)
            host.PressKey(KeyCodes.Tab);
        Assert.Same(paste, host.Scene.Focused);

        host.PressKey(KeyCodes.Enter);
        host.Step();
        Assert.True(menu.Asking);
        // With the focus on Cancel, the second Return closes the question and leaves the store
        // alone.
        Assert.Same(menu.CancelButton!.GameObject, host.Scene.Focused);
        host.PressKey(KeyCodes.Enter);
        host.Step();
        Assert.False(menu.Asking);
        Assert.Equal(before, StoreFormat.Write(host.Store.Entries()));
        // Back on Paste; asked again, the player moves to Replace on purpose.
        Assert.Same(paste, host.Scene.Focused);
        host.PressKey(KeyCodes.Space);
        host.Step();
        // The question has opened on Cancel again, and Replace lies one step to the left.
        host.PressKey(KeyCodes.Left);
        Assert.Same(menu.ReplaceButton!.GameObject, host.Scene.Focused);
        host.PressKey(KeyCodes.Enter);
        host.Step(2);
        Assert.NotEqual(before, StoreFormat.Write(host.Store.Entries()));
    }
}
