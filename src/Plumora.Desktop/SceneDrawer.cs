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
/// The frame is kept in a render target: what did not change since the frame before stays there, and only
/// the rectangles around what did are drawn again, with everything that lies in them, in order and with
/// their clips, in one pass kept to them by the scissor (one rectangle) or the stencil (several). One
/// opaque copy takes the kept frame to the window.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    /// <summary>How many runs back an item looks for one it may join; beyond that it counts as covered.</summary>
    private const int LookBack = 32;
    /// <summary>Dirty rectangles kept apart; more are merged into the nearest.</summary>
    private const int MaxDirty = 6;
    /// <summary>Sprites are padded by this on every side, so filtering at an edge is drawn again with it.</summary>
    private const float SpritePad = 2f;
    private static readonly Color Backdrop = new(22, 28, 40);

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly PictureCache pictures;
    private readonly TextCache texts;
    private readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly DepthStencilState marking = new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
    };
    private readonly DepthStencilState unmarking = new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 0,
    };
    private readonly BlendState untouched = new() { ColorWriteChannels = ColorWriteChannels.None };
    private readonly DepthStencilState insideMarked = new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        StencilPass = StencilOperation.Keep,
        ReferenceStencil = 1,
    };

    private Command[] commands = new Command[256];
    private int commandCount;
    private Run[] runs = new Run[64];
    private int runCount;
    private int[] next = new int[256];

    private RenderTarget2D? kept;
    private readonly Texture2D white;
    private Vector4[] boxes = new Vector4[256];
    private Vector4[] keptBoxes = new Vector4[256];
    private int keptBoxCount;
    private int[] previous = new int[256];
    private bool[] changed = new bool[256];
    private bool[] gone = new bool[256];
    private readonly Rectangle[] dirty = new Rectangle[MaxDirty];
    private int dirtyCount;

    public SceneDrawer(GraphicsDevice device, PictureCache pictures, TextCache texts)
    {
        this.device = device;
        this.pictures = pictures;
        this.texts = texts;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([Color.White]);
    }

    public int LastCommandCount => commandCount;
    public int LastRunCount => runCount;
    /// <summary>Pixels drawn again into the kept frame last time.</summary>
    public long LastDirtyPixels { get; private set; }

    /// <summary>
    /// Draws the list into the kept frame, only where it differs from <paramref name="drawn"/> (everywhere when
    /// that is null or of no use), and copies the frame to the window. False when some picture was still being
    /// made and the frame must be drawn again.
    /// </summary>
    public bool Draw(RenderList list, int width, int height, DrawnFrame? drawn)
    {
        if (width < 1 || height < 1)
            return true;
        var ppu = height / Input.ViewHeightUnits;
        // Pictures new to the frame are rasterised together and rebuilt picture pages leave earlier answers
        // pointing at the old pages: either way, prepare once more.
        var settled = false;
        var rasterised = false;
        for (var pass = 0; pass < 4 && !settled; pass++)
        {
            var generation = pictures.Generation;
            Prepare(list, width, height, ppu);
            settled = !pictures.RasterisePending() && pictures.Generation == generation;
            rasterised |= !settled;
        }
        Group();
        var fresh = EnsureTarget(width, height);
        // A new raster of a picture changes every sprite that shows it, moved or not: all is drawn again.
        // Every frame goes through the kept one, even when all of it changed: drawn straight into the window,
        // an edge on a row of pixel centres or a clip's edge can fall one row off from where the kept frame has it.
        var whole = fresh || rasterised || drawn is null || !FindDirty(list, drawn, width, height);
        // Rectangles apart need the stencil: the first frame with them moves the kept frame to a target with one.
        if (!whole && dirtyCount > 1 && kept!.DepthStencilFormat == DepthFormat.None)
            AddStencil(width, height);
        if (whole)
        {
            dirty[0] = new Rectangle(0, 0, width, height);
            dirtyCount = 1;
        }
        device.SetRenderTarget(kept);
        LastDirtyPixels = 0;
        var bounds = dirty[0];
        for (var d = 0; d < dirtyCount; d++)
        {
            LastDirtyPixels += (long)dirty[d].Width * dirty[d].Height;
            bounds = Rectangle.Union(bounds, dirty[d]);
        }
        if (whole)
        {
            device.Clear(Backdrop);
            Submit(bounds, DepthStencilState.None);
        }
        else if (dirtyCount == 1)
        {
            // One rectangle is kept to itself by the scissor alone.
            Mark(Backdrop, BlendState.Opaque, DepthStencilState.None);
            Submit(bounds, DepthStencilState.None);
        }
        else if (dirtyCount > 1)
        {
            // The dirty rectangles are marked in the stencil as their backdrop goes down, and everything is then
            // drawn in one pass that touches only marked pixels: a pass each would cost the runs once per rectangle.
            // The stencil is clear outside this: a whole redraw clears it, and the marks are taken off after.
            Mark(Backdrop, BlendState.Opaque, marking);
            Submit(bounds, insideMarked);
            Mark(Color.Transparent, untouched, unmarking);
        }
        device.SetRenderTarget(null);
        device.ScissorRectangle = new Rectangle(0, 0, width, height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, plain);
        batch.Draw(kept, XnaVector2.Zero, Color.White);
        batch.End();

        (boxes, keptBoxes) = (keptBoxes, boxes);
        keptBoxCount = list.Count;
        return settled;
    }

    /// <summary>After a lost device: the kept frame is made anew and drawn whole.</summary>
    public void DropKept()
    {
        kept?.Dispose();
        kept = null;
    }

    /// <summary>
    /// A render target of the window's size, made anew on a resize or a lost device; true when new (it holds
    /// nothing). It starts without a stencil, which is as large as the frame and which only frames with dirty
    /// rectangles apart use: a window whose changes come one rectangle at a time (the menu) never has one.
    /// </summary>
    private bool EnsureTarget(int width, int height)
    {
        if (kept is { IsDisposed: false } && kept.Width == width && kept.Height == height)
            return false;
        kept?.Dispose();
        kept = NewTarget(width, height, stencil: false);
        return true;
    }

    private RenderTarget2D NewTarget(int width, int height, bool stencil) =>
        new(device, width, height, false, SurfaceFormat.Color, stencil ? DepthFormat.Depth24Stencil8 : DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>The kept frame copied, pixel for pixel, to a target of the same size with a clear stencil.</summary>
    private void AddStencil(int width, int height)
    {
        var old = kept!;
        kept = NewTarget(width, height, stencil: true);
        device.SetRenderTarget(kept);
        device.Clear(ClearOptions.Stencil, Color.Transparent, 0f, 0);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, plain);
        batch.Draw(old, XnaVector2.Zero, Color.White);
        batch.End();
        old.Dispose();
    }

    /// <summary>
    /// The rectangles to draw again: where each changed, new or moved item is and where it was, and where
    /// each gone item was. False when they cannot be known or would cover most of the window anyway.
    /// </summary>
    private bool FindDirty(RenderList list, DrawnFrame drawn, int width, int height)
    {
        var n = list.Count;
        var k = drawn.KeptCount;
        if (previous.Length < n)
        {
            previous = new int[Math.Max(n, previous.Length * 2)];
            changed = new bool[previous.Length];
        }
        if (gone.Length < k)
            gone = new bool[Math.Max(k, gone.Length * 2)];
        if (k != keptBoxCount || !drawn.Diff(list, width, height, previous, changed, gone))
            return false;
        dirtyCount = 0;
        for (var i = 0; i < n; i++)
        {
            if (!changed[i])
                continue;
            AddDirty(boxes[i], width, height);
            if (previous[i] >= 0)
                AddDirty(keptBoxes[previous[i]], width, height);
        }
        for (var j = 0; j < k; j++)
        {
            if (gone[j])
                AddDirty(keptBoxes[j], width, height);
        }
        long area = 0;
        var union = dirtyCount > 0 ? dirty[0] : default;
        for (var d = 0; d < dirtyCount; d++)
        {
            area += (long)dirty[d].Width * dirty[d].Height;
            union = Rectangle.Union(union, dirty[d]);
        }
        // Close rectangles are drawn as their union when that fills little more: what crept by less than the
        // tolerance between them is brought up to date too.
        if (dirtyCount > 1 && (long)union.Width * union.Height <= 2 * area + 64 * 64)
        {
            dirty[0] = union;
            dirtyCount = 1;
            area = (long)union.Width * union.Height;
        }
        return area * 2 < (long)width * height;
    }

    private void AddDirty(Vector4 box, int width, int height)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(width, (int)MathF.Ceiling(box.Z));
        var y1 = Math.Min(height, (int)MathF.Ceiling(box.W));
        if (x1 <= x0 || y1 <= y0)
            return;
        var r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Rectangles that touch become one, and so on until none touches another.
        for (var d = 0; d < dirtyCount; d++)
        {
            if (!Touch(dirty[d], r))
                continue;
            r = Rectangle.Union(dirty[d], r);
            dirty[d] = dirty[--dirtyCount];
            d = -1;
        }
        if (dirtyCount < MaxDirty)
        {
            dirty[dirtyCount++] = r;
            return;
        }
        // Too many apart: the one whose union with it grows least takes it.
        var best = 0;
        var growth = long.MaxValue;
        for (var d = 0; d < dirtyCount; d++)
        {
            var u = Rectangle.Union(dirty[d], r);
            var g = (long)u.Width * u.Height - (long)dirty[d].Width * dirty[d].Height;
            if (g < growth)
            {
                growth = g;
                best = d;
            }
        }
        dirty[best] = Rectangle.Union(dirty[best], r);
    }

    private static bool Touch(Rectangle a, Rectangle b) => a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    /// <summary>Covers the dirty rectangles with a colour and marks them in the stencil, or takes the marks off.</summary>
    private void Mark(Color color, BlendState blend, DepthStencilState stencil)
    {
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, stencil, plain);
        for (var d = 0; d < dirtyCount; d++)
            batch.Draw(white, dirty[d], color);
        batch.End();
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
        if (boxes.Length < items.Length)
        {
            boxes = new Vector4[Math.Max(items.Length, boxes.Length * 2)];
            var old = keptBoxes;
            keptBoxes = new Vector4[boxes.Length];
            Array.Copy(old, keptBoxes, Math.Min(old.Length, keptBoxCount));
        }
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        for (var i = 0; i < items.Length; i++)
        {
            boxes[i] = default;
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
                boxes[i] = cmd.Box + new Vector4(-SpritePad, -SpritePad, SpritePad, SpritePad);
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
                // Glyphs reach past the measured block (accents, outlines, overhangs).
                var pad = SpritePad + (layout.EffectAmount + 0.35f * layout.LineAdvance) * MathF.Abs(textScale.Y);
                boxes[i] = cmd.Box + new Vector4(-pad, -pad, pad, pad);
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

    /// <summary>The runs of the last frame, for --verbose: what each draws from, how many items, and its clip.</summary>
    public string DescribeRuns()
    {
        var sb = new System.Text.StringBuilder();
        for (var g = 0; g < runCount; g++)
        {
            ref readonly var run = ref runs[g];
            var n = 0;
            for (var i = run.First; i >= 0; i = next[i])
                n++;
            var what = run.Key switch
            {
                Texture2D t => $"texture {t.GetHashCode():x} {t.Width}x{t.Height}",
                FontSystem f => ReferenceEquals(f, texts.Bold) ? "bold text" : "text",
                _ => "?",
            };
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" run {g}: {what}, {n} items{(run.Clipped ? $", clip {run.Scissor}" : "")};");
        }
        return sb.ToString();
    }

    private static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>
    /// Draws every run's commands that reach into a dirty rectangle, each kept inside <paramref name="area"/> (which
    /// holds them all) and its own clip; <paramref name="stencil"/> keeps them off what is not dirty.
    /// </summary>
    private void Submit(Rectangle area, DepthStencilState stencil)
    {
        var open = false;
        var openScissor = default(Rectangle);
        for (var g = 0; g < runCount; g++)
        {
            ref readonly var run = ref runs[g];
            var scissor = run.Clipped ? Rectangle.Intersect(run.Scissor, area) : area;
            if (scissor.Width <= 0 || scissor.Height <= 0)
                continue;
            for (var i = run.First; i >= 0; i = next[i])
            {
                ref readonly var cmd = ref commands[i];
                if (!InDirty(cmd.Box, scissor))
                    continue;
                if (!open || scissor != openScissor)
                {
                    if (open)
                        batch.End();
                    device.ScissorRectangle = scissor;
                    // Pictures and glyphs are premultiplied, which is what this blend expects.
                    batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, stencil, scissored);
                    open = true;
                    openScissor = scissor;
                }
                Emit(in cmd);
            }
        }
        if (open)
            batch.End();
    }

    /// <summary>Whether a box reaches into some dirty rectangle where the scissor lets it.</summary>
    private bool InDirty(Vector4 box, Rectangle scissor)
    {
        for (var d = 0; d < dirtyCount; d++)
        {
            var r = Rectangle.Intersect(dirty[d], scissor);
            if (r.Width > 0 && r.Height > 0 && box.X < r.Right && box.Z > r.Left && box.Y < r.Bottom && box.W > r.Top)
                return true;
        }
        return false;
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

    public void Dispose()
    {
        kept?.Dispose();
        white.Dispose();
        batch.Dispose();
        plain.Dispose();
        scissored.Dispose();
        marking.Dispose();
        unmarking.Dispose();
        untouched.Dispose();
        insideMarked.Dispose();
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
