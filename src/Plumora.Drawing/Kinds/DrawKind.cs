using System.Numerics;
using Plumora.Drawing.Planning;
using Plumora.Engine;

namespace Plumora.Drawing.Kinds;

/// <summary>
/// One kind of visual as the drawer draws it: where an item of it lands on screen, where it is opaque, and the
/// quads it draws. A new kind of visual is one class of this, named in the drawer's list of kinds.
/// </summary>
internal abstract class DrawKind
{
    /// <summary>Whether this kind draws the visual.</summary>
    public abstract bool Takes(Visual visual);

    /// <summary>Once a frame, before its items are prepared.</summary>
    public virtual void BeginFrame(RenderList list, float ppu) { }

    /// <summary>
    /// Whether the visual is meant to hide what lies wholly beneath it (a poster, <see cref="Sprite.Opaque"/>), so that
    /// is not even prepared, from the frame it first shows in, before its own picture is made.
    /// </summary>
    public virtual bool Hides(Visual visual) => false;

    /// <summary>
    /// Fills in where the item lands (<see cref="Placement.Place"/>, before its pictures are asked for), where a
    /// change of it shows, where it is opaque and its key, and what the submitter is to draw; false when it draws
    /// nothing this frame.
    /// </summary>
    public abstract bool Prepare(in RenderItem item, in Placement at, ref DrawItem planned, ref DrawCommand command);

    /// <summary>Draws the prepared command; the batch already cuts it to where it may draw.</summary>
    public abstract void Emit(QuadBatch quads, in DrawCommand command);

    /// <summary>
    /// The screen scale of an item's local x axis and of its local y axis, in pixels per local unit, with the
    /// object it grows with (<see cref="TextLabel.GrowsWith"/>, <see cref="SpriteRenderer.GrowsWith"/>) taken at
    /// its full size (none: as it is). False when that leaves it with no size (another object hides it).
    /// </summary>
    public static bool FullScale(GameObject obj, GameObject? grows, float ppu, out float kx, out float aky)
    {
        var m = Full(obj, grows);
        // As the placement takes them from an item's world matrix.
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

    /// <summary>A colour premultiplied, as the blend expects.</summary>
    protected static Microsoft.Xna.Framework.Color Premultiplied(Color4 c)
    {
        var a = Math.Clamp(float.IsNaN(c.A) ? 0f : c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}

/// <summary>Where an item's object stands on a window, as every kind needs it.</summary>
internal readonly ref struct Placement
{
    private readonly ReadOnlySpan<Hider> hiders;
    private readonly int index;
    private readonly GameObject? owner;

    /// <param name="m">The item's world matrix.</param>
    /// <param name="ppu">Pixels per world unit.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    /// <param name="hiders">What hides the items drawn before it (<see cref="DrawKind.Hides"/>).</param>
    /// <param name="index">The item's place in the frame.</param>
    /// <param name="owner">The item's object.</param>
    public Placement(in Matrix3x2 m, float ppu, int width, int height, ReadOnlySpan<Hider> hiders = default, int index = 0, GameObject? owner = null)
    {
        this.hiders = hiders;
        this.index = index;
        this.owner = owner;
        Ppu = ppu;
        Width = width;
        Height = height;
        Position = new Microsoft.Xna.Framework.Vector2(width * 0.5f + ppu * m.M31, height * 0.5f - ppu * m.M32);
        AxisX = new Vector2(ppu * m.M11, -ppu * m.M12);
        AxisY = new Vector2(-ppu * m.M21, ppu * m.M22);
        Rotation = MathF.Atan2(AxisX.Y, AxisX.X);
        (Sin, Cos) = MathF.SinCos(Rotation);
        Kx = AxisX.Length();
        Ky = Vector2.Dot(AxisY, new Vector2(-Sin, Cos));
    }

    /// <summary>Where the object's centre lands, in screen pixels.</summary>
    public Microsoft.Xna.Framework.Vector2 Position { get; }
    /// <summary>Screen images of the local x axis and of the local downward y axis, per local unit.</summary>
    public Vector2 AxisX { get; }
    public Vector2 AxisY { get; }
    /// <summary>The turn of the local x axis on screen, clockwise in radians, and its sine and cosine.</summary>
    public float Rotation { get; }
    public float Sin { get; }
    public float Cos { get; }
    /// <summary>Pixels per local unit along the turned x axis, and along the turned y axis (below 0 when mirrored).</summary>
    public float Kx { get; }
    public float Ky { get; }
    public float Ppu { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the object has a size on screen at all.</summary>
    public bool HasSize => Kx > 0f && Ky != 0f && float.IsFinite(Kx) && float.IsFinite(Ky);

    /// <summary>
    /// Sets the item's box to these bounds, cut to its clip: what a clip cuts away is drawn nowhere. False when
    /// nothing of it is left on the window, or it lies wholly beneath a hider of another tree drawn after it (with a
    /// pixel to spare, for snapping and filtering), so that its pictures are not even made.
    /// </summary>
    public bool Place(ref DrawItem planned, float x0, float y0, float x1, float y1)
    {
        if (x1 < 0 || y1 < 0 || x0 > Width || y0 > Height || !float.IsFinite(x0 + y0 + x1 + y1))
            return false;
        var box = new Vector4(x0, y0, x1, y1);
        if (planned.Clipped)
        {
            var c = planned.Clip;
            box = new Vector4(MathF.Max(x0, c.Left), MathF.Max(y0, c.Top), MathF.Min(x1, c.Right), MathF.Min(y1, c.Bottom));
            if (box.X >= box.Z || box.Y >= box.W)
                return false;
        }
        planned.Box = box;
        foreach (var hider in hiders)
        {
            var o = hider.Box;
            if (hider.Index > index && o.X <= box.X - 1f && o.Y <= box.Y - 1f && o.Z >= box.Z + 1f && o.W >= box.W + 1f
                && (owner is null || !ReferenceEquals(Hider.RootOf(owner), hider.Root)))
                return false;
        }
        return true;
    }
}

/// <summary>
/// Where an item that hides what lies beneath it (a poster) is opaque, drawn at <see cref="Index"/> in the frame's
/// order: it hides of the rest of the scene, not of the tree it belongs to (<see cref="Root"/>), so a card's button
/// waiting behind its poster still has its picture made.
/// </summary>
internal readonly record struct Hider(int Index, Vector4 Box, GameObject? Root)
{
    public static GameObject RootOf(GameObject obj)
    {
        while (obj.Parent is { } parent)
            obj = parent;
        return obj;
    }
}
