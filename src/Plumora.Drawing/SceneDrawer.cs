using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>
/// Draws a frame's render list in as few draw calls as its textures allow. Every item is first turned into a draw command
/// (texture, placement, screen bounds, clip); what lies outside the window is dropped. Commands are
/// then gathered into runs that share a texture, moving an item forward past others only when it overlaps
/// none of them on screen, so the picture is the same as drawing strictly far to near with far fewer
/// texture switches. An item in a clip is cut to it as it is drawn, and so joins the runs of its texture
/// like any other; the clip's cut box is the item's box.
/// The frame is kept in a render target: what did not change since the frame before stays there, and only
/// the rectangles around what did are drawn again, with everything that lies in them, in order and with
/// their clips, in one pass: each item is cut to each rectangle it reaches, as it is to its clip. One opaque
/// copy takes the kept frame to the window. A frame that changed all over is drawn straight to the window
/// instead, and the kept frame catches up the next time only a part changes. Where the window's back buffer
/// is promised to survive a swap, the rectangles are drawn into it over the last frame instead, with no
/// kept frame and no copy. What an unchanged opaque picture hides of a changed item is not drawn again.
/// </summary>
internal sealed partial class SceneDrawer : IDisposable
{
    /// <summary>How many runs back an item looks for one it may join; beyond that it counts as covered.</summary>
    private const int LookBack = 32;
    /// <summary>Dirty rectangles kept apart; more are merged into the nearest.</summary>
    private const int MaxDirty = 6;
    /// <summary>Sprites are padded by this on every side, so filtering at an edge is drawn again with it.</summary>
    private const float SpritePad = 2f;
    /// <summary>Labels are padded by more: glyphs drawn scaled from the size the page holds reach a pixel or two past their measured ink.</summary>
    private const float TextPad = 4f;
    /// <summary>What shows where nothing is drawn.</summary>
    public static readonly Color Backdrop = new(22, 28, 40);
    /// <summary>Opaque boxes kept a frame: the largest, as a short list keeps the check for each item cheap.</summary>
    private const int MaxCovers = 48;
    /// <summary>Opaque boxes smaller than this on a side hide too little to be worth asking about.</summary>
    private const float MinCover = 16f;
    /// <summary>Exact sprites of at least this many pixels form runs of their own, drawn without filtering.</summary>
    private const long MinUnfiltered = 256 * 256;
    /// <summary>Draw calls a frame may take.</summary>
    private const int MaxCalls = 12;
    /// <summary>Pixels two dirty rectangles' union may add to what they cover and still be drawn as one.</summary>
    private const long MergeSlack = 64 * 64;

    private readonly GraphicsDevice device;
    private readonly QuadBatch quads;
    private readonly PictureCache pictures;
    private readonly Texture2D white;
    private readonly TextCache texts;
    private readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    private Command[] commands = new Command[RenderList.StartCapacity];
    private int commandCount;
    private Run[] runs = new Run[256];
    private int runCount;
    private int[] next = new int[RenderList.StartCapacity];
    private readonly Cover[] covers = new Cover[MaxCovers];
    private int coverCount;

    /// <summary>For each texture seen, the key of its runs drawn without filtering (made once a texture).</summary>
    private readonly Dictionary<Texture2D, object> unfilteredKeys = new(ReferenceEqualityComparer.Instance);

    private RenderTarget2D? kept;
    /// <summary>The window was last drawn whole and straight, so the kept frame does not hold what it shows.</summary>
    private bool keptStale = true;
    /// <summary>The window's back buffer holds the last frame, drawn in place, at this size.</summary>
    private bool windowHolds;
    private int heldWidth, heldHeight;
    /// <summary>The last frame drawn in place changed all over: the next one is drawn whole too.</summary>
    private bool catchUp;
    private Microsoft.Xna.Framework.Matrix view = Microsoft.Xna.Framework.Matrix.Identity;
    private Vector4[] boxes = new Vector4[RenderList.StartCapacity];
    private Vector4[] keptBoxes = new Vector4[RenderList.StartCapacity];
    private int keptBoxCount;
    private int[] previous = new int[RenderList.StartCapacity];
    private bool[] changed = new bool[RenderList.StartCapacity];
    private bool[] gone = new bool[RenderList.StartCapacity];
    private readonly Rectangle[] dirty = new Rectangle[MaxDirty];
    private int dirtyCount;

