using System.Numerics;
using Plumora.Engine;

namespace Plumora.Drawing;

/// <summary>
/// What of a changed item's box the window shows: not what an unchanged opaque picture drawn over it hides. The
/// field moving under the shop's panel redraws only what shows around the panel, not the panel and all on it.
/// </summary>
internal sealed partial class SceneDrawer
{
    /// <summary>Pieces a changed item's box may be cut into by the opaque pictures over it.</summary>
    private const int MaxPieces = 16;
    /// <summary>An opaque picture inside a box is cut out of it (leaving three or four bands) only where it hides at least this many pixels.</summary>
    private const float MinHidden = 64 * 64;

    /// <summary>Per item, where its opaque part lands this frame (empty when it has none).</summary>
    private Vector4[] opaqueBoxes = new Vector4[RenderList.StartCapacity];
    /// <summary>
    /// Per item, where the window certainly shows its opaque part (or something opaque over it): the opaque box
    /// it has had in every frame drawn since it last changed. An unchanged item may creep below the tolerance
    /// frame after frame without being drawn again, so only what all its places share is sure.
    /// </summary>
    private Vector4[] envelopes = new Vector4[RenderList.StartCapacity];
    private Vector4[] keptEnvelopes = new Vector4[RenderList.StartCapacity];
    /// <summary>This frame's envelopes are made, from the kept ones.</summary>
    private bool enveloped;
    /// <summary>This frame was drawn all over: every item stands where it is now.</summary>
    private bool drewWhole;

    private void GrowEnvelopes(int length)
    {
        opaqueBoxes = new Vector4[length];
        envelopes = new Vector4[length];
        var old = keptEnvelopes;
        keptEnvelopes = new Vector4[length];
        Array.Copy(old, keptEnvelopes, Math.Min(old.Length, keptBoxCount));
    }

    /// <summary>Each item's envelope: its opaque box now, shared with its envelope in the kept frame unless it changed.</summary>
    private void Envelop(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var o = opaqueBoxes[i];
            if (!changed[i] && previous[i] >= 0)
                o = Intersect(o, keptEnvelopes[previous[i]]);
            envelopes[i] = o;
        }
        enveloped = true;
    }

    /// <summary>This frame's envelopes become the kept ones; after a whole frame, each is the item's opaque box.</summary>
    private void KeepEnvelopes(int n)
    {
        if (drewWhole || !enveloped)
            Array.Copy(opaqueBoxes, envelopes, n);
        (envelopes, keptEnvelopes) = (keptEnvelopes, envelopes);
        enveloped = false;
    }

    /// <summary>
    /// Adds to the dirty rectangles what of a box, of the item at <paramref name="index"/> now or (with
    /// <paramref name="before"/>) in the kept frame, is not hidden under the envelope of an unchanged opaque
    /// item drawn over it then and now. Such a pixel shows that item whatever lies under it, before and after.
    /// </summary>
    private void AddExposed(Vector4 box, int index, bool before, int width, int height)
    {
        Span<Vector4> hiders = stackalloc Vector4[MaxCovers];
        var h = 0;
        for (var c = 0; c < coverCount; c++)
        {
            var item = covers[c].Item;
            if (item < 0 || changed[item] || (before ? previous[item] <= index : item <= index))
                continue;
            // Largest first: a panel cut out whole leaves nothing for the cards on it to cut into bands.
            var e = envelopes[item];
            var at = h++;
            for (; at > 0 && Area(hiders[at - 1]) < Area(e); at--)
                hiders[at] = hiders[at - 1];
            hiders[at] = e;
        }
        Span<Vector4> pieces = stackalloc Vector4[MaxPieces];
        var n = Exposed(box, hiders[..h], pieces);
        for (var p = 0; p < n; p++)
            AddDirty(pieces[p], width, height);
    }

    /// <summary>
    /// What of <paramref name="box"/> the <paramref name="hiders"/> leave showing, as disjoint pieces: the bands
    /// around each hider's whole pixels within it. A small part hidden that would cut a piece into three or four
    /// is left in it, and so is one for which there is no more room. The count of pieces.
    /// </summary>
    internal static int Exposed(Vector4 box, ReadOnlySpan<Vector4> hiders, Span<Vector4> pieces)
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
                var hidden = Intersect(piece, e);
                if (Area(hidden) <= 0f)
                    continue;
                var bands = (hidden.Y > piece.Y ? 1 : 0) + (hidden.W < piece.W ? 1 : 0) + (hidden.X > piece.X ? 1 : 0) + (hidden.Z < piece.Z ? 1 : 0);
                if ((bands > 2 && Area(hidden) < MinHidden) || m + bands > pieces.Length)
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

    /// <summary>The common part of two boxes; empty (zero or less across) when none.</summary>
    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        var r = new Vector4(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));
        return r.X < r.Z && r.Y < r.W ? r : default;
    }
}
