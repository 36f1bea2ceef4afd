using Plumora.Platform;

namespace Plumora.Ads;

// Placeholder surface of the countdown panel.
public sealed class ReklamPanel : Component
{
    public float TimeDestroy = 25f;
    public TextLabel? Text1b;
}
