using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the feather effect.
public sealed class FeatherPuff : Component
{
    public const int FeatherCount = 6;
    public int Kind;
    public float Life = 1f;
}
