/*
 * Checks that the pictures and sounds the scenes refer to exist as asset files. Collect runs a
 * scene, builds its templates so that objects appearing only during play are counted too, and
 * walks the tree for names. Templates and Visit do this by reflection over the components' fields,
 * so a new component is covered without being listed here.
 */
using System.Reflection;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Scenes;

public sealed class SceneAssetsTests
{
    /// <summary>
    /// The assets are looked for beside the test program, so they must be copied to its output
    /// folder.
    /// </summary>
    private static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Every picture and sound a scene can show: what it built, and what each of its templates builds.</summary>
    private static (HashSet<string> Pictures, HashSet<string> Sounds) Collect(int number)
    {
        var host = new HeadlessHost(GameScenes.Build);
        host.Load(number);
        host.Step(3);
        var scene = host.Scene;
        var templates = new List<Template>();
        for (var r = 0; r < scene.RootCount; r++)
            Templates(scene.GetRoot(r), templates);
        // The list is complete before the first template is built, so templates held only by newly
        // built objects are not followed. Distinct builds one shared by several components once.
        foreach (var t in templates.Distinct())
            scene.Instantiate(t);

        var pictures = new HashSet<string>(StringComparer.Ordinal);
        var sounds = new HashSet<string>(StringComparer.Ordinal);
        for (var r = 0; r < scene.RootCount; r++)
            Visit(scene.GetRoot(r), pictures, sounds);
        return (pictures, sounds);
    }

    /// <summary>
    /// Adds the templates held in fields of this object's components, then goes down to its
    /// children. Only single fields and arrays are seen, not other collections, and reflection
    /// leaves out private fields declared in a base class.
    /// </summary>
    private static void Templates(GameObject o, List<Template> into)
    {
        for (var i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                switch (f.GetValue(c))
                {
                    case Template t: into.Add(t); break;
                    // Array places may be empty, and a null would fail when instantiated.
                    case Template[] ts: into.AddRange(ts.Where(x => x is not null)); break;
                }
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
            Templates(o.GetChild(i), into);
    }

    /// <summary>
    /// Walks like Templates but gathers picture names from Sprite fields and arrays; a sound's name
    /// is taken from the Clip of its SoundSource.
    /// </summary>
    private static void Visit(GameObject o, HashSet<string> pictures, HashSet<string> sounds)
    {
        for (var i = 0; i < o.ComponentCount; i++)
        {
            var c = o.GetComponentAt(i);
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                switch (f.GetValue(c))
                {
                    case Sprite sp: pictures.Add(sp.Name); break;
                    case Sprite[] sps: pictures.UnionWith(sps.Where(x => x is not null).Select(x => x.Name)); break;
                }
            }
            if (c is SoundSource sound)
                sounds.Add(sound.Clip);
        }
        for (var i = 0; i < o.ChildCount; i++)
            Visit(o.GetChild(i), pictures, sounds);
    }

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Game)]
    [InlineData(GameScenes.Rules)]
    public void Every_picture_and_sound_a_scene_names_is_a_file_in_the_assets(int number)
    {
        var (pictures, sounds) = Collect(number);
        // Without this a walk that found nothing would pass, as no file could be missing.
        Assert.NotEmpty(pictures);
        // Pictures are SVG files and sounds WAV files. Missing sounds get a prefix, so that the
        // failing list tells the two apart.
        var missing = pictures.Where(p => !File.Exists(Path.Combine(AssetRoot, "pictures", p + ".svg")))
            .Concat(sounds.Where(s => !File.Exists(Path.Combine(AssetRoot, "sounds", s + ".wav"))).Select(s => "sound " + s))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_game_scene_names_all_thirty_two_birds_and_four_eggs()
    {
        var (pictures, sounds) = Collect(GameScenes.Game);
        // Bird numbers have two digits, as in "birds/bird07", while egg numbers are not padded.
        for (var i = 0; i < 32; i++)
            Assert.Contains($"birds/bird{i:00}", pictures);
        for (var t = 0; t < 4; t++)
            Assert.Contains($"eggs/egg{t}", pictures);
        // The sounds must be exactly these five, whereas the scene may name other pictures besides
        // the birds and eggs.
        Assert.Equal(["arrival", "collect", "finish", "tick", "upgrade"], sounds.Order(StringComparer.Ordinal));
    }
}
