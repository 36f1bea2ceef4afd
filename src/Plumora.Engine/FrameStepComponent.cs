namespace Plumora.Engine;

/// <summary>A component with a frame step: the scene runs <see cref="OnFrame"/> once a frame, in scene order, after its start-up step.</summary>
public abstract class FrameStepComponent : Component
{
    /// <summary>The frame step.</summary>
    protected internal abstract void OnFrame();
}
