using System.Numerics;

namespace Plumora.Engine;

/// <summary>
/// Clips the drawing and the pointer hits of this object's descendants to a rectangle centred on it. It draws
/// nothing itself: the items it clips carry its rectangle, and are drawn again when it changes.
/// </summary>
public sealed class ClipArea : Visual
{
    private float width = 1f;
    private float height = 1f;

    public float Width { get => width; set => Change(ref width, value); }
    public float Height { get => height; set => Change(ref height, value); }

    public override bool Shows => false;

    public override Vector2 Reach => new(0.5f * MathF.Abs(width), 0.5f * MathF.Abs(height));

    /// <summary>The rectangle in world units: min x, min y, max x, max y.</summary>
    public Vector4 WorldRect() => Rect(GameObject.WorldMatrix);

    /// <summary>The rectangle in world units under the object's world matrix <paramref name="world"/>.</summary>
    public Vector4 Rect(in Matrix4x4 world)
    {
        var a = Vector3.Transform(new Vector3(-width / 2, -height / 2, 0), world);
        var b = Vector3.Transform(new Vector3(width / 2, height / 2, 0), world);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

/// <summary>
/// A list that scrolls inside the <see cref="ClipArea"/> on its object: the keyboard's focus reaches the controls
/// scrolled out of the window too, and asks the list to bring the one it lands on into view.
/// </summary>
public interface IScrollIntoView
{
    /// <summary>
    /// Scrolls, as far as the list goes, so that <paramref name="target"/> lies inside <paramref name="window"/>
    /// (world rectangles: min x, min y, max x, max y).
    /// </summary>
    void ScrollIntoView(Vector4 target, Vector4 window);
}
