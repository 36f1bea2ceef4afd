using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Platform;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Desktop;

/// <summary>
/// Draws a frame's render list with one SpriteBatch. Every item is first turned into a draw command
/// (texture, placement, screen bounds, scissor); what lies outside the window is dropped. Commands are
/// then gathered into runs that share a texture and a scissor, moving an item forward past others only
/// when it overlaps none of them on screen, so the picture is the same as drawing strictly far to near
/// with far fewer texture switches.
/// </summary>
internal sealed class SceneDrawer
{
    /// <summary>How many runs back an item looks for one it may join; beyond that it counts as covered.</summary>
    private const int LookBack = 32;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly PictureCache pictures;
    private readonly TextCache texts;
    private readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private Command[] commands = new Command[256];
    private int commandCount;
    private Run[] runs = new Run[64];
    private int runCount;
    private int[] next = new int[256];

    public SceneDrawer(GraphicsDevice device, PictureCache pictures, TextCache texts)
    {
        this.device = device;
        this.pictures = pictures;
        this.texts = texts;
        batch = new SpriteBatch(device);
    }

    public int LastCommandCount => commandCount;
    public int LastRunCount => runCount;

    public void Draw(RenderList list, int width, int height)
    {
        if (width < 1 || height < 1)
            return;
        var ppu = height / Input.ViewHeightUnits;
        // Pictures new to the frame are rasterised together and rebuilt picture pages leave earlier answers
        // pointing at the old pages: either way, prepare once more.
        for (var pass = 0; pass < 4; pass++)
        {
            var generation = pictures.Generation;
            Prepare(list, width, height, ppu);
            if (!pictures.RasterisePending() && pictures.Generation == generation)
                break;
        }
        Group();
        Submit(width, height);
    }

