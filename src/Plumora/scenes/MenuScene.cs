using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Texts;

namespace Plumora.Scenes;

internal static class MenuScene
{
    // Flags and each language's own name, in the label table's row order.
    public static readonly string[] FlagPictures = ["flags/ru", "flags/en", "flags/de", "flags/pt", "flags/fr", "flags/zh"];
    public static readonly string[] LanguageNames = ["Русский", "English", "Deutsch", "Português", "Français", "中文"];

    public static void Build(Scene s)
    {
        var languages = s.CreateObject("languages").AddComponent<Languages>();
        var background = Ui.Picture(s, "background", "menu/background", new(26.7f, 15f), at: new(0, 0, 10));
        background.AddComponent(new ScreenFit { Fill = true, Cover = true });
        Ui.Picture(s, "title ribbon", "menu/title_ribbon", new(12f, 2.93f), at: new(0, 4.6f, 5));
        var title = Ui.Label(s, "title", "Plumora", 1.45f, at: new(0, 4.75f, 4), maxWidth: 8.5f, bold: true);
        title.Outline = true;
        var play = Ui.Button(s, "play", "ui/button_green", new(6.4f, 1.8f), at: new(0, 1.1f, 0), caption: "ИГРАТЬ", captionSize: 0.8f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        var rules = Ui.Button(s, "rules", "ui/button_blue", new(6.4f, 1.8f), at: new(0, -1.1f, 0), caption: "ПРАВИЛА", captionSize: 0.8f);
        rules.GoLevel = true;
        rules.NoLevel = GameScenes.Rules;
        var exit = Ui.Button(s, "exit", "ui/button_red", new(6.4f, 1.8f), at: new(0, -3.3f, 0), caption: "Выход", captionSize: 0.8f);
        exit.GameObject.AddComponent<ButExit>();

        GameScene.BuildSoundSwitch(s, x: -0.9f, y: 6.6f, z: 2f);

        var flags = new Click1[6];
        var flagObjects = new GameObject[6];
        for (var k = 0; k < 6; k++)
        {
            var flag = Ui.Picture(s, "language " + k, FlagPictures[k], new(1.5f, 1.0f), at: new(-4.5f + 1.8f * k, -5.9f, 2));
            flag.AddComponent(new HitArea { Width = 1.5f, Height = 1.0f });
            flags[k] = flag.AddComponent(new Click1());
            flagObjects[k] = flag;
        }
        var marker = Ui.Picture(s, "language marker", "ui/tab_marker", new(1.8f, 1.4f), at: new(0, 0, 2.5f));
        marker.LocalScale = System.Numerics.Vector3.Zero;
        marker.AddComponent(new FlagMarker { Languages1 = languages, Flags = flagObjects });

        languages.PlaneLanguage = PickerTemplate();
        languages.LanguagesBut = flags;
        languages.SetTextLang = [title, Caption(play), Caption(rules), Caption(exit)];
        s.CreateObject("screen size").AddComponent<EkranUrovn>();
        s.SetStartOrder(languages);
    }

    private static TextLabel Caption(Click1 button) => button.MyText!.GetComponent<TextLabel>()!;

    /// <summary>The first-run language picker: six buttons in the table's row order over a dimmed screen.</summary>
    public static Template PickerTemplate() => new("language picker", s =>
    {
        var root = s.CreateObject("language picker");
        // Catches every press beside the buttons, so nothing under the picker reacts.
        var dim = Ui.Picture(s, "picker dim", "ui/panel", new(60f, 30f), root, new(0, 0, -8f));
        dim.GetComponent<SpriteRenderer>()!.Tint = new Color4(0.08f, 0.1f, 0.16f, 0.55f);
        dim.AddComponent(new HitArea { Width = 60f, Height = 30f });
        // Below the title ribbon, which stays in sight, and above the flags.
        Ui.Picture(s, "picker panel", "ui/panel", new(14.5f, 8.2f), root, new(0, -1.1f, -8.5f));
        for (var k = 0; k < 6; k++)
        {
            var x = -3.6f + 7.2f * (k % 2);
            var y = 1.2f - 2.3f * (k / 2);
            var button = Ui.Button(s, "pick " + k, "ui/button_blue", new(6.4f, 1.9f), root, new(x, y, -9f),
                caption: LanguageNames[k], captionSize: 0.72f);
            // the caption takes the button's width right of the flag
            button.MyText!.LocalPosition = new System.Numerics.Vector3(0.75f, 0.08f, -0.01f);
            button.MyText.GetComponent<TextLabel>()!.MaxWidth = 4.3f;
            Ui.Picture(s, "pick flag " + k, FlagPictures[k], new(1.5f, 1.0f), button.GameObject, new(-2.1f, 0.05f, -0.02f));
        }
        return root;
    });
}