    public SceneDrawer(GraphicsDevice device, PictureCache pictures, TextCache texts)
    {
        this.device = device;
        this.pictures = pictures;
        this.texts = texts;
        quads = new QuadBatch(device);
        texts.SharePage(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([Color.White]);
        overlayQuads = new OverlayQuads(white);
    }

    public int LastCommandCount => commandCount;
    public int LastRunCount => runCount;
    /// <summary>Pixels drawn again into the kept frame last time.</summary>
    public long LastDirtyPixels { get; private set; }
    /// <summary>Items (each cut to a dirty rectangle) left out last time as wholly hidden under an opaque picture drawn later.</summary>
    public int LastHiddenCount { get; private set; }
    /// <summary>The area of the boxes drawn last time, each cut to its rectangles and clip: about the pixels shaded.</summary>
    public long LastBoxPixels { get; private set; }
    /// <summary>The same for the items left out as hidden.</summary>
    public long LastHiddenPixels { get; private set; }

    /// <summary>
    /// Draws the list into the kept frame, only where it differs from <paramref name="drawn"/> (everywhere when
    /// that is null or of no use), and copies the frame to the window. With <paramref name="inPlace"/> (the
    /// window's back buffer is certain to hold the last frame after a swap) the changes are drawn straight into
    /// the window, and no frame is kept or copied. False when some picture was still being made and the frame
    /// must be drawn again. An <paramref name="overlay"/> is drawn over the list in the same pass.
    /// </summary>
    public bool Draw(RenderList list, int width, int height, DrawnFrame? drawn, IOverlay? overlay = null, bool inPlace = false)
    {
        if (width < 1 || height < 1)
            return true;
        var ppu = height / Input.ViewHeightUnits;
        // Pictures new to the frame are rasterised together and rebuilt picture pages leave earlier answers
        // pointing at the old pages: either way, prepare once more.
        var settled = false;
        var rasterised = false;
        pictures.BeginFrame();
        for (var pass = 0; pass < 4 && !settled; pass++)
        {
            LayOverlay(overlay, width, height);
            var generation = pictures.Generation;
            Prepare(list, width, height, ppu);
            AddOverlay(width, height);
            settled = !pictures.RasterisePending() && pictures.Generation == generation;
            rasterised |= !settled;
        }
        // In place, large exact sprites are drawn unfiltered in runs of their own where the calls that costs
        // stay within the frame's budget (one goes to the backdrop); through the kept frame, whose copy takes a
        // call of its own, they share their page's runs.
        Group(split: inPlace);
        if (inPlace && runCount + 1 > MaxCalls)
            Group(split: false);
        if (inPlace)
        {
            DrawInPlace(list, width, height, drawn, rasterised);
            return settled;
        }
        // The kept frame's copy is what the window now holds.
        windowHolds = false;
        var fresh = EnsureTarget(width, height);
        // A new raster of a picture changes every sprite that shows it, moved or not: all is drawn again.
        var whole = fresh || rasterised || drawn is null || !FindDirty(list, drawn, width, height, inPlace: false);
        SetDirty(whole || keptStale, width, height);
        if (whole)
        {
            // A frame drawn whole goes straight to the window: the kept one would only be copied over it. The
            // kept frame is brought up to date, whole, when a frame next changes only in part.
            keptStale = true;
            device.SetRenderTarget(null);
            Upright(0);
            device.Clear(Backdrop);
            Submit(backdrop: false);
            KeepBoxes(list);
            return settled;
        }
        device.SetRenderTarget(kept);
        Upright(height);
        if (keptStale)
        {
            keptStale = false;
            device.Clear(Backdrop);
            Submit(backdrop: false);
        }
        else if (dirtyCount > 0)
        {
            // The dirty rectangles get their backdrop and everything in them in one pass, each item cut to each
            // rectangle it reaches: a pass each would cost the runs once per rectangle.
            Submit(backdrop: true);
        }
        device.SetRenderTarget(null);
        Upright(0);
        quads.Begin(BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, plain);
        quads.Draw(kept!, XnaVector2.Zero, new Rectangle(0, 0, width, height), Color.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.FlipVertically);
        quads.End();
        KeepBoxes(list);
        return settled;
    }

    /// <summary>The rectangles to draw again (the whole window when <paramref name="whole"/>), made disjoint and counted.</summary>
    private void SetDirty(bool whole, int width, int height)
    {
        drewWhole = whole;
        if (whole)
        {
            dirty[0] = new Rectangle(0, 0, width, height);
            dirtyCount = 1;
        }
        LastDirtyPixels = 0;
        for (var d = 0; d < dirtyCount; d++)
            LastDirtyPixels += (long)dirty[d].Width * dirty[d].Height;
        Disjoin();
    }

    /// <summary>
    /// The changes drawn over the last frame where it stands, in the window's back buffer; the whole frame when
    /// the buffer does not hold the last one (drawn through the kept frame, or of another size).
    /// </summary>
    private void DrawInPlace(RenderList list, int width, int height, DrawnFrame? drawn, bool rasterised)
    {
        var partial = !rasterised && drawn is not null && windowHolds && heldWidth == width && heldHeight == height && FindDirty(list, drawn, width, height, inPlace: true);
        // As the kept frame catches up: the first frame to change in part after frames that changed all over is
        // drawn whole, so nothing of theirs that reached past an item's box stays behind.
        var whole = !partial || catchUp;
        catchUp = !partial;
        SetDirty(whole, width, height);
        device.SetRenderTarget(null);
        Upright(0);
        if (whole)
        {
            device.Clear(Backdrop);
            Submit(backdrop: false);
        }
        else if (dirtyCount > 0)
        {
            Submit(backdrop: true);
        }
        windowHolds = true;
        (heldWidth, heldHeight) = (width, height);
        // The kept frame, if there is one, missed this frame: it is drawn whole when next used.
        keptStale = true;
        KeepBoxes(list);
    }

    /// <summary>The window's back buffer no longer holds the last frame drawn (a new surface, a lost device).</summary>
    public void WindowLost() => windowHolds = false;

    /// <summary>This frame's boxes become the kept ones, for the next frame's dirty rectangles.</summary>
    private void KeepBoxes(RenderList list)
    {
        (boxes, keptBoxes) = (keptBoxes, boxes);
        keptBoxCount = list.Count;
        KeepEnvelopes(list.Count);
        overlayQuads.Keep();
    }

    /// <summary>
    /// Render targets are drawn upside down, and the rasteriser breaks ties (an edge exactly on a row of pixel
    /// centres) by the rows' order: drawn as it stands, the kept frame could take a row the window leaves. So it
    /// is drawn turned over (rows counted from <paramref name="height"/>; 0 for the window), upright in the
    /// target's own terms, and turned back as it is copied: a frame drawn whole straight to the window and one
    /// brought up to date in the kept frame cover the same pixels.
    /// </summary>
    private void Upright(int height) =>
        view = height > 0 ? Microsoft.Xna.Framework.Matrix.CreateScale(1f, -1f, 1f) * Microsoft.Xna.Framework.Matrix.CreateTranslation(0f, height, 0f)
            : Microsoft.Xna.Framework.Matrix.Identity;

    /// <summary>After a lost device: the kept frame is made anew and drawn whole.</summary>
    public void DropKept()
    {
        windowHolds = false;
        kept?.Dispose();
        kept = null;
    }

    /// <summary>
    /// A render target of the window's size, made anew on a resize or a lost device; true when new (it holds
    /// nothing). Colour only: items are cut to the dirty rectangles, so nothing needs a depth or stencil
    /// buffer, which would cost as much memory again as the frame.
    /// </summary>
    private bool EnsureTarget(int width, int height)
    {
        if (kept is { IsDisposed: false } && kept.Width == width && kept.Height == height)
            return false;
        kept?.Dispose();
        kept = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }

    /// <summary>
    /// The rectangles to draw again: where each changed, new or moved item is and where it was, and where
    /// each gone item was. False when they cannot be known or would cover so much of the window that drawing it
    /// whole costs less.
    /// </summary>
    private bool FindDirty(RenderList list, DrawnFrame drawn, int width, int height, bool inPlace)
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
        Envelop(n);
        for (var i = 0; i < n; i++)
        {
            if (!changed[i])
                continue;
            AddExposed(boxes[i], i, before: false, width, height);
            if (previous[i] >= 0)
                AddExposed(keptBoxes[previous[i]], previous[i], before: true, width, height);
        }
        for (var j = 0; j < k; j++)
        {
            if (gone[j])
                AddExposed(keptBoxes[j], j, before: true, width, height);
        }
        AddOverlayChanges(width, height);
        long area = 0;
        var union = dirtyCount > 0 ? dirty[0] : default;
        for (var d = 0; d < dirtyCount; d++)
        {
            area += (long)dirty[d].Width * dirty[d].Height;
            union = Rectangle.Union(union, dirty[d]);
        }
        // Close rectangles are drawn as their union when that fills little more: what crept by less than the
        // tolerance between them is brought up to date too. Not when the union would take in much of what is
        // kept under an opaque picture (the field's rectangles around a panel).
        if (dirtyCount > 1 && (long)union.Width * union.Height <= area + area / 4 + MergeSlack)
        {
            dirty[0] = union;
            dirtyCount = 1;
            area = (long)union.Width * union.Height;
        }
        // Drawn in part, a frame costs its rectangles' backdrop and cuts; through the kept frame, also a copy of the
        // whole window. In place, only a frame changed nearly all over is cheaper drawn whole.
        return inPlace ? area * 10 < 9L * width * height : area * 2 < (long)width * height;
    }

