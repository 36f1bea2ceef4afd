using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Scenes;

internal static class MenuScene
{
    public static void Build(Scene s)
    {
        Ui.Picture(s, "background", "menu/background", 35.6f, 20f, z: 10);
        Ui.Picture(s, "title ribbon", "menu/title_ribbon", 12f, 2.93f, y: 4.2f, z: 5);
        Ui.Label(s, "title", "Plumora", 1.5f, y: 4.35f, z: 4, bold: true).Outline = true;
        var play = Ui.Button(s, "play", "ui/button_green", 6f, 1.8f, y: 0.9f, caption: "ИГРАТЬ", captionSize: 0.8f, key: KeyCodes.Enter);
        play.GoLevel = true;
        play.NoLevel = GameScenes.Game;
        var rules = Ui.Button(s, "rules", "ui/button_blue", 6f, 1.8f, y: -1.3f, caption: "ПРАВИЛА", captionSize: 0.8f);
        rules.GoLevel = true;
        rules.NoLevel = GameScenes.Rules;
        var exit = Ui.Button(s, "exit", "ui/button_red", 6f, 1.8f, y: -3.5f, caption: "Выход", captionSize: 0.8f);
        exit.GameObject.AddComponent<ButExit>();
    }
}
