using System.Numerics;

namespace Plumora.Engine;

/// <summary>One thing to draw: a visual that shows, where it stands and what clips it.</summary>
public struct RenderItem
{
    public Visual Visual;
    /// <summary>The 2D affine part of the object's world matrix: local units to world units.</summary>
    public Matrix3x2 World;
    /// <summary>World z: larger is further back.</summary>
    public float Z;
    /// <summary>Position in hierarchy order (objects depth first, then components in the order they were added).</summary>
    public int Order;
    /// <summary>When <see cref="Clipped"/>, the world rectangle (min x, min y, max x, max y) drawing is kept inside.</summary>
    public Vector4 Clip;
    public bool Clipped;
}

/// <summary>
/// Everything a frame draws, far to near. One depth-first walk of the live objects computes each world
/// matrix once from its parent's, so deep trees cost the same per object as flat ones. The buffers are
/// kept between frames: a steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    private static readonly FarToNear Comparer = new();

    /// <summary>
    /// Room for more items than a busy late-game frame draws, so that a scene filling up in play (the lottery
    /// window opening, a reveal) grows no buffer here or in what keeps and draws the list.
    /// </summary>
    public const int StartCapacity = 1024;

    private RenderItem[] items = new RenderItem[StartCapacity];
    private RenderItem[] scratch = new RenderItem[StartCapacity];
    private TextLabel[] ahead = new TextLabel[64];
    private int aheadCount;
    private int order;

    public int Count { get; private set; }

    public ref readonly RenderItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public ReadOnlySpan<RenderItem> Items => new(items, 0, Count);

    /// <summary>Labels with texts to be laid out ahead (<see cref="TextLabel.Ahead"/>), shown or not.</summary>
    public ReadOnlySpan<TextLabel> Ahead => new(ahead, 0, aheadCount);

    /// <summary>Collects and sorts the scene's visuals that show; an absent scene gives an empty list.</summary>
    public void Build(Scene? scene)
    {
        Count = 0;
        // Last frame's labels are let go, so a scene left behind is not held by them.
        Array.Clear(ahead, 0, aheadCount);
        aheadCount = 0;
        order = 0;
        if (scene is null)
            return;
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            Walk(root, root.LocalMatrix, false, default);
        }
        Sort();
    }

    private void Walk(GameObject obj, in Matrix4x4 world, bool clipped, Vector4 clip)
    {
        if (!obj.IsAlive)
            return;
        var affine = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        var visible = affine.M11 * affine.M22 - affine.M12 * affine.M21 != 0f;
        ClipArea? ownClip = null;
        for (var c = 0; c < obj.ComponentCount; c++)
        {
            var component = obj.GetComponentAt(c);
            if (component is TextLabel { Ahead: not null } waiting && waiting.IsAlive)
                AddAhead(waiting);
            switch (component)
            {
                case ClipArea area:
                    if (area.IsAlive && ownClip is null)
                        ownClip = area;
                    break;
                case Visual shown when visible && shown.IsAlive && shown.Shows:
                    Add(shown, affine, world.M43, clipped, clip);
                    break;
            }
            order++;
        }
        if (obj.ChildCount == 0)
            return;

        // A clip area bounds this object's descendants, inside whatever already bounds it.
        if (ownClip is not null)
        {
            var r = ownClip.Rect(world);
            if (clipped)
                r = new Vector4(MathF.Max(r.X, clip.X), MathF.Max(r.Y, clip.Y), MathF.Min(r.Z, clip.Z), MathF.Min(r.W, clip.W));
            clip = r;
            clipped = true;
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            var childWorld = child.LocalMatrix * world;
            Walk(child, childWorld, clipped, clip);
        }
    }

    private void AddAhead(TextLabel label)
    {
        if (aheadCount == ahead.Length)
            Array.Resize(ref ahead, ahead.Length * 2);
        ahead[aheadCount++] = label;
    }

    private void Add(Visual visual, in Matrix3x2 world, float z, bool clipped, Vector4 clip)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            scratch = new RenderItem[items.Length];
        }
        ref var item = ref items[Count++];
        item.Visual = visual;
        item.World = world;
        item.Z = z;
        item.Order = order;
        item.Clipped = clipped;
        item.Clip = clipped ? clip : default;
    }

    // A bottom-up merge sort on the kept scratch buffer: stable, n log n, and no delegate or boxing,
    // which the library sorts would cost on every call.
    private void Sort()
    {
        var n = Count;
        if (n < 2)
            return;
        var src = items;
        var dst = scratch;
        // Short runs by insertion first: the walk's order is often already nearly right.
        const int Run = 16;
        for (var lo = 0; lo < n; lo += Run)
            InsertionSort(src, lo, Math.Min(lo + Run, n));
        for (var width = Run; width < n; width *= 2)
        {
            for (var lo = 0; lo < n; lo += 2 * width)
            {
                var mid = Math.Min(lo + width, n);
                var hi = Math.Min(lo + 2 * width, n);
                Merge(src, dst, lo, mid, hi);
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, items))
        {
            // The sorted run ended in the scratch buffer; swap roles instead of copying back.
            scratch = items;
            items = src;
        }
    }

    private static void InsertionSort(RenderItem[] a, int lo, int hi)
    {
        for (var i = lo + 1; i < hi; i++)
        {
            var x = a[i];
            var j = i - 1;
            while (j >= lo && Comparer.Compare(a[j], x) > 0)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = x;
        }
    }

    private static void Merge(RenderItem[] src, RenderItem[] dst, int lo, int mid, int hi)
    {
        int i = lo, j = mid, k = lo;
        while (i < mid && j < hi)
            dst[k++] = Comparer.Compare(src[j], src[i]) < 0 ? src[j++] : src[i++];
        while (i < mid)
            dst[k++] = src[i++];
        while (j < hi)
            dst[k++] = src[j++];
    }

    private sealed class FarToNear : IComparer<RenderItem>
    {
        public int Compare(RenderItem a, RenderItem b)
        {
            if (a.Z != b.Z)
                return a.Z > b.Z ? -1 : 1;
            return a.Order.CompareTo(b.Order);
        }
    }
}
