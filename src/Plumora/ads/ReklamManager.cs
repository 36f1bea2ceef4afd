using Plumora.Platform;

namespace Plumora.Ads;

// Placeholder surface of the advertising manager.
public sealed class ReklamManager : Component
{
    public float TimeFree;
    public float MaxFreeTime = 800f;
    public float MinFreeTime = -250f;
    public float AddFreeTime = 300f;
    public float TimeAnimation = 2.5f;
    public float TimeAnimP;
    public bool TabloEn;
    public Template? RP;
    public float TimePosRP = 22f;

    public bool StartReklam(bool sroch) => false;
    public bool StartReklam2() => false;
    public bool provReklam() => false;
    public bool provReklamShot() => false;
}
