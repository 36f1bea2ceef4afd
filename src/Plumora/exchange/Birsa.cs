using System.Numerics;
using Plumora.Ads;
using Plumora.Controls;
using Plumora.Farm;
using Plumora.Lottery;
using Plumora.Platform;
using Plumora.Texts;

namespace Plumora.Exchange;

// Placeholder surface of the exchange: its fields in declaration order, behaviour to come.
#pragma warning disable CS0169, CS0414, IDE0044, IDE0051, IDE0052
public sealed partial class Birsa : Component
{
    public MapManager? Manager1;
    public TextLabel[] kolvoTX = new TextLabel[4];
    public TextLabel[] speadTX = new TextLabel[4];
    public Click1? SborSklad;
    private readonly float[] cena = new float[32];
    public float[] proiz = new float[32];
    public int[] cenaID = new int[32];
    private readonly int[] proizID = new int[32];
    private readonly int[] kolvo = new int[32];
    public float[] magnat = new float[4];
    public float[] skladm = new float[4];
    public int skladID;
    private int limitPkint;
    public float Maxsklad;
    public GameObject? ProgressBarKorm;
    public GameObject? ButUbgradeKorm;
    public Loto? LotoM;
    public TextLabel? TextLotoCena;
    public SpriteRenderer? SpriteLotoType;
    private bool limitPK = true;
    private Vector3 PosUpdate;
    private readonly float[] perevod = new float[5];
    public Click1? LotoBut1;
    public Click1? LotoBut2;
    public Click1? LotoBut3;
    private Vector3 LotoBut2Pos;
    private Vector3 LotoBut3Pos;
    private bool LotoPrizMy;
    private int LotoPrizId;
    private bool ReklamShot;
    public Template? SoundAdSklad;
    public Template? SoundBigSklad;
    public TextLabel? SkladCenaT;
    public SpriteRenderer? TypeCenaS;
    public ReklamManager? ReklamM1;
    public Languages? Languages1;
    private int ergsa;

    public float getCena(int id) => 1f;
    public float getDengi(int id) => 0f;
    public float gproiz(int id) => 0f;
    public bool virtPokupka(int id) => false;
    public void pokupka(int id) { }
    public float sifr(float sf1) => sf1;
    public float unsifr(float sf1) => sf1;
}
