using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>Where the window's input events go on their way to the game.</summary>
internal interface IInputSink
{
    void Enqueue(in InputEvent e);
}
