namespace Plumora.Engine;

/// <summary>
/// Behaviour attached to a scene object. Public fields are the scene's wiring and tuning values;
/// private fields are state. The scene runs <see cref="OnStart"/> once, before the component's first
/// frame. Only a <see cref="FrameStepComponent"/> has a frame step: one that has nothing to do each frame
/// (a picture, a label, a hit area) derives from this class and costs the frame loop nothing.
/// </summary>
public abstract class Component
{
    internal GameObject? gameObjectOrNull;
    internal bool started;
    internal bool alive = true;

    public GameObject GameObject => gameObjectOrNull ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Scene Scene => GameObject.Scene;
    public bool IsAlive => alive && gameObjectOrNull is { IsAlive: true };

    /// <summary>The start-up step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>The pointer went down on this object's hit area.</summary>
    protected internal virtual void OnPointerPress() { }

    /// <summary>The press that began on this object ended, wherever the pointer now is.</summary>
    protected internal virtual void OnPointerRelease() { }

    /// <summary>The scene is being left (another scene loads, or the program closes).</summary>
    protected internal virtual void OnSceneEnd() { }
}
