namespace Plumora.Engine;

/// <summary>Where input events go on their way to the game: the engine, or what stands before it.</summary>
public interface IInputSink
{
    void Enqueue(in InputEvent e);
}
