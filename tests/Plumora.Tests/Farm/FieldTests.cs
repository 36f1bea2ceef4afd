using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Farm;

namespace Plumora.Tests.Farm;

public sealed class FieldTests
{
    private static int[] Range(int from, int to) => Enumerable.Range(from, to - from + 1).ToArray();

    public static TheoryData<int[]?, float, int, int[]> EggLayouts => new()
    {
        // no bird owned
        { [], 1f, 0, [] },
        // right after a collection
        { [0, 1, 2, 3], 0f, 0, [] },
        // group 0 only, highest index 3: makKol 14
        { [0, 3], 1f, 0, Range(0, 13) },
        // three full strips and 50 in the fourth
        { [0, 31], 1f, 3, Range(0, 139) },
        // the start-up flags alone count every bird as owned
        { null, 1f, 3, Range(0, 139) },
        // half full with strips 0 and 1 full: 15 in strip 0, none in strip 1, 10 of makKol 20 in strip 2
        { [20], 0.5f, 2, [.. Range(0, 14), .. Range(60, 69)] },
        // makKol 29: the first egg comes once makKol * PP passes 0.9
        { [5], 0.05f, 0, [0] },
        { [5], 0.03f, 0, [] },
    };

    [Theory]
    [MemberData(nameof(EggLayouts))]
    public void Eggs_fill_the_full_strips_and_part_of_the_last_by_the_fill_ratio(int[]? owned, float pp, int filling, int[] slots)
    {
        var rig = FieldRig.Build(owned);
        rig.Map.AvtoObnovAgze(pp);
        Assert.Equal(slots, rig.OccupiedSlots());

        var last = owned is null ? 31 : owned.DefaultIfEmpty(-1).Max();
        var tiltLimit = (1f / 6f) / MathF.Sqrt(1f + 1f / 36f) + 1e-6f;
        foreach (var k in slots)
        {
            var egg = rig.Map.EggInSlot(k)!;
            var strip = Math.Min(k / 30, filling);
            var full = strip < filling;
            var left = FieldRig.Strips[strip];
            var right = full ? FieldRig.Strips[strip + 1] : last + 1.5f;
            var p = egg.LocalPosition;
            Assert.Same(rig.Eggs, egg.Parent);
            Assert.Same(FieldRig.EggPictures[strip], egg.GetComponent<SpriteRenderer>()!.Picture);
            Assert.InRange(p.X, left, right);
            // Depth is the height draw: higher eggs lie further back and are smaller.
            Assert.InRange(p.Z, 0f, 0.9999f);
            Assert.Equal(FieldRig.Down + p.Z * (FieldRig.Up - FieldRig.Down), p.Y, 5);
            Assert.Equal(new Vector3(1f + p.Z * (0.3f - 1f)), egg.LocalScale);
            var r = egg.LocalRotation;
            if (full)
            {
                Assert.Equal(1f, r.Length(), 5);
                Assert.Equal(0f, r.X);
                Assert.Equal(0f, r.Y);
                Assert.InRange(r.Z, -tiltLimit, tiltLimit);
            }
            else
            {
                Assert.Equal(Quaternion.Identity, r);
            }
        }
    }

    [Fact]
    public void Eggs_of_the_last_group_stay_left_of_the_next_strip_even_where_its_columns_reach_further()
    {
        var rig = FieldRig.Build([5]);
        // Strip 1 now begins at x 3, left of bird 5's column at x 6.
        rig.Map.RightType[1] = 3f;
        rig.Map.AvtoObnovAgze(1f);
        Assert.Equal(Range(0, 28), rig.OccupiedSlots());
        Assert.All(rig.OccupiedSlots(), k => Assert.InRange(rig.Map.EggInSlot(k)!.LocalPosition.X, 0.5f, 2.9f));
    }

    [Fact]
    public void A_steady_fill_adds_nothing_and_allocates_nothing_and_a_collection_clears_the_field()
    {
        var rig = FieldRig.Build(Range(0, 31));
        rig.Owner.PP = 0.6f;
        rig.Host.Step(100);
        var first = rig.OccupiedSlots();
        Assert.Equal([.. Range(0, 17), .. Range(30, 35), .. Range(90, 119)], first);
        var eggs = first.ToDictionary(k => k, k => (rig.Map.EggInSlot(k)!, rig.Map.EggInSlot(k)!.LocalPosition));
        var objects = rig.Host.Scene.LiveObjectCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(objects, rig.Host.Scene.LiveObjectCount);

        // A higher fill only adds: the eggs already out stay where they lie.
        rig.Owner.PP = 0.9f;
        rig.Host.Step();
        Assert.True(rig.OccupiedSlots().Count > first.Count);
        foreach (var (k, (egg, at)) in eggs)
        {
            Assert.Same(egg, rig.Map.EggInSlot(k));
            Assert.Equal(at, egg.LocalPosition);
        }

        rig.Owner.PP = null;
        rig.Map.ClearAg();
        Assert.Empty(rig.OccupiedSlots());
        rig.Host.Step();
        Assert.All(eggs.Values, e => Assert.False(e.Item1.IsAlive));
        Assert.Equal(0, rig.Eggs.ChildCount);
        rig.Owner.PP = 0f;
        rig.Host.Step(5);
        Assert.Empty(rig.OccupiedSlots());
    }

