using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>What the drawer draws over the scene: the overlay's quads, in the scene's own pass.</summary>
internal sealed partial class SceneDrawer
{
    private readonly OverlayQuads overlayQuads;
    /// <summary>Where the overlay is certainly opaque: what of the scene lies wholly inside is left out.</summary>
    private readonly Vector4[] overlayCovers = new Vector4[4];
    private int overlayCoverCount;

    /// <summary>
    /// Lays the overlay out before the scene, so that what its opaque quads cover is known before the scene asks
    /// for its pictures: what lies wholly under them is neither rasterised nor drawn. A solid quad whose picture
    /// is still to be made is taken to cover its whole box meanwhile; the frame is prepared again once it is made
    /// (with its pictures and the scene's in one batch), and then only its raster's opaque part counts.
    /// </summary>
    private void LayOverlay(IOverlay? overlay, int width, int height)
    {
        overlayQuads.Clear();
        overlayCoverCount = 0;
        overlay?.Lay(overlayQuads, width, height);
        foreach (ref readonly var q in overlayQuads.Quads)
        {
            if (q.Color.A != 255 || overlayCoverCount == overlayCovers.Length)
                continue;
            var cover = default(Vector4);
            if (q.Opaque.Width > 0 && q.Opaque.Height > 0)
                cover = OpaqueBox(new XnaVector2(q.Position.X, q.Position.Y), XnaVector2.Zero, new XnaVector2(q.Scale.X, q.Scale.Y),
                    SpriteEffects.None, q.Source, q.Opaque, Exact(in q));
            // The picture cache's stand-in for a raster not yet made is a single texel.
            else if (q.Solid && q.Source.Width == 1 && q.Source.Height == 1)
                cover = q.Box;
            else
                continue;
            // A cover that reaches the window's edge reaches past it: nothing out there is drawn.
            overlayCovers[overlayCoverCount++] = new Vector4(cover.X <= 0f ? float.MinValue : cover.X, cover.Y <= 0f ? float.MinValue : cover.Y,
                cover.Z >= width ? float.MaxValue : cover.Z, cover.W >= height ? float.MaxValue : cover.W);
        }
    }

    /// <summary>Whether a box (with a pixel to spare, for snapping and filtering) lies wholly under the overlay's opaque part.</summary>
    private bool UnderOverlay(Vector4 box)
    {
        for (var c = 0; c < overlayCoverCount; c++)
        {
            var o = overlayCovers[c];
            if (o.X <= box.X - 1f && o.Y <= box.Y - 1f && o.Z >= box.Z + 1f && o.W >= box.W + 1f)
                return true;
        }
        return false;
    }

    /// <summary>An overlay quad on whole pixels at its raster's size.</summary>
    private static bool Exact(in OverlayQuad q) => q.Scale == Vector2.One && q.Position == Vector2.Round(q.Position) && q.Source.Width > 1;

    /// <summary>
    /// The overlay's quads as commands after the scene's: drawn over all of it, and an opaque one hides what lies
    /// under it as an opaque sprite does.
    /// </summary>
    private void AddOverlay(int width, int height)
    {
        var laid = overlayQuads.Quads;
        if (commands.Length < commandCount + laid.Length)
        {
            Array.Resize(ref commands, commandCount + laid.Length);
            next = new int[commands.Length];
        }
        for (var i = 0; i < laid.Length; i++)
        {
            ref readonly var q = ref laid[i];
            ref var cmd = ref commands[commandCount];
            cmd = default;
            var box = q.Box;
            if (!Bounds(ref cmd, box.X, box.Y, box.Z, box.W, width, height))
                continue;
            cmd.Texture = q.Texture;
            cmd.Key = q.Texture;
            cmd.Source = q.Source;
            cmd.Position = new XnaVector2(q.Position.X, q.Position.Y);
            cmd.Scale = new XnaVector2(q.Scale.X, q.Scale.Y);
            cmd.Color = q.Color;
            cmd.Exact = Exact(in q);
            if (q.Color.A == 255 && q.Opaque.Width > 0 && q.Opaque.Height > 0)
                AddCover(commandCount, OpaqueBox(cmd.Position, XnaVector2.Zero, cmd.Scale, SpriteEffects.None, q.Source, q.Opaque, cmd.Exact));
            commandCount++;
        }
    }

    /// <summary>Where the overlay's quads differ from the kept frame's, both where each is and where it was, padded for filtering.</summary>
    private void AddOverlayChanges(int width, int height)
    {
        var pad = new Vector4(-SpritePad, -SpritePad, SpritePad, SpritePad);
        for (var q = 0; q < overlayQuads.Places; q++)
        {
            if (!overlayQuads.Differs(q, out var now, out var before))
                continue;
            if (now.Z > now.X)
                AddDirty(now + pad, width, height);
            if (before.Z > before.X)
                AddDirty(before + pad, width, height);
        }
    }
}
