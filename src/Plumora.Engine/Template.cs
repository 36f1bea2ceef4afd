namespace Plumora.Engine;

/// <summary>A factory that builds an object tree in a scene and wires its components; instantiating returns the root.</summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(Scene scene) => build(scene);

    public override string ToString() => Name;
}
