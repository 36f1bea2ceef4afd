namespace Plumora.Engine.Hosting;

/// <summary>Where a loop's frames come from: the window's clock and mouse, a fixed step, or a record.</summary>
public interface IFrameSource
{
    /// <summary>Queues the next frame's input on <paramref name="engine"/> and says how long the frame ran; false when there are no more frames.</summary>
    bool Next(Engine engine, out float deltaTime);
}
