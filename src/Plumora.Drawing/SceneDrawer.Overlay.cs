using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Kinds;
using Plumora.Drawing.Planning;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>What the drawer draws over the scene: the overlay's quads, a pass after the scene's into the same rectangles.</summary>
internal sealed partial class SceneDrawer
{
    /// <summary>Quads are padded by this on every side, so filtering at an edge is drawn again with it.</summary>
    private const float OverlayPad = 2f;

    private readonly OverlayQuads overlayQuads;
    private Vector4[] overlayChanges = new Vector4[32];
    /// <summary>Where the overlay is certainly opaque: what of the scene lies wholly inside is left out.</summary>
    private readonly Cover[] overlayCovers = new Cover[4];

    /// <summary>
    /// Lays the overlay out with the scene, so that its pictures are made in the same batch, and gives where its
    /// opaque quads cover the scene. A solid quad whose picture is still to be made is taken to cover its whole
    /// box meanwhile; the frame is prepared again once it is made, and then only its raster's opaque part counts.
    /// </summary>
    private ReadOnlySpan<Cover> LayOverlay(IOverlay? overlay, int width, int height)
    {
        overlayQuads.Clear();
        overlay?.Lay(overlayQuads, width, height);
        var n = 0;
        var laid = overlayQuads.Quads;
        for (var i = 0; i < laid.Length; i++)
        {
            ref readonly var q = ref laid[i];
            if (q.Color.A != 255 || n == overlayCovers.Length)
                continue;
            Vector4 cover;
            if (q.Opaque.Width > 0 && q.Opaque.Height > 0)
                cover = SpriteDraw.OpaqueBox(new XnaVector2(q.Position.X, q.Position.Y), XnaVector2.Zero, new XnaVector2(q.Scale.X, q.Scale.Y),
                    SpriteEffects.None, q.Source, q.Opaque, Exact(in q));
            // The picture cache's stand-in for a raster not yet made is a single texel.
            else if (q.Solid && q.Source.Width == 1 && q.Source.Height == 1)
                cover = q.Box;
            else
                continue;
            // A cover that reaches the window's edge reaches past it: nothing out there is drawn.
            overlayCovers[n++] = new Cover(i, new Vector4(cover.X <= 0f ? float.MinValue : cover.X, cover.Y <= 0f ? float.MinValue : cover.Y,
                cover.Z >= width ? float.MaxValue : cover.Z, cover.W >= height ? float.MaxValue : cover.W));
        }
        return overlayCovers.AsSpan(0, n);
    }

    /// <summary>An overlay quad on whole pixels at its raster's size.</summary>
    private static bool Exact(in OverlayQuad q) => q.Scale == Vector2.One && q.Position == Vector2.Round(q.Position) && q.Source.Width > 1;

    /// <summary>Where the overlay's quads differ from the kept frame's, both where each is and where it was, padded for filtering.</summary>
    private ReadOnlySpan<Vector4> OverlayChanges()
    {
        if (overlayChanges.Length < 2 * overlayQuads.Places)
            overlayChanges = new Vector4[2 * overlayQuads.Places];
        var pad = new Vector4(-OverlayPad, -OverlayPad, OverlayPad, OverlayPad);
        var n = 0;
        for (var q = 0; q < overlayQuads.Places; q++)
        {
            if (!overlayQuads.Differs(q, out var now, out var before))
                continue;
            if (now.Z > now.X)
                overlayChanges[n++] = now + pad;
            if (before.Z > before.X)
                overlayChanges[n++] = before + pad;
        }
        return overlayChanges.AsSpan(0, n);
    }

    /// <summary>The overlay's quads over the scene, each cut to every rectangle drawn again that it reaches, less what its opaque quads over it hide.</summary>
    private void SubmitOverlay(DirtyRects dirty)
    {
        var laid = overlayQuads.Quads;
        for (var i = 0; i < laid.Length; i++)
        {
            ref readonly var q = ref laid[i];
            for (var d = 0; d < dirty.Count; d++)
            {
                if (!planner.CutAbove(i, q.Box, d, out var r))
                    continue;
                // On whole pixels at its raster's size, a quad is sampled the same without filtering.
                quads.Sample(Exact(in q) ? SamplerState.PointClamp : SamplerState.LinearClamp);
                quads.Clip(r);
                quads.Draw(q.Texture, new XnaVector2(q.Position.X, q.Position.Y), q.Source, q.Color, 0f, XnaVector2.Zero,
                    new XnaVector2(q.Scale.X, q.Scale.Y), SpriteEffects.None);
            }
        }
    }
}
