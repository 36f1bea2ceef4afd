using System.Numerics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing.Planning;

/// <summary>
/// Where an item of the frame is certainly opaque on screen, drawn at <see cref="Index"/> in the frame's order;
/// <see cref="Item"/> is the item whose own picture it is (-1 for the union of tiles side by side).
/// </summary>
internal readonly record struct Cover(int Index, Vector4 Box, int Item = -1);

/// <summary>
/// The frame's opaque boxes, the largest kept: what lies wholly under one drawn later is not drawn, and what of
/// a changed item an unchanged one over it hides is not drawn again.
/// </summary>
internal sealed class OpaqueCovers
{
    /// <summary>Opaque boxes kept a frame: the largest, as a short list keeps the check for each item cheap.</summary>
    public const int Max = 48;
    /// <summary>Opaque boxes smaller than this on a side hide too little to be worth asking about.</summary>
    public const float MinSide = 16f;
    /// <summary>Pieces a changed item's box may be cut into by the opaque pictures over it.</summary>
    public const int MaxPieces = 16;
    /// <summary>An opaque picture inside a box is cut out of it (leaving three or four bands) only where it hides at least this many pixels.</summary>
    public const float MinHidden = 64 * 64;

    private readonly Cover[] covers = new Cover[Max];

    public int Count { get; private set; }

    public ReadOnlySpan<Cover> All => new(covers, 0, Count);

    public void Clear() => Count = 0;

    /// <summary>The opaque box of the item drawn at <paramref name="index"/>.</summary>
    public void Add(int index, Vector4 box)
    {
        if (box.Z - box.X < MinSide || box.W - box.Y < MinSide)
            return;
        // Tiles side by side (the ground) cover together what neither spans alone: their union goes in too, as
        // drawn from the earlier of them. Those already in stay, for what lies under the later one only.
        var known = Count;
        for (var c = 0; c < known; c++)
        {
            var o = covers[c].Box;
            var rows = o.Y == box.Y && o.W == box.W && o.X <= box.Z && box.X <= o.Z;
            var columns = o.X == box.X && o.Z == box.Z && o.Y <= box.W && box.Y <= o.W;
            if (rows || columns)
                Keep(Math.Min(index, covers[c].Index), Boxes.Union(o, box), -1);
        }
        Keep(index, box, index);
    }

    private void Keep(int index, Vector4 box, int item)
    {
        if (Count < Max)
        {
            covers[Count++] = new Cover(index, box, item);
            return;
        }
        // Full: the new one takes the place of the smallest, if larger.
        var smallest = 0;
        for (var c = 1; c < Count; c++)
        {
            if (Boxes.Area(covers[c].Box) < Boxes.Area(covers[smallest].Box))
                smallest = c;
        }
        if (Boxes.Area(box) > Boxes.Area(covers[smallest].Box))
            covers[smallest] = new Cover(index, box, item);
    }

    /// <summary>
    /// Takes off the box what opaque boxes drawn after it cover from side to side (the sky under a panel that
    /// spans it), until none does; false when nothing is left. Runs only move an item past ones it does not
    /// overlap, so an item covering it is submitted later. Where a side moved, the item is cut to the
    /// whole pixels beyond it (<see cref="Within"/>), each of them with its centre under the cover.
    /// </summary>
    public static bool Uncover(int index, ref Vector4 box, ReadOnlySpan<Cover> covers)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            for (var c = 0; c < covers.Length; c++)
            {
                if (covers[c].Index <= index)
                    continue;
                var o = covers[c].Box;
                // Across, where it spans the box from top to bottom; down, where it spans it from side to side.
                if (o.Y <= box.Y && o.W >= box.W)
                    moved |= Trim(ref box.X, ref box.Z, o.X, o.Z);
                if (o.X <= box.X && o.Z >= box.Z)
                    moved |= Trim(ref box.Y, ref box.W, o.Y, o.W);
                if (box.X >= box.Z || box.Y >= box.W)
                    return false;
            }
            if (!moved)
                break;
        }
        return true;
    }

    /// <summary>Takes off an extent from <paramref name="low"/> to <paramref name="high"/> what a cover over it reaches in from either end.</summary>
    private static bool Trim(ref float low, ref float high, float coverLow, float coverHigh)
    {
        var moved = false;
        if (coverLow <= low && coverHigh > low)
        {
            low = coverHigh;
            moved = true;
        }
        if (coverHigh >= high && coverLow < high)
        {
            high = coverLow;
            moved = true;
        }
        return moved;
    }

    /// <summary>The whole pixels a box reaches into, within a rectangle.</summary>
    public static Rectangle Within(Rectangle r, Vector4 box)
    {
        var x0 = Math.Max(r.Left, (int)MathF.Floor(box.X));
        var y0 = Math.Max(r.Top, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(r.Right, (int)MathF.Ceiling(box.Z));
        var y1 = Math.Min(r.Bottom, (int)MathF.Ceiling(box.W));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// What of <paramref name="box"/> the <paramref name="hiders"/> leave showing, as disjoint pieces: the bands
    /// around each hider's whole pixels within it. A small part hidden that would cut a piece into three or four
    /// is left in it, and so is one for which there is no more room. The count of pieces.
    /// </summary>
    public static int Exposed(Vector4 box, ReadOnlySpan<Vector4> hiders, Span<Vector4> pieces)
    {
        pieces[0] = box;
        var n = 1;
        foreach (var hider in hiders)
        {
            // Only whole pixels under it: a pixel it covers in part shows what lies under it too.
            var e = new Vector4(MathF.Ceiling(hider.X), MathF.Ceiling(hider.Y), MathF.Floor(hider.Z), MathF.Floor(hider.W));
            var m = n;
            for (var p = 0; p < n; p++)
            {
                var piece = pieces[p];
                var hidden = Boxes.Intersect(piece, e);
                if (Boxes.Area(hidden) <= 0f)
                    continue;
                var bands = (hidden.Y > piece.Y ? 1 : 0) + (hidden.W < piece.W ? 1 : 0) + (hidden.X > piece.X ? 1 : 0) + (hidden.Z < piece.Z ? 1 : 0);
                if ((bands > 2 && Boxes.Area(hidden) < MinHidden) || m + bands > pieces.Length)
                    continue;
                // Above and below across the piece, left and right beside what is hidden.
                pieces[p] = default;
                if (hidden.Y > piece.Y)
                    pieces[m++] = piece with { W = hidden.Y };
                if (hidden.W < piece.W)
                    pieces[m++] = piece with { Y = hidden.W };
                if (hidden.X > piece.X)
                    pieces[m++] = new Vector4(piece.X, hidden.Y, hidden.X, hidden.W);
                if (hidden.Z < piece.Z)
                    pieces[m++] = new Vector4(hidden.Z, hidden.Y, piece.Z, hidden.W);
            }
            n = 0;
            for (var p = 0; p < m; p++)
            {
                if (pieces[p].X < pieces[p].Z && pieces[p].Y < pieces[p].W)
                    pieces[n++] = pieces[p];
            }
            if (n == 0)
                break;
        }
        return n;
    }
}
