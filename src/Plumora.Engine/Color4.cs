namespace Plumora.Engine;

/// <summary>An RGBA colour, each channel 0..1 (alpha above 1 is drawn as 1).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>From 0xRRGGBB.</summary>
    public static Color4 FromRgb(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}
