using System.Numerics;

namespace Plumora.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label centred vertically on its object. <see cref="Size"/> is the line height in local units.
/// A label wider than <see cref="MaxWidth"/> (when above 0) is drawn smaller so that it fits.
/// </summary>
public sealed class TextLabel : Visual
{
    private string text = "";
    private Color4 color = Color4.White;
    private float size = 0.5f;
    private TextAlign align = TextAlign.Center;
    private float maxWidth;
    private float maxHeight;
    private bool outline;
    private bool bold;
    private bool wrap;
    private bool optional;
    private GameObject? growsWith;

    /// <summary>The text; the same text in another string is no change.</summary>
    public string Text { get => text; set => Change(ref text, value ?? ""); }
    public Color4 Color { get => color; set => ChangeColor(ref color, value); }
    public float Size { get => size; set => Change(ref size, value); }
    public TextAlign Align { get => align; set => Change(ref align, value); }
    public float MaxWidth { get => maxWidth; set => Change(ref maxWidth, value); }
    /// <summary>Height the whole block of lines may take (0: no limit); a taller block is drawn smaller.</summary>
    public float MaxHeight { get => maxHeight; set => Change(ref maxHeight, value); }
    public bool Outline { get => outline; set => Change(ref outline, value); }
    public bool Bold { get => bold; set => Change(ref bold, value); }
    /// <summary>Break lines wider than <see cref="MaxWidth"/> at spaces instead of shrinking them.</summary>
    public bool Wrap { get => wrap; set => Change(ref wrap, value); }
    /// <summary>
    /// A label that is decoration: where it would have to be drawn below the smallest legible size to fit its
    /// limits, it is left out rather than spilling over them.
    /// </summary>
    public bool Optional { get => optional; set => Change(ref optional, value); }
    /// <summary>
    /// An object whose scale pops this label in and out, from nothing to one. The label is laid out as if that
    /// scale were one and drawn scaled, so growing measures nothing and needs glyphs of one size only.
    /// </summary>
    public GameObject? GrowsWith { get => growsWith; set => Change(ref growsWith, value); }

    /// <summary>
    /// Texts the label will be given in play (a prize's wording, the figures of a count): laid out at its full
    /// size, with their glyphs made, whenever that size changes and before the label shows, so that showing
    /// them makes none. A new array is a new set. Not drawn, so no change of what the label shows.
    /// </summary>
    public string[]? Ahead;

    /// <summary>
    /// How wide the window last laid the text out, in the label's own units (its size and width limit applied): for
    /// placing things beside the label. 0 until it is drawn, and in a host that draws nothing.
    /// </summary>
    public float DrawnWidth { get; internal set; }

    private string[]? expected;
    private string[]? expectedBefore;

    public override bool Shows => color.A > 0f && size > 0f && text.Length > 0;

    /// <summary>Text is laid out in whole font pixels: any change of its scale or turn lays it out anew.</summary>
    public override Vector2 Reach => new(float.PositiveInfinity);

    /// <summary>
    /// The one text the label is expected to be given next (a count a prize will bring), laid out ahead with its
    /// glyphs as an <see cref="Ahead"/> set of its own.
    /// </summary>
    public void Expect(string text)
    {
        // Two arrays in turn: a new array is what makes a new set.
        (expected, expectedBefore) = (expectedBefore ?? new string[1], expected);
        expected[0] = text;
        Ahead = expected;
    }
}
