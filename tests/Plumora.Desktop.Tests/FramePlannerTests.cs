using System.Numerics;
using Plumora.Drawing;
using Plumora.Drawing.Kinds;
using Plumora.Drawing.Planning;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Desktop.Tests;

/// <summary>
/// The frame's plan, with no graphics device: sprites drawn as their boxes (48 pixels a unit on a window 720 pixels
/// tall, the world's origin at its centre) through the planner, frame after frame, and what it says to draw.
/// </summary>
public sealed class FramePlannerTests
{
    /// <summary>A sprite as its box, nothing padded; a picture whose name starts with "opaque" hides what lies under it.</summary>
    private sealed class Boxes : DrawKind
    {
        public override bool Takes(Visual visual) => visual is SpriteRenderer;

        public override bool Hides(Visual visual) => visual is SpriteRenderer { Picture.Opaque: true };

        public override bool Prepare(in RenderItem item, in Placement at, ref DrawItem planned, ref DrawCommand command)
        {
            var sprite = (SpriteRenderer)item.Visual;
            var (hx, hy) = (0.5f * sprite.Width * at.Kx, 0.5f * sprite.Height * MathF.Abs(at.Ky));
            if (!at.Place(ref planned, at.Position.X - hx, at.Position.Y - hy, at.Position.X + hx, at.Position.Y + hy))
                return false;
            planned.Extent = planned.Box;
            planned.Key = sprite.Picture;
            if (sprite.Picture!.Name.StartsWith("opaque", StringComparison.Ordinal))
                planned.Opaque = planned.Box;
            return true;
        }

        public override void Emit(QuadBatch quads, in DrawCommand command) => throw new InvalidOperationException("nothing is drawn here");
    }

    public sealed class Rig
    {
        private readonly HeadlessHost host = HeadlessHost.ForScene(_ => { });
        private readonly RenderList list = new();
        private readonly Dictionary<string, Sprite> pictures = [];
        public readonly DrawnFrame Drawn = new();
        internal readonly FramePlanner Planner = new(new Boxes());

        /// <summary>
        /// A sprite of <paramref name="w"/> x <paramref name="h"/> units at (x, y); a larger z is further back. One that
        /// <paramref name="hides"/> is a poster over what lies beneath it.
        /// </summary>
        public SpriteRenderer Add(string picture, float x, float y, float z, float w, float h, GameObject? parent = null, bool hides = false)
        {
            var o = host.Scene.CreateObject(picture, parent);
            o.LocalPosition = new Vector3(x, y, z);
            if (!pictures.TryGetValue(picture, out var sprite))
                pictures[picture] = sprite = new Sprite(picture) { Opaque = hides };
            return o.AddComponent(new SpriteRenderer { Picture = sprite, Width = w, Height = h });
        }

        /// <summary>Whether the planner prepared the sprite's item this frame.</summary>
        public bool Prepared(SpriteRenderer sprite)
        {
            for (var i = 0; i < Planner.Count; i++)
            {
                if (ReferenceEquals(Planner.Command(i).Visual, sprite))
                    return Planner.Items[i].Drawn;
            }
            return false;
        }

        /// <summary>One frame planned and taken as drawn, as the window does it.</summary>
        public void Frame(bool inPlace = true, bool anew = false, bool known = true, int width = 1280, int height = 720)
        {
            host.Step();
            list.Build(host.Scene);
            Planner.Prepare(list, width, height);
            Planner.Plan(list, known ? Drawn : null, inPlace, anew);
            Planner.Group();
            Drawn.Keep(list, width, height);
            Planner.Drawn();
        }

        public Rectangle[] Dirty => Planner.Dirty.Rects.ToArray();
    }

    /// <summary>A field behind everything, across most of the window, and a small picture on it: three frames in, drawn in part.</summary>
    private static (Rig Rig, SpriteRenderer Field, SpriteRenderer Bird) Settled()
    {
        var rig = new Rig();
        var field = rig.Add("field", 0, 0, 5, 20, 10);
        var bird = rig.Add("bird", 4, 2, 1, 1, 1);
        for (var i = 0; i < 3; i++)
            rig.Frame();
        Assert.False(rig.Planner.Whole);
        return (rig, field, bird);
    }

    [Fact]
    public void A_move_draws_again_where_the_item_was_and_is_and_nothing_else()
    {
        var (rig, _, bird) = Settled();
        Assert.Empty(rig.Dirty);
        // The bird (48 pixels, centred at 832, 264) steps a quarter unit right.
        bird.GameObject.LocalPosition += new Vector3(0.25f, 0, 0);
        rig.Frame();
        Assert.False(rig.Planner.Whole);
        Assert.Equal([new Rectangle(808, 240, 60, 48)], rig.Dirty);
        Assert.Equal(60 * 48, rig.Planner.DirtyPixels);
    }

