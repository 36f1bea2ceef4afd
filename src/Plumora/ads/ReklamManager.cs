using Plumora.Platform;

namespace Plumora.Ads;

// Placeholder surface of the advertising manager.
public sealed class ReklamManager : Component
{
    public bool StartReklam(bool sroch) => false;
    public bool StartReklam2() => false;
    public bool provReklam() => false;
    public bool provReklamShot() => false;
}
