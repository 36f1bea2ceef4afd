namespace Plumora.Platform;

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
}
