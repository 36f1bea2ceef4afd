using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the farm view.
public sealed class MapManager : Component
{
    public GameObject? AgzePerent;
    public GameObject[] CoCoSprite = new GameObject[32];
    public Sprite[] Agze = new Sprite[4];
    public float UpAgze;
    public float DownAgze;
    public float MaxSizeA = 0.3f;
    public float MinSizeA = 1f;
    public float[] RightType = new float[4];
    public Template? WhiteSprite;
    public Template[] EffektPero = new Template[8];
    public roolGorizont? Rool1;
    public GameObject[] LineMagnat = new GameObject[4];
    public Click1? LotButGo;
    public GameObject? WindLoto;
    public float SpeadMovLine;
    public Template? SoundKuraSpawn;

    public void CreateCoCo(int id, bool Aktiv) { }
    public void UpLabel(int MyMax) { }
    public void AvtoObnovAgze(float PP) { }
    public void ClearAg() { }
}
