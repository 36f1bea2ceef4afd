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
        var background = Ui.Picture(s, "background", "menu/background", new(26.7f, 15f), at: new(0, 0, 10));
        background.AddComponent(new ScreenFit { Fill = true, MinWidth = 26.7f });
        // The board's paper spans about y -4.9..6.3; the play button stands clear of its frame below.
        Ui.Picture(s, "board", "menu/rules_board", new(18.5f, 12.4f), at: new(0, 0.75f, 5));
        var title = Ui.Label(s, "title", "Правила", 1.0f, at: new(0, 5.6f, 4), maxWidth: 8f, bold: true, color: Color4.FromRgb(0x5A3410));
        // The lines are broken at spaces to the board's width, so the text keeps a legible size; the label
        // keeps the table's text itself, which the relabelling looks up.
        var text = Ui.Label(s, "rules", RulesKey, 0.66f, at: new(-7.9f, 0.5f, 4), maxWidth: 15.8f,
            color: Color4.FromRgb(0x3B2410), align: TextAlign.Left);
        text.MaxHeight = 9.0f;
        text.Wrap = true;
        var play = Ui.Button(s, "play", "ui/button_green", new(6f, 1.5f), at: new(0, -6.55f, 0), caption: "Играть", captionSize: 0.7f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
        languages.SetTextLang = [title, text, play.MyText!.GetComponent<TextLabel>()!];
        s.SetStartOrder(languages);
    }
}
