namespace Plumora.Engine.Services;

/// <summary>
/// A service that keeps time with the frames: the engine steps it at the start of every frame, before the scene,
/// whether the game runs in that frame or a modal layer stands through it (house ads loading and counting down).
/// </summary>
public interface ISteppedService
{
    void Step(Engine engine, float deltaTime);
}
