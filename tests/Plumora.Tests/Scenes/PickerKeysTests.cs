using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Texts;

namespace Plumora.Tests.Scenes;

public sealed class PickerKeysTests
{
    private static GameObject Find(GameObject root, string name)
    {
        if (root.Name == name)
            return root;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var found = Find(root.GetChild(i), name);
            if (found is not null)
                return found;
        }
        return null!;
    }

    private static GameObject Named(Scene scene, string name)
    {
        for (var i = 0; i < scene.RootCount; i++)
        {
            if (Find(scene.GetRoot(i), name) is { } found)
                return found;
        }
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void On_a_first_run_keys_wait_for_the_language_picker_and_Enter_plays_once_a_language_is_chosen()
    {
        var host = new HeadlessHost(GameScenes.Build);
        host.Load(GameScenes.Menu);
        host.Step(3);
        var menu = host.Scene;
        var picker = Named(menu, "language picker");

        // the picker's dim layer covers "Play": neither its key nor any other reaches the menu under it
        foreach (var key in new[] { KeyCodes.Enter, KeyCodes.Space, KeyCodes.C, KeyCodes.L, KeyCodes.D1, KeyCodes.Escape })
        {
            host.PressKey(key);
            host.Step(2);
            Assert.Same(menu, host.Scene);
        }
        Assert.True(picker.IsAlive);
        Assert.Equal(0, menu.FindComponent<Languages>()!.NoLang);

        host.Tap(Named(host.Scene, "pick 1"));
        host.Step(2);
        Assert.False(picker.IsAlive);
        Assert.Equal(2, host.Prefs.GetInt("IdLanguage"));

        host.PressKey(KeyCodes.Enter);
        host.Step();
        Assert.Equal(GameScenes.Game, host.Scene.Number);
    }
}
