namespace Plumora.Platform;

/// <summary>Draws a picture centred on its object, <see cref="Width"/> by <see cref="Height"/> local units.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Picture;
    public Color4 Tint = Color4.White;
    public float Width = 1f;
    public float Height = 1f;
}