    private void Prepare(RenderList list, int width, int height, float ppu)
    {
        commandCount = 0;
        var items = list.Items;
        if (commands.Length < items.Length)
        {
            commands = new Command[Math.Max(items.Length, commands.Length * 2)];
            next = new int[commands.Length];
        }
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var m = item.World;
            ref var cmd = ref commands[commandCount];
            cmd = default;
            cmd.Position = new XnaVector2(cx + ppu * m.M31, cy - ppu * m.M32);

            if (item.Clipped && !Scissor(item.Clip, cx, cy, ppu, width, height, out cmd.Scissor))
                continue;
            cmd.Clipped = item.Clipped;

            // Screen images of the local x axis and of the local downward y axis, per local unit.
            var ax = new Vector2(ppu * m.M11, -ppu * m.M12);
            var ay = new Vector2(-ppu * m.M21, ppu * m.M22);
            var rotation = MathF.Atan2(ax.Y, ax.X);
            var (sin, cos) = MathF.SinCos(rotation);
            var kx = ax.Length();
            var ky = Vector2.Dot(ay, new Vector2(-sin, cos));
            if (kx <= 0f || ky == 0f || !float.IsFinite(kx) || !float.IsFinite(ky))
                continue;
            cmd.Rotation = rotation;

            if (item.Sprite is { } sprite)
            {
                var w = MathF.Abs(sprite.Width);
                var h = MathF.Abs(sprite.Height);
                var halfX = 0.5f * (MathF.Abs(ax.X) * w + MathF.Abs(ay.X) * h);
                var halfY = 0.5f * (MathF.Abs(ax.Y) * w + MathF.Abs(ay.Y) * h);
                if (!Bounds(ref cmd, cmd.Position.X - halfX, cmd.Position.Y - halfY, cmd.Position.X + halfX, cmd.Position.Y + halfY, width, height))
                    continue;
                pictures.Get(sprite.Picture!.Name, w * kx, h * MathF.Abs(ky), out var texture, out var source);
                cmd.Texture = texture;
                cmd.Key = texture;
                cmd.Source = source;
                cmd.Origin = new XnaVector2(source.Width * 0.5f, source.Height * 0.5f);
                var sx = kx * sprite.Width / source.Width;
                var sy = ky * sprite.Height / source.Height;
                cmd.Effects = SpriteEffects.None;
                // A mirrored object comes out as a turn by half a circle plus a vertical flip.
                if (sy < 0)
                {
                    sy = -sy;
                    cmd.Effects |= SpriteEffects.FlipVertically;
                }
                if (sx < 0)
                {
                    sx = -sx;
                    cmd.Effects |= SpriteEffects.FlipHorizontally;
                }
                cmd.Scale = new XnaVector2(sx, sy);
                cmd.Color = Premultiplied(sprite.Tint);
            }
            else if (item.Label is { } label)
            {
                var aky = MathF.Abs(ky);
                var layout = texts.Layout(label, label.Size * aky, label.MaxWidth > 0 ? label.MaxWidth * kx : 0f, label.MaxHeight > 0 ? label.MaxHeight * aky : 0f);
                if (layout.Font is null || layout.Scale * layout.LineAdvance < 0.5f || (label.Optional && layout.Overflows))
                    continue;
                // Text is laid out in the font's pixels; this takes them to screen pixels (and keeps a squash of the object).
                var s = layout.Scale;
                var textScale = new Vector2(s * kx / aky, ky < 0 ? -s : s);
                var left = label.Align switch
                {
                    TextAlign.Left => 0f,
                    TextAlign.Right => -layout.Width,
                    _ => -layout.Width * 0.5f,
                };
                var top = -layout.Height * 0.5f;
                // Screen bounds of the text block, turned with the object.
                var ex = new Vector2(cos, sin) * textScale.X;
                var ey = new Vector2(-sin, cos) * textScale.Y;
                var c0 = ex * left + ey * top;
                var c1 = ex * (left + layout.Width) + ey * top;
                var c2 = ex * left + ey * (top + layout.Height);
                var c3 = ex * (left + layout.Width) + ey * (top + layout.Height);
                var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
                var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
                if (!Bounds(ref cmd, cmd.Position.X + min.X, cmd.Position.Y + min.Y, cmd.Position.X + max.X, cmd.Position.Y + max.Y, width, height))
                    continue;
                cmd.Layout = layout;
                cmd.Label = label;
                cmd.Key = label.Bold ? texts.Bold : texts.Regular;
                cmd.Scale = new XnaVector2(textScale.X, textScale.Y);
                cmd.Origin = new XnaVector2(left, top);
                cmd.Color = Premultiplied(label.Color);
            }
            else
            {
                continue;
            }
            commandCount++;
        }
    }

    private static bool Scissor(Vector4 clip, float cx, float cy, float ppu, int width, int height, out Rectangle rect)
    {
        var x0 = (int)MathF.Floor(MathF.Max(0, cx + ppu * clip.X));
        var x1 = (int)MathF.Ceiling(MathF.Min(width, cx + ppu * clip.Z));
        var y0 = (int)MathF.Floor(MathF.Max(0, cy - ppu * clip.W));
        var y1 = (int)MathF.Ceiling(MathF.Min(height, cy - ppu * clip.Y));
        rect = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return rect.Width > 0 && rect.Height > 0;
    }

    private static bool Bounds(ref Command cmd, float x0, float y0, float x1, float y1, int width, int height)
    {
        if (x1 < 0 || y1 < 0 || x0 > width || y0 > height || !float.IsFinite(x0 + y0 + x1 + y1))
            return false;
        if (cmd.Clipped && (x1 < cmd.Scissor.Left || x0 > cmd.Scissor.Right || y1 < cmd.Scissor.Top || y0 > cmd.Scissor.Bottom))
            return false;
        cmd.Box = new Vector4(x0, y0, x1, y1);
        return true;
    }

    private static Color Premultiplied(Color4 c)
    {
        var a = Math.Clamp(float.IsNaN(c.A) ? 0f : c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private void Group()
    {
        runCount = 0;
        for (var i = 0; i < commandCount; i++)
        {
            ref readonly var cmd = ref commands[i];
            var join = -1;
            var stop = Math.Max(0, runCount - LookBack);
            var g = runCount - 1;
            for (; g >= stop; g--)
            {
                ref readonly var run = ref runs[g];
                var same = ReferenceEquals(run.Key, cmd.Key) && run.Clipped == cmd.Clipped && (!cmd.Clipped || run.Scissor == cmd.Scissor);
                if (same)
                    join = g;
                if (Overlaps(run.Box, cmd.Box))
                    break;
            }
            // Ran out of look-back without meeting an overlap: only runs seen may be joined, and that is what join holds.
            next[i] = -1;
            if (join >= 0)
            {
                ref var run = ref runs[join];
                next[run.Last] = i;
                run.Last = i;
                run.Box = Union(run.Box, cmd.Box);
                continue;
            }
            if (runCount == runs.Length)
                Array.Resize(ref runs, runs.Length * 2);
            runs[runCount++] = new Run { Key = cmd.Key, Clipped = cmd.Clipped, Scissor = cmd.Scissor, First = i, Last = i, Box = cmd.Box };
        }
    }

    private static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    private void Submit(int width, int height)
    {
        var open = false;
        var openClipped = false;
        var openScissor = default(Rectangle);
        for (var g = 0; g < runCount; g++)
        {
            ref readonly var run = ref runs[g];
            if (!open || run.Clipped != openClipped || (run.Clipped && run.Scissor != openScissor))
            {
                if (open)
                    batch.End();
                if (run.Clipped)
                    device.ScissorRectangle = run.Scissor;
                else
                    device.ScissorRectangle = new Rectangle(0, 0, width, height);
                // Pictures and glyphs are premultiplied, which is what this blend expects.
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
                    run.Clipped ? scissored : plain);
                open = true;
                openClipped = run.Clipped;
                openScissor = run.Scissor;
            }
            for (var i = run.First; i >= 0; i = next[i])
                Emit(in commands[i]);
        }
        if (open)
            batch.End();
    }

    private void Emit(in Command cmd)
    {
        if (cmd.Texture is { } texture)
        {
            batch.Draw(texture, cmd.Position, cmd.Source, cmd.Color, cmd.Rotation, cmd.Origin, cmd.Scale, cmd.Effects, 0f);
            return;
        }
        var layout = cmd.Layout!;
        var font = layout.Font!;
        var align = cmd.Label!.Align;
        for (var line = 0; line < layout.LineCount; line++)
        {
            var text = layout.Lines[line];
            if (text.Length == 0)
                continue;
            var offset = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => layout.Width - layout.LineWidths[line],
                _ => (layout.Width - layout.LineWidths[line]) * 0.5f,
            };
            // The origin is where the object stands, in the line's own coordinates.
            var origin = new XnaVector2(-cmd.Origin.X - offset, -cmd.Origin.Y - line * layout.LineAdvance);
            font.DrawText(batch, text, cmd.Position, cmd.Color, cmd.Rotation, origin, cmd.Scale, 0f, 0f, 0f,
                TextStyle.None, layout.Effect, layout.EffectAmount);
        }
    }

    private struct Command
    {
        public object? Key;
        public Texture2D? Texture;
        public Rectangle Source;
        public TextLayout? Layout;
        public TextLabel? Label;
        public XnaVector2 Position;
        public XnaVector2 Origin;
        public XnaVector2 Scale;
        public float Rotation;
        public SpriteEffects Effects;
        public Color Color;
        public bool Clipped;
        public Rectangle Scissor;
        public Vector4 Box;
    }

    private struct Run
    {
        public object? Key;
        public bool Clipped;
        public Rectangle Scissor;
        public int First;
        public int Last;
        public Vector4 Box;
    }
}
