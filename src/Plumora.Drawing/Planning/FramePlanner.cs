using System.Numerics;
using Plumora.Drawing.Kinds;
using Plumora.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing.Planning;

/// <summary>
/// Plans a frame with no graphics device: the render list in, each item prepared by its kind; the last frame
/// drawn in (<see cref="DrawnFrame"/> and what this kept of it); out come the rectangles to draw again (the whole
/// window when the window does not hold the last frame, or when that costs less), the runs that share a draw
/// call, and each item cut to each rectangle it reaches, less what opaque items drawn after it hide.
/// </summary>
internal sealed class FramePlanner(params DrawKind[] kinds)
{
    /// <summary>Draw calls a frame may take.</summary>
    public const int MaxCalls = 12;

    private DrawItem[] items = new DrawItem[RenderList.StartCapacity];
    private DrawCommand[] commands = new DrawCommand[RenderList.StartCapacity];
    private readonly OpaqueCovers covers = new();
    /// <summary>Items that hide what lies beneath them: a few, the nearest.</summary>
    private readonly Hider[] hiders = new Hider[4];
    private int hiderCount;

    /// <summary>The last frame's extents, by its items' places.</summary>
    private Vector4[] keptExtents = new Vector4[RenderList.StartCapacity];
    private int keptCount;
    /// <summary>
    /// Per item, where the window certainly shows its opaque part (or something opaque over it): the opaque box
    /// it has had in every frame drawn since it last changed. An unchanged item may creep below the tolerance
    /// frame after frame without being drawn again, so only what all its places share is sure.
    /// </summary>
    private Vector4[] envelopes = new Vector4[RenderList.StartCapacity];
    private Vector4[] keptEnvelopes = new Vector4[RenderList.StartCapacity];
    /// <summary>This frame's envelopes are made, from the kept ones.</summary>
    private bool enveloped;
    private int[] previous = new int[RenderList.StartCapacity];
    private bool[] changed = new bool[RenderList.StartCapacity];
    private bool[] gone = new bool[RenderList.StartCapacity];

    /// <summary>The window's back buffer holds the last frame planned, at this size.</summary>
    private bool windowHolds;
    private (int, int) held;
    /// <summary>The kept frame holds the last frame planned, at this size.</summary>
    private bool keptHolds;
    private (int, int) kept;
    /// <summary>The last frame was drawn whole for want of a use of the one before: the next is drawn whole too.</summary>
    private bool catchUp;
    private int width, height;
    private float shaded, spared;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => new(items, 0, Count);

    public ref readonly DrawCommand Command(int item) => ref commands[item];

    /// <summary>Where the frame is drawn: the whole window, or the rectangles around what changed.</summary>
    public DirtyRects Dirty { get; } = new();

    public RunList Runs { get; } = new();

    /// <summary>The frame is drawn all over, from the backdrop up.</summary>
    public bool Whole { get; private set; }

    /// <summary>The frame is drawn into the window's back buffer over the last one, which it holds.</summary>
    public bool InPlace { get; private set; }

    /// <summary>The frame is drawn into the kept frame, then copied to the window.</summary>
    public bool ToKept { get; private set; }

    /// <summary>Pixels the frame draws again (its rectangles' area).</summary>
    public long DirtyPixels { get; private set; }

    /// <summary>Item cuts left out as wholly hidden under an opaque item drawn later, since the frame was planned.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>The area of the cuts drawn, since the frame was planned: about the pixels shaded.</summary>
    public long ShadedPixels => (long)shaded;

    /// <summary>The area of what was left out as hidden.</summary>
    public long HiddenPixels => (long)spared;

    /// <summary>The window's back buffer no longer holds the last frame (a new surface, a lost device, a buffer resized).</summary>
    public void WindowLost() => windowHolds = false;

    /// <summary>The kept frame holds nothing (made anew).</summary>
    public void KeptLost() => keptHolds = false;

