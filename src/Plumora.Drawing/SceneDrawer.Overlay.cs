using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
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

    /// <summary>Lays the overlay out with the scene, so that its pictures are made in the same batch.</summary>
    private void LayOverlay(IOverlay? overlay, int width, int height)
    {
        overlayQuads.Clear();
        overlay?.Lay(overlayQuads, width, height);
    }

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

    /// <summary>The overlay's quads over the scene, each cut to every rectangle drawn again that it reaches.</summary>
    private void SubmitOverlay(DirtyRects dirty)
    {
        foreach (ref readonly var q in overlayQuads.Quads)
        {
            var box = q.Box;
            // On whole pixels at its raster's size, a quad is sampled the same without filtering.
            var exact = q.Scale == Vector2.One && q.Position == Vector2.Round(q.Position) && q.Source.Width > 1;
            quads.Sample(exact ? SamplerState.PointClamp : SamplerState.LinearClamp);
            for (var d = 0; d < dirty.Count; d++)
            {
                var r = OpaqueCovers.Within(dirty[d], box);
                if (r.Width <= 0 || r.Height <= 0)
                    continue;
                quads.Clip(r);
                quads.Draw(q.Texture, new XnaVector2(q.Position.X, q.Position.Y), q.Source, q.Color, 0f, XnaVector2.Zero,
                    new XnaVector2(q.Scale.X, q.Scale.Y), SpriteEffects.None);
            }
        }
    }
}
