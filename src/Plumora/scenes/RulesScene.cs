using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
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
        background.AddComponent(new ScreenFit { Fill = true, Cover = true });
        // The board's paper spans about y -4.9..6.3; the play button stands clear of its frame below.
        Ui.Picture(s, "board", "menu/rules_board", new(18.5f, 12.4f), at: new(0, 0.75f, 5));
        var title = Ui.Label(s, "title", "Правила", 1.0f, at: new(0, 5.6f, 4), maxWidth: 8f, bold: true, color: Color4.FromRgb(0x5A3410));
        // The label keeps the table's text itself, which the relabelling looks up; it is laid out on the board by
        // RulesText, its long lines broken at spaces to the board's width so that the text keeps a legible size.
        var text = Ui.Label(s, "rules", RulesKey, 0.66f, at: new(-7.9f, 0.5f, 4));
        text.GameObject.LocalScale = System.Numerics.Vector3.Zero;
        var ink = Color4.FromRgb(0x3B2410);
        var layout = text.GameObject.AddComponent(new RulesText { Source = text });
        layout.Opening = Block(s, "rules opening", 3.45f, 2.8f, ink);
        layout.Closing = Block(s, "rules closing", -1.3f, 1.4f, ink);
        for (var k = 0; k < RulesText.WorthRows; k++)
        {
            // Egg k + 1 is worth the number of eggs k.
            var y = 1.5f - 0.9f * k;
            Ui.Picture(s, "rules egg " + (k + 1), GameScene.EggPictures[k + 1], new(0.46f, 0.58f), at: new(-7.55f, y, 4));
            layout.Ones[k] = Ui.Label(s, "rules one " + k, "", 0.66f, at: new(-7.1f, y, 4), color: ink, align: TextAlign.Left);
            layout.Worths[k] = Ui.Label(s, "rules worth " + k, "", 0.66f, at: new(-0.6f, y, 4), maxWidth: 5.6f, color: ink,
                align: TextAlign.Right);
            Ui.Picture(s, "rules egg " + k, GameScene.EggPictures[k], new(0.46f, 0.58f), at: new(-0.15f, y, 4));
        }
        var play = Ui.Button(s, "play", "ui/button_green", new(6f, 1.5f), at: new(0, -6.55f, 0), caption: "Играть", captionSize: 0.7f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
        languages.SetTextLang = [title, text, play.MyText!.GetComponent<TextLabel>()!];
        s.SetStartOrder(languages);
    }

    private static TextLabel Block(Scene s, string name, float y, float height, Color4 ink)
    {
        var label = Ui.Label(s, name, "", 0.66f, at: new(-7.9f, y, 4), maxWidth: 15.8f, color: ink, align: TextAlign.Left);
        label.MaxHeight = height;
        label.Wrap = true;
        return label;
    }
}
