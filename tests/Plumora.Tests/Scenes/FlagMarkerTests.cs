/*
 * Loads the menu headlessly and checks that the language marker is scaled to nothing while no
 * language is stored, and otherwise stands at the X of the chosen flag. Named searches root
 * objects only and throws when the name is absent.
 */
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Scenes;

public sealed class FlagMarkerTests
{
    private static GameObject Named(Scene scene, string name)
    {
        for (var i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).Name == name)
                return scene.GetRoot(i);
        }
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void The_menu_marks_the_flag_of_the_language_in_use_and_none_before_a_choice()
    {
        var host = new HeadlessHost(GameScenes.Build);
        host.Load(GameScenes.Menu);
        host.Step(3);
        var marker = Named(host.Scene, "language marker");
        Assert.Equal(0f, marker.LocalScale.X);

        var prefs = new MemoryPreferences();
        // The stored number counts from 1 and the flag objects from 0, so 5 belongs to "language
        // 4".
        prefs.SetInt("IdLanguage", 5);
        host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Load(GameScenes.Menu);
        host.Step(3);
        marker = Named(host.Scene, "language marker");
        Assert.Equal(1f, marker.LocalScale.X);
        Assert.Equal(Named(host.Scene, "language 4").LocalPosition.X, marker.LocalPosition.X);

        // the German flag
        host.Tap(Named(host.Scene, "language 2"));
        host.Step();
        // The marker fetched before the tap is read again, so it has to move within the running
        // scene.
        Assert.Equal(Named(host.Scene, "language 2").LocalPosition.X, marker.LocalPosition.X);
    }
}
