/*
 * Checks how a DrawnFrame decides whether a newly built RenderList would look the same as the one
 * it kept, so that a redraw can be skipped. The Fixture sets up a small scene and keeps its first
 * frame; a test changes something, steps, rebuilds the list and asks Matches, or Diff for a
 * comparison item by item. Another test uses reflection to hold the visuals to counting property
 * changes in their Stamp. The last one runs a real game scene and counts how many frames would
 * need drawing.
 */
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Tests.Platform;

public sealed class DrawnFrameTests
{
    // On a window 720 pixels tall a world unit is 48 pixels.
    private const float Pixel = 1f / Input.PixelsPerUnit;

    /// <summary>
    /// Public because the public Changes property has it in its type, which C# does not allow for a
    /// less accessible class.
    /// </summary>
    public sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public SpriteRenderer Back = null!;
        public SpriteRenderer Front = null!;
        public TextLabel Label = null!;
        public ClipArea Clip = null!;
        public readonly RenderList List = new();
        public readonly DrawnFrame Drawn = new();

        public Fixture()
        {
            Host = HeadlessHost.ForScene(s =>
            {
                Back = s.CreateObject("back").AddComponent(new SpriteRenderer { Picture = new Sprite("a"), Width = 4, Height = 2 });
                // Larger z is drawn first, so this sprite lies behind the panel's visuals at z 0,
                // and the list order is back, front, label.
                Back.GameObject.LocalPosition = new Vector3(0, 0, 1);
                var panel = s.CreateObject("panel");
                Clip = panel.AddComponent(new ClipArea { Width = 6, Height = 6 });
                Front = s.CreateObject("front", panel).AddComponent(new SpriteRenderer { Picture = new Sprite("b"), Width = 1, Height = 1 });
                Label = s.CreateObject("label", panel).AddComponent(new TextLabel { Text = "12", Size = 0.5f });
            });
            Host.Step();
            Keep();
        }

        /// <summary>
        /// Does not step the host: it keeps the scene as it stands, at the window size that Same
        /// uses by default.
        /// </summary>
        public void Keep()
        {
            List.Build(Host.Scene);
            Drawn.Keep(List, 1280, 720);
        }

