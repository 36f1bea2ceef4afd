using System.Numerics;

namespace Plumora.Engine;

/// <summary>What the frame steps see of the pointer and the keys.</summary>
public sealed class Input
{
    /// <summary>Reference pixels per world unit.</summary>
    public const float PixelsPerUnit = 48f;
    /// <summary>The camera's height in world units, at any window size.</summary>
    public const float ViewHeightUnits = 15f;
    public const float ReferenceHeight = PixelsPerUnit * ViewHeightUnits;

    private readonly HashSet<int> wentDown = [];
    private readonly HashSet<int> held = [];

    /// <summary>Pointer x in reference pixels from the left edge.</summary>
    public float PointerX { get; internal set; }
    /// <summary>Pointer y in reference pixels from the bottom edge (y grows upward).</summary>
    public float PointerY { get; internal set; }
    /// <summary>Wheel notches turned this frame, positive away from the player.</summary>
    public float Wheel { get; internal set; }
    public bool PointerHeld { get; internal set; }

    /// <summary>The keyboard's focus ring shows: a key moved or used it since the pointer last moved.</summary>
    public bool FocusShown { get; internal set; }

    /// <summary>The view's width in reference pixels (the height is always <see cref="ReferenceHeight"/>).</summary>
    public float ReferenceWidth { get; internal set; } = 1280f;

    /// <summary>The key went down this frame and no control took it as its press.</summary>
    public bool KeyWentDown(int code) => wentDown.Contains(code);
    public bool KeyHeld(int code) => held.Contains(code);

    /// <summary>The pointer in world units (the camera looks at the origin).</summary>
    public Vector2 PointerWorld => ToWorld(PointerX, PointerY);

    public Vector2 ToWorld(float x, float y) =>
        new((x - ReferenceWidth * 0.5f) / PixelsPerUnit, (y - ReferenceHeight * 0.5f) / PixelsPerUnit);

    public Vector2 ToReference(Vector2 world) =>
        new(world.X * PixelsPerUnit + ReferenceWidth * 0.5f, world.Y * PixelsPerUnit + ReferenceHeight * 0.5f);

    internal void BeginFrame()
    {
        wentDown.Clear();
        Wheel = 0;
    }

    internal void KeyPressed(int code, bool taken = false)
    {
        if (held.Add(code) && !taken)
            wentDown.Add(code);
    }

    internal void KeyReleased(int code) => held.Remove(code);
}
