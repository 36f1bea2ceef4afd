using Plumora.Engine;

namespace Plumora.Desktop.Tests;

/// <summary>A window system that reports no presses of its own: the mouse is polled.</summary>
internal sealed class NoButtons : IMouseButtonEvents
{
    public bool Active => true;

    public bool TryTake(out bool down, out int x, out int y)
    {
        (down, x, y) = (false, 0, 0);
        return false;
    }
}

/// <summary>The input layer's events straight into the engine.</summary>
internal sealed class EngineSink(Plumora.Engine.Engine engine) : IInputSink
{
    public void Enqueue(in InputEvent e) => engine.Enqueue(e);
}
