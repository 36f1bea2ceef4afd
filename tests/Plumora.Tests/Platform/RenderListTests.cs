/*
 * Checks the draw list built from a scene: its order, the world placement and clip rectangle of
 * its items, what it leaves out and what a rebuild allocates. A test describes its scene in a
 * callback, lets the headless host step once, then calls Build and reads the list by index. Sprite
 * places the named objects, and Built wraps the host for tests that need nothing but the list; the
 * others keep the host because they make the list themselves.
 */
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Platform;

public sealed class RenderListTests
{
    /// <summary>
    /// The position is local, so under a parent at z 1 a sprite at z -0.5 ends up at depth 0.5. The
    /// returned renderer leads to its GameObject, which later calls pass as the parent.
    /// </summary>
    private static SpriteRenderer Sprite(Scene s, string name, GameObject? parent = null, float x = 0, float y = 0, float z = 0)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        return o.AddComponent(new SpriteRenderer { Picture = new Sprite(name) });
    }

    private static string[] Names(RenderList list)
    {
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
            names[i] = list[i].Visual.GameObject.Name;
        return names;
    }

    private static RenderList Built(Action<Scene> build)
    {
        var host = HeadlessHost.ForScene(build);
        host.Step();
        var list = new RenderList();
        list.Build(host.Scene);
        return list;
    }

    [Fact]
    public void Items_go_far_to_near_and_ties_keep_hierarchy_order()
    {
        // World depths are back 10, panel 1, the two rows, caption and root tie 0.5, front -3, so
        // four items tie.
        var list = Built(s =>
        {
            var panel = Sprite(s, "panel", z: 1);
            Sprite(s, "row a", panel.GameObject, z: -0.5f);
            Sprite(s, "row b", panel.GameObject, z: -0.5f);
            Sprite(s, "back", z: 10);
            Sprite(s, "front", z: -3);
            // A later root at the same depth as a child of an earlier one comes after it.
            Sprite(s, "root tie", z: 0.5f);
            // Created after "root tie" but expected before it: among equal depths the place in the
            // hierarchy decides, not the order of creation. It also shows that labels and sprites
            // share one ordering.
            var label = s.CreateObject("caption", panel.GameObject);
            label.LocalPosition = new Vector3(0, 0, -0.5f);
            label.AddComponent(new TextLabel { Text = "x" });
        });

        Assert.Equal(["back", "panel", "row a", "row b", "caption", "root tie", "front"], Names(list));
    }

    [Fact]
    public void World_placement_takes_the_parents_scale_rotation_and_mirror()
    {
        RenderList list = Built(s =>
        {
            var parent = s.CreateObject("parent");
            parent.LocalPosition = new Vector3(2, 1, 0);
            parent.LocalScale = new Vector3(-2, 3, 1);
            var turned = s.CreateObject("turned", parent);
            turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            Sprite(s, "leaf", turned, x: 1, y: 0, z: 4);
        });

        // Neither "parent" nor "turned" has anything to draw, so the leaf is item 0.
        var world = list[0].World;
        // Local (1, 0) turns to (0, 1), is scaled to (0, 3) and moved to (2, 4).
        Assert.Equal(2f, world.M31, 4);
        Assert.Equal(4f, world.M32, 4);
        Assert.Equal(4f, list[0].Z, 4);
        // The leaf's own x axis points along world y, three times as long; its y axis along world x, mirrored.
        var ex = Vector2.TransformNormal(Vector2.UnitX, world);
        // TransformNormal ignores the translation. The leaf's (0, 1) turns to (-1, 0), and the
        // parent's x scale of -2 makes that (2, 0).
        var ey = Vector2.TransformNormal(Vector2.UnitY, world);
        Assert.Equal(0f, ex.X, 4);
        Assert.Equal(3f, ex.Y, 4);
        Assert.Equal(2f, ey.X, 4);
        Assert.Equal(0f, ey.Y, 4);
    }

    [Fact]
    public void Clip_areas_bound_their_descendants_and_nest_by_intersection()
    {
        var list = Built(s =>
        {
            var outer = s.CreateObject("outer");
            outer.LocalPosition = new Vector3(1, 0, 0);
            outer.AddComponent(new ClipArea { Width = 4, Height = 2 });
            // The sprite sits on the same object as the clip area, which lets the test tell "own
            // object" from "descendant".
            outer.AddComponent(new SpriteRenderer { Picture = new Sprite("outer") });
            var inner = s.CreateObject("inner", outer);
            inner.LocalPosition = new Vector3(1, 0, 0);
            inner.AddComponent(new ClipArea { Width = 4, Height = 4 });
            Sprite(s, "deep", inner);
            Sprite(s, "free");
        });

        // Looking items up by name keeps this test independent of draw order. Names must stay
        // distinct here, since a repeated one would silently replace the earlier item.
        var byName = new Dictionary<string, RenderItem>();
        for (var i = 0; i < list.Count; i++)
            byName[list[i].Visual.GameObject.Name] = list[i];
        // A clip area clips what lies under it, not its own object.
        Assert.False(byName["outer"].Clipped);
        Assert.False(byName["free"].Clipped);
        Assert.True(byName["deep"].Clipped);
        // Outer spans x -1..3, y -1..1; inner x 0..4, y -2..2: they meet in x 0..3, y -1..1.
        Assert.Equal(new Vector4(0, -1, 3, 1), byName["deep"].Clip);
    }

    [Fact]
    public void Unseen_and_dead_things_are_left_out()
    {
        var host = HeadlessHost.ForScene(s =>
        {
            Sprite(s, "shown");
            Sprite(s, "clear").Tint = Color4.White.WithAlpha(0);
            Sprite(s, "no picture").Picture = null;
            var flat = Sprite(s, "flat");
            // A zero x scale leaves no width, and the child below inherits it, so both must be
            // missing.
            flat.GameObject.LocalScale = new Vector3(0, 1, 1);
            Sprite(s, "under flat", flat.GameObject);
            s.CreateObject("empty label").AddComponent(new TextLabel { Text = "" });
            // A negative alpha must count as unseen just as zero does.
            s.CreateObject("faded label").AddComponent(new TextLabel { Text = "a", Color = new Color4(1, 1, 1, -0.5f) });
            var doomed = Sprite(s, "doomed");
            Sprite(s, "doomed child", doomed.GameObject);
            // Destroying the parent must take "doomed child" out of the list too, although the
            // child is never destroyed by name.
            s.Destroy(doomed.GameObject);
        });
        host.Step();
        var list = new RenderList();
        list.Build(host.Scene);

        Assert.Equal(["shown"], Names(list));
    }

    [Fact]
    public void A_steady_rebuild_allocates_nothing()
    {
        var host = HeadlessHost.ForScene(s =>
        {
            // Gives 600 parents and 600 children, 1200 items, with clip areas on 12 parents.
            // Depths repeat often: a child lies at i % 7 - i % 3, so for i = 8 at 1 - 2 = -1.
            for (var i = 0; i < 600; i++)
            {
                var parent = Sprite(s, "p" + i, z: i % 7);
                Sprite(s, "c" + i, parent.GameObject, z: -(i % 3));
                if (i % 50 == 0)
                    parent.GameObject.AddComponent(new ClipArea { Width = 3, Height = 3 });
            }
        });
        host.Step();
        var list = new RenderList();
        // Two builds before measuring let the list grow whatever storage it keeps, so the count
        // below covers repeat builds alone.
        list.Build(host.Scene);
        list.Build(host.Scene);

        // The counter belongs to the current thread, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            list.Build(host.Scene);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1200, list.Count);
        Assert.Equal(0, allocated);
        // Equal depths must have strictly rising Order, which leaves one valid arrangement even
        // with this many ties.
        for (var i = 1; i < list.Count; i++)
            Assert.True(list[i - 1].Z > list[i].Z || (list[i - 1].Z == list[i].Z && list[i - 1].Order < list[i].Order));
    }
}
