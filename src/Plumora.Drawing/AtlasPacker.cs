using Microsoft.Xna.Framework;

namespace Plumora.Drawing;

/// <summary>
/// Where rasters go on an atlas page, cut up as they arrive: each takes the free rectangle it fits most snugly
/// among those that keep it within the rows already in use, and what is left of that rectangle is split in two
/// along its shorter side. A slot given back is free again, so the rasters left behind by growing pictures do
/// not fill the page.
/// </summary>
internal sealed class AtlasPacker
{
    private const int MaxFree = 1024;
    /// <summary>Pieces thinner than this are let go: no picture is that small.</summary>
    private const int Sliver = 8;

    private readonly List<Rectangle> free = new(256);

    public AtlasPacker(int size)
        : this(size, size)
    {
    }

    public AtlasPacker(int width, int height) => free.Add(new Rectangle(0, 0, width, height));

    public bool TryPlace(int width, int height, out Rectangle at) => TryPlace(width, height, int.MaxValue, out at);

    /// <summary>
    /// As <see cref="TryPlace(int, int, out Rectangle)"/>, keeping the slot above row <paramref name="within"/> where
    /// it can, and otherwise as little below it as can be: a page is only as tall as the rows its slots reach.
    /// </summary>
    public bool TryPlace(int width, int height, int within, out Rectangle at)
    {
        at = default;
        var best = -1;
        var bestBelow = int.MaxValue;
        var bestShort = int.MaxValue;
        var bestLong = int.MaxValue;
        for (var i = 0; i < free.Count; i++)
        {
            var r = free[i];
            if (r.Width < width || r.Height < height)
                continue;
            var below = Math.Max(0, r.Y + height - within);
            var dw = r.Width - width;
            var dh = r.Height - height;
            var shortSide = Math.Min(dw, dh);
            var longSide = Math.Max(dw, dh);
            if (below < bestBelow || (below == bestBelow && (shortSide < bestShort || (shortSide == bestShort && longSide < bestLong))))
            {
                best = i;
                bestBelow = below;
                bestShort = shortSide;
                bestLong = longSide;
            }
        }
        if (best < 0)
            return false;
        var f = free[best];
        free[best] = free[^1];
        free.RemoveAt(free.Count - 1);
        at = new Rectangle(f.X, f.Y, width, height);
        var restW = f.Width - width;
        var restH = f.Height - height;
        // The larger of the two pieces is kept as large as it can be.
        if (restW < restH)
        {
            Keep(new Rectangle(f.X + width, f.Y, restW, height));
            Keep(new Rectangle(f.X, f.Y + height, f.Width, restH));
        }
        else
        {
            Keep(new Rectangle(f.X + width, f.Y, restW, f.Height));
            Keep(new Rectangle(f.X, f.Y + height, width, restH));
        }
        return true;
    }

    /// <summary>Gives a slot back, joined with free neighbours that share a whole side with it, so the page does not crumble.</summary>
    public void Free(Rectangle slot)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < free.Count; i++)
            {
                var r = free[i];
                var sameColumn = r.X == slot.X && r.Width == slot.Width && (r.Bottom == slot.Top || slot.Bottom == r.Top);
                var sameRow = r.Y == slot.Y && r.Height == slot.Height && (r.Right == slot.Left || slot.Right == r.Left);
                if (!sameColumn && !sameRow)
                    continue;
                slot = Rectangle.Union(r, slot);
                free[i] = free[^1];
                free.RemoveAt(free.Count - 1);
                merged = true;
                break;
            }
        }
        Keep(slot);
    }

    private void Keep(Rectangle r)
    {
        if (r.Width >= Sliver && r.Height >= Sliver && free.Count < MaxFree)
            free.Add(r);
    }
}
