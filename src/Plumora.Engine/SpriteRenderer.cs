namespace Plumora.Engine;

/// <summary>Draws a picture centred on its object, <see cref="Width"/> by <see cref="Height"/> local units.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Picture;
    public Color4 Tint = Color4.White;
    public float Width = 1f;
    public float Height = 1f;
    /// <summary>
    /// An object whose scale pops this picture in and out, from nothing to one. The picture is rasterised at
    /// the size it has when that scale is one and drawn scaled from it, so growing asks for no other raster.
    /// </summary>
    public GameObject? GrowsWith;
    /// <summary>
    /// Above zero, the picture is rasterised at <see cref="Width"/> by <see cref="Height"/> times this scale,
    /// whatever its objects' scales are, and drawn scaled from it: for an effect whose size changes from frame
    /// to frame (a puff of feathers grows, turns and flies off birds of two sizes), which would otherwise ask
    /// for rasters at sizes that depend on which frames happen to be drawn.
    /// </summary>
    public float RasterScale;
}
