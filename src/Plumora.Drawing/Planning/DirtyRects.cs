using System.Numerics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing.Planning;

/// <summary>
/// The rectangles of the window to draw again, in whole pixels, kept few and apart: one that touches another is
/// merged with it where their union wastes little, what of it another holds is left to that one, and past
/// <see cref="Max"/> the nearest takes it in.
/// </summary>
internal sealed class DirtyRects
{
    /// <summary>Rectangles kept apart; more are merged into the nearest.</summary>
    public const int Max = 6;
    /// <summary>Pixels two rectangles' union may add to what they cover and still be drawn as one.</summary>
    public const long MergeSlack = 64 * 64;

    private readonly Rectangle[] rects = new Rectangle[Max];

    public int Count { get; private set; }

    public ReadOnlySpan<Rectangle> Rects => new(rects, 0, Count);

    public Rectangle this[int index] => rects[index];

    public void Clear() => Count = 0;

    /// <summary>The whole window, as one rectangle.</summary>
    public void All(int width, int height)
    {
        rects[0] = new Rectangle(0, 0, width, height);
        Count = 1;
    }

    /// <summary>The pixels a box reaches into, within the window.</summary>
    public void Add(Vector4 box, int width, int height)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(width, (int)MathF.Ceiling(box.Z));
        var y1 = Math.Min(height, (int)MathF.Ceiling(box.W));
        if (x1 > x0 && y1 > y0)
            Add(new Rectangle(x0, y0, x1 - x0, y1 - y0), 0);
    }

    /// <summary>The pixels the rectangles cover, a pixel shared by two counted twice.</summary>
    public long Pixels
    {
        get
        {
            long area = 0;
            for (var d = 0; d < Count; d++)
                area += Area(rects[d]);
            return area;
        }
    }

    /// <summary>
    /// Close rectangles are drawn as their union when that fills little more: what crept by less than the
    /// tolerance between them is brought up to date too. Not when the union would take in much of what lies
    /// between them (the field's rectangles around a panel, which would bring the panel in).
    /// </summary>
    public void MergeClose()
    {
        if (Count < 2)
            return;
        var union = rects[0];
        for (var d = 1; d < Count; d++)
            union = Rectangle.Union(union, rects[d]);
        var area = Pixels;
        if (Area(union) <= area + area / 4 + MergeSlack)
        {
            rects[0] = union;
            Count = 1;
        }
    }

    /// <summary>
    /// Merges rectangles that overlap (a merge of too many can make them): an item is drawn once into each
    /// rectangle it reaches, and twice over a shared part it would show its edges blended twice.
    /// </summary>
    public void Disjoin()
    {
        for (var a = 0; a < Count; a++)
        {
            for (var b = a + 1; b < Count; b++)
            {
                if (!rects[a].Intersects(rects[b]))
                    continue;
                rects[a] = Rectangle.Union(rects[a], rects[b]);
                rects[b] = rects[--Count];
                // The grown one may now overlap those already passed.
                a = -1;
                break;
            }
        }
    }

    /// <summary>
    /// Adds a rectangle, keeping them apart: one it touches or overlaps takes it in where their union wastes
    /// little; otherwise what of it lies in another is left to that one.
    /// </summary>
    private void Add(Rectangle r, int depth)
    {
        for (var d = 0; d < Count; d++)
        {
            if (!Touch(rects[d], r))
                continue;
            var u = Rectangle.Union(rects[d], r);
            var shared = Rectangle.Intersect(rects[d], r);
            var waste = Area(u) - Area(rects[d]) - Area(r) + Area(shared);
            if (waste > MergeSlack)
                continue;
            r = u;
            rects[d] = rects[--Count];
            d = -1;
        }
        for (var d = 0; d < Count && depth < Max; d++)
        {
            var shared = Rectangle.Intersect(rects[d], r);
            if (shared.Width <= 0 || shared.Height <= 0)
                continue;
            // The bands of r around what it shares with this one, each added on its own.
            if (shared.Top > r.Top)
                Add(new Rectangle(r.Left, r.Top, r.Width, shared.Top - r.Top), depth + 1);
            if (shared.Bottom < r.Bottom)
                Add(new Rectangle(r.Left, shared.Bottom, r.Width, r.Bottom - shared.Bottom), depth + 1);
            if (shared.Left > r.Left)
                Add(new Rectangle(r.Left, shared.Top, shared.Left - r.Left, shared.Height), depth + 1);
            if (shared.Right < r.Right)
                Add(new Rectangle(shared.Right, shared.Top, r.Right - shared.Right, shared.Height), depth + 1);
            return;
        }
        if (Count < Max)
        {
            rects[Count++] = r;
            return;
        }
        // Too many apart: the one whose union with it grows least takes it.
        var best = 0;
        var growth = long.MaxValue;
        for (var d = 0; d < Count; d++)
        {
            var g = Area(Rectangle.Union(rects[d], r)) - Area(rects[d]);
            if (g < growth)
            {
                growth = g;
                best = d;
            }
        }
        rects[best] = Rectangle.Union(rects[best], r);
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;

    private static bool Touch(Rectangle a, Rectangle b) => a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;
}
