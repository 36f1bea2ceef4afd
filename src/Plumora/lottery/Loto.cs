using Plumora.Platform;

namespace Plumora.Lottery;

// Placeholder surface of the reel.
public sealed class Loto : Component
{
    public void SetYach(int no, int id, string Texts) { }
    public void StartRuletka(int Pobed) { }
}
