using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Exchange;
using Plumora.Statistics;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// The menu's "copy my game" and "paste a game": the game and its statistics as one line on the desktop's clipboard,
/// and a line from it read, shown (birds, stocks, time played) and put in place of the game only when the player
/// says so. A text that does not read is refused with a word and changes nothing.
/// </summary>
public sealed class GameTransferMenu : FrameStepComponent
{
    /// <summary>How long a word stays under the menu's buttons.</summary>
    public const float WordSeconds = 4f;

    public Click1? CopyButton;
    public Click1? PasteButton;
    /// <summary>The question's layer, parked while no game is offered.</summary>
    public GameObject? Question;
    public Click1? ReplaceButton;
    public Click1? CancelButton;
    public TextLabel? Birds;
    public TextLabel?[] Stocks = new TextLabel?[4];
    public TextLabel? TimePlayed;
    /// <summary>The word that says what came of a press.</summary>
    public TextLabel? Word;
    public Languages? Languages1;
    public TextLabel?[] Words = [];
    public PageText[] WordTexts = [];

    private TransferredGame? offered;
    private Vector3 questionHome;
    private int shownLanguage = -1;
    private PageText? word;
    private double wordUntil;

    public bool Asking => Question is { } q && !Parking.IsParked(q);

    protected override void OnStart()
    {
        if (Question is not null)
        {
            questionHome = Question.LocalPosition;
            Question.LocalPosition = Parking.At(questionHome.Y, questionHome.Z);
        }
        // The menu comes again after a game was put in place: it says so.
        if (Scene.SavedGame?.TakeReplaced() == true)
            Say(PageText.Replaced);
    }

    protected override void OnFrame()
    {
        var lang = Languages1?.NoLang ?? 0;
        if (lang != shownLanguage)
        {
            shownLanguage = lang;
            for (var i = 0; i < Words.Length && i < WordTexts.Length; i++)
            {
                if (Words[i] is { } label)
                    label.Text = PageTexts.Get(WordTexts[i], lang);
            }
            if (word is { } shown)
                Say(shown);
        }
        if (CopyButton is { OnDown: true })
        {
            CopyButton.OnDown = false;
            Copy();
        }
        if (PasteButton is { OnDown: true })
        {
            PasteButton.OnDown = false;
            Paste();
        }
        if (Asking)
        {
            if (ReplaceButton is { OnDown: true })
            {
                ReplaceButton.OnDown = false;
                Replace();
            }
            else if (CancelButton is { OnDown: true })
            {
                CancelButton.OnDown = false;
                Close();
            }
        }
        if (word is not null && Scene.Clock >= wordUntil)
        {
            word = null;
            if (Word is not null)
                Word.Text = "";
        }
    }

    private void Copy()
    {
        var line = Scene.SavedGame?.Line();
        Say(line is not null && Scene.Clipboard.SetText(line) ? PageText.Copied : PageText.NoClipboard);
    }

    private void Paste()
    {
        if (Scene.SavedGame is not { CanReplace: true })
        {
            Say(PageText.NotWhileRecorded);
            return;
        }
        var text = Scene.Clipboard.GetText();
        if (!GameTransfer.TryDecode(text, Birsa.FindStoreDamage, out var game, out var why))
        {
            Scene.Log.Info($"the clipboard holds no game: {why}");
            Say(PageText.NoGameThere);
            return;
        }
        offered = game;
        Describe(game);
        if (Question is not null)
            Question.LocalPosition = questionHome;
    }

    /// <summary>What the offered game holds, as its own store and statistics say.</summary>
    private void Describe(TransferredGame game)
    {
        var store = new MemoryPreferences();
        store.ReplaceAll(game.StoreEntries);
        var stats = new MemoryPreferences();
        stats.ReplaceAll(game.StatsEntries);
        // The exchange decodes its guarded numbers without any state of its own.
        var codec = new Birsa();
        var birds = 0f;
        for (var i = 0; i < Flock.Kinds; i++)
            birds += codec.unsifr(store.GetInt("kolvo" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (Birds is not null)
            Birds.Text = BigNumbers.Short(birds, Languages1);
        for (var k = 0; k < 4; k++)
        {
            if (Stocks[k] is { } label)
                label.Text = BigNumbers.Long(codec.unsifr(store.GetFloat("magnat" + k.ToString(System.Globalization.CultureInfo.InvariantCulture))), Languages1);
        }
        if (TimePlayed is not null)
        {
            TimePlayed.Text = stats.HasKey(StatsKeys.Seconds)
                ? PageTexts.Duration(stats.GetInt(StatsKeys.Seconds), Languages1?.NoLang ?? 0)
                : "—";
        }
    }

    private void Replace()
    {
        var game = offered;
        Close();
        if (game is null || Scene.SavedGame is not { } saved)
            return;
        if (!saved.Replace(game))
        {
            Say(PageText.NotReplaced);
            return;
        }
        // Built again from the new store: its language, its flags, its game.
        Scene.LoadScene(GameScenes.Menu);
    }

    private void Close()
    {
        offered = null;
        if (Question is not null)
            Question.LocalPosition = Parking.At(questionHome.Y, questionHome.Z);
    }

    private void Say(PageText text)
    {
        word = text;
        wordUntil = Scene.Clock + WordSeconds;
        if (Word is not null)
            Word.Text = PageTexts.Get(text, Languages1?.NoLang ?? 0);
    }
}
