using System.Numerics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing.Kinds;

/// <summary>
/// A clip draws nothing of its own: its bounds, in whole pixels as a scissor would have them, are what the items
/// it clips are cut to, so that they end where a scissor would end them.
/// </summary>
internal static class ClipDraw
{
    /// <summary>The world rectangle (min x, min y, max x, max y) of a clip on a window; false when none of it is on it.</summary>
    public static bool Bounds(Vector4 clip, float ppu, int width, int height, out Rectangle rect)
    {
        var (cx, cy) = (width * 0.5f, height * 0.5f);
        var x0 = (int)MathF.Floor(MathF.Max(0, cx + ppu * clip.X));
        var x1 = (int)MathF.Ceiling(MathF.Min(width, cx + ppu * clip.Z));
        var y0 = (int)MathF.Floor(MathF.Max(0, cy - ppu * clip.W));
        var y1 = (int)MathF.Ceiling(MathF.Min(height, cy - ppu * clip.Y));
        rect = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return rect.Width > 0 && rect.Height > 0;
    }
}
