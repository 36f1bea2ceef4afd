using Plumora.Exchange;
using Plumora.Platform;
using Plumora.Texts;

namespace Plumora.Lottery;

// Placeholder surface of the reel.
public sealed class Loto : Component
{
    public Template? Block;
    public Sprite[] Priz = [];
    public Sprite[] Yay = new Sprite[4];
    public float MaxSpd = 1f;
    public float MinSpd = 0.01f;
    public float Rast = 2f;
    public GameObject? LeftSpawn;
    public GameObject? RightSpawn;
    public GameObject? Finish;
    public GameObject? RamZak;
    public Birsa? Birsa1;
    public Color4[] MastPob = [];
    public string[] MastPobText = [];
    public GameObject? ButtonObs;
    public Template? SoundLotoFin;
    public Template? SoundLotoTresk;
    public Languages? Languages1;

    public void SetYach(int no, int id, string Texts) { }
    public void StartRuletka(int Pobed) { }
}
