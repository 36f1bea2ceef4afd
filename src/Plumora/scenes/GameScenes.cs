/*
 * Turns a scene number into a built scene by handing the given scene to the matching builder; an
 * unknown number gives false and leaves the scene as it was.
 */
using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>The game's scenes by number: 0 the menu, 1 the game, 2 the rules.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Game = 1;
    public const int Rules = 2;

    public static bool Build(int number, Scene scene)
    {
        switch (number)
        {
            case Menu:
                MenuScene.Build(scene);
                return true;
            case Game:
                GameScene.Build(scene);
                return true;
            case Rules:
                RulesScene.Build(scene);
                return true;
            default:
                return false;
        }
    }
}
