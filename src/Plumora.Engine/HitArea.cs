using System.Numerics;

namespace Plumora.Engine;

/// <summary>A rectangle centred on its object that takes pointer presses.</summary>
public sealed class HitArea : Component
{
    public float Width = 1f;
    public float Height = 1f;
    /// <summary>A key that presses this object like the pointer does (0: none).</summary>
    public int Key;
    /// <summary>A second such key, which the scene may hand from control to control (the neighbouring shop tabs).</summary>
    public int AltKey;
    /// <summary>
    /// Whether the keyboard's focus stops here. Off for what takes presses without being a control: a dimmed
    /// screen that blocks what lies under it, a backdrop, a drag area.
    /// </summary>
    public bool Focusable = true;

    public bool Contains(Vector2 world)
    {
        if (!Matrix4x4.Invert(GameObject.WorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(world, GameObject.WorldPosition.Z), inverse);
        return MathF.Abs(local.X) <= Width * 0.5f && MathF.Abs(local.Y) <= Height * 0.5f;
    }
}