    private void AddDirty(Vector4 box, int width, int height)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(width, (int)MathF.Ceiling(box.Z));
        var y1 = Math.Min(height, (int)MathF.Ceiling(box.W));
        if (x1 > x0 && y1 > y0)
            AddDirty(new Rectangle(x0, y0, x1 - x0, y1 - y0), 0);
    }

    /// <summary>
    /// Adds a rectangle to the dirty ones, keeping them apart: one it touches or overlaps takes it in where their
    /// union wastes little; otherwise what of it lies in another is left to that one.
    /// </summary>
    private void AddDirty(Rectangle r, int depth)
    {
        for (var d = 0; d < dirtyCount; d++)
        {
            if (!Touch(dirty[d], r))
                continue;
            var u = Rectangle.Union(dirty[d], r);
            var shared = Rectangle.Intersect(dirty[d], r);
            var waste = Area(u) - Area(dirty[d]) - Area(r) + Area(shared);
            if (waste > MergeSlack)
                continue;
            r = u;
            dirty[d] = dirty[--dirtyCount];
            d = -1;
        }
        for (var d = 0; d < dirtyCount && depth < MaxDirty; d++)
        {
            var shared = Rectangle.Intersect(dirty[d], r);
            if (shared.Width <= 0 || shared.Height <= 0)
                continue;
            // The bands of r around what it shares with this one, each added on its own.
            if (shared.Top > r.Top)
                AddDirty(new Rectangle(r.Left, r.Top, r.Width, shared.Top - r.Top), depth + 1);
            if (shared.Bottom < r.Bottom)
                AddDirty(new Rectangle(r.Left, shared.Bottom, r.Width, r.Bottom - shared.Bottom), depth + 1);
            if (shared.Left > r.Left)
                AddDirty(new Rectangle(r.Left, shared.Top, shared.Left - r.Left, shared.Height), depth + 1);
            if (shared.Right < r.Right)
                AddDirty(new Rectangle(shared.Right, shared.Top, r.Right - shared.Right, shared.Height), depth + 1);
            return;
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
            var g = Area(u) - Area(dirty[d]);
            if (g < growth)
            {
                growth = g;
                best = d;
            }
        }
        dirty[best] = Rectangle.Union(dirty[best], r);
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;

    /// <summary>
    /// Merges dirty rectangles that overlap (a merge of too many can make them): an item is drawn once into each
    /// rectangle it reaches, and twice over a shared part it would show its edges blended twice.
    /// </summary>
    private void Disjoin()
    {
        for (var a = 0; a < dirtyCount; a++)
        {
            for (var b = a + 1; b < dirtyCount; b++)
            {
                if (!dirty[a].Intersects(dirty[b]))
                    continue;
                dirty[a] = Rectangle.Union(dirty[a], dirty[b]);
                dirty[b] = dirty[--dirtyCount];
                // The grown one may now overlap those already passed.
                a = -1;
                break;
            }
        }
    }

    private static bool Touch(Rectangle a, Rectangle b) => a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;

    /// <summary>
    /// The screen scale of an item's local x axis and of its local y axis, in pixels per local unit, with the
    /// object it grows with (<see cref="TextLabel.GrowsWith"/>, <see cref="SpriteRenderer.GrowsWith"/>) taken at
    /// its full size (none: as it is). False when that leaves it with no size (another object hides it).
    /// </summary>
    internal static bool FullScale(GameObject obj, GameObject? grows, float ppu, out float kx, out float aky)
    {
        var m = Full(obj, grows);
        // As Prepare takes them from an item's world matrix.
        var ax = new Vector2(ppu * m.M11, -ppu * m.M12);
        var ay = new Vector2(-ppu * m.M21, ppu * m.M22);
        var (sin, cos) = MathF.SinCos(MathF.Atan2(ax.Y, ax.X));
        kx = ax.Length();
        aky = MathF.Abs(Vector2.Dot(ay, new Vector2(-sin, cos)));
        return kx > 0f && aky > 0f && float.IsFinite(kx) && float.IsFinite(aky);
    }

    // Multiplied in the order the render list multiplies them, so that at full size the two agree to the bit.
    private static Matrix4x4 Full(GameObject obj, GameObject? grows)
    {
        var local = ReferenceEquals(obj, grows)
            ? Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(obj.LocalRotation) * Matrix4x4.CreateTranslation(obj.LocalPosition)
            : obj.LocalMatrix;
        return obj.Parent is { } parent ? local * Full(parent, grows) : local;
    }

    private void Prepare(RenderList list, int width, int height, float ppu)
    {
        commandCount = 0;
        coverCount = 0;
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
            GrowEnvelopes(boxes.Length);
        }
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        foreach (var waiting in list.Ahead)
        {
            if (FullScale(waiting.GameObject, waiting.GrowsWith, ppu, out var fkx, out var faky))
                texts.Ahead(waiting, waiting.Size * faky, waiting.MaxWidth > 0 ? waiting.MaxWidth * fkx : 0f, waiting.MaxHeight > 0 ? waiting.MaxHeight * faky : 0f);
        }
        for (var i = 0; i < items.Length; i++)
        {
            boxes[i] = default;
            opaqueBoxes[i] = default;
            ref readonly var item = ref items[i];
            var m = item.World;
            ref var cmd = ref commands[commandCount];
            cmd = default;
            cmd.Position = new XnaVector2(cx + ppu * m.M31, cy - ppu * m.M32);

            if (item.Clipped && !ClipRect(item.Clip, cx, cy, ppu, width, height, out cmd.Clip))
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
                if (!Bounds(ref cmd, cmd.Position.X - halfX, cmd.Position.Y - halfY, cmd.Position.X + halfX, cmd.Position.Y + halfY, width, height)
                    || UnderOverlay(cmd.Box))
                    continue;
                var drawnW = w * kx;
                var drawnH = h * MathF.Abs(ky);
                // A picture popping in is drawn smaller from its raster at full size: growing asks for no other.
                var (askW, askH) = (drawnW, drawnH);
                if (sprite.GrowsWith is { } spriteGrows && FullScale(sprite.GameObject, spriteGrows, ppu, out var gkx, out var gky))
                    (askW, askH) = (w * gkx, h * gky);
                else if (sprite.RasterScale > 0f)
                    (askW, askH) = (PictureCache.Step(w * ppu * sprite.RasterScale), PictureCache.Step(h * ppu * sprite.RasterScale));
                pictures.Get(sprite.Picture!.Name, askW, askH, out var texture, out var source, out var opaque);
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
                // Half a turn is a flip each way (a mirrored object's half turn and vertical flip make a horizontal flip).
                if (MathF.Abs(MathF.Abs(rotation) - MathF.PI) < 1e-5f)
                {
                    rotation = 0f;
                    cmd.Rotation = 0f;
                    cmd.Effects ^= SpriteEffects.FlipVertically | SpriteEffects.FlipHorizontally;
                }
                // Drawn unturned at its raster's size (to half a pixel), a sprite is put on whole pixels at
                // exactly that size, texel for pixel, and may be drawn without filtering.
                if (rotation == 0f && MathF.Abs(drawnW - source.Width) <= 0.5f && MathF.Abs(drawnH - source.Height) <= 0.5f && source.Width > 1)
                {
                    var left = MathF.Round(cmd.Position.X - cmd.Origin.X);
                    var top = MathF.Round(cmd.Position.Y - cmd.Origin.Y);
                    cmd.Position = new XnaVector2(left + cmd.Origin.X, top + cmd.Origin.Y);
                    cmd.Scale = XnaVector2.One;
                    cmd.Exact = true;
                    cmd.Box = Union(cmd.Box, new Vector4(left, top, left + source.Width, top + source.Height));
                    // A large one may go in runs of its own, drawn without filtering, rather than be filtered with
                    // the small moving ones that share its page: sampled once a pixel instead of four times.
                    if ((long)source.Width * source.Height >= MinUnfiltered)
                        cmd.SplitKey = UnfilteredKey(texture);
                }
                cmd.Color = Premultiplied(sprite.Tint);
                boxes[i] = cmd.Box + new Vector4(-SpritePad, -SpritePad, SpritePad, SpritePad);
                if (rotation == 0f && cmd.Color.A == 255 && opaque.Width > 0 && opaque.Height > 0)
                {
                    var cover = OpaqueBox(cmd.Position, cmd.Origin, cmd.Scale, cmd.Effects, source, opaque, cmd.Exact);
                    if (cmd.Clipped)
                        cover = new Vector4(MathF.Max(cover.X, cmd.Clip.Left), MathF.Max(cover.Y, cmd.Clip.Top), MathF.Min(cover.Z, cmd.Clip.Right), MathF.Min(cover.W, cmd.Clip.Bottom));
                    opaqueBoxes[i] = cover;
                    AddCover(commandCount, cover, i);
                }
            }
            else if (item.Label is { } label)
            {
                var aky = MathF.Abs(ky);
                // A label popping in is laid out at its full size and drawn smaller.
                var (layKx, layKy, grown) = (kx, aky, 1f);
                if (label.GrowsWith is { } grows && FullScale(label.GameObject, grows, ppu, out var fkx, out var faky))
                    (layKx, layKy, grown) = (fkx, faky, aky / faky);
                var layout = texts.Layout(label, label.Size * layKy, label.MaxWidth > 0 ? label.MaxWidth * layKx : 0f, label.MaxHeight > 0 ? label.MaxHeight * layKy : 0f);
                label.DrawnWidth = layout.Width * layout.Scale / layKy;
                if (layout.Font is null || layout.Scale * grown * layout.LineAdvance < 0.5f || (label.Optional && layout.Overflows))
                    continue;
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
                // Screen bounds of the glyphs, turned with the object: what they cover, not the measured block, for
                // an item drawn out of order past text must miss its glyphs, not the space around them.
                var ink = Ink(layout, label.Align);
                if (ink.X >= ink.Z || ink.Y >= ink.W)
                    continue;
                var ex = new Vector2(cos, sin) * textScale.X;
                var ey = new Vector2(-sin, cos) * textScale.Y;
                var c0 = ex * (left + ink.X) + ey * (top + ink.Y);
                var c1 = ex * (left + ink.Z) + ey * (top + ink.Y);
                var c2 = ex * (left + ink.X) + ey * (top + ink.W);
                var c3 = ex * (left + ink.Z) + ey * (top + ink.W);
                // Filtering takes a glyph's edge a pixel further.
                var min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)) - Vector2.One;
                var max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)) + Vector2.One;
                if (!Bounds(ref cmd, cmd.Position.X + min.X, cmd.Position.Y + min.Y, cmd.Position.X + max.X, cmd.Position.Y + max.Y, width, height)
                    || UnderOverlay(cmd.Box))
                    continue;
                cmd.Layout = layout;
                cmd.Label = label;
                // Both faces are on one page: one key keeps regular and bold labels in the same runs.
                cmd.Key = texts;
                cmd.Scale = new XnaVector2(textScale.X, textScale.Y);
                cmd.Origin = new XnaVector2(left, top);
                cmd.Color = Premultiplied(label.Color);
                boxes[i] = cmd.Box + new Vector4(-TextPad, -TextPad, TextPad, TextPad);
            }
            else
            {
                continue;
            }
            commandCount++;
        }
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

    private sealed record UnfilteredRuns(Texture2D Texture);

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

    private void AddCover(int index, Vector4 box, int item = -1)
    {
        if (box.Z - box.X < MinCover || box.W - box.Y < MinCover)
            return;
        // Tiles side by side (the ground) cover together what neither spans alone: their union goes in too, as
        // drawn from the earlier of them. Those already in stay, for what lies under the later one only.
        var known = coverCount;
        for (var c = 0; c < known; c++)
        {
            var o = covers[c].Box;
            var rows = o.Y == box.Y && o.W == box.W && o.X <= box.Z && box.X <= o.Z;
            var columns = o.X == box.X && o.Z == box.Z && o.Y <= box.W && box.Y <= o.W;
            if (rows || columns)
                Keep(Math.Min(index, covers[c].Index), Union(o, box), -1);
        }
        Keep(index, box, item);
    }

    private void Keep(int index, Vector4 box, int item)
    {
        if (coverCount < MaxCovers)
        {
            covers[coverCount++] = new Cover(index, box, item);
            return;
        }
        // Full: the new one takes the place of the smallest, if larger.
        var smallest = 0;
        for (var c = 1; c < coverCount; c++)
        {
            if (Area(covers[c].Box) < Area(covers[smallest].Box))
                smallest = c;
        }
        if (Area(box) > Area(covers[smallest].Box))
            covers[smallest] = new Cover(index, box, item);
    }

    private static float Area(Vector4 b) => (b.Z - b.X) * (b.W - b.Y);

    /// <summary>
    /// Takes off the box what opaque boxes drawn after it cover from side to side (the sky under a panel that
    /// spans it), until none does; false when nothing is left. Runs only move an item past ones it does not
    /// overlap, so an item covering it is submitted later. Where a side moved, the item is cut to the
    /// whole pixels beyond it, each of them with its centre under the cover.
    /// </summary>
    internal static bool Uncover(int index, ref Vector4 box, ReadOnlySpan<Cover> covers)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            for (var c = 0; c < covers.Length; c++)
            {
                if (covers[c].Index <= index)
                    continue;
                var o = covers[c].Box;
                if (o.Y <= box.Y && o.W >= box.W)
                {
                    if (o.X <= box.X && o.Z > box.X)
                    {
                        box.X = o.Z;
                        moved = true;
                    }
                    if (o.Z >= box.Z && o.X < box.Z)
                    {
                        box.Z = o.X;
                        moved = true;
                    }
                }
                if (o.X <= box.X && o.Z >= box.Z)
                {
                    if (o.Y <= box.Y && o.W > box.Y)
                    {
                        box.Y = o.W;
                        moved = true;
                    }
                    if (o.W >= box.W && o.Y < box.W)
                    {
                        box.W = o.Y;
                        moved = true;
                    }
                }
                if (box.X >= box.Z || box.Y >= box.W)
                    return false;
            }
            if (!moved)
                break;
        }
        return true;
    }

    /// <summary>The whole pixels a box reaches into, within a rectangle.</summary>
    internal static Rectangle Within(Rectangle r, Vector4 box)
    {
        var x0 = Math.Max(r.Left, (int)MathF.Floor(box.X));
        var y0 = Math.Max(r.Top, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(r.Right, (int)MathF.Ceiling(box.Z));
        var y1 = Math.Min(r.Bottom, (int)MathF.Ceiling(box.W));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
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

    /// <summary>A clip in whole pixels, as a scissor would have it: items cut to it end where the scissor would end them.</summary>
    private static bool ClipRect(Vector4 clip, float cx, float cy, float ppu, int width, int height, out Rectangle rect)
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
        if (!cmd.Clipped)
        {
            cmd.Box = new Vector4(x0, y0, x1, y1);
            return true;
        }
        // What a clip cuts away is drawn nowhere: the item covers only what is left.
        var c = cmd.Clip;
        cmd.Box = new Vector4(MathF.Max(x0, c.Left), MathF.Max(y0, c.Top), MathF.Min(x1, c.Right), MathF.Min(y1, c.Bottom));
        return cmd.Box.X < cmd.Box.Z && cmd.Box.Y < cmd.Box.W;
    }

    private static Color Premultiplied(Color4 c)
    {
        var a = Math.Clamp(float.IsNaN(c.A) ? 0f : c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private void Group(bool split)
    {
        runCount = 0;
        for (var i = 0; i < commandCount; i++)
        {
            ref readonly var cmd = ref commands[i];
            var key = split ? cmd.SplitKey ?? cmd.Key : cmd.Key;
            var join = -1;
            var stop = Math.Max(0, runCount - LookBack);
            var g = runCount - 1;
            for (; g >= stop; g--)
            {
                ref readonly var run = ref runs[g];
                if (ReferenceEquals(run.Key, key))
                    join = g;
                if (Covers(in run, cmd.Box))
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
            runs[runCount++] = new Run { Key = key, First = i, Last = i, Box = cmd.Box };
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
            var cut = 0;
            for (var i = run.First; i >= 0; i = next[i])
            {
                n++;
                if (commands[i].Clipped)
                    cut++;
            }
            var what = run.Key switch
            {
                Texture2D t => $"texture {t.GetHashCode():x} {t.Width}x{t.Height}",
                TextCache => "text",
                UnfilteredRuns u => $"texture {u.Texture.GetHashCode():x} {u.Texture.Width}x{u.Texture.Height}, large pictures",
                _ => "?",
            };
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $" run {g}: {what}, {n} items{(cut > 0 ? $", {cut} cut to a clip" : "")}{(AllExact(in run) ? ", unfiltered" : "")};");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Whether some item of the run overlaps the box. A run's items may lie far apart, so its union saying
    /// yes only sends the question on to them.
    /// </summary>
    private bool Covers(in Run run, Vector4 box)
    {
        if (!Overlaps(run.Box, box))
            return false;
        for (var i = run.First; i >= 0; i = next[i])
        {
            if (Overlaps(commands[i].Box, box))
                return true;
        }
        return false;
    }

    private static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static Vector4 Union(Vector4 a, Vector4 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>
    /// Draws every run's commands into the dirty rectangles, each cut to every rectangle it reaches and to its
    /// own clip; first, when asked, the rectangles' backdrop (a whole redraw clears to it instead).
    /// </summary>
    private void Submit(bool backdrop)
    {
        // Pictures and glyphs are premultiplied, which is what this blend expects; the backdrop is opaque.
        quads.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, plain, view);
        quads.NoClip();
        var hiddenUnder = covers.AsSpan(0, coverCount);
        var hidden = 0;
        var shaded = 0f;
        var spared = 0f;
        if (backdrop)
        {
            for (var d = 0; d < dirtyCount; d++)
            {
                var open = new Vector4(dirty[d].Left, dirty[d].Top, dirty[d].Right, dirty[d].Bottom);
                if (!Uncover(-1, ref open, hiddenUnder))
                    continue;
                var b = Within(dirty[d], open);
                if (b.Width > 0 && b.Height > 0)
                    quads.Draw(white, new XnaVector2(b.X, b.Y), new Rectangle(0, 0, 1, 1), Backdrop, 0f, XnaVector2.Zero, new XnaVector2(b.Width, b.Height), SpriteEffects.None);
            }
        }
        for (var g = 0; g < runCount; g++)
        {
            // A run switches sampler only where it switches texture anyway, so this costs no draw call.
            quads.Sample(AllExact(in runs[g]) ? SamplerState.PointClamp : SamplerState.LinearClamp);
            for (var i = runs[g].First; i >= 0; i = next[i])
            {
                ref readonly var cmd = ref commands[i];
                for (var d = 0; d < dirtyCount; d++)
                {
                    var r = cmd.Clipped ? Rectangle.Intersect(dirty[d], cmd.Clip) : dirty[d];
                    var box = cmd.Box;
                    if (r.Width <= 0 || r.Height <= 0 || box.X >= r.Right || box.Z <= r.Left || box.Y >= r.Bottom || box.W <= r.Top)
                        continue;
                    var cut = new Vector4(MathF.Max(box.X, r.Left), MathF.Max(box.Y, r.Top), MathF.Min(box.Z, r.Right), MathF.Min(box.W, r.Bottom));
                    var whole = Area(cut);
                    if (!Uncover(i, ref cut, hiddenUnder))
                    {
                        hidden++;
                        spared += whole;
                        continue;
                    }
                    var left = Area(cut);
                    if (left < whole)
                    {
                        r = Within(r, cut);
                        if (r.Width <= 0 || r.Height <= 0)
                        {
                            hidden++;
                            spared += whole;
                            continue;
                        }
                    }
                    spared += whole - left;
                    shaded += left;
                    // Cut even when its box lies inside: nothing may reach past a rectangle onto what is kept, and
                    // what the cut does not reach keeps its vertices exactly.
                    quads.Clip(r);
                    Emit(in cmd);
                }
            }
        }
        quads.End();
        LastHiddenCount = hidden;
        LastBoxPixels = (long)shaded;
        LastHiddenPixels = (long)spared;
    }

    private bool AllExact(in Run run)
    {
        for (var i = run.First; i >= 0; i = next[i])
        {
            if (!commands[i].Exact)
                return false;
        }
        return true;
    }

    private void Emit(in Command cmd)
    {
        if (cmd.Texture is { } texture)
        {
            quads.Draw(texture, cmd.Position, cmd.Source, cmd.Color, cmd.Rotation, cmd.Origin, cmd.Scale, cmd.Effects);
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
            var offset = LineOffset(layout, line, align);
            // The origin is where the object stands, in the line's own coordinates.
            var origin = new XnaVector2(-cmd.Origin.X - offset, -cmd.Origin.Y - line * layout.LineAdvance);
            font.DrawText(quads, text, cmd.Position, cmd.Color, cmd.Rotation, origin, cmd.Scale, 0f, 0f, 0f,
                TextStyle.None, layout.Effect, layout.EffectAmount);
        }
    }

    private struct Command
    {
        public object? Key;
        /// <summary>The key of a large exact sprite's runs drawn without filtering, when there are calls to spare.</summary>
        public object? SplitKey;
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
        /// <summary>The clip in whole pixels, where a scissor would end it.</summary>
        public Rectangle Clip;
        public Vector4 Box;
        /// <summary>A sprite on whole pixels at its raster's size: sampled the same with or without filtering.</summary>
        public bool Exact;
    }

    public void Dispose()
    {
        kept?.Dispose();
        quads.Dispose();
        white.Dispose();
        plain.Dispose();
    }

    /// <summary>
    /// Where the command of this index is certainly opaque on screen, and the render list's item it draws (-1 for
    /// tiles' union and the overlay's quads).
    /// </summary>
    internal readonly record struct Cover(int Index, Vector4 Box, int Item = -1);

    private struct Run
    {
        public object? Key;
        public int First;
        public int Last;
        public Vector4 Box;
    }
}
