using System.Numerics;

namespace Plumora.Platform;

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

/// <summary>A picture by asset name (a file under assets/pictures, without ".svg").</summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>Draws a picture centred on its object, <see cref="Width"/> by <see cref="Height"/> local units.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Picture;
    public Color4 Tint = Color4.White;
    public float Width = 1f;
    public float Height = 1f;
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label centred vertically on its object. <see cref="Size"/> is the line height in local units.
/// A label wider than <see cref="MaxWidth"/> (when above 0) is drawn smaller so that it fits.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public Color4 Color = Color4.White;
    public float Size = 0.5f;
    public TextAlign Align = TextAlign.Center;
    public float MaxWidth;
    /// <summary>Height the whole block of lines may take (0: no limit); a taller block is drawn smaller.</summary>
    public float MaxHeight;
    public bool Outline;
    public bool Bold;
    /// <summary>Break lines wider than <see cref="MaxWidth"/> at spaces instead of shrinking them.</summary>
    public bool Wrap;
}

/// <summary>A rectangle centred on its object that takes pointer presses.</summary>
public sealed class HitArea : Component
{
    public float Width = 1f;
    public float Height = 1f;
    /// <summary>A key that presses this object like the pointer does (0: none).</summary>
    public int Key;

    public bool Contains(Vector2 world)
    {
        if (!Matrix4x4.Invert(GameObject.WorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(world, GameObject.WorldPosition.Z), inverse);
        return MathF.Abs(local.X) <= Width * 0.5f && MathF.Abs(local.Y) <= Height * 0.5f;
    }
}

/// <summary>Clips the drawing and the pointer hits of this object's descendants to a rectangle centred on it.</summary>
public sealed class ClipArea : Component
{
    public float Width = 1f;
    public float Height = 1f;

    /// <summary>The rectangle in world units: min x, min y, max x, max y.</summary>
    public Vector4 WorldRect()
    {
        var m = GameObject.WorldMatrix;
        var a = Vector3.Transform(new Vector3(-Width / 2, -Height / 2, 0), m);
        var b = Vector3.Transform(new Vector3(Width / 2, Height / 2, 0), m);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>Plays a sound once, when it starts.</summary>
public sealed class SoundSource : Component
{
    public string Clip = "";
    public float Volume = 1f;

    protected internal override void OnStart() => Scene.Audio.Play(Clip, Volume);
}