    /// <summary>
    /// Each item of the list prepared by its kind, for a window of this size; the opaque ones kept as covers. What
    /// lies wholly beneath an item that hides (<see cref="DrawKind.Hides"/>) of another tree is left out first.
    /// </summary>
    public void Prepare(RenderList list, int width, int height)
    {
        this.width = width;
        this.height = height;
        var source = list.Items;
        Grow(source.Length);
        Count = source.Length;
        covers.Clear();
        var ppu = height / Input.ViewHeightUnits;
        foreach (var kind in kinds)
            kind.BeginFrame(list, ppu);
        FindHiders(source, ppu);
        var hiding = new ReadOnlySpan<Hider>(hiders, 0, hiderCount);
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var item = ref source[i];
            ref var planned = ref items[i];
            ref var cmd = ref commands[i];
            planned = default;
            cmd = default;
            if (item.Clipped && !ClipDraw.Bounds(item.Clip, ppu, width, height, out planned.Clip))
                continue;
            planned.Clipped = item.Clipped;
            var at = new Placement(item.World, ppu, width, height, hiding, i, item.Visual.GameObject);
            if (!at.HasSize || KindOf(item.Visual) is not { } kind)
                continue;
            cmd.Kind = kind;
            cmd.Visual = item.Visual;
            if (!kind.Prepare(in item, in at, ref planned, ref cmd))
            {
                planned = default;
                continue;
            }
            planned.Drawn = true;
            if (Boxes.Area(planned.Opaque) > 0f)
                covers.Add(i, planned.Opaque);
        }
    }

    /// <summary>
    /// Where the items that hide what lies beneath them are opaque, before the others are prepared, so that what they
    /// hide is not asked for (nor rasterised) at all. One whose picture is still to be made is taken to cover its
    /// whole box meanwhile; the frame is prepared again once it is made, and then only its raster's opaque part counts.
    /// </summary>
    private void FindHiders(ReadOnlySpan<RenderItem> source, float ppu)
    {
        Array.Clear(hiders, 0, hiderCount);
        hiderCount = 0;
        for (var i = source.Length - 1; i >= 0 && hiderCount < hiders.Length; i--)
        {
            ref readonly var item = ref source[i];
            if (item.Clipped || KindOf(item.Visual) is not { } kind || !kind.Hides(item.Visual))
                continue;
            var at = new Placement(item.World, ppu, width, height);
            if (!at.HasSize || at.Rotation != 0f)
                continue;
            DrawItem planned = default;
            DrawCommand cmd = default;
            if (!kind.Prepare(in item, in at, ref planned, ref cmd))
                continue;
            // The picture cache's stand-in for a raster not yet made is a single texel.
            var box = Boxes.Area(planned.Opaque) > 0f ? planned.Opaque
                : cmd.Source.Width == 1 && cmd.Source.Height == 1 ? planned.Box : default;
            if (Boxes.Area(box) <= 0f)
                continue;
            // A box that reaches the window's edge reaches past it: nothing out there is drawn.
            box = new Vector4(box.X <= 0f ? float.MinValue : box.X, box.Y <= 0f ? float.MinValue : box.Y,
                box.Z >= width ? float.MaxValue : box.Z, box.W >= height ? float.MaxValue : box.W);
            hiders[hiderCount++] = new Hider(i, box, Hider.RootOf(item.Visual.GameObject));
        }
    }

    private DrawKind? KindOf(Visual visual)
    {
        foreach (var kind in kinds)
        {
            if (kind.Takes(visual))
                return kind;
        }
        return null;
    }

    /// <summary>
    /// Where the prepared frame is to be drawn. <paramref name="inPlace"/>: into the window's back buffer, which
    /// survives a swap; otherwise into the kept frame, copied to the window, or, when it changed over half the
    /// window, straight into the window whole (the kept frame catches up, whole, when a frame next changes in
    /// part). In part only when the buffer drawn into holds the last frame at this size, the last frame is known
    /// (<paramref name="drawn"/>), nothing asks for it anew (<paramref name="anew"/>: a picture was made again,
    /// which changes every sprite that shows it), and its changes leave enough of the window alone. In place,
    /// the first frame that could be drawn in part after frames drawn whole is drawn whole too, so that nothing
    /// they drew past an item's extent stays behind.
    /// </summary>
    public void Plan(RenderList list, DrawnFrame? drawn, bool inPlace, bool anew)
    {
        HiddenCount = 0;
        shaded = spared = 0f;
        InPlace = inPlace;
        var known = !anew && drawn is not null;
        var size = (width, height);
        if (inPlace)
        {
            var partial = known && windowHolds && held == size && FindDirty(list, drawn!, inPlace);
            Whole = !partial || catchUp;
            catchUp = !partial;
            ToKept = false;
            (windowHolds, held) = (true, size);
            // The kept frame, if there is one, missed this frame.
            keptHolds = false;
        }
        else
        {
            ToKept = known && FindDirty(list, drawn!, inPlace);
            Whole = !ToKept || !keptHolds || kept != size;
            (keptHolds, kept) = (ToKept, size);
            windowHolds = false;
        }
        if (Whole)
            Dirty.All(width, height);
        DirtyPixels = Dirty.Pixels;
        Dirty.Disjoin();
    }

    /// <summary>
    /// The runs. In place, large exact items go in runs of their own, drawn without filtering, where the draw
    /// calls that costs stay within the frame's budget (a call goes to the backdrop); through the kept frame,
    /// whose copy takes a call of its own, they share their page's runs.
    /// </summary>
    public void Group()
    {
        Runs.Group(items, Count, split: InPlace);
        if (InPlace && Runs.Count + 1 > MaxCalls)
            Runs.Group(items, Count, split: false);
    }

    /// <summary>
    /// What of dirty rectangle <paramref name="rect"/> needs the backdrop: not what an opaque item covers from
    /// side to side.
    /// </summary>
    public bool Backdrop(int rect, out Rectangle r)
    {
        var d = Dirty[rect];
        var open = new Vector4(d.Left, d.Top, d.Right, d.Bottom);
        r = default;
        if (!OpaqueCovers.Uncover(-1, ref open, covers.All))
            return false;
        r = OpaqueCovers.Within(d, open);
        return r.Width > 0 && r.Height > 0;
    }

    /// <summary>
    /// Where item <paramref name="item"/> is drawn in dirty rectangle <paramref name="rect"/>: the rectangle cut
    /// to its clip and to what opaque items drawn after it leave showing of it. False where it is not drawn there.
    /// </summary>
    public bool Cut(int item, int rect, out Rectangle r)
    {
        ref readonly var planned = ref items[item];
        return Cut(item, planned.Box, planned.Clipped ? Rectangle.Intersect(Dirty[rect], planned.Clip) : Dirty[rect], out r);
    }

    private bool Cut(int index, Vector4 box, Rectangle within, out Rectangle r)
    {
        r = within;
        if (r.Width <= 0 || r.Height <= 0 || box.X >= r.Right || box.Z <= r.Left || box.Y >= r.Bottom || box.W <= r.Top)
            return false;
        var cut = new Vector4(MathF.Max(box.X, r.Left), MathF.Max(box.Y, r.Top), MathF.Min(box.Z, r.Right), MathF.Min(box.W, r.Bottom));
        var whole = Boxes.Area(cut);
        if (OpaqueCovers.Uncover(index, ref cut, covers.All))
        {
            var left = Boxes.Area(cut);
            if (left < whole)
                r = OpaqueCovers.Within(r, cut);
            if (r.Width > 0 && r.Height > 0)
            {
                spared += whole - left;
                shaded += left;
                return true;
            }
        }
        HiddenCount++;
        spared += whole;
        return false;
    }

    /// <summary>The frame planned is now the one drawn: its extents and envelopes become the last frame's.</summary>
    public void Drawn()
    {
        for (var i = 0; i < Count; i++)
        {
            keptExtents[i] = items[i].Extent;
            if (Whole || !enveloped)
                envelopes[i] = items[i].Opaque;
        }
        (envelopes, keptEnvelopes) = (keptEnvelopes, envelopes);
        enveloped = false;
        keptCount = Count;
    }

    /// <summary>
    /// The rectangles to draw again: where each changed, new or moved item is and where it was, and where each
    /// gone item was, less what unchanged opaque items over them hide. False when they cannot be known or would
    /// cover so much of the window that drawing it whole costs less.
    /// </summary>
    private bool FindDirty(RenderList list, DrawnFrame drawn, bool inPlace)
    {
        var n = Count;
        var k = drawn.KeptCount;
        if (gone.Length < k)
            gone = new bool[Math.Max(k, gone.Length * 2)];
        if (k != keptCount || !drawn.Diff(list, width, height, previous, changed, gone))
            return false;
        Dirty.Clear();
        // Each item's envelope: its opaque box now, shared with its envelope in the kept frame unless it changed.
        for (var i = 0; i < n; i++)
        {
            var o = items[i].Opaque;
            if (!changed[i] && previous[i] >= 0)
                o = Boxes.Intersect(o, keptEnvelopes[previous[i]]);
            envelopes[i] = o;
        }
        enveloped = true;
        for (var i = 0; i < n; i++)
        {
            if (!changed[i])
                continue;
            AddExposed(items[i].Extent, i, before: false);
            if (previous[i] >= 0)
                AddExposed(keptExtents[previous[i]], previous[i], before: true);
        }
        for (var j = 0; j < k; j++)
        {
            if (gone[j])
                AddExposed(keptExtents[j], j, before: true);
        }
        Dirty.MergeClose();
        // Drawn in part, a frame costs its rectangles' backdrop and cuts; through the kept frame, also a copy of the
        // whole window. In place, only a frame changed nearly all over is cheaper drawn whole.
        var area = Dirty.Pixels;
        return inPlace ? area * 10 < 9L * width * height : area * 2 < (long)width * height;
    }

    /// <summary>
    /// Adds to the dirty rectangles what of a box, of the item at <paramref name="index"/> now or (with
    /// <paramref name="before"/>) in the kept frame, is not hidden under the envelope of an unchanged opaque
    /// item drawn over it then and now. Such a pixel shows that item whatever lies under it, before and after.
    /// </summary>
    private void AddExposed(Vector4 box, int index, bool before)
    {
        Span<Vector4> hiders = stackalloc Vector4[OpaqueCovers.Max];
        var h = 0;
        foreach (var cover in covers.All)
        {
            var item = cover.Item;
            if (item < 0 || changed[item] || (before ? previous[item] <= index : item <= index))
                continue;
            // Largest first: a panel cut out whole leaves nothing for the cards on it to cut into bands.
            var e = envelopes[item];
            var at = h++;
            for (; at > 0 && Boxes.Area(hiders[at - 1]) < Boxes.Area(e); at--)
                hiders[at] = hiders[at - 1];
            hiders[at] = e;
        }
        Span<Vector4> pieces = stackalloc Vector4[OpaqueCovers.MaxPieces];
        var n = OpaqueCovers.Exposed(box, hiders[..h], pieces);
        for (var p = 0; p < n; p++)
            Dirty.Add(pieces[p], width, height);
    }

    private void Grow(int n)
    {
        if (items.Length >= n)
            return;
        var length = Math.Max(n, items.Length * 2);
        items = new DrawItem[length];
        commands = new DrawCommand[length];
        previous = new int[length];
        changed = new bool[length];
        envelopes = new Vector4[length];
        keptExtents = Kept(keptExtents, length);
        keptEnvelopes = Kept(keptEnvelopes, length);
    }

    private Vector4[] Kept(Vector4[] old, int length)
    {
        var grown = new Vector4[length];
        Array.Copy(old, grown, Math.Min(old.Length, keptCount));
        return grown;
    }
}
