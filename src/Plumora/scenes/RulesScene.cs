using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Scenes;

internal static class RulesScene
{
    public static void Build(Scene s)
    {
        Ui.Picture(s, "background", "menu/background", 35.6f, 20f, z: 10);
        Ui.Label(s, "title", "Правила", 1.1f, y: 6f, bold: true).Outline = true;
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
    }
}
