using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Planning;
using Plumora.Engine;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing.Kinds;

/// <summary>
/// A sprite: its picture's raster at the size it is shown (or at full size while it grows, or at its raster
/// scale), turned, mirrored and tinted as its object is. Shown unturned at its raster's size it is put on whole
/// pixels, texel for pixel, and may be drawn without filtering. Where it is unturned and opaque, it covers.
/// </summary>
internal sealed class SpriteDraw(PictureCache pictures) : DrawKind
{
    /// <summary>Sprites are padded by this on every side, so filtering at an edge is drawn again with it.</summary>
    private const float Pad = 2f;
    /// <summary>Exact sprites of at least this many pixels form runs of their own, drawn without filtering.</summary>
    private const long MinUnfiltered = 256 * 256;

    /// <summary>For each texture seen, the key of its runs drawn without filtering (made once a texture).</summary>
    private readonly Dictionary<Texture2D, object> unfilteredKeys = new(ReferenceEqualityComparer.Instance);

    public override bool Takes(Visual visual) => visual is SpriteRenderer;

    public override bool Hides(Visual visual) => visual is SpriteRenderer { Picture.Opaque: true, Tint.A: >= 1f };

    public override bool Prepare(in RenderItem item, in Placement at, ref DrawItem planned, ref DrawCommand cmd)
    {
        var sprite = (SpriteRenderer)item.Visual;
        var (ax, ay) = (at.AxisX, at.AxisY);
        var w = MathF.Abs(sprite.Width);
        var h = MathF.Abs(sprite.Height);
        var halfX = 0.5f * (MathF.Abs(ax.X) * w + MathF.Abs(ay.X) * h);
        var halfY = 0.5f * (MathF.Abs(ax.Y) * w + MathF.Abs(ay.Y) * h);
        var position = at.Position;
        if (!at.Place(ref planned, position.X - halfX, position.Y - halfY, position.X + halfX, position.Y + halfY))
            return false;
        var drawnW = w * at.Kx;
        var drawnH = h * MathF.Abs(at.Ky);
        // A picture popping in is drawn smaller from its raster at full size: growing asks for no other.
        var (askW, askH) = (drawnW, drawnH);
        if (sprite.GrowsWith is { } grows && FullScale(sprite.GameObject, grows, at.Ppu, out var gkx, out var gky))
            (askW, askH) = (w * gkx, h * gky);
        else if (sprite.RasterScale > 0f)
            (askW, askH) = (PictureCache.Step(w * at.Ppu * sprite.RasterScale), PictureCache.Step(h * at.Ppu * sprite.RasterScale));
        pictures.Get(sprite.Picture!.Name, askW, askH, out var texture, out var source, out var opaque, sprite.Picture.Opaque);
        cmd.Texture = texture;
        cmd.Source = source;
        cmd.Position = position;
        cmd.Origin = new XnaVector2(source.Width * 0.5f, source.Height * 0.5f);
        planned.Key = texture;
        var rotation = at.Rotation;
        var sx = at.Kx * sprite.Width / source.Width;
        var sy = at.Ky * sprite.Height / source.Height;
        var effects = SpriteEffects.None;
        // A mirrored object comes out as a turn by half a circle plus a vertical flip.
        if (sy < 0)
        {
            sy = -sy;
            effects |= SpriteEffects.FlipVertically;
        }
        if (sx < 0)
        {
            sx = -sx;
            effects |= SpriteEffects.FlipHorizontally;
        }
        cmd.Scale = new XnaVector2(sx, sy);
        // Half a turn is a flip each way (a mirrored object's half turn and vertical flip make a horizontal flip).
        if (MathF.Abs(MathF.Abs(rotation) - MathF.PI) < 1e-5f)
        {
            rotation = 0f;
            effects ^= SpriteEffects.FlipVertically | SpriteEffects.FlipHorizontally;
        }
        cmd.Rotation = rotation;
        cmd.Effects = effects;
        var on = Rectangle.Empty;
        // Drawn unturned at its raster's size (to half a pixel), a sprite is put on whole pixels, texel for pixel,
        // and may be drawn without filtering. It takes the pixels its box covers, so that pictures meeting at an
        // edge (the farm's regions) still meet on the screen; where those are a column or row more or fewer than
        // its raster, its far edge is repeated or left off.
        if (rotation == 0f && MathF.Abs(drawnW - source.Width) <= 0.5f && MathF.Abs(drawnH - source.Height) <= 0.5f && source.Width > 1)
        {
            on = PixelBox(cmd.Position.X, cmd.Position.Y, drawnW, drawnH);
            cmd.Source = Texels(source, on.Width, on.Height, cmd.Effects);
            // The raster's own pixels start at the box's top left whatever is left off or repeated.
            cmd.Position = new XnaVector2(on.X + cmd.Origin.X, on.Y + cmd.Origin.Y);
            cmd.Scale = XnaVector2.One;
            planned.Exact = true;
            planned.Box = Boxes.Union(planned.Box, new Vector4(on.Left, on.Top, on.Right, on.Bottom));
            // A large one may go in runs of its own, drawn without filtering, rather than be filtered with the
            // small moving ones that share its page: sampled once a pixel instead of four times.
            if ((long)source.Width * source.Height >= MinUnfiltered)
                planned.SplitKey = UnfilteredKey(texture);
        }
        cmd.Color = Premultiplied(sprite.Tint);
        // Squashed thinner than a pixel (a hidden row of the stock bar), a sprite still fills every pixel whose
        // centre it crosses: at full strength, a line of its middle row. It is drawn as faint as the part of a
        // pixel it covers.
        var thin = MathF.Min(1f, drawnW) * MathF.Min(1f, drawnH);
        if (thin < 1f)
        {
            cmd.Color *= thin;
            if (cmd.Color.PackedValue == 0)
                return false;
        }
        planned.Extent = planned.Box + new Vector4(-Pad, -Pad, Pad, Pad);
        if (rotation == 0f && cmd.Color.A == 255 && opaque.Width > 0 && opaque.Height > 0)
        {
            var cover = OpaqueBox(cmd.Position, cmd.Origin, cmd.Scale, cmd.Effects, source, opaque, planned.Exact);
            // Where a column or row of the raster is left off, the box ends before it.
            if (planned.Exact)
                cover = new Vector4(cover.X, cover.Y, MathF.Min(cover.Z, on.Right), MathF.Min(cover.W, on.Bottom));
            if (planned.Clipped)
                cover = Boxes.Intersect(cover, new Vector4(planned.Clip.Left, planned.Clip.Top, planned.Clip.Right, planned.Clip.Bottom));
            planned.Opaque = cover;
        }
        return true;
    }

