using System.Numerics;
using FontStashSharp;
using Plumora.Drawing.Planning;
using Plumora.Engine;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing.Kinds;

/// <summary>
/// A text label: laid out in the font's pixels at the size it is shown (or at full size while it grows), its lines
/// drawn from the shared glyph page, turned and squashed as its object is. Its box is where its glyphs' ink
/// reaches, not the measured block, so that an item drawn out of order past it must miss its glyphs only.
/// </summary>
internal sealed class LabelDraw(TextCache texts) : DrawKind
{
    /// <summary>Labels are padded by more than sprites: glyphs drawn scaled from the size the page holds reach a pixel or two past their measured ink.</summary>
    private const float Pad = 4f;

    public override bool Takes(Visual visual) => visual is TextLabel;

    /// <summary>Texts the labels will be given are laid out with their glyphs before they show.</summary>
    public override void BeginFrame(RenderList list, float ppu)
    {
        foreach (var waiting in list.Ahead)
        {
            if (FullScale(waiting.GameObject, waiting.GrowsWith, ppu, out var fkx, out var faky))
                texts.Ahead(waiting, waiting.Size * faky, waiting.MaxWidth > 0 ? waiting.MaxWidth * fkx : 0f, waiting.MaxHeight > 0 ? waiting.MaxHeight * faky : 0f);
        }
    }

    public override bool Prepare(in RenderItem item, in Placement at, ref DrawItem planned, ref DrawCommand cmd)
    {
        var label = (TextLabel)item.Visual;
        var kx = at.Kx;
        var ky = at.Ky;
        var aky = MathF.Abs(ky);
        // A label popping in is laid out at its full size and drawn smaller.
        var (layKx, layKy, grown) = (kx, aky, 1f);
        if (label.GrowsWith is { } grows && FullScale(label.GameObject, grows, at.Ppu, out var fkx, out var faky))
            (layKx, layKy, grown) = (fkx, faky, aky / faky);
        var layout = texts.Layout(label, label.Size * layKy, label.MaxWidth > 0 ? label.MaxWidth * layKx : 0f, label.MaxHeight > 0 ? label.MaxHeight * layKy : 0f);
        label.DrawnWidth = layout.Width * layout.Scale / layKy;
        if (layout.Font is null || layout.Scale * grown * layout.LineAdvance < 0.5f || (label.Optional && layout.Overflows))
            return false;
        // Text is laid out in the font's pixels; this takes them to screen pixels (and keeps a squash of the object).
        var s = layout.Scale * grown;
        var textScale = new Vector2(s * kx / aky, ky < 0 ? -s : s);
        var left = label.Align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => -layout.Width,
            _ => -layout.Width * 0.5f,
        };
        var top = -layout.Height * 0.5f;
        // Screen bounds of the glyphs, turned with the object.
        var ink = Ink(layout, label.Align);
        if (ink.X >= ink.Z || ink.Y >= ink.W)
            return false;
        var ex = new Vector2(at.Cos, at.Sin) * textScale.X;
        var ey = new Vector2(-at.Sin, at.Cos) * textScale.Y;
        var c0 = ex * (left + ink.X) + ey * (top + ink.Y);
        var c1 = ex * (left + ink.Z) + ey * (top + ink.Y);
        var c2 = ex * (left + ink.X) + ey * (top + ink.W);
        var c3 = ex * (left + ink.Z) + ey * (top + ink.W);
        // Filtering takes a glyph's edge a pixel further.
        var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)) - Vector2.One;
        var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)) + Vector2.One;
        var p = at.Position;
        if (!at.Place(ref planned, p.X + min.X, p.Y + min.Y, p.X + max.X, p.Y + max.Y))
            return false;
        cmd.Data = layout;
        cmd.Position = p;
        cmd.Rotation = at.Rotation;
        cmd.Scale = new XnaVector2(textScale.X, textScale.Y);
        cmd.Origin = new XnaVector2(left, top);
        cmd.Color = Premultiplied(label.Color);
        // Both faces are on one page: one key keeps regular and bold labels in the same runs.
        planned.Key = texts;
        planned.Extent = planned.Box + new Vector4(-Pad, -Pad, Pad, Pad);
        return true;
    }

    public override void Emit(QuadBatch quads, in DrawCommand cmd)
    {
        var layout = (TextLayout)cmd.Data!;
        var font = layout.Font!;
        var align = ((TextLabel)cmd.Visual).Align;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var text = layout.Lines[line];
            if (text.Length == 0)
                continue;
            var offset = LineOffset(layout, line, align);
            // The origin is where the object stands, in the line's own coordinates.
            var origin = new XnaVector2(-cmd.Origin.X - offset, -cmd.Origin.Y - line * layout.LineAdvance);
            font.DrawText(quads, text, cmd.Position, cmd.Color, cmd.Rotation, origin, cmd.Scale, 0f, 0f, 0f,
                TextStyle.None, layout.Effect, layout.EffectAmount);
        }
    }

    /// <summary>Where the glyphs of a laid out label reach, from the top left of its block, in the font's pixels.</summary>
    private static Vector4 Ink(TextLayout layout, TextAlign align)
    {
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var line = 0; line < layout.LineCount; line++)
        {
            if (layout.Lines[line].Length == 0)
                continue;
            var offset = LineOffset(layout, line, align);
            var ink = layout.Ink[line];
            var down = line * layout.LineAdvance;
            box = new Vector4(MathF.Min(box.X, offset + ink.X), MathF.Min(box.Y, down + ink.Y), MathF.Max(box.Z, offset + ink.Z), MathF.Max(box.W, down + ink.W));
        }
        return box;
    }

    private static float LineOffset(TextLayout layout, int line, TextAlign align) => align switch
    {
        TextAlign.Left => 0f,
        TextAlign.Right => layout.Width - layout.LineWidths[line],
        _ => (layout.Width - layout.LineWidths[line]) * 0.5f,
    };
}