    public static TheoryData<int, float, float> Arrivals => new()
    {
        // column x 21: the range grows to 2.17 * 21 - 7 and the jump is clamped to it
        { 20, 7f, 1f },
        // the upper group: a margin of 6 and a puff twice the size
        { 26, 6f, 2f },
        // column x 3: the range of 10 is not narrowed and the view lands inside it
        { 2, 7f, 1f },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void An_arrival_puffs_feathers_widens_the_range_and_jumps_to_the_bird(int id, float margin, float d)
    {
        const ulong seed = 11;
        var rig = FieldRig.Build([id], seed);

        var replay = new SeededRandom(seed);
        var r1 = replay.Range(0, 10000);
        var r2 = replay.Range(0, 10000);
        var r3 = replay.Range(0, 10000);
        var e = r1 / 10000f / 10f + 1f - 0.05f;
        if (r2 / 10000f < 0.5f)
            e = -e;

        var bird = rig.Birds[id];
        Assert.Equal(Vector3.One, bird.LocalScale);
        Assert.All(rig.Birds.Where(b => b != bird), b => Assert.Equal(Vector3.Zero, b.LocalScale));
        Assert.Equal(1, bird.ChildCount);
        var puff = bird.GetChild(0);
        Assert.NotNull(puff.GetComponent<FeatherPuff>());
        Assert.Equal(new Vector3(d * (0.2f * e + 0.5f * r3 / 10000f - 0.35f), -0.5f * d, 0f), puff.LocalPosition);
        Assert.Equal(new Vector3(0.7f * d * e, 0.7f * d, 0.7f * d), puff.LocalScale);

        var p = 1f + id;
        var range = MathF.Max(10f, 2.17f * p - margin);
        Assert.Equal(range, rig.Rool.Svoboda);
        Assert.Equal(Math.Clamp(MathF.Min(0f, -2.17f * p + 2f), -range, 0f), rig.Farm.LocalPosition.X, 5);
        // The start-up arrivals are silent.
        Assert.DoesNotContain("kura", rig.Host.Audio.Played);
    }

    [Fact]
    public void Arrivals_sound_only_after_ten_frames_and_a_second_one_of_a_kind_scrolls_back()
    {
        var rig = FieldRig.Build([26]);
        var home = rig.Farm.LocalPosition.X;
        rig.Host.Step(8);
        rig.Map.CreateCoCo(4, true);
        rig.Host.Step();
        Assert.Empty(rig.Host.Audio.Played);

        // Bird 4 lies left of 26: the range stays, the view moves to bird 4.
        var range = rig.Rool.Svoboda;
        Assert.Equal(-2.17f * 5f + 2f, rig.Farm.LocalPosition.X, 5);
        rig.Rool.Nudge(-100f);
        rig.Map.CreateCoCo(26, true);
        rig.Host.Step();
        Assert.Equal(["kura"], rig.Host.Audio.Played);
        Assert.Equal(range, rig.Rool.Svoboda);
        Assert.Equal(home, rig.Farm.LocalPosition.X);
        // The puff its start made unseen is thrown again rather than a new one made.
        Assert.Equal(1, rig.Birds[26].ChildCount);
        Assert.False(rig.Birds[26].GetChild(0).GetComponent<FeatherPuff>()!.Done);
    }

    [Fact]
    public void Hiding_a_bird_leaves_the_view_and_the_range_and_draws_nothing()
    {
        const ulong seed = 5;
        var rig = FieldRig.Build([26], seed);
        var x = rig.Farm.LocalPosition.X;
        var range = rig.Rool.Svoboda;
        rig.Map.CreateCoCo(26, false);
        Assert.Equal(Vector3.Zero, rig.Birds[26].LocalScale);
        Assert.Equal(1, rig.Birds[26].ChildCount);
        Assert.Equal(range, rig.Rool.Svoboda);
        Assert.Equal(x, rig.Farm.LocalPosition.X);

        var replay = new SeededRandom(seed);
        for (var i = 0; i < 3; i++)
            replay.Range(0, 10000);
        Assert.Equal(replay.Range(0, 10000), rig.Host.Random.Range(0, 10000));

        // No bird is owned any more, so no egg is laid out.
        rig.Map.AvtoObnovAgze(1f);
        Assert.Empty(rig.OccupiedSlots());
    }

    [Fact]
    public void The_feathers_fly_apart_and_fade_within_about_a_second()
    {
        var rig = FieldRig.Build([5]);
        // a bird placed as the scene starts was there all along: its puff is never seen
        var quiet = new List<SpriteRenderer>();
        rig.Birds[5].GetChild(0).CollectComponents(quiet);
        rig.Host.Step(FeatherPuff.QuietFrames);
        Assert.All(quiet, f => Assert.Equal(Vector3.Zero, f.GameObject.LocalScale));

        rig.Map.CreateCoCo(3, true);
        var puff = rig.Birds[3].GetChild(0);
        var feathers = new List<SpriteRenderer>();
        puff.CollectComponents(feathers);
        Assert.NotEmpty(feathers);
        var start = feathers.Select(f => f.GameObject.LocalPosition).ToArray();

        rig.Host.Step(30);
        Assert.All(feathers, f => Assert.Equal(Vector3.One, f.GameObject.LocalScale));
        Assert.All(feathers, f => Assert.InRange(f.Tint.A, 0.4f, 0.6f));
        rig.Host.Step(31);
        Assert.All(feathers, f => Assert.Equal(0f, f.Tint.A));
        for (var i = 0; i < feathers.Count; i++)
        {
            var moved = feathers[i].GameObject.LocalPosition - start[i];
            Assert.True(moved.Length() > 0.3f);
            Assert.True(moved.Y > 0f);
        }
    }

    public static TheoryData<float[]?, int[], float[], float[], int> StockSlides => new()
    {
        { null, [], [2f, 1.5f, 1f, 0.5f], [1f, 1f, 0.001f, 0.001f], 0 },
        { null, [0], [2f, 1.5f, 1f, 0.5f], [1f, 1f, 0.001f, 0.001f], 0 },
        { null, [-3], [2f, 1.5f, 1f, 0.5f], [1f, 1f, 0.001f, 0.001f], 0 },
        // row 0 rises once, then stays above the top
        { null, [1], [2.125f, 2f, 1.5f, 1f], [0.001f, 1f, 1f, 0.001f], 0 },
        { null, [1, 1], [2.125f, 2f, 1.5f, 1f], [0.001f, 1f, 1f, 0.001f], 0 },
        // 5 acts as 2; rows already above the top stay where they rose to
        { null, [5], [2.125f, 2.125f, 2f, 1.5f], [0.001f, 0.001f, 1f, 1f], 0 },
        // a lower row later changes nothing
        { null, [2, 1], [2.125f, 2.125f, 2f, 1.5f], [0.001f, 0.001f, 1f, 1f], 0 },
        // rows laid out unevenly are stacked again on row 3, with the diagnostic line
        { [2f, 1.5f, 1f, 0.75f], [1], [2.5f, 2f, 1.5f, 1f], [0.001f, 1f, 1f, 0.001f], 1 },
    };

    [Theory]
    [MemberData(nameof(StockSlides))]
    public void Stock_rows_slide_up_to_the_requested_row(float[]? rowsY, int[] calls, float[] ys, float[] scalesY, int babax)
    {
        var rig = FieldRig.Build([], rowsY: rowsY);
        foreach (var c in calls)
            rig.Map.UpLabel(c);
        rig.Host.Step(60);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector3(-5f, ys[i], 0f), rig.Rows[i].LocalPosition);
            Assert.Equal(new Vector3(1f, scalesY[i], 1f), rig.Rows[i].LocalScale);
        }
        Assert.Equal(babax, rig.Host.Log.Lines.Count(l => l == "Babax"));
    }

    [Fact]
    public void A_row_between_the_places_shrinks_with_its_distance_from_them()
    {
        var rig = FieldRig.Build([]);
        rig.Map.UpLabel(1);
        rig.Host.Step(2);
        // Two steps of 0.125: rows 0..3 at 2.125, 1.75, 1.25, 0.75 with the places at 2 and 1.5. A row's shrink
        // goes by its place in the stack on row 3 (row 0: 2.25), a quarter spacing off for rows 0 and 2.
        float[] expected = [0.5f, 1f, 0.5f, 0.001f];
        for (var i = 0; i < 4; i++)
            Assert.Equal(expected[i], rig.Rows[i].LocalScale.Y, 5);
    }

    [Fact]
    public void The_lottery_window_slides_out_and_back_and_a_second_press_turns_it_round()
    {
        var rig = FieldRig.Build([]);
        float X() => rig.Window.LocalPosition.X;

        // Held for many frames, the press still counts once.
        rig.Host.PressOn(rig.WindowButton);
        rig.Host.Step(40);
        Assert.Equal(20f, X());
        rig.Host.PointerUp(0, 0);
        rig.Host.Step(5);
        Assert.Equal(20f, X());

        rig.Host.Tap(rig.WindowButton);
        rig.Host.Step(25);
        Assert.Equal(0f, X());

        // Two presses within 20 frames: back at once, stopping where it came from.
        rig.Host.Tap(rig.WindowButton);
        rig.Host.Step(4);
        Assert.Equal(5f, X());
        rig.Host.Tap(rig.WindowButton);
        Assert.Equal(5f, X());
        rig.Host.Step(10);
        Assert.Equal(0f, X());
        rig.Host.Step(30);
        Assert.Equal(0f, X());
    }
}
