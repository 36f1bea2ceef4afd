namespace Plumora.Engine;

public enum InputKind : byte { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, Wheel }

/// <summary>One input event, delivered at the start of the next frame. Positions are reference pixels, y up.</summary>
public readonly record struct InputEvent(InputKind Kind, float X, float Y, int Code = 0);
