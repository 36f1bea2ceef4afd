namespace Plumora.Engine;

/// <summary>A picture by asset name (a file under assets/pictures, without ".svg").</summary>
public sealed class Sprite
{
    /// <summary>No picture at all: a rectangle of the tint's colour (a backdrop, a veil), drawn from one texel.</summary>
    public static readonly Sprite Plain = new("");

    public Sprite(string name) => Name = name;
    public string Name { get; }

    /// <summary>
    /// The picture is opaque all over (a poster): drawn unturned and untinted, it hides what lies wholly beneath it,
    /// which is then neither rasterised nor drawn, from the frame it first shows in, before its own raster is made.
    /// </summary>
    public bool Opaque { get; init; }

    /// <summary>
    /// The pictures that may show in its place, itself among them (the birds of a reel's cells, whichever the
    /// draws bring): when it has to be rasterised from its SVG at a size, so are they, for the disk cache, so that
    /// a later start that meets another of them finds it there whatever it meets.
    /// </summary>
    public IReadOnlyList<string>? Kin { get; init; }
    public bool IsPlain => Name.Length == 0;
    public override string ToString() => IsPlain ? "(plain)" : Name;
}
