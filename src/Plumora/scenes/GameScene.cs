using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Scenes;

internal static class GameScene
{
    public static void Build(Scene s)
    {
        Ui.Picture(s, "sky", "farm/sky", 35.6f, 20f, z: 10);
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
    }
}
