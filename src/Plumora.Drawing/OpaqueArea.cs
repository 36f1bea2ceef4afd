using System.Numerics;
using System.Runtime.InteropServices;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing;

/// <summary>
/// The largest rectangle of a raster in which every pixel is fully opaque. Whatever a sprite draws there hides
/// what lies under it, so what is drawn before it and wholly inside need not be drawn at all.
/// </summary>
internal static class OpaqueArea
{
    /// <summary>
    /// The largest all-opaque rectangle of a premultiplied RGBA raster (alpha in the fourth byte), in its
    /// pixels; empty when no pixel is opaque. One pass over the rows, each row's column heights of opaque
    /// pixels ending there searched for their widest rectangle with a stack.
    /// </summary>
    public static Rectangle Find(ReadOnlySpan<byte> pixels, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0)
            return Rectangle.Empty;
        // Backdrops and farm regions are opaque through and through, the largest rasters of a start: their
        // answer is the whole raster, found by one pass that stops at the first pixel that lets light through.
        if (AllOpaque(pixels, width, height, stride))
            return new Rectangle(0, 0, width, height);
        var heights = new int[width];
        var stack = new int[width + 1];
        var best = Rectangle.Empty;
        long bestArea = 0;
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * stride, width * 4);
            for (var x = 0; x < width; x++)
                heights[x] = row[x * 4 + 3] == 255 ? heights[x] + 1 : 0;
            // Columns on the stack have rising heights; each is closed where a lower one comes.
            var top = 0;
            for (var x = 0; x <= width; x++)
            {
                var h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    var tall = heights[stack[--top]];
                    var left = top > 0 ? stack[top - 1] + 1 : 0;
                    var area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new Rectangle(left, y - tall + 1, x - left, tall);
                    }
                }
                stack[top++] = x;
            }
        }
        return best;
    }

    private static bool AllOpaque(ReadOnlySpan<byte> pixels, int width, int height, int stride)
    {
        var alpha = new Vector<uint>(0xff000000u);
        for (var y = 0; y < height; y++)
        {
            var row = MemoryMarshal.Cast<byte, uint>(pixels.Slice(y * stride, width * 4));
            var x = 0;
            for (; x + Vector<uint>.Count <= row.Length; x += Vector<uint>.Count)
            {
                if (!Vector.EqualsAll(new Vector<uint>(row[x..]) & alpha, alpha))
                    return false;
            }
            for (; x < row.Length; x++)
            {
                if ((row[x] & 0xff000000u) != 0xff000000u)
                    return false;
            }
        }
        return true;
    }
}