    public override void Emit(QuadBatch quads, in DrawCommand cmd) =>
        quads.Draw(cmd.Texture!, cmd.Position, cmd.Source, cmd.Color, cmd.Rotation, cmd.Origin, cmd.Scale, cmd.Effects);

    /// <summary>
    /// The whole pixels an unturned box centred at (<paramref name="centreX"/>, <paramref name="centreY"/>) covers:
    /// those whose centres it holds, a centre on its left or top edge counting in, as the rasteriser takes them.
    /// Each edge goes to the pixel edge nearest to it, so two boxes that share an edge share it here too.
    /// </summary>
    internal static Rectangle PixelBox(float centreX, float centreY, float width, float height)
    {
        var left = Snap(centreX - 0.5f * width);
        var top = Snap(centreY - 0.5f * height);
        return new Rectangle(left, top, Snap(centreX + 0.5f * width) - left, Snap(centreY + 0.5f * height) - top);
    }

    private static int Snap(float edge) => (int)MathF.Ceiling(edge - 0.5f);

    /// <summary>
    /// The texels of <paramref name="source"/> drawn texel for pixel on a box <paramref name="width"/> by
    /// <paramref name="height"/>, one more or fewer than it each way at most: its own pixels from the box's top
    /// left, and on the right and bottom, its edge repeated from the frame around it (or the clamp of a texture
    /// without one) or its last column or row left off. Flipped, the screen's right is the raster's left.
    /// </summary>
    internal static Rectangle Texels(Rectangle source, int width, int height, SpriteEffects effects)
    {
        var x = (effects & SpriteEffects.FlipHorizontally) != 0 ? source.Right - width : source.X;
        var y = (effects & SpriteEffects.FlipVertically) != 0 ? source.Bottom - height : source.Y;
        return new Rectangle(x, y, width, height);
    }

    private object UnfilteredKey(Texture2D texture)
    {
        if (!unfilteredKeys.TryGetValue(texture, out var key))
        {
            // Pages come and go as pictures are made again: forget those gone before keeping another.
            if (unfilteredKeys.Count >= 32)
                unfilteredKeys.Clear();
            key = new UnfilteredRuns(texture);
            unfilteredKeys.Add(texture, key);
        }
        return key;
    }

    /// <summary>The key of a texture's runs drawn without filtering.</summary>
    internal sealed record UnfilteredRuns(Texture2D Texture);

    /// <summary>
    /// Where an unturned sprite (flipped or not) is certainly opaque on screen: the opaque part of its raster
    /// placed as drawn, less what filtering may blend with a see-through neighbour (a pixel and a half, and
    /// half a texel of an enlarged raster); an exact sprite is sampled texel for pixel and loses nothing.
    /// </summary>
    internal static Vector4 OpaqueBox(XnaVector2 position, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects, Rectangle source, Rectangle opaque, bool exact)
    {
        var left = position.X - origin.X * scale.X;
        var top = position.Y - origin.Y * scale.Y;
        var flipX = (effects & SpriteEffects.FlipHorizontally) != 0;
        var flipY = (effects & SpriteEffects.FlipVertically) != 0;
        var u0 = flipX ? source.Width - opaque.Right : opaque.Left;
        var u1 = flipX ? source.Width - opaque.Left : opaque.Right;
        var v0 = flipY ? source.Height - opaque.Bottom : opaque.Top;
        var v1 = flipY ? source.Height - opaque.Top : opaque.Bottom;
        var margin = exact ? 0f : 1.5f * MathF.Max(1f, MathF.Max(scale.X, scale.Y));
        return new Vector4(left + u0 * scale.X + margin, top + v0 * scale.Y + margin, left + u1 * scale.X - margin, top + v1 * scale.Y - margin);
    }
}
