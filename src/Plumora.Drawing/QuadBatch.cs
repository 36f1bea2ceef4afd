using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>
/// Textured quads gathered and drawn in as few calls as the texture changes allow, with the sprite shader and
/// the very vertices a SpriteBatch makes for the same sprite, so what it draws matches it pixel for pixel.
/// Unlike a SpriteBatch it cuts quads to a clip rectangle, moving their texture coordinates with the cut, so
/// items in different clips share one call where a scissor would need one each. Glyphs come in through the
/// text renderer's interface and are cut the same way.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer, IDisposable
{
    /// <summary>Quads a call can hold with 16-bit indices.</summary>
    private const int MaxQuads = short.MaxValue / 6;

    private readonly GraphicsDevice device;
    private readonly SpriteEffect effect;
    private readonly EffectPass pass;
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4 * 2048];
    private readonly short[] indices = new short[6 * MaxQuads];
    private int quads;
    private Texture2D? texture;
    private bool clipping;
    private float clipLeft, clipTop, clipRight, clipBottom;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new SpriteEffect(device);
        pass = effect.CurrentTechnique.Passes[0];
        for (var i = 0; i < MaxQuads; i++)
        {
            // Two triangles a quad, over its vertices top left, top right, bottom left, bottom right.
            indices[6 * i] = (short)(4 * i);
            indices[6 * i + 1] = (short)(4 * i + 1);
            indices[6 * i + 2] = (short)(4 * i + 2);
            indices[6 * i + 3] = (short)(4 * i + 1);
            indices[6 * i + 4] = (short)(4 * i + 3);
            indices[6 * i + 5] = (short)(4 * i + 2);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls made since the batch was made.</summary>
    public long Calls { get; private set; }

    /// <summary>As SpriteBatch.Begin in deferred order; clips are in the coordinates before <paramref name="transform"/>.</summary>
    public void Begin(BlendState blend, SamplerState sampler, DepthStencilState stencil, RasterizerState rasterizer, Microsoft.Xna.Framework.Matrix? transform = null)
    {
        device.BlendState = blend;
        device.DepthStencilState = stencil;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = sampler;
        effect.TransformMatrix = transform;
        pass.Apply();
        clipping = false;
    }

    /// <summary>Quads drawn from here on are sampled so; a change draws what is gathered first.</summary>
    public void Sample(SamplerState sampler)
    {
        if (ReferenceEquals(device.SamplerStates[0], sampler))
            return;
        Flush();
        device.SamplerStates[0] = sampler;
    }

    /// <summary>Quads drawn from here on are cut to this rectangle.</summary>
    public void Clip(Rectangle rect)
    {
        clipping = true;
        clipLeft = rect.Left;
        clipTop = rect.Top;
        clipRight = rect.Right;
        clipBottom = rect.Bottom;
    }

    public void NoClip() => clipping = false;

    /// <summary>Draws what is gathered, so that a change of device state (a scissor, a sampler) takes effect after it.</summary>
    public void Flush()
    {
        if (quads == 0)
            return;
        device.Textures[0] = texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, 4 * quads, indices, 0, 2 * quads, VertexPositionColorTexture.VertexDeclaration);
        Calls++;
        quads = 0;
    }

    public void End()
    {
        Flush();
        texture = null;
    }

    /// <summary>As SpriteBatch.Draw with a source rectangle, origin, scale and effects, at depth 0.</summary>
    public void Draw(Texture2D tex, XnaVector2 position, Rectangle source, Color color, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        origin *= scale;
        var w = source.Width * scale.X;
        var h = source.Height * scale.Y;
        var texelWidth = 1f / tex.Width;
        var texelHeight = 1f / tex.Height;
        var u0 = source.X * texelWidth;
        var v0 = source.Y * texelHeight;
        var u1 = (source.X + source.Width) * texelWidth;
        var v1 = (source.Y + source.Height) * texelHeight;
        if ((effects & SpriteEffects.FlipVertically) != 0)
            (v0, v1) = (v1, v0);
        if ((effects & SpriteEffects.FlipHorizontally) != 0)
            (u0, u1) = (u1, u0);
        if (rotation == 0f)
        {
            var x0 = position.X - origin.X;
            var y0 = position.Y - origin.Y;
            var x1 = x0 + w;
            var y1 = y0 + h;
            if (clipping && (!Cut(ref x0, ref x1, ref u0, ref u1, clipLeft, clipRight) || !Cut(ref y0, ref y1, ref v0, ref v1, clipTop, clipBottom)))
                return;
            var k = Reserve(tex);
            vertices[k] = new VertexPositionColorTexture(new(x0, y0, 0f), color, new(u0, v0));
            vertices[k + 1] = new VertexPositionColorTexture(new(x1, y0, 0f), color, new(u1, v0));
            vertices[k + 2] = new VertexPositionColorTexture(new(x0, y1, 0f), color, new(u0, v1));
            vertices[k + 3] = new VertexPositionColorTexture(new(x1, y1, 0f), color, new(u1, v1));
            return;
        }
        var (sin, cos) = (MathF.Sin(rotation), MathF.Cos(rotation));
        var (x, y, dx, dy) = (position.X, position.Y, -origin.X, -origin.Y);
        var tl = new Corner(x + dx * cos - dy * sin, y + dx * sin + dy * cos, u0, v0);
        var tr = new Corner(x + (dx + w) * cos - dy * sin, y + (dx + w) * sin + dy * cos, u1, v0);
        var bl = new Corner(x + dx * cos - (dy + h) * sin, y + dx * sin + (dy + h) * cos, u0, v1);
        var br = new Corner(x + (dx + w) * cos - (dy + h) * sin, y + (dx + w) * sin + (dy + h) * cos, u1, v1);
        if (clipping && !(Inside(tl) && Inside(tr) && Inside(bl) && Inside(br)))
        {
            DrawCut(tex, color, tl, tr, br, bl);
            return;
        }
        var j = Reserve(tex);
        vertices[j] = tl.Vertex(color);
        vertices[j + 1] = tr.Vertex(color);
        vertices[j + 2] = bl.Vertex(color);
        vertices[j + 3] = br.Vertex(color);
    }

    private bool Inside(in Corner c) => c.X >= clipLeft && c.X <= clipRight && c.Y >= clipTop && c.Y <= clipBottom;

    /// <summary>
    /// A turned quad cut to the clip: the polygon left (up to eight corners) goes out as a fan of triangles,
    /// one to a quad's place with its last corner repeated. Texture coordinates are affine over the quad, so
    /// cutting its edges keeps them exact.
    /// </summary>
    /// <summary>Room for a quad cut by four lines (each adds at most a corner), and for rounding beyond.</summary>
    private const int MaxCorners = 12;

    private void DrawCut(Texture2D tex, Color color, Corner a, Corner b, Corner c, Corner d)
    {
        Span<Corner> one = stackalloc Corner[MaxCorners];
        Span<Corner> two = stackalloc Corner[MaxCorners];
        one[0] = a;
        one[1] = b;
        one[2] = c;
        one[3] = d;
        var n = 4;
        n = CutBy(one, n, two, 0, clipLeft, keepAbove: true);
        n = CutBy(two, n, one, 0, clipRight, keepAbove: false);
        n = CutBy(one, n, two, 1, clipTop, keepAbove: true);
        n = CutBy(two, n, one, 1, clipBottom, keepAbove: false);
        for (var k = 1; k + 1 < n; k++)
        {
            var j = Reserve(tex);
            vertices[j] = one[0].Vertex(color);
            vertices[j + 1] = one[k].Vertex(color);
            vertices[j + 2] = one[k + 1].Vertex(color);
            vertices[j + 3] = one[k + 1].Vertex(color);
        }
    }

    /// <summary>One step of cutting a convex polygon by a line x = at (axis 0) or y = at (axis 1); the count left.</summary>
    private static int CutBy(ReadOnlySpan<Corner> from, int n, Span<Corner> to, int axis, float at, bool keepAbove)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            var dp = (axis == 0 ? p.X : p.Y) - at;
            var dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }
            if (dp >= 0 && m < to.Length)
                to[m++] = p;
            if ((dp >= 0) != (dq >= 0) && m < to.Length)
            {
                var t = dp / (dp - dq);
                to[m++] = new Corner(p.X + t * (q.X - p.X), p.Y + t * (q.Y - p.Y), p.U + t * (q.U - p.U), p.V + t * (q.V - p.V));
            }
        }
        return m;
    }

    private readonly record struct Corner(float X, float Y, float U, float V)
    {
        public VertexPositionColorTexture Vertex(Color color) => new(new(X, Y, 0f), color, new(U, V));
    }

    /// <summary>A glyph from the text renderer: a sprite with its origin at the top left.</summary>
    void IFontStashRenderer.Draw(Texture2D tex, XnaVector2 pos, Rectangle? src, Color color, float rotation, XnaVector2 scale, float depth) =>
        Draw(tex, pos, src ?? new Rectangle(0, 0, tex.Width, tex.Height), color, rotation, XnaVector2.Zero, scale, SpriteEffects.None);

    /// <summary>
    /// Cuts the edge from <paramref name="a"/> to <paramref name="b"/> (either way round), which carries the texture
    /// coordinate from <paramref name="ta"/> to <paramref name="tb"/>, to [lo, hi]. False when nothing is left of it.
    /// An edge inside keeps its values exactly, so an item its clip does not reach is drawn as it would be unclipped.
    /// </summary>
    internal static bool Cut(ref float a, ref float b, ref float ta, ref float tb, float lo, float hi)
    {
        var min = MathF.Min(a, b);
        var max = MathF.Max(a, b);
        if (min >= lo && max <= hi)
            return true;
        if (max <= lo || min >= hi || !(a != b))
            return false;
        var na = Math.Clamp(a, lo, hi);
        var nb = Math.Clamp(b, lo, hi);
        var slope = (tb - ta) / (b - a);
        var nta = ta + (na - a) * slope;
        var ntb = ta + (nb - a) * slope;
        (a, b, ta, tb) = (na, nb, nta, ntb);
        return true;
    }

    /// <summary>Room for one more quad from <paramref name="tex"/>: the index of its first vertex.</summary>
    private int Reserve(Texture2D tex)
    {
        if (!ReferenceEquals(tex, texture) || quads == MaxQuads)
        {
            Flush();
            texture = tex;
        }
        if (4 * (quads + 1) > vertices.Length)
            Array.Resize(ref vertices, Math.Min(4 * MaxQuads, vertices.Length * 2));
        return 4 * quads++;
    }

    public void Dispose() => effect.Dispose();
}
