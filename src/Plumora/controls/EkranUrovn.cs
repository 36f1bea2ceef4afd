using Plumora.Platform;

namespace Plumora.Controls;

// Placeholder surface.
public sealed class EkranUrovn : Component
{
}
