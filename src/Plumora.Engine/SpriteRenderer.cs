using System.Numerics;

namespace Plumora.Engine;

/// <summary>Draws a picture centred on its object, <see cref="Width"/> by <see cref="Height"/> local units.</summary>
public sealed class SpriteRenderer : Visual
{
    private Sprite? picture;
    private Color4 tint = Color4.White;
    private float width = 1f;
    private float height = 1f;
    private GameObject? growsWith;
    private float rasterScale;
    private float growsTo = 1f;

    public Sprite? Picture { get => picture; set => Change(ref picture, value); }
    public Color4 Tint { get => tint; set => ChangeColor(ref tint, value); }
    public float Width { get => width; set => Change(ref width, value); }
    public float Height { get => height; set => Change(ref height, value); }

    /// <summary>
    /// An object whose scale changes this picture's size: pops it in and out from nothing to one, pulses it, or
    /// gives it a size of its own up to one (an egg). The picture is rasterised at the size it has when that scale
    /// is <see cref="GrowsTo"/> and drawn scaled from it, so no scale it takes asks for another raster.
    /// </summary>
    public GameObject? GrowsWith { get => growsWith; set => Change(ref growsWith, value); }

    /// <summary>The largest scale <see cref="GrowsWith"/> takes (a pulse's peak), so the picture is never drawn larger than its raster.</summary>
    public float GrowsTo { get => growsTo; set => Change(ref growsTo, value); }

    /// <summary>
    /// Above zero, the picture is rasterised at <see cref="Width"/> by <see cref="Height"/> times this scale,
    /// whatever its objects' scales are, and drawn scaled from it: for an effect whose size changes from frame
    /// to frame (a puff of feathers grows, turns and flies off birds of two sizes), which would otherwise ask
    /// for rasters at sizes that depend on which frames happen to be drawn.
    /// </summary>
    public float RasterScale { get => rasterScale; set => Change(ref rasterScale, value); }

    public override bool Shows => picture is not null && tint.A > 0f && width != 0f && height != 0f;

    public override Vector2 Reach => new(0.5f * MathF.Abs(width), 0.5f * MathF.Abs(height));
}
