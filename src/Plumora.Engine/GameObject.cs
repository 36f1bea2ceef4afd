using System.Numerics;

namespace Plumora.Engine;

/// <summary>
/// One object of a scene: a transform in a parent/child tree plus the components attached to it.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }
    public Scene Scene { get; }

    /// <summary>False once a destroy of this object (or of an ancestor) has been applied.</summary>
    public bool IsAlive { get; internal set; } = true;

    public GameObject? Parent { get; private set; }
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            // A degenerate parent (scale 0) cannot be inverted; the object then keeps its local place.
            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inverse))
                LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>
    /// Moves the object under a new parent (null: to the scene's root), last in the parent's children.
    /// With <paramref name="keepWorld"/> the object keeps where it stands, how large it is and how it is turned.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("An object cannot become a child of its own descendant.");
        }

        var world = WorldMatrix;
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent.children.Remove(this);

        Parent = parent;
        if (parent is null)
            Scene.AddRoot(this);
        else
            parent.children.Add(this);
        Scene.Reparented();

        if (!keepWorld)
            return;
        var local = world;
        if (parent is not null)
        {
            if (!Matrix4x4.Invert(parent.WorldMatrix, out var inverse))
                return;
            local = world * inverse;
        }
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            LocalScale = scale;
            LocalRotation = rotation;
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (component.gameObjectOrNull is not null)
            throw new InvalidOperationException("A component belongs to one object only.");
        component.gameObjectOrNull = this;
        components.Add(component);
        Scene.Register(component);
    }

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    /// <summary>The first component of type T on this object itself.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this object, else on its descendants, depth first in hierarchy order.</summary>
    public T? FindComponent<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].FindComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first in hierarchy order.</summary>
    public void CollectComponents<T>(List<T> into) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found)
                into.Add(found);
        }
        for (var i = 0; i < children.Count; i++)
            children[i].CollectComponents(into);
    }

    /// <summary>A direct or deeper child with the given name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (string.Equals(children[i].Name, name, StringComparison.Ordinal))
                return children[i];
            var deeper = children[i].FindChild(name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    public bool IsDescendantOf(GameObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
                return true;
        }
        return false;
    }

    internal int hierarchyOrder;

    internal int Number(int next)
    {
        hierarchyOrder = next++;
        for (var i = 0; i < children.Count; i++)
            next = children[i].Number(next);
        return next;
    }

    internal int CountSubtree()
    {
        var n = 1;
        for (var i = 0; i < children.Count; i++)
            n += children[i].CountSubtree();
        return n;
    }

    internal void SetParentInitial(GameObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    internal void MarkDead()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        for (var i = 0; i < components.Count; i++)
            components[i].alive = false;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDead();
    }

    internal void DetachFromParent()
    {
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent.children.Remove(this);
    }

    public override string ToString() => Name;
}
