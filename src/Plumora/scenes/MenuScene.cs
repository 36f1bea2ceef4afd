/*
 * Lays out the main menu: title, play, rules and exit buttons, the copy and paste of a game, and a
 * row of language flags. Build makes the language component first, because the statistics page,
 * the transfer menu and the flag marker are all handed it, and fills in its flags and labels once
 * those exist. BuildTransfer wires a GameTransferMenu, which does the work at run time; here it
 * only gets its buttons and labels. PickerTemplate describes the language picker, which the
 * language component receives as a template. Smaller z lies nearer the viewer throughout.
 */
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Texts;

namespace Plumora.Scenes;

internal static class MenuScene
{
    // Flags and each language's own name, in the label table's row order.
    public static readonly string[] FlagPictures = ["flags/ru", "flags/en", "flags/de", "flags/pt", "flags/fr", "flags/zh"];
    /// <summary>
    /// Index k must mean the same language here and in FlagPictures: the picker puts both on button
    /// k, and both loops run to six, so a shorter array would throw.
    /// </summary>
    public static readonly string[] LanguageNames = ["Русский", "English", "Deutsch", "Português", "Français", "中文"];

    public static void Build(Scene s)
    {
        var languages = s.CreateObject("languages").AddComponent<Languages>();
        var background = Ui.Picture(s, "background", "menu/background", new(26.7f, 15f), at: new(0, 0, 10));
        background.AddComponent(new ScreenFit { Fill = true, Cover = true });
        Ui.Picture(s, "title ribbon", "menu/title_ribbon", new(12f, 2.93f), at: new(0, 4.6f, 5));
        var title = Ui.Label(s, "title", "Plumora", 1.45f, at: new(0, 4.75f, 4), maxWidth: 8.5f, bold: true);
        title.Outline = true;
        // The relabelling looks labels up by their text, so a caption given here is also its key
        // in the label table.
        var play = Ui.Button(s, "play", "ui/button_green", new(6.4f, 1.8f), at: new(0, 1.1f, 0), caption: "ИГРАТЬ", captionSize: 0.8f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        var rules = Ui.Button(s, "rules", "ui/button_blue", new(6.4f, 1.8f), at: new(0, -1.1f, 0), caption: "ПРАВИЛА", captionSize: 0.8f);
        rules.GoLevel = true;
        rules.NoLevel = GameScenes.Rules;
        var exit = Ui.Button(s, "exit", "ui/button_red", new(6.4f, 1.8f), at: new(0, -3.3f, 0), caption: "Выход", captionSize: 0.8f);
        // Leaving is no scene change, so this button gets a component of its own instead of a
        // scene number.
        exit.GameObject.AddComponent<ButExit>();

        GameScene.BuildSoundSwitch(s, x: -0.9f, y: 6.6f, z: 2f);
        StatsLayout.Build(s, languages, buttonOffset: -2.25f, buttonY: 6.6f, buttonZ: 2f);
        BuildTransfer(s, languages);

        var flags = new Click1[6];
        var flagObjects = new GameObject[6];
        // Flag k sits at x = -4.5 + 1.8k, from -4.5 to 4.5, which centres the row of six on the
        // screen.
        for (var k = 0; k < 6; k++)
        {
            var flag = Ui.Picture(s, "language " + k, FlagPictures[k], new(1.5f, 1.0f), at: new(-4.5f + 1.8f * k, -5.9f, 2));
            flag.AddComponent(new HitArea { Width = 1.5f, Height = 1.0f });
            flags[k] = flag.AddComponent(new Click1());
            flagObjects[k] = flag;
        }
        // Larger than a flag by 0.15 at each side and 0.2 above and below, and behind it at z 2.5
        // against 2, so it shows as a rim. Zero scale hides it as built.
        var marker = Ui.Picture(s, "language marker", "ui/tab_marker", new(1.8f, 1.4f), at: new(0, 0, 2.5f));
        marker.LocalScale = System.Numerics.Vector3.Zero;
        marker.AddComponent(new FlagMarker { Languages1 = languages, Flags = flagObjects });

        languages.PlaneLanguage = PickerTemplate();
        languages.LanguagesBut = flags;
        // The transfer menu's labels are left out, since GameTransferMenu rewrites those itself
        // when the language changes.
        languages.SetTextLang = [title, Caption(play), Caption(rules), Caption(exit)];
        s.CreateObject("screen size").AddComponent<EkranUrovn>();
        s.SetStartOrder(languages);
    }

    /// <summary>
    /// Only for a button made with a caption; without one MyText is null and this throws.
    /// </summary>
    private static TextLabel Caption(Click1 button) => button.MyText!.GetComponent<TextLabel>()!;

    /// <summary>"Copy my game" and "paste a game" left of the stack, the word they leave below it, and the question before a game is replaced.</summary>
    private static void BuildTransfer(Scene s, Languages languages)
    {
        // The two lists run in step: GameTransferMenu writes texts[i] into words[i], so each label
        // must be added together with its text.
        var words = new List<TextLabel?>();
        var texts = new List<PageText>();
        Click1 Entry(string name, PageText text, string icon, float y)
        {
            // The caption in language 0 is only a start: the menu's first frame rewrites it, as
            // its remembered language begins at -1.
            var button = Ui.Button(s, name, "ui/button_orange", new(4.4f, 1.35f), at: new(-7.6f, y, 0), caption: PageTexts.Get(text, 0), captionSize: 0.52f);
            // The icon ends at -1.62 + 0.375 = -1.245, so the caption moves right and is kept
            // narrow to stay clear of it.
            button.MyText!.LocalPosition = new System.Numerics.Vector3(0.4f, 0.05f, -0.01f);
            button.MyText.GetComponent<TextLabel>()!.MaxWidth = 3.2f;
            Ui.Picture(s, name + " icon", icon, new(0.75f, 0.75f), button.GameObject, new(-1.62f, 0.04f, -0.02f));
            words.Add(Caption(button));
            texts.Add(text);
            return button;
        }
        var menu = s.CreateObject("game transfer").AddComponent(new GameTransferMenu { Languages1 = languages });
        menu.CopyButton = Entry("copy game", PageText.CopyGame, "ui/icon_copy", -1.1f);
        menu.PasteButton = Entry("paste game", PageText.PasteGame, "ui/icon_paste", -3.3f);
        // Empty until a press has a result. It stays out of the word list because the menu words
        // it again itself while it shows.
        var said = Ui.Label(s, "game transfer word", "", 0.42f, at: new(0, -4.75f, 0), maxWidth: 18f, bold: true);
        said.Outline = true;
        menu.Word = said;

        // The question, over everything else but the statistics page.
        var root = Ui.Layer(s, "replace question", -15f);
        Ui.Picture(s, "replace panel", "ui/panel_page", new(13f, 9.2f), root, new(0, 0, 0.4f));
        var ink = Color4.FromRgb(0x3B2410);
        var figure = Color4.FromRgb(0x4A2C12);
        // Registers a fixed label of the question for translation. The value labels beside them
        // are made directly, because their text comes from the offered game.
        TextLabel Word(string name, PageText text, float size, System.Numerics.Vector3 at, float width, TextAlign align, bool bold = false)
        {
            var label = Ui.Label(s, name, PageTexts.Get(text, 0), size, root, at, width, ink, align, bold);
            words.Add(label);
            texts.Add(text);
            return label;
        }
        Word("replace question text", PageText.ReplaceQuestion, 0.6f, new(0, 3.3f, 0), 11.6f, TextAlign.Center, bold: true);
        Word("replace birds", PageText.Birds, 0.46f, new(-5.6f, 2.1f, 0), 5f, TextAlign.Left);
        menu.Birds = Ui.Label(s, "replace birds value", "", 0.46f, root, new(5.6f, 2.1f, 0), 5f, figure, TextAlign.Right, bold: true);
        Word("replace stocks", PageText.Stocks, 0.46f, new(-5.6f, 1.3f, 0), 5f, TextAlign.Left);
        for (var k = 0; k < 4; k++)
        {
            // Rows at 1.3, 0.68, 0.06 and -0.56, above the time played at -1.4. Row k shows the
            // stock stored under index k.
            var y = 1.3f - 0.62f * k;
            Ui.Picture(s, "replace egg " + k, GameScene.EggPictures[k], new(0.36f, 0.45f), root, new(0.3f, y, 0));
            menu.Stocks[k] = Ui.Label(s, "replace stock " + k, "", 0.42f, root, new(5.6f, y, 0), 4.8f, figure, TextAlign.Right, bold: true);
        }
        Word("replace time played", PageText.TimePlayed, 0.46f, new(-5.6f, -1.4f, 0), 5f, TextAlign.Left);
        menu.TimePlayed = Ui.Label(s, "replace time played value", "", 0.46f, root, new(5.6f, -1.4f, 0), 5f, figure, TextAlign.Right, bold: true);
        var replace = Ui.Button(s, "replace", "ui/button_red", new(4.6f, 1.3f), root, new(-2.6f, -3.05f, -0.1f), caption: PageTexts.Get(PageText.Replace, 0),
            captionSize: 0.5f);
        // Escape falls on the choice that leaves the current game alone; replacing gets no key
        // here.
        var cancel = Ui.Button(s, "cancel", "ui/button_blue", new(4.6f, 1.3f), root, new(2.6f, -3.05f, -0.1f), caption: PageTexts.Get(PageText.Cancel, 0),
            captionSize: 0.5f, key: KeyCodes.Escape);
        // These two buttons bypass both helpers, so they are registered by hand; otherwise they
        // would stay in language 0.
        words.Add(Caption(replace));
        texts.Add(PageText.Replace);
        words.Add(Caption(cancel));
        texts.Add(PageText.Cancel);
        // The menu's start takes the layer's present position as the place to show it, then parks
        // it, so it is built where it should appear and must be set before that start.
        menu.Question = root;
        menu.ReplaceButton = replace;
        menu.CancelButton = cancel;
        // Copied into arrays here, so a label added to the lists later would not be translated.
        menu.Words = [.. words];
        menu.WordTexts = [.. texts];
    }

    /// <summary>The first-run language picker: six buttons in the table's row order over a dimmed screen.</summary>
    public static Template PickerTemplate() => new("language picker", s =>
    {
        var root = s.CreateObject("language picker");
        // Catches every press beside the buttons, so nothing under the picker reacts.
        var dim = Ui.Picture(s, "picker dim", "ui/panel", new(60f, 30f), root, new(0, 0, -8f));
        dim.GetComponent<SpriteRenderer>()!.Tint = new Color4(0.08f, 0.1f, 0.16f, 0.55f);
        // Covers the whole dimming picture. It lies at z -8, behind the panel at -8.5 and the
        // buttons at -9.
        dim.AddComponent(new HitArea { Width = 60f, Height = 30f, Focusable = false });
        // Below the title ribbon, which stays in sight, and above the flags.
        Ui.Picture(s, "picker panel", "ui/panel", new(14.5f, 8.2f), root, new(0, -1.1f, -8.5f));
        for (var k = 0; k < 6; k++)
        {
            // Two columns, three rows: k = 3 gives x = -3.6 + 7.2 = 3.6 and y = 1.2 - 2.3 = -1.1,
            // the right of the middle row.
            var x = -3.6f + 7.2f * (k % 2);
            var y = 1.2f - 2.3f * (k / 2);
            // 1 to 6 pick in the table's order, as the buttons read
            var button = Ui.Button(s, "pick " + k, "ui/button_blue", new(6.4f, 1.9f), root, new(x, y, -9f),
                caption: LanguageNames[k], captionSize: 0.72f, key: KeyCodes.D1 + k);
            // the caption takes the button's width right of the flag
            button.MyText!.LocalPosition = new System.Numerics.Vector3(0.75f, 0.08f, -0.01f);
            button.MyText.GetComponent<TextLabel>()!.MaxWidth = 4.3f;
            Ui.Picture(s, "pick flag " + k, FlagPictures[k], new(1.5f, 1.0f), button.GameObject, new(-2.1f, 0.05f, -0.02f));
        }
        return root;
    });
}
