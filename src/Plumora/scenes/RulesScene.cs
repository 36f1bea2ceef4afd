using Plumora.Controls;
using Plumora.Platform;
using Plumora.Texts;

namespace Plumora.Scenes;

internal static class RulesScene
{
    // The Russian rules text is the label's key; the relabelling shows the chosen language.
    public static string RulesKey => LabelTable.Label(0, 4);

    public static void Build(Scene s)
    {
        var languages = s.CreateObject("languages").AddComponent<Languages>();
        var background = Ui.Picture(s, "background", "menu/background", 26.7f, 15f, z: 10);
        background.AddComponent(new ScreenFit { Fill = true, MinWidth = 26.7f });
        Ui.Picture(s, "board", "menu/rules_board", 18.5f, 12.3f, y: 0.35f, z: 5);
        var title = Ui.Label(s, "title", "Правила", 1.0f, y: 5.25f, z: 4, maxWidth: 8f, bold: true, color: Color4.FromRgb(0x5A3410));
        var text = Ui.Label(s, "rules", RulesKey, 0.56f, x: -7.6f, y: 0.55f, z: 4, maxWidth: 15.2f,
            color: Color4.FromRgb(0x3B2410), align: TextAlign.Left);
        text.MaxHeight = 8.4f;
        text.Wrap = true;
        var play = Ui.Button(s, "play", "ui/button_green", 6f, 1.6f, y: -6.3f, caption: "Играть", captionSize: 0.72f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
        languages.SetTextLang = [title, text, play.MyText!.GetComponent<TextLabel>()!];
        s.SetStartOrder(languages);
    }
}
