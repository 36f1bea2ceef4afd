using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the field's wheel scrolling.
public sealed class FarmWheel : Component
{
}
