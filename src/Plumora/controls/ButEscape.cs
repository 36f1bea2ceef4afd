using Plumora.Platform;

namespace Plumora.Controls;

// Placeholder surface.
public sealed class ButEscape : Component
{
    public bool OnDown;
    public bool GoUro;
    public int NoLevel;
}
