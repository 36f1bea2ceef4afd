using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the farm view.
public sealed class MapManager : Component
{
    public Sprite[] Agze = new Sprite[4];

    public void CreateCoCo(int id, bool Aktiv) { }
    public void UpLabel(int MyMax) { }
    public void AvtoObnovAgze(float PP) { }
    public void ClearAg() { }
}
