/*
 * Follows a first run, with no language stored, by keys alone: the open language picker holds back
 * the menu's keys, a digit picks a language and removes the picker, and Enter then starts the
 * game. Find and Named search the whole tree, since the picker need not be a root.
 */
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Texts;

namespace Plumora.Tests.Scenes;

public sealed class PickerKeysTests
{
    /// <summary>
    /// Searches depth first, the starting object included, and gives null when nothing fits; Named
    /// turns that into an exception once all roots are tried.
    /// </summary>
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
    public void On_a_first_run_the_menus_keys_wait_for_the_language_picker_whose_digits_pick_and_Enter_then_plays()
    {
        var host = new HeadlessHost(GameScenes.Build);
        host.Load(GameScenes.Menu);
        host.Step(3);
        // The scene object is kept so that Same also notices a menu that was loaded anew.
        var menu = host.Scene;
        var picker = Named(menu, "language picker");

        // the picker's dim layer covers "Play": neither its key nor any other of the menu's reaches it (Return and the
        // digits are the picker's own now)
        foreach (var key in new[] { KeyCodes.C, KeyCodes.L, KeyCodes.Escape })
        {
            host.PressKey(key);
            host.Step(2);
            Assert.Same(menu, host.Scene);
        }
        Assert.True(picker.IsAlive);
        // Zero means that none of the keys has chosen a language.
        Assert.Equal(0, menu.FindComponent<Languages>()!.NoLang);

        // 2 picks the second language, as the buttons read
        host.PressKey(KeyCodes.D2);
        host.Step(2);
        Assert.False(picker.IsAlive);
        Assert.Equal(2, host.Prefs.GetInt("IdLanguage"));

        host.PressKey(KeyCodes.Enter);
        host.Step();
        Assert.Equal(GameScenes.Game, host.Scene.Number);
    }
}