        /// <summary>
        /// Steps and rebuilds the list without keeping it, so repeated calls compare with the frame
        /// of the last Keep.
        /// </summary>
        public bool Same(int width = 1280, int height = 720)
        {
            Host.Step();
            List.Build(Host.Scene);
            return Drawn.Matches(List, width, height);
        }
    }

    /// <summary>
    /// The last value says whether the frame must still match. Positions have a tolerance between a
    /// hundredth and a tenth of a pixel, and a tint of 0.9999 is off by just 0.03 of a step in 255.
    /// The mirrored sprite covers the same square as before, so comparing outlines would miss it,
    /// and the text in a new string must be compared by content, not by reference.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, bool> Changes => new()
    {
        { "nothing", _ => { }, true },
        { "a creep of a hundredth of a pixel", f => f.Front.GameObject.LocalPosition += new Vector3(0.01f * Pixel, 0, 0), true },
        { "a move of a fifth of a pixel", f => f.Front.GameObject.LocalPosition += new Vector3(0, 0.2f * Pixel, 0), false },
        { "a width grown by a fifth of a pixel", f => f.Back.Width += 0.2f * Pixel, false },
        { "a turn that moves a corner a pixel", f => f.Back.GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Pixel), false },
        { "a mirror", f => f.Front.GameObject.LocalScale = new Vector3(-1, 1, 1), false },
        { "a tint off by an invisible amount", f => f.Front.Tint = new Color4(1, 1, 0.9999f), true },
        { "a fade of one step in 255", f => f.Front.Tint = Color4.White.WithAlpha(0.99f), false },
        { "another picture", f => f.Front.Picture = new Sprite("c"), false },
        { "the same text in a new string", f => f.Label.Text = string.Concat("1", "2"), true },
        { "another text of the same length", f => f.Label.Text = "13", false },
        { "bold text", f => f.Label.Bold = true, false },
        { "a label left out where it would overflow", f => f.Label.Optional = true, false },
        { "a label growing with another object", f => f.Label.GrowsWith = f.Back.GameObject, false },
        { "a picture rasterised at a scale of its own", f => f.Front.RasterScale = 2f, false },
        { "the same size set again", f => f.Back.Width = 4f, true },
        { "a label moved a tenth of a pixel", f => f.Label.GameObject.LocalPosition += new Vector3(0.1f * Pixel, 0, 0), false },
        { "a narrower clip", f => f.Clip.Width = 5.9f, false },
        { "the order swapped", f => f.Back.GameObject.LocalPosition = new Vector3(0, 0, -1), false },
        { "a sprite hidden", f => f.Front.Tint = Color4.White.WithAlpha(0), false },
        { "a sprite destroyed", f => f.Host.Scene.Destroy(f.Front.GameObject, 0), false },
        { "kept again after a change", f => { f.Front.Picture = new Sprite("c"); f.Keep(); }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_matches_the_kept_one_only_when_it_would_look_the_same(string change, Action<Fixture> act, bool same)
    {
        var f = new Fixture();
        act(f);
        Assert.True(same == f.Same(), change);
    }

    /// <summary>
    /// Writing to a public field cannot raise a counter, so a drawn value has to be a property
    /// whose setter does. Each one is first set to its own value, which must leave the stamp alone,
    /// and then to another. Members inherited from a base class are left out of both checks.
    /// </summary>
    [Fact]
    public void Every_drawn_property_of_a_visual_counts_its_changes_and_no_public_field_escapes_them()
    {
        var f = new Fixture();
        // What a visual is given to lay out ahead is not drawn.
        string[] notDrawn = [nameof(TextLabel.Ahead)];
        Visual[] visuals = [f.Back, f.Label, f.Clip];
        foreach (var visual in visuals)
        {
            var type = visual.GetType();
            var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
                .Where(p => !notDrawn.Contains(p.Name)).Select(p => p.Name);
            Assert.True(!fields.Any(), $"{type.Name} has public fields its stamp does not see: {string.Join(", ", fields)}");
            foreach (var property in type.GetProperties().Where(p => p.SetMethod is { IsPublic: true } && p.DeclaringType == type))
            {
                // Made before the stamp is read, so that nothing but the two assignments lies
                // between the readings. The new value stays in place while the later properties
                // are tried.
                var other = Other(property.PropertyType, property.GetValue(visual), f.Front.GameObject);
                var stamp = visual.Stamp;
                property.SetValue(visual, property.GetValue(visual));
                Assert.True(stamp == visual.Stamp, $"{type.Name}.{property.Name} set to what it was counted a change");
                property.SetValue(visual, other);
                Assert.True(stamp != visual.Stamp, $"{type.Name}.{property.Name} changed without counting it");
            }
        }
    }

    /// <summary>
    /// Type patterns do not match null, so an empty reference reaches the arms that go by the
    /// declared type. The result must differ from the value passed in, which for a colour needs a
    /// red other than 0.5. A property of a type not listed throws, so it needs an arm here before
    /// the stamp test can cover it.
    /// </summary>
    private static object? Other(Type type, object? value, GameObject someObject) => value switch
    {
        float v => v + 1f,
        bool v => !v,
        string v => v + "x",
        Color4 v => new Color4(1f - v.R, v.G, v.B, v.A),
        TextAlign v => v == TextAlign.Left ? TextAlign.Right : TextAlign.Left,
        Sprite => new Sprite("other"),
        GameObject => null,
        null when type == typeof(GameObject) => someObject,
        null when type == typeof(Sprite) => new Sprite("other"),
        _ => throw new InvalidOperationException($"no other value of {type.Name} to try"),
    };

    /// <summary>
    /// The second call matches again, which shows that a mismatch in size does not discard the kept
    /// frame. Invalidate does, even though nothing in the scene has changed.
    /// </summary>
    [Fact]
    public void A_new_window_size_or_an_invalidated_frame_never_matches()
    {
        var f = new Fixture();
        Assert.False(f.Same(1281, 720));
        Assert.True(f.Same());
        f.Drawn.Invalidate();
        Assert.False(f.Same());
    }

    /// <summary>
    /// previous and changed are indexed by the new list, gone by the kept one. previous gives an
    /// item's old index, or −1 for a newcomer, which counts as changed. The arrays are longer than
    /// the lists, so just their leading entries are compared.
    /// </summary>
    [Fact]
    public void The_difference_matches_items_by_component_across_a_newcomer_and_flags_the_moved_and_the_gone()
    {
        var f = new Fixture();
        var previous = new int[8];
        var changed = new bool[8];
        var gone = new bool[8];
        // The kept order is back, front, label.
        var extra = f.Host.Scene.CreateObject("extra");
        extra.LocalPosition = new Vector3(0, 0, 2);
        extra.AddComponent(new SpriteRenderer { Picture = new Sprite("d") });
        f.Front.GameObject.LocalPosition += new Vector3(1, 0, 0);
        f.Host.Step();
        f.List.Build(f.Host.Scene);
        Assert.True(f.Drawn.Diff(f.List, 1280, 720, previous, changed, gone));
        Assert.Equal([-1, 0, 1, 2], previous[..4]);
        Assert.Equal([true, false, true, false], changed[..4]);
        Assert.Equal([false, false, false], gone[..3]);

        // Keeps the list with the extra sprite, so the kept order is now extra, back, front,
        // label, and the extra one can be reported gone at index 0.
        f.Keep();
        f.Host.Scene.Destroy(extra, 0);
        // The back sprite comes forward past the front one and the label.
        f.Back.GameObject.LocalPosition = new Vector3(0, 0, -1);
        f.Host.Step();
        f.List.Build(f.Host.Scene);
        Assert.True(f.Drawn.Diff(f.List, 1280, 720, previous, changed, gone));
        // The new order is front, label, back, found at 2, 3 and 1 in the kept one. Front and
        // label hold their order to each other and count as unchanged; the sprite that passed them
        // is the one flagged.
        Assert.Equal([2, 3, 1], previous[..3]);
        Assert.Equal([false, false, true], changed[..3]);
        Assert.Equal([true, false, false, false], gone[..4]);
        // With another window size there is no comparison by item, and Diff says so by returning
        // false.
        Assert.False(f.Drawn.Diff(f.List, 1024, 768, previous, changed, gone));
    }

    [Fact]
    public void The_rules_left_alone_ask_for_no_frame_and_going_back_asks_for_one_at_once()
    {
        var host = new HeadlessHost(GameScenes.Build, 3, PreparedGames.Store(GameStage.MidGame));
        host.Audio.Keep = false;
        host.Load(GameScenes.Rules);
        // Lets the scene come to rest before the reference frame is kept, so movement while it
        // opens is not counted.
        host.Step(120);
        var list = new RenderList();
        var drawn = new DrawnFrame();
        var (width, height) = (host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        list.Build(host.Scene);
        drawn.Keep(list, width, height);

        var redrawn = 0;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            list.Build(host.Scene);
            if (drawn.Matches(list, width, height))
                continue;
            // Keeping the frame again after a mismatch makes one change count once and not in each
            // later frame. Matching frames are not kept, so a slow drift adds up against the old
            // one until it shows.
            redrawn++;
            drawn.Keep(list, width, height);
        }
        Assert.Equal(0, redrawn);

        // The key stays down for a whole frame so that the scene can see it, and the picture must
        // differ within three frames of the press.
        host.KeyDown(KeyCodes.Escape);
        host.Step();
        host.KeyUp(KeyCodes.Escape);
        host.Step(2);
        list.Build(host.Scene);
        Assert.False(drawn.Matches(list, width, height));
    }
}
