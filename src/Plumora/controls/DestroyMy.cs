using Plumora.Platform;

namespace Plumora.Controls;

// Placeholder surface.
public sealed class DestroyMy : Component
{
    public float timeDestroy;
}
