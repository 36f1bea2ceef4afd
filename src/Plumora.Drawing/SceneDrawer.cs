using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Kinds;
using Plumora.Drawing.Planning;
using Plumora.Engine;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>
/// Draws a frame's render list as its planner (<see cref="FramePlanner"/>) lays it out: each item prepared by its
/// kind, the rectangles that changed since the last frame, the runs that share a texture, and each item cut to
/// each rectangle it reaches less what opaque items over it hide. This submits that plan to the graphics
/// device: where the window's back buffer is promised to survive a swap, straight into it over the last frame;
/// elsewhere into a frame kept in a render target, which one opaque copy takes to the window (a frame that
/// changed all over goes straight to the window instead).
/// </summary>
internal sealed partial class SceneDrawer : IDisposable
{
    /// <summary>What shows where nothing is drawn.</summary>
    public static readonly Color Backdrop = new(22, 28, 40);

    private readonly GraphicsDevice device;
    private readonly QuadBatch quads;
    private readonly PictureCache pictures;
    private readonly Texture2D white;
    private readonly RasterizerState plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly FramePlanner planner;

    private RenderTarget2D? kept;
    private Microsoft.Xna.Framework.Matrix view = Microsoft.Xna.Framework.Matrix.Identity;

    public SceneDrawer(GraphicsDevice device, PictureCache pictures, TextCache texts)
    {
        this.device = device;
        this.pictures = pictures;
        quads = new QuadBatch(device);
        texts.SharePage(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([Color.White]);
        planner = new FramePlanner(new SpriteDraw(pictures), new LabelDraw(texts));
    }

    public int LastRunCount => planner.Runs.Count;
    /// <summary>Where the last frame drawn differs from the one before in the window: the rectangles drawn, or all of it.</summary>
    public ReadOnlySpan<Rectangle> LastChanged => planner.Dirty.Rects;
    /// <summary>Pixels drawn again last time.</summary>
    public long LastDirtyPixels => planner.DirtyPixels;
    /// <summary>Items (each cut to a dirty rectangle) left out last time as wholly hidden under an opaque picture drawn later.</summary>
    public int LastHiddenCount => planner.HiddenCount;
    /// <summary>The area of the boxes drawn last time, each cut to its rectangles and clip: about the pixels shaded.</summary>
    public long LastBoxPixels => planner.ShadedPixels;
    /// <summary>The same for the items left out as hidden.</summary>
    public long LastHiddenPixels => planner.HiddenPixels;

    /// <summary>
    /// Draws the list where it differs from <paramref name="drawn"/> (everywhere when that is null or of no use).
    /// With <paramref name="inPlace"/> (the window's back buffer is certain to hold the last frame after a swap)
    /// the changes are drawn straight into the window; otherwise into the kept frame, copied to the window. False
    /// when some picture was still being made and the frame must be drawn again.
    /// </summary>
    public bool Draw(RenderList list, int width, int height, DrawnFrame? drawn, bool inPlace = false)
    {
        if (width < 1 || height < 1)
            return true;
        // Pictures new to the frame are rasterised together and rebuilt picture pages leave earlier answers
        // pointing at the old pages: either way, prepare once more.
        var settled = false;
        var rasterised = false;
        pictures.BeginFrame();
        for (var pass = 0; pass < 4 && !settled; pass++)
        {
            var generation = pictures.Generation;
            planner.Prepare(list, width, height);
            settled = !pictures.RasterisePending() && pictures.Generation == generation;
            rasterised |= !settled;
        }
        if (!inPlace && EnsureTarget(width, height))
            planner.KeptLost();
        planner.Plan(list, drawn, inPlace, anew: rasterised);
        planner.Group();
        if (planner.ToKept)
        {
            device.SetRenderTarget(kept);
            Upright(height);
            Submit();
            device.SetRenderTarget(null);
            Upright(0);
            quads.Begin(BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, plain);
            quads.Draw(kept!, XnaVector2.Zero, new Rectangle(0, 0, width, height), Color.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.FlipVertically);
            quads.End();
        }
        else
        {
            device.SetRenderTarget(null);
            Upright(0);
            Submit();
        }
        planner.Drawn();
        return settled;
    }

    /// <summary>The window's back buffer no longer holds the last frame drawn (a new surface, a lost device).</summary>
    public void WindowLost() => planner.WindowLost();

    /// <summary>After a lost device: the kept frame is made anew and drawn whole.</summary>
    public void DropKept()
    {
        planner.WindowLost();
        planner.KeptLost();
        kept?.Dispose();
        kept = null;
    }

    /// <summary>
    /// Draws the plan: a whole frame over a cleared buffer, a frame in part over its rectangles' backdrop (what of
    /// them no opaque item covers); then every run's items, each cut to every rectangle it reaches (one pass for
    /// all: a pass each would cost the runs once per rectangle).
    /// </summary>
    private void Submit()
    {
        var dirty = planner.Dirty;
        if (planner.Whole)
            device.Clear(Backdrop);
        else if (dirty.Count == 0)
            return;
        // Pictures and glyphs are premultiplied, which is what this blend expects; the backdrop is opaque.
        quads.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, plain, view);
        quads.NoClip();
        for (var d = 0; d < dirty.Count && !planner.Whole; d++)
        {
            if (planner.Backdrop(d, out var b))
                quads.Draw(white, new XnaVector2(b.X, b.Y), new Rectangle(0, 0, 1, 1), Backdrop, 0f, XnaVector2.Zero, new XnaVector2(b.Width, b.Height), SpriteEffects.None);
        }
        var runs = planner.Runs;
        for (var g = 0; g < runs.Count; g++)
        {
            // A run switches sampler only where it switches texture anyway, so this costs no draw call.
            quads.Sample(runs[g].Exact ? SamplerState.PointClamp : SamplerState.LinearClamp);
            for (var i = runs[g].First; i >= 0; i = runs.Next(i))
            {
                ref readonly var cmd = ref planner.Command(i);
                for (var d = 0; d < dirty.Count; d++)
                {
                    if (!planner.Cut(i, d, out var r))
                        continue;
                    // Cut even when its box lies inside: nothing may reach past a rectangle onto what is kept, and
                    // what the cut does not reach keeps its vertices exactly.
                    quads.Clip(r);
                    cmd.Kind.Emit(quads, in cmd);
                }
            }
        }
        quads.End();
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

    /// <summary>The runs of the last frame, for --verbose: what each draws from, how many items, and its clip.</summary>
    public string DescribeRuns()
    {
        var sb = new System.Text.StringBuilder();
        var runs = planner.Runs;
        var items = planner.Items;
        for (var g = 0; g < runs.Count; g++)
        {
            ref readonly var run = ref runs[g];
            var n = 0;
            var cut = 0;
            for (var i = run.First; i >= 0; i = runs.Next(i))
            {
                n++;
                if (items[i].Clipped)
                    cut++;
            }
            var what = run.Key switch
            {
                Texture2D t => $"texture {t.GetHashCode():x} {t.Width}x{t.Height}",
                TextCache => "text",
                SpriteDraw.UnfilteredRuns u => $"texture {u.Texture.GetHashCode():x} {u.Texture.Width}x{u.Texture.Height}, large pictures",
                _ => "?",
            };
            sb.Append(System.Globalization.CultureInfo.InvariantCulture,
                $" run {g}: {what}, {n} items{(cut > 0 ? $", {cut} cut to a clip" : "")}{(run.Exact ? ", unfiltered" : "")};");
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        kept?.Dispose();
        quads.Dispose();
        white.Dispose();
        plain.Dispose();
    }
}
