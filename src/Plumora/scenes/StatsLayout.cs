using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Statistics;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// The statistics page as the menu and the game both show it: a round button beside the speaker (the S key), and
/// over everything else a dimmed screen with the page on it. Eggs on the left (time played, laid and collected
/// by kind, the largest collection, the upgrades), birds on the right (the best won, bought, won and the first of
/// each family, the draws), and the switch for the word about a full warehouse below.
/// </summary>
internal static class StatsLayout
{
    public const int OpenKey = 'S';
    /// <summary>In front of everything else in a scene (the first game's hand stands at -9).</summary>
    public const float PageZ = -20f;

    private static readonly Color4 Ink = Color4.FromRgb(0x3B2410);
    private static readonly Color4 Heading = Color4.FromRgb(0x7A4A1C);
    private static readonly Color4 Figure = Color4.FromRgb(0x4A2C12);
    private const float Row0 = 2.5f;
    private const float RowStep = 0.68f;
    private const float Text = 0.44f;
    private const float Small = 0.36f;

    /// <param name="s">The scene.</param>
    /// <param name="languages">The scene's label table, for the language and the number wording.</param>
    /// <param name="buttonOffset">The button's distance from the right edge of the view.</param>
    /// <param name="buttonY">The button's height (the speaker's).</param>
    /// <param name="buttonZ">The button's depth (the speaker's).</param>
    public static StatsPage Build(Scene s, Languages languages, float buttonOffset, float buttonY, float buttonZ)
    {
        var open = Ui.Button(s, "statistics", "ui/button_round", new(1.15f, 1.15f), at: new(0, buttonY, buttonZ), key: OpenKey);
        open.GameObject.AddComponent(new ScreenFit { Edge = 1, Offset = buttonOffset });
        Ui.Picture(s, "statistics icon", "ui/icon_stats", new(0.74f, 0.74f), open.GameObject, new(0, 0.03f, -0.01f));

        var root = Ui.Layer(s, "statistics page", PageZ);
        Ui.Picture(s, "statistics panel", "ui/panel_page", new(19.8f, 13.9f), root, new(0, -0.05f, 0.4f));

        var page = root.AddComponent(new StatsPage
        {
            Page = root,
            OpenButton = open,
            Languages1 = languages,
            Eggs = Sprites(GameScene.EggPictures),
            Birds = Sprites(GameScene.BirdPictures),
        });
        var words = new List<(TextLabel, PageText)>();
        TextLabel Word(string name, PageText text, float size, Vector3 at, float maxWidth, TextAlign align = TextAlign.Left,
            bool bold = false, Color4? color = null)
        {
            var label = Ui.Label(s, name, PageTexts.Get(text, 0), size, root, at, maxWidth, color ?? Ink, align, bold);
            words.Add((label, text));
            return label;
        }
        TextLabel Value(string name, Vector3 at, float maxWidth, TextAlign align = TextAlign.Right) =>
            Ui.Label(s, name, "", Text, root, at, maxWidth, Figure, align, bold: true);

        Word("statistics title", PageText.Title, 0.8f, new(0, 5.75f, 0), 12f, TextAlign.Center, bold: true, color: Heading);
        var close = Ui.Button(s, "statistics close", "ui/button_round", new(1.1f, 1.1f), root, new(8.75f, 5.85f, -0.1f), key: KeyCodes.Escape);
        Ui.Picture(s, "statistics close icon", "ui/close", new(0.7f, 0.7f), close.GameObject, new(0, 0.02f, -0.01f));
        page.CloseButton = close;

        // Eggs, on the left.
        Word("time played", PageText.TimePlayed, Text, new(-9f, 4.6f, 0), 4.4f);
        page.TimePlayed = Value("time played value", new(-0.5f, 4.6f, 0), 4f);
        page.Since = Ui.Label(s, "since", "", Small, root, new(-9f, 3.98f, 0), 8.4f, Heading, TextAlign.Left);
        Word("eggs", PageText.Eggs, Text, new(-9f, 3.2f, 0), 2.6f, bold: true, color: Heading);
        Word("eggs laid", PageText.Laid, Small, new(-4.3f, 3.2f, 0), 3.4f, TextAlign.Right, color: Heading);
        Word("eggs collected", PageText.Collected, Small, new(-0.5f, 3.2f, 0), 3.4f, TextAlign.Right, color: Heading);
        for (var t = 0; t < 4; t++)
        {
            var y = Row0 - RowStep * t;
            Ui.Picture(s, "statistics egg " + t, GameScene.EggPictures[t], new(0.4f, 0.5f), root, new(-8.7f, y, 0));
            page.Laid[t] = Value("laid " + t, new(-4.3f, y, 0), 3.8f);
            page.Collected[t] = Value("collected " + t, new(-0.5f, y, 0), 3.6f);
        }
        var below = Row0 - RowStep * 4 - 0.15f;
        Word("largest collection", PageText.LargestCollection, Text, new(-9f, below, 0), 4.6f);
        page.Largest = Value("largest collection value", new(-1.05f, below, 0), 3.2f);
        var largestEgg = Ui.Picture(s, "largest collection egg", GameScene.EggPictures[0], new(0.36f, 0.45f), root, new(-0.7f, below, 0));
        page.LargestEgg = largestEgg.GetComponent<SpriteRenderer>();
        Word("upgrades", PageText.Upgrades, Text, new(-9f, below - RowStep, 0), 6.4f);
        page.Upgrades = Value("upgrades value", new(-0.5f, below - RowStep, 0), 2f);

        // Birds, on the right.
        Word("best won", PageText.BestWon, Text, new(0.5f, 4.6f, 0), 6.2f);
        var best = Ui.Picture(s, "best won bird", GameScene.BirdPictures[0], new(1.2f, 1.2f), root, new(8.4f, 4.55f, 0));
        page.BestBird = best.GetComponent<SpriteRenderer>();
        page.NoBestBird = Value("best won none", new(9f, 4.6f, 0), 1.2f);
        Word("birds", PageText.Birds, Text, new(0.5f, 3.2f, 0), 2.2f, bold: true, color: Heading);
        Word("birds bought", PageText.Bought, Small, new(4.5f, 3.2f, 0), 2.1f, TextAlign.Right, color: Heading);
        Word("birds won", PageText.Won, Small, new(6.4f, 3.2f, 0), 1.8f, TextAlign.Right, color: Heading);
        Word("first bird", PageText.FirstAfter, Small, new(9f, 3.2f, 0), 2.5f, TextAlign.Right, color: Heading);
        for (var g = 0; g < 4; g++)
        {
            var y = Row0 - RowStep * g;
            Ui.Picture(s, "statistics family " + g, GameScene.BirdPictures[8 * g + 1], new(0.62f, 0.62f), root, new(0.85f, y, 0));
            page.Bought[g] = Value("bought " + g, new(4.5f, y, 0), 2.9f);
            page.Won[g] = Value("won " + g, new(6.4f, y, 0), 1.7f);
            page.FirstBird[g] = Value("first bird " + g, new(9f, y, 0), 2.4f);
        }
        Word("draws", PageText.Draws, Text, new(0.5f, below, 0), 3f, bold: true, color: Heading);
        PageText[] draws = [PageText.FreeDraws, PageText.PaidDraws, PageText.AdvertisedDraws];
        for (var k = 0; k < draws.Length; k++)
        {
            var y = below - RowStep * (k + 1);
            Word("draws " + k, draws[k], Text, new(1.1f, y, 0), 5.4f);
            page.Draws[k] = Value("draws value " + k, new(9f, y, 0), 2.4f);
        }

        // The word about a full warehouse, on or off.
        var switchY = -4.75f;
        var toggle = Ui.Button(s, "notify switch", "ui/button_round", new(0.95f, 0.95f), root, new(-8.55f, switchY, -0.1f));
        var mark = Ui.Picture(s, "notify mark", "ui/icon_check", new(0.66f, 0.66f), toggle.GameObject, new(0, 0.03f, -0.01f));
        Word("notify", PageText.NotifySwitch, Text, new(-7.85f, switchY, 0), 16.5f);
        page.NotifySwitch = toggle;
        page.NotifyMark = mark.GetComponent<SpriteRenderer>();

        page.Words = [.. words.Select(w => (TextLabel?)w.Item1)];
        page.WordTexts = [.. words.Select(w => w.Item2)];
        return page;
    }

    private static Sprite[] Sprites(string[] names)
    {
        var sprites = new Sprite[names.Length];
        for (var i = 0; i < names.Length; i++)
            sprites[i] = new Sprite(names[i]);
        return sprites;
    }
}
