using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Drawing;

/// <summary>Something drawn over the whole scene as plain quads: laid out again for every pass over a frame.</summary>
internal interface IOverlay
{
    /// <summary>Puts the quads of a window this size into <paramref name="quads"/>, far to near; its pictures are fetched now.</summary>
    void Lay(OverlayQuads quads, int width, int height);
}

/// <summary>
/// An unturned textured quad over the scene, its colour premultiplied as the blend expects; <see cref="Opaque"/> is
/// where its raster is opaque, and <see cref="Solid"/> says it is meant to hide what lies under it (a poster).
/// </summary>
internal readonly record struct OverlayQuad(Texture2D Texture, Rectangle Source, Vector2 Position, Vector2 Scale, Color Color, Rectangle Opaque, bool Solid = false)
{
    /// <summary>Where it lies on screen (left, top, right, bottom).</summary>
    public Vector4 Box => new(Position.X, Position.Y, Position.X + Source.Width * Scale.X, Position.Y + Source.Height * Scale.Y);
}

/// <summary>
/// The overlay's quads of this frame and of the frame kept, compared place by place: where they differ is
/// drawn again, as a changed item of the scene is.
/// </summary>
internal sealed class OverlayQuads(Texture2D white)
{
    private OverlayQuad[] quads = new OverlayQuad[16];
    private OverlayQuad[] kept = new OverlayQuad[16];
    private int keptCount;

    public int Count { get; private set; }

    /// <summary>A white texel, for plain colour.</summary>
    public Texture2D White { get; } = white;

    public ReadOnlySpan<OverlayQuad> Quads => new(quads, 0, Count);

    public void Clear() => Count = 0;

    public void Add(in OverlayQuad quad)
    {
        if (Count == quads.Length)
            Array.Resize(ref quads, quads.Length * 2);
        quads[Count++] = quad;
    }

    /// <summary>Places to compare: as many as this frame or the kept one has quads.</summary>
    public int Places => Math.Max(Count, keptCount);

    /// <summary>
    /// Whether the quad at place <paramref name="i"/> differs from the kept one there; where it is now and
    /// where it was (zero-sized for none).
    /// </summary>
    public bool Differs(int i, out Vector4 now, out Vector4 before)
    {
        now = i < Count ? quads[i].Box : default;
        before = i < keptCount ? kept[i].Box : default;
        return i >= Count || i >= keptCount || quads[i] != kept[i];
    }

    /// <summary>This frame's quads are now the ones on screen.</summary>
    public void Keep()
    {
        if (kept.Length < Count)
            kept = new OverlayQuad[quads.Length];
        Array.Copy(quads, kept, Count);
        keptCount = Count;
    }
}
