using System.Numerics;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing.Planning;

/// <summary>
/// What the planner knows of one item of the render list as its kind prepared it, in screen pixels (left, top,
/// right, bottom): where it lands, where a change of it shows, where it is opaque, and what it may share a draw
/// call with. An item left out (off the window, of no size, hidden) keeps its place with nothing in it.
/// </summary>
internal struct DrawItem
{
    /// <summary>Drawn this frame.</summary>
    public bool Drawn;
    /// <summary>What it draws, cut to its clip: what a run's items must miss to be drawn out of order.</summary>
    public Vector4 Box;
    /// <summary>Where a change of it shows: its box with what filtering and rounding reach past it; empty when left out.</summary>
    public Vector4 Extent;
    /// <summary>Where it is certainly opaque; empty when nowhere.</summary>
    public Vector4 Opaque;
    /// <summary>Items drawn from the same key (a texture, the glyph page) may share a draw call.</summary>
    public object? Key;
    /// <summary>The key of a large exact item's runs drawn without filtering, when the frame has calls to spare.</summary>
    public object? SplitKey;
    /// <summary>On whole pixels at its raster's size: sampled the same with or without filtering.</summary>
    public bool Exact;
    public bool Clipped;
    /// <summary>The clip in whole pixels, where a scissor would end it.</summary>
    public Rectangle Clip;
}

/// <summary>Boxes in screen pixels: left, top, right, bottom.</summary>
internal static class Boxes
{
    public static float Area(Vector4 b) => (b.Z - b.X) * (b.W - b.Y);

    public static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>The common part of two boxes; empty (all zero) when none.</summary>
    public static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        var r = new Vector4(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));
        return r.X < r.Z && r.Y < r.W ? r : default;
    }

    public static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
