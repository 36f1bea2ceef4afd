using System.Numerics;

namespace Plumora.Engine;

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
