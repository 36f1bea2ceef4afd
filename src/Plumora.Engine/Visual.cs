using System.Numerics;

namespace Plumora.Engine;

/// <summary>
/// A component that changes what the window shows. Everything it draws is a property whose every change counts
/// in <see cref="Stamp"/>: the window compares a visual's stamp and its object's placement with those it last
/// drew, so a property added to a visual redraws it without being named anywhere else.
/// </summary>
public abstract class Visual : Component
{
    /// <summary>Counts the changes of what this draws: an equal stamp draws the same wherever it stands.</summary>
    public int Stamp { get; private set; }

    /// <summary>Whether it draws anything as it stands (a picture or a text, in a colour that shows, of some size).</summary>
    public abstract bool Shows { get; }

    /// <summary>
    /// How far, in local units, what it draws reaches from its object's centre along each axis: how much a change
    /// of its scale or turn moves its edges. Infinite where any such change draws it anew.
    /// </summary>
    public abstract Vector2 Reach { get; }

    /// <summary>Sets a drawn property, counting a change when the value differs.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
            Stamp = unchecked(Stamp + 1);
        field = value;
    }

    /// <summary>Sets a drawn colour, counting a change only when the screen would show it: as the 8-bit premultiplied values drawn.</summary>
    protected void ChangeColor(ref Color4 field, Color4 value)
    {
        if (!LooksSame(field, value))
            Stamp = unchecked(Stamp + 1);
        field = value;
    }

    private static bool LooksSame(Color4 a, Color4 b) =>
        Byte(a.R * a.A) == Byte(b.R * b.A) && Byte(a.G * a.A) == Byte(b.G * b.A) && Byte(a.B * a.A) == Byte(b.B * b.A) && Byte(a.A) == Byte(b.A);

    private static int Byte(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
