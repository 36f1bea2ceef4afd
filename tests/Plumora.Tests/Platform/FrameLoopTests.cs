/*
 * Steps small scenes by hand in a headless host and checks what a frame does to them: start order,
 * delayed destroys, reparenting, component search and pointer presses. Objects are made in the
 * callback given to ForScene; those a test needs afterwards are captured in locals and used once a
 * Step has run. Probe components write to one list shared by the test, so starts and frames are
 * compared as a single sequence.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Platform;

public sealed class FrameLoopTests
{
    private sealed class Probe : FrameStepComponent
    {
        public required List<string> Journal;
        public string Tag = "";
        public Template? SpawnOnFirstFrame;
        protected internal override void OnStart() => Journal.Add("start " + Tag);
        protected internal override void OnFrame()
        {
            Journal.Add("frame " + Tag);
            if (SpawnOnFirstFrame is { } t)
            {
                // Cleared before instantiating, so the template is used once; otherwise each later
                // frame would add another object.
                SpawnOnFirstFrame = null;
                Scene.Instantiate(t);
            }
        }
    }

    [Fact]
    public void Scene_components_start_in_the_declared_order_and_later_ones_before_their_first_frame()
    {
        var journal = new List<string>();
        var spawned = new Template("late", s =>
        {
            var o = s.CreateObject("late");
            o.AddComponent(new Probe { Journal = journal, Tag = "late" });
            return o;
        });
        var host = HeadlessHost.ForScene(s =>
        {
            var a = s.CreateObject("a").AddComponent(new Probe { Journal = journal, Tag = "a", SpawnOnFirstFrame = spawned });
            var b = s.CreateObject("b").AddComponent(new Probe { Journal = journal, Tag = "b" });
            var c = s.CreateObject("c").AddComponent(new Probe { Journal = journal, Tag = "c" });
            // Puts c ahead of a for starting only: b, which is not named, starts after both, and
            // frames still run in creation order a, b, c.
            s.SetStartOrder(c, a);
        });
        // Two frames are needed: a spawns "late" during the first, and it starts at the head of
        // the second, where its own frame comes last.
        host.Step(2);
        Assert.Equal(
            ["start c", "start a", "start b", "frame a", "frame b", "frame c",
             "start late", "frame a", "frame b", "frame c", "frame late"],
            journal);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 3)]
    public void A_destroy_applies_at_the_end_of_the_frame_its_delay_falls_in(float delay, int framesAlive)
    {
        GameObject? target = null;
        var host = HeadlessHost.ForScene(s => target = s.CreateObject("t"));
        // At a sixtieth of a second a frame, 0.05 s spans three frames; a zero delay still lasts
        // until the next step ends.
        host.FrameTime = 1f / 60f;
        host.Step();
        host.Scene.Destroy(target!, delay);
        var frames = 0;
        // The cap turns a destroy that never applies into a failed count instead of an endless
        // loop.
        while (target!.IsAlive && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(framesAlive, frames);
        Assert.Equal(0, host.Scene.RootCount);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        GameObject? child = null, parent = null;
        HeadlessHost.ForScene(s =>
        {
            parent = s.CreateObject("p");
            parent.LocalPosition = new Vector3(3, -2, 1);
            parent.LocalScale = new Vector3(2, 2, 1);
            parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            child = s.CreateObject("c");
            child.LocalPosition = new Vector3(5, 5, 0);
        }).Step();
        // Keeping the world position (5, 5, 0) under a parent turned a quarter and scaled by 2
        // needs local position (3.5, -1, -1) and a local X scale of 1 / 2.
        child!.SetParent(parent, keepWorld: true);
        var w = child.WorldPosition;
        Assert.Equal(5f, w.X, 4);
        Assert.Equal(5f, w.Y, 4);
        Assert.Equal(0.5f, child.LocalScale.X, 4);
    }

    [Fact]
    public void Component_search_is_depth_first_in_hierarchy_order()
    {
        GameObject? root = null;
        HeadlessHost.ForScene(s =>
        {
            root = s.CreateObject("root");
            var a = s.CreateObject("a", root);
            s.CreateObject("a1", a).AddComponent<Click1>();
            s.CreateObject("b", root).AddComponent<Click1>();
        }).Step();
        var found = new List<Click1>();
        // a1 lies one level deeper than b, so a breadth-first walk would return b first.
        root!.CollectComponents(found);
        Assert.Equal(["a1", "b"], found.Select(c => c.GameObject.Name));
        Assert.Equal("a1", root.FindComponent<Click1>()!.GameObject.Name);
    }

    [Fact]
    public void The_front_most_hit_area_takes_the_press_and_the_release_follows_it_anywhere()
    {
        Click1? back = null, front = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var b = s.CreateObject("back");
            b.LocalPosition = new Vector3(0, 0, 5);
            b.AddComponent(new HitArea { Width = 4, Height = 4 });
            back = b.AddComponent<Click1>();
            var f = s.CreateObject("front");
            f.LocalPosition = new Vector3(0, 0, -1);
            f.AddComponent(new HitArea { Width = 2, Height = 2 });
            front = f.AddComponent<Click1>();
        });
        host.Step();
        host.PointerDown(640, 360);
        host.Step();
        Assert.True(front!.OnDown);
        Assert.False(back!.OnDown);
        // Released away from where the press landed, yet the pressed object still gets it.
        host.PointerUp(5, 5);
        host.Step();
        Assert.False(front.OnDown);
    }
}
