namespace Plumora.Engine;

/// <summary>A picture by asset name (a file under assets/pictures, without ".svg").</summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => Name;
}