    [Fact]
    public void A_poster_leaves_out_what_of_the_rest_lies_wholly_beneath_it_but_not_its_own_tree_nor_what_is_in_front()
    {
        var rig = new Rig();
        var field = rig.Add("field", 0, 0, 5, 30, 14);
        var bird = rig.Add("bird", 2, 1, 4, 1, 1);
        var edge = rig.Add("bird at the edge", 5.8f, 0, 4, 1, 1);
        var poster = rig.Add("opaque poster", 0, 0, -1, 12, 8, hides: true);
        // Its card's button waits behind it, and a figure stands in front of it.
        var button = rig.Add("button", 5, -3, 2, 1, 1, parent: poster.GameObject);
        var figure = rig.Add("figure", 0, -3, -2, 1, 1);
        rig.Frame();

        Assert.False(rig.Prepared(bird));
        Assert.True(rig.Prepared(edge));
        Assert.True(rig.Prepared(field));
        Assert.True(rig.Prepared(poster));
        Assert.True(rig.Prepared(button));
        Assert.True(rig.Prepared(figure));
    }

    private static Rectangle R(int x, int y, int w, int h) => new(x, y, w, h);

    public static TheoryData<string, Rectangle[], bool, Rectangle[]> Merges => new()
    {
        // Side by side, their union wastes nothing.
        { "side by side", [R(0, 0, 100, 100), R(100, 0, 100, 100)], false, [R(0, 0, 200, 100)] },
        { "apart", [R(0, 0, 100, 100), R(300, 0, 100, 100)], false, [R(0, 0, 100, 100), R(300, 0, 100, 100)] },
        // Overlapping with much waste in their union: what the first holds is left to it, the rest in bands.
        { "overlapping", [R(0, 0, 200, 200), R(100, 100, 200, 200)], false, [R(0, 0, 200, 200), R(100, 200, 200, 100), R(200, 100, 100, 100)] },
        // One more than may stay apart: the nearest takes it in.
        { "seven apart", [.. Enumerable.Range(0, 7).Select(i => R(200 * i, 0, 50, 50))], false,
            [.. Enumerable.Range(0, 5).Select(i => R(200 * i, 0, 50, 50)), R(1000, 0, 250, 50)] },
        // Apart, but their union fills little more: drawn as one.
        { "close", [R(0, 0, 100, 100), R(0, 110, 100, 100)], true, [R(0, 0, 100, 210)] },
        { "not close enough", [R(0, 0, 100, 100), R(0, 300, 100, 100)], true, [R(0, 0, 100, 100), R(0, 300, 100, 100)] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Rectangles_to_draw_again_are_kept_few_and_apart(string what, Rectangle[] added, bool mergeClose, Rectangle[] expected)
    {
        var dirty = new DirtyRects();
        foreach (var r in added)
            dirty.Add(new Vector4(r.Left, r.Top, r.Right, r.Bottom), 2000, 1000);
        if (mergeClose)
            dirty.MergeClose();
        static string Sorted(IEnumerable<Rectangle> rects) => string.Join(" ", rects.Select(r => r.ToString()).Order(StringComparer.Ordinal));
        Assert.True(Sorted(expected) == Sorted(dirty.Rects.ToArray()), $"{what}: {Sorted(dirty.Rects.ToArray())}");
    }

    public static TheoryData<string, Action<Rig>> WholeFrames => new()
    {
        { "no last frame", r => r.Frame(known: false) },
        { "a picture made again", r => r.Frame(anew: true) },
        { "the window's buffer lost", r => { r.Planner.WindowLost(); r.Frame(); } },
        { "a new window size", r => r.Frame(width: 1024, height: 768) },
        // The field grows over the whole window: its change covers more than nine tenths of it.
        { "a change nearly all over", r => { r.Add("sky", 0, 0, 9, 40, 20); r.Frame(); } },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void A_frame_with_no_use_of_the_last_is_drawn_whole_and_so_is_the_next(string why, Action<Rig> act)
    {
        var (rig, _, _) = Settled();
        act(rig);
        Assert.True(rig.Planner.Whole, why);
        var size = rig.Dirty.Single();
        Assert.Equal(0, size.X + size.Y);
        // Nothing changed since, but what the whole frame drew past an item's extent is drawn over once more.
        var (width, height) = (size.Width, size.Height);
        rig.Frame(width: width, height: height);
        Assert.True(rig.Planner.Whole, $"{why}: the frame after");
        rig.Frame(width: width, height: height);
        Assert.False(rig.Planner.Whole, $"{why}: two frames after");
        Assert.Empty(rig.Dirty);
    }

    [Fact]
    public void Through_the_kept_frame_a_change_over_half_the_window_goes_straight_to_it_and_the_kept_frame_catches_up_whole()
    {
        var rig = new Rig();
        var field = rig.Add("field", 0, 0, 5, 20, 10);
        var bird = rig.Add("bird", 4, 2, 1, 1, 1);
        var plans = new List<(bool ToKept, bool Whole)>();
        void Frame()
        {
            rig.Frame(inPlace: false);
            plans.Add((rig.Planner.ToKept, rig.Planner.Whole));
        }
        Frame();
        Frame();
        Frame();
        bird.GameObject.LocalPosition += new Vector3(1, 0, 0);
        Frame();
        // The field (two thirds of the window) moves.
        field.GameObject.LocalPosition += new Vector3(0.5f, 0, 0);
        Frame();
        Frame();
        Frame();
        Assert.Equal([(false, true), (true, true), (true, false), (true, false), (false, true), (true, true), (true, false)], plans);
    }

    [Fact]
    public void Opaque_pictures_over_a_change_are_cut_out_of_it_the_largest_first()
    {
        var rig = new Rig();
        var field = rig.Add("field", 0, 0, 5, 20, 10);
        // A panel 288 x 384 pixels (x 304-592, y 168-552) with eight cards on it, each large enough to cut a box
        // into bands: cut first, the cards would use up the pieces before the panel.
        rig.Add("opaque panel", -4, 0, 2, 6, 8);
        for (var i = 0; i < 8; i++)
            rig.Add("opaque card", -5.25f + 2.5f * (i % 2), 2.75f - 1.75f * (i / 2), 1, 1.5f, 1.5f);
        for (var i = 0; i < 3; i++)
            rig.Frame();
        // The field (x 160-1120, y 120-600) moves a pixel right.
        field.GameObject.LocalPosition += new Vector3(1f / 48, 0, 0);
        rig.Frame();
        var panel = new Rectangle(304, 168, 288, 384);
        Assert.All(rig.Dirty, r => Assert.False(r.Intersects(panel), $"{r} is drawn again under the panel"));
        Assert.Equal(961L * 480 - 288 * 384, rig.Planner.DirtyPixels);
    }

    [Fact]
    public void An_opaque_picture_that_crept_unseen_covers_only_where_it_stood_in_every_frame_since()
    {
        var rig = new Rig();
        var field = rig.Add("field", 0, 0, 5, 20, 10);
        var panel = rig.Add("opaque panel", -4, 0, 2, 6, 8);
        var bird = rig.Add("bird", 4, 2, 1, 1, 1);
        for (var i = 0; i < 3; i++)
            rig.Frame();
        // The panel creeps right by a twentieth of a pixel a frame, never enough to count, while the bird's
        // changes keep frames coming: after forty, the window still shows it two pixels left of where it is.
        for (var i = 0; i < 40; i++)
        {
            panel.GameObject.LocalPosition += new Vector3(1f / 48 / 20, 0, 0);
            bird.Tint = new Color4(1, 1, 1, 0.5f + 0.01f * (i % 2));
            rig.Frame();
        }
        Assert.DoesNotContain(rig.Dirty, r => r.Intersects(new Rectangle(304, 168, 290, 384)));
        field.GameObject.LocalPosition += new Vector3(1f / 48, 0, 0);
        rig.Frame();
        // The two columns right of where it was drawn (x 592-594) show the field, and are drawn again; the rest
        // of where it was and is stays.
        Assert.Contains(rig.Dirty, r => r.Contains(592, 300) && r.Contains(593, 300));
        Assert.DoesNotContain(rig.Dirty, r => r.Intersects(new Rectangle(306, 168, 286, 384)));
    }

    [Fact]
    public void Items_are_cut_to_what_shows_of_them_and_share_runs_past_items_they_miss()
    {
        var rig = new Rig();
        // Far to near: an opaque sky all over, a hill (x 352-544, y 456-552), a tree on it, an opaque card over the
        // tree and the hill's right half from top to bottom (x 448-544), and a second hill beside them.
        rig.Add("opaque sky", 0, 0, 9, 40, 20);
        var hill = rig.Add("hill", -4, -3, 4, 4, 2);
        var tree = rig.Add("tree", -3, -3, 3, 1, 1);
        rig.Add("opaque card", -3, -3, 2, 2, 2);
        var other = rig.Add("hill", 6, -3, 1, 2, 2);
        rig.Frame();
        var runs = rig.Planner.Runs;
        // The second hill misses the tree and the card, so it joins the first hill's run.
        Assert.Equal(4, runs.Count);
        var hillRun = Enumerable.Range(0, runs.Count).Single(g => ReferenceEquals(runs[g].Key, hill.Picture));
        Assert.Equal(runs[hillRun].Last, runs.Next(runs[hillRun].First));
        int IndexOf(SpriteRenderer s) => Enumerable.Range(0, rig.Planner.Count).Single(i => ReferenceEquals(rig.Planner.Command(i).Visual, s));
        Assert.Equal(IndexOf(other), runs[hillRun].Last);
        // The tree lies wholly under the card drawn after it; the hill is cut to what the card leaves of it, and
        // the sky leaves no backdrop to draw.
        Assert.False(rig.Planner.Cut(IndexOf(tree), 0, out _));
        Assert.True(rig.Planner.Cut(IndexOf(hill), 0, out var cut));
        Assert.Equal(new Rectangle(352, 456, 96, 96), cut);
        Assert.Equal(1, rig.Planner.HiddenCount);
        Assert.False(rig.Planner.Backdrop(0, out _));
    }
}
