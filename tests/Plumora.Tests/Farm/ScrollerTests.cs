/*
 * Checks how the farm scrolls under a dragged pointer, in the glide after a release and with the
 * mouse wheel. Build makes a scene with a drag area and a farm that carries the scroller and its
 * wheel component, then runs one frame for the start-up. A test plays Press, Move and Release on
 * the Rig, which feed pointer events and step frames, and compares the farm's x with distances
 * worked out by hand. Input is in pixels and the farm in world units, 48 pixels to the unit.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Farm;

namespace Plumora.Tests.Farm;

public sealed class ScrollerTests
{
    /// <summary>
    /// The middle of a 1280 by 720 view. The drag area is 10 units high around it, so it covers y
    /// 120 to 600.
    /// </summary>
    private const float CentreX = 640f;
    private const float CentreY = 360f;

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required GameObject Farm;
        public required roolGorizont Rool;
        /// <summary>
        /// Kept between calls so that moves add up and the release happens where the drag ended.
        /// </summary>
        public float PointerX = CentreX;
        public float X => Farm.LocalPosition.X;

        public void Press()
        {
            Host.PointerDown(PointerX, CentreY);
            Host.Step();
        }

        /// <summary>One drag frame per entry, the pointer moved by that many pixels (0: held still, no event).</summary>
        public void Move(params int[] steps)
        {
            // One frame per entry matters because the release speed is measured over frames: a
            // still frame counts as a step of zero.
            foreach (var dx in steps)
            {
                if (dx != 0)
                {
                    PointerX += dx;
                    Host.PointerMove(PointerX, CentreY);
                }
                Host.Step();
            }
        }

        /// <summary>
        /// The frame stepped here already holds the first glide step, at the full release speed.
        /// </summary>
        public void Release()
        {
            Host.PointerUp(PointerX, CentreY);
            Host.Step();
        }
    }

    /// <summary>
    /// The tuning runs before the first frame, so the start-up sees it, bad values included. The
    /// farm's y 1 and z 2 let a test see that scrolling changes x alone.
    /// </summary>
    private static Rig Build(Action<roolGorizont>? tune = null, float startX = 0f)
    {
        GameObject? farm = null;
        roolGorizont? rool = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var drag = s.CreateObject("drag area");
            drag.LocalPosition = new Vector3(0, 0, 5);
            drag.AddComponent(new HitArea { Width = 26, Height = 10 });
            var button = drag.AddComponent<Click1>();
            farm = s.CreateObject("farm");
            farm.LocalPosition = new Vector3(startX, 1, 2);
            rool = farm.AddComponent(new roolGorizont { FonBut = button });
            tune?.Invoke(rool);
            farm.AddComponent(new FarmWheel { Rool = rool });
        });
        host.Step();
        return new Rig { Host = host, Farm = farm!, Rool = rool! };
    }

    [Fact]
    public void The_start_up_takes_the_right_bound_from_where_the_farm_stands()
    {
        var rig = Build(startX: 3f);
        Assert.Equal(3f, rig.Rool.StartY);
        rig.Press();
        // 200 pixels would be about 4.17 units to the right, but the starting x is the bound.
        rig.Move(200);
        Assert.Equal(3f, rig.X);
        Assert.Equal(new Vector3(3, 1, 2), rig.Farm.LocalPosition);
    }

    /// <summary>
    /// The last column is the speed in units a frame. With the mean on, it is the sum of the last n
    /// steps divided by n: of -10, -10, -10, 0, 0, 0 the last five give -20 pixels, so -20 / 48 /
    /// 5. With it off, one step alone counts.
    /// </summary>
    public static TheoryData<int, bool, int[], float> ReleaseSpeeds => new()
    {
        // held still: nothing to glide with
        { 5, true, [0, 0, 0], 0f },
        // a flick shorter than n counts the missing steps as zero
        { 5, true, [-30, -30], -60f / 48f / 5f },
        // the single step that ended n - 1 frames before the last
        { 5, false, [-10, -10, -10, 0, 0, 0], -10f / 48f },
        { 5, true, [-10, -10, -10, 0, 0, 0], -2f * 10f / 48f / 5f },
        // a bad scene value is brought into 1..49
        { 0, true, [-30, -30], -30f / 48f },
        { 100, true, [-30, -30], -60f / 48f / 49f },
    };

    [Theory]
    [MemberData(nameof(ReleaseSpeeds))]
    public void The_release_speed_is_measured_over_the_last_drag_steps_and_then_decays(int n, bool mean, int[] steps, float v)
    {
        var rig = Build(r =>
        {
            r.SpdReaction = n;
            r.SredZnach = mean;
        });
        rig.Press();
        Assert.Equal(0f, rig.X);
        rig.Move(steps);
        var dragged = steps.Sum() / 48f;
        Assert.Equal(dragged, rig.X, 5);

        rig.Release();
        Assert.Equal(dragged + v, rig.X, 5);
        // A direct extra step applies one more friction step in the same frame.
        rig.Rool.Step();
        Assert.Equal(dragged + v + 0.9f * v, rig.X, 5);
        rig.Host.Step();
        Assert.Equal(dragged + v + 0.9f * v + 0.81f * v, rig.X, 5);

        // At 0.9 a frame the glide steps add up towards v / (1 - 0.9), ten times v: a release at
        // -0.625 comes to rest between 5.625 and 6.25 units on, inside the default range of 10.
        rig.Host.Step(200);
        var rest = rig.X;
        rig.Host.Step();
        Assert.Equal(rest, rig.X);
        // A brisk glide covers about ten times the release speed; a slow one ends sooner.
        if (MathF.Abs(v) > 0.2f)
            Assert.InRange(MathF.Abs(rest - dragged), 9f * MathF.Abs(v), 10f * MathF.Abs(v));
        else
            Assert.InRange(MathF.Abs(rest - dragged), MathF.Abs(v), 10f * MathF.Abs(v) + 1e-6f);
    }

    [Fact]
    public void A_press_during_a_glide_stops_it_and_its_first_frame_moves_nothing()
    {
        var rig = Build();
        rig.Press();
        rig.Move(-40, -40);
        rig.Release();
        rig.Host.Step(3);
        var gliding = rig.X;
        rig.Host.Step();
        Assert.True(rig.X < gliding);

        var before = rig.X;
        rig.Press();
        Assert.Equal(before, rig.X);
        // Three still frames are fewer than the default five that are measured, so this also shows
        // that steps from the first drag do not leak into the second release.
        rig.Move(0, 0, 0);
        rig.Release();
        rig.Host.Step(10);
        Assert.Equal(before, rig.X);
    }

    [Fact]
    public void Dragging_past_a_bound_pins_the_farm_and_the_way_back_starts_at_once()
    {
        var rig = Build(r => r.Svoboda = 2f);
        rig.Press();
        rig.Move(100, 100);
        Assert.Equal(0f, rig.X);
        // The overshoot of about 4.17 units is not owed back: the first 30 pixels the other way
        // count in full.
        rig.Move(-30);
        Assert.Equal(-30f / 48f, rig.X, 6);

        rig.Move(-200, -200);
        Assert.Equal(-2f, rig.X);
        rig.Move(24);
        Assert.Equal(-1.5f, rig.X, 6);
    }

    [Fact]
    public void A_glide_that_reaches_a_bound_stops_there_with_no_speed_left()
    {
        var rig = Build(r => r.Svoboda = 3f);
        rig.Press();
        // The drag ends at -2 with a speed of -0.4, enough to reach about -6 if the bound at -3
        // did not stop it.
        rig.Move(-48, -48);
        rig.Release();
        rig.Host.Step(60);
        Assert.Equal(-3f, rig.X);
        // Widening the range afterwards must not let a leftover speed carry the farm on.
        rig.Rool.Svoboda = 10f;
        rig.Host.Step(10);
        Assert.Equal(-3f, rig.X);
    }

    /// <summary>
    /// A notch is worth 1.5 units: ten would give -15 and are held at -10, and one to the right
    /// cannot leave the bound at 0. The pointer at y 700 is below the drag area.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0f)]
    [InlineData(-1, true, -1.5f)]
    [InlineData(-3, true, -4.5f)]
    [InlineData(-10, true, -10f)]
    [InlineData(-1, false, 0f)]
    public void The_wheel_over_the_drag_area_moves_the_farm_within_its_range(int notches, bool over, float x)
    {
        var rig = Build();
        rig.Host.Wheel(CentreX, over ? CentreY : 700f, notches);
        rig.Host.Step();
        Assert.Equal(x, rig.X, 5);
    }

    [Fact]
    public void The_wheel_stops_a_glide()
    {
        var rig = Build();
        rig.Press();
        rig.Move(-40, -40);
        rig.Release();
        // Taken after the release frame, so it already includes one glide step at full speed.
        var x = rig.X;
        rig.Host.Wheel(CentreX, CentreY, -1);
        rig.Host.Step();
        // The glide still takes its step in this frame, the notch comes on top.
        var v = -80f / 48f / 5f;
        Assert.Equal(x + 0.9f * v - 1.5f, rig.X, 5);
        var after = rig.X;
        rig.Host.Step(10);
        Assert.Equal(after, rig.X);
    }
}
