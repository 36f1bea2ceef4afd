using System.Numerics;
using Plumora.Ads;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Farm;
using Plumora.Lottery;
using Plumora.Texts;

namespace Plumora.Exchange;

public sealed partial class Birsa : FrameStepComponent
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
    private int LotoPrizId;
    private bool ReklamShot;
    public Template? SoundAdSklad;
    public Template? SoundBigSklad;
    public TextLabel? SkladCenaT;
    public SpriteRenderer? TypeCenaS;
    public ReklamManager? ReklamM1;
    public Languages? Languages1;
    private int ergsa;

    // Guarded form: every money-like float is held multiplied by one of two powers of two, so that a memory
    // or save editor finds no plain figures. Powers of two keep encode and decode exact.
    private const float NegMul = -8f;
    private const float PosMul = 4f;
    private const float NegInv = 1f / NegMul;
    private const float PosInv = 1f / PosMul;

    private static readonly string[] MagnatKeys = ["magnat0", "magnat1", "magnat2", "magnat3"];
    private static readonly string[] SkladmKeys = ["skladm0", "skladm1", "skladm2", "skladm3"];
    private static readonly string[] KolvoKeys = BuildKeys("kolvo", Flock.Kinds);
    private const string MaxskladKey = "Maxsklad";
    private const string SkladIdKey = "skladID";
    private const string FirstRunKey = "one";

    private static readonly Vector3 LotoBut2Hidden = Parking.At(0, 0);
    private static readonly Vector3 LotoBut3Hidden = Parking.At(Parking.Far, 100);
    private static readonly Vector3 UpgradeHidden = Parking.At(Parking.Far, 1);

    // The bird table: base price, price egg type, output per second. Output egg type is the group, id / 8.
    private static readonly float[] BasePrices =
    [
        10, 135, 1_800, 28_000, 420_000, 5_800_000, 90_000_000, 12,
        150, 1_300, 15_000, 170_000, 2_100_000, 20_000_000, 230_000_000, 3,
        375, 4_000, 46_000, 500_000, 7_000_000, 95_000_000, 900_000_000, 1,
        1_000, 13_000, 220_000, 3_000_000, 40_000_000, 500_000_000, 6_600_000_000, 78_000_000_000,
    ];
    private static readonly int[] PriceTypes =
    [
        0, 0, 0, 0, 0, 0, 0, 1,
        1, 1, 1, 1, 1, 1, 1, 2,
        2, 2, 2, 2, 2, 2, 2, 3,
        3, 3, 3, 3, 3, 3, 3, 3,
    ];
    private static readonly float[] Outputs =
    [
        1, 9, 80, 750, 8_000, 85_000, 1_000_000, 10_000_000,
        1, 8, 85, 900, 10_000, 90_000, 1_000_000, 10_000_000,
        1, 9, 80, 750, 8_000, 85_000, 1_000_000, 10_000_000,
        1, 8, 85, 900, 10_000, 90_000, 1_000_000, 10_000_000,
    ];

    /// <summary>Collections so far in this scene and what the last one took from the current warehouse slot, for the display.</summary>
    public int Collections { get; private set; }
    public float LastCollected { get; private set; }
    public int LastCollectedType { get; private set; }
    /// <summary>Lottery prizes paid so far in this scene and the bird of the last one, for the display.</summary>
    public int Prizes { get; private set; }
    public int LastPrize { get; private set; }
    /// <summary>Warehouse upgrades so far in this scene, for the statistics.</summary>
    public int Upgrades { get; private set; }

    public const int FreeDraw = 0;
    public const int PaidDraw = 1;
    public const int AdvertisedDraw = 2;
    private readonly int[] drawsStarted = new int[3];
    private readonly float[] lastCollectedEggs = new float[4];

    /// <summary>Draws of a kind (<see cref="FreeDraw"/>, <see cref="PaidDraw"/>, <see cref="AdvertisedDraw"/>) started so far in this scene, for the statistics.</summary>
    public int DrawsStarted(int kind) => drawsStarted[Math.Clamp(kind, 0, 2)];

    /// <summary>What the last collection took from the warehouse slot of egg type <paramref name="type"/>, plain, for the statistics.</summary>
    public float LastCollectedEggs(int type) => lastCollectedEggs[Math.Clamp(type, 0, 3)];

    /// <summary>The current warehouse slot's contents and capacity, plain.</summary>
    public float WarehouseContents => unsifr(skladm[Math.Clamp(skladID, 0, 3)]);
    public float WarehouseCapacity => unsifr(Maxsklad);

    private readonly float[] accum = new float[4];
    private readonly float[] work = new float[4];
    private readonly LabelWording[] stockWording = new LabelWording[4];
    private readonly LabelWording[] rateWording = new LabelWording[4];
    private readonly WordingAhead[] rateAhead = new WordingAhead[4];
    private readonly string?[] rateTexts = new string?[4];
    private readonly float[] aheadRates = new float[4];
    private Click1? upgradeClick;

    /// <summary>
    /// What makes a parsed store damaged for the exchange, or null: a store that holds progress always has
    /// "one" = 1 beside it (both are written by the same save), so progress without it is a store that lost
    /// lines, not a first run to be started over it.
    /// </summary>
    public static string? FindStoreDamage(IReadOnlyList<StoreEntry> entries)
    {
        string? progress = null;
        var marker = false;
        foreach (var (key, isFloat, bits) in entries)
        {
            if (key == FirstRunKey)
                marker = (isFloat ? (int)BitConverter.Int32BitsToSingle(bits) : bits) == 1;
            else if (progress is null && IsProgressKey(key))
                progress = key;
        }
        return progress is not null && !marker ? $"it holds {progress} but not \"{FirstRunKey}\" = 1" : null;
    }

    /// <summary>
    /// Whether a parsed store holds more of a game than a first run starts with: a bird, eggs beyond the first
    /// ten, eggs in the warehouse, a larger or later warehouse. A store without any, beside a copy that has
    /// some, lost its game rather than never had one.
    /// </summary>
    public static bool HoldsProgress(IReadOnlyList<StoreEntry> entries)
    {
        foreach (var (key, isFloat, bits) in entries)
        {
            if (!IsProgressKey(key))
                continue;
            // read as the loading reads it: a count or the warehouse type as an int, the rest as floats
            var asInt = isFloat ? (int)BitConverter.Int32BitsToSingle(bits) : bits;
            var asFloat = isFloat ? BitConverter.Int32BitsToSingle(bits) : bits;
            if (key == SkladIdKey ? asInt > 0
                : Array.IndexOf(KolvoKeys, key) >= 0 ? asInt != 0
                : Plain(asFloat) > (key == MagnatKeys[0] ? 10f : key == MaxskladKey ? 5f : 0f))
                return true;
        }
        return false;
    }

    private static float Plain(float stored) => stored < 0 ? stored * NegInv : stored * PosInv;

    private static bool IsProgressKey(string key) =>
        key == MaxskladKey || key == SkladIdKey || Array.IndexOf(MagnatKeys, key) >= 0
        || Array.IndexOf(SkladmKeys, key) >= 0 || Array.IndexOf(KolvoKeys, key) >= 0;

    private static string[] BuildKeys(string stem, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
            keys[i] = stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    // ---- guarded form ----

    public float sifr(float sf1) => randFloat(sf1) ? sf1 * NegMul : sf1 * PosMul;

    public float unsifr(float sf1) => Plain(sf1);

    // The low bit of the exponent: neighbouring powers of two take turns, so whole counts use both multipliers.
    private bool randFloat(float fl) => ((BitConverter.SingleToInt32Bits(fl) >> 23) & 1) != 0;

    private int sifrCount(float c) => (int)sifr(c);

    private float unsifrCount(int k) => unsifr(k);

    /// <summary>How many birds of kind <paramref name="id"/> the player owns.</summary>
    public float GetKolvo(int id) => unsifrCount(kolvo[Math.Clamp(id, 0, 31)]);

    // ---- bird table and prices ----

    private void setCena()
    {
        for (var i = 0; i < Flock.Kinds; i++)
        {
            cena[i] = sifr(BasePrices[i]);
            cenaID[i] = PriceTypes[i];
            proiz[i] = sifr(Outputs[i]);
            proizID[i] = i / 8;
        }
    }

    public float getCena(int id)
    {
        id = Math.Clamp(id, 0, 31);
        var b = unsifr(cena[id]);
        var n = unsifrCount(kolvo[id]);
        var a = MathF.Max(1f, b * (n + 2) * 0.25f);
        if (a % 1f > 0.1f)
            a += 1f;
        return a - a % 1f;
    }

    public float getDengi(int id) => unsifr(magnat[Math.Clamp(id, 0, 3)]);

    public float gproiz(int id) => unsifr(proiz[Math.Clamp(id, 0, 31)]);

    public bool virtPokupka(int id)
    {
        id = Math.Clamp(id, 0, 31);
        var c = Math.Clamp(cenaID[id], 0, 3);
        var have = unsifr(magnat[c]);
        var price = getCena(id);
        if (price <= have)
            return true;
        var s = 0f;
        for (var k = 3; k > c; k--)
            s = perevod[k] * (s + unsifr(magnat[k]));
        return price <= s + have;
    }

    public void pokupka(int id)
    {
        id = Math.Clamp(id, 0, 31);
        if (limitPK)
        {
            limitPK = false;
            if (virtPokupka(id))
            {
                var c = Math.Clamp(cenaID[id], 0, 3);
                for (var k = 0; k < 4; k++)
                    work[k] = unsifr(magnat[k]);
                work[c] -= getCena(id);
                kolvo[id] = sifrCount(unsifrCount(kolvo[id]) + 1);
                for (var i = 0; i < 3; i++)
                    Borrow(i);
                if (work[3] < 0)
                    work[3] = 0;
                for (var k = 0; k < 4; k++)
                    magnat[k] = sifr(work[k]);
                Manager1?.CreateCoCo(id, kolvo[id] != 0);
            }
        }
        SpeadEgzeObnov();
        ReklamM1?.StartReklam(false);
    }

    // Covers a deficit in egg type i by breaking eggs of type i + 1, one at a time in single precision; the
    // runs of equal steps are taken at once (FloatRuns), so a late game's deficit does not stall the frame.
    private void Borrow(int i)
    {
        var p = perevod[i + 1];
        if (!(work[i] < 0))
            return;
        var a = -work[i];
        var steps = FloatRuns.SubtractWhileAbove(ref a, p);
        if (steps < 0)
        {
            // Adding p no longer changes the deficit, so breaking eggs one by one would never end: count them.
            // An infinite deficit has no count; it stays as it is.
            if (float.IsFinite(a))
            {
                var whole = FloatRuns.WholeFactors(a, p, out var rest);
                work[i] = (float)(p - rest);
                work[i + 1] = (float)(work[i + 1] - (whole + 1));
            }
            return;
        }
        // The last egg broken takes the stock to zero or above.
        work[i] = -a + p;
        work[i + 1] = FloatRuns.AddRepeatedly(work[i + 1], -1f, steps + 1);
    }

    // ---- start-up and frame steps ----

    protected override void OnStart()
    {
        if (LotoBut2 is not null)
            LotoBut2Pos = LotoBut2.GameObject.LocalPosition;
        if (LotoBut3 is not null)
            LotoBut3Pos = LotoBut3.GameObject.LocalPosition;
        if (ButUbgradeKorm is not null)
        {
            PosUpdate = ButUbgradeKorm.LocalPosition;
            ButUbgradeKorm.LocalPosition = UpgradeHidden;
            upgradeClick = ButUbgradeKorm.FindComponent<Click1>();
        }
        perevod[0] = 1f;
        perevod[1] = 100_000_000f;
        perevod[2] = 1_000_000_000f;
        perevod[3] = 10_000_000_000f;
        perevod[4] = 1f;

        Load();

        for (var id = 0; id < Flock.Kinds; id++)
            Manager1?.CreateCoCo(id, kolvo[id] != 0);
        setCena();
        SpeadEgzeObnov();
        SetUpgradeLabel();
    }

    private void Load()
    {
        var prefs = Scene.Prefs;
        for (var k = 0; k < 4; k++)
        {
            magnat[k] = prefs.GetFloat(MagnatKeys[k]);
            if (unsifr(magnat[k]) > 0.5f)
                Manager1?.UpLabel(k - 1);
        }
        for (var i = 0; i < Flock.Kinds; i++)
            kolvo[i] = prefs.GetInt(KolvoKeys[i]);
        Maxsklad = prefs.GetFloat(MaxskladKey);
        // It indexes the warehouse slots, so a damaged value must not reach them.
        skladID = Math.Clamp(prefs.GetInt(SkladIdKey), 0, 3);
        for (var k = 0; k < 4; k++)
            skladm[k] = prefs.GetFloat(SkladmKeys[k]);

        // The flag itself is written by saveInf, after everything else, so it never stands without the rest.
        if (prefs.GetInt(FirstRunKey) != 1)
        {
            magnat[0] = sifr(10f);
            for (var k = 1; k < 4; k++)
                magnat[k] = sifr(0f);
            for (var i = 0; i < Flock.Kinds; i++)
                kolvo[i] = sifrCount(0f);
            skladID = 0;
            Maxsklad = sifr(5f);
            for (var k = 0; k < 4; k++)
                skladm[k] = sifr(0f);
            ReklamShot = true;
        }
    }

    private void saveInf()
    {
        var prefs = Scene.Prefs;
        for (var k = 0; k < 4; k++)
            prefs.SetFloat(MagnatKeys[k], magnat[k]);
        for (var i = 0; i < Flock.Kinds; i++)
            prefs.SetInt(KolvoKeys[i], kolvo[i]);
        prefs.SetFloat(MaxskladKey, Maxsklad);
        prefs.SetInt(SkladIdKey, skladID);
        for (var k = 0; k < 4; k++)
            prefs.SetFloat(SkladmKeys[k], skladm[k]);
        prefs.SetInt(FirstRunKey, 1);
    }

    // What the last frames earned is kept when the scene is left or the window closes.
    protected override void OnSceneEnd() => saveInf();

    protected override void OnFrame()
    {
        if (ergsa <= 2)
        {
            ergsa++;
            if (ergsa == 3)
                SpeadEgzeObnov();
        }

        Produce(Scene.DeltaTime);
        var ratio = FillRatio();
        if (ProgressBarKorm is not null)
            ProgressBarKorm.LocalScale = new Vector3(ratio, 1, 1);

        var lang = Languages1?.NoLang ?? 0;
        for (var k = 0; k < 4; k++)
        {
            var label = k < kolvoTX.Length ? kolvoTX[k] : null;
            var value = unsifr(magnat[k]);
            if (label is not null && stockWording[k].Changed(value, lang))
                label.Text = BigZnach2(value);
        }
        var affordable = virtPokupkaLoto(false);
        if (LotoBut2 is not null)
            LotoBut2.GameObject.LocalPosition = affordable ? LotoBut2Pos : LotoBut2Hidden;

        if (limitPkint % 5 == 4)
        {
            var ready = ReklamM1 is not null && (ReklamShot ? ReklamM1.provReklamShot() : ReklamM1.provReklam());
            if (LotoBut3 is not null)
                LotoBut3.GameObject.LocalPosition = ready ? LotoBut3Pos : LotoBut3Hidden;
            limitPK = true;
            limitPkint = 0;
            saveInf();
        }
        limitPkint++;

        if (SborSklad is { OnDown: true })
        {
            SborSklad.OnDown = false;
            Collect();
        }

        Manager1?.AvtoObnovAgze(FillRatio());

        Upgrade();

        if (LotoBut1 is { OnDown: true })
        {
            LotoBut1.OnDown = false;
            Loto1(1f);
            drawsStarted[FreeDraw]++;
        }
        if (LotoBut2 is { OnDown: true } && virtPokupkaLoto(true))
        {
            LotoBut2.OnDown = false;
            Loto1(2.2f);
            drawsStarted[PaidDraw]++;
        }
        if (LotoBut3 is { OnDown: true })
        {
            LotoBut3.OnDown = false;
            var shown = ReklamM1 is not null && (ReklamShot ? ReklamM1.StartReklam2() : ReklamM1.StartReklam(true));
            if (shown)
            {
                Loto3(18f);
                drawsStarted[AdvertisedDraw]++;
            }
            ReklamShot = rnd() < 0.3f;
        }
    }

    private void Produce(float dt)
    {
        for (var k = 0; k < 4; k++)
            accum[k] = 0f;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            var n = unsifrCount(kolvo[i]);
            var t = proizID[i];
            if (n > 0.5f && skladID < t)
            {
                skladID = t;
                Manager1?.UpLabel(t - 1);
                Maxsklad = sifr(10f);
            }
            accum[t] += dt * (unsifr(proiz[i]) * n);
        }
        skladm[skladID] = sifr(unsifr(skladm[skladID]) + accum[skladID]);
        if (unsifr(skladm[skladID]) > unsifr(Maxsklad))
        {
            skladm[skladID] = Maxsklad;
        }
        else
        {
            for (var k = 0; k < 4; k++)
            {
                if (k != skladID)
                    skladm[k] = sifr(unsifr(skladm[k]) + accum[k]);
            }
        }
    }

    /// <summary>
    /// The current slot's contents over the capacity, kept within 0..1: a damaged store (capacity 0, NaN,
    /// infinity) must not send NaN or infinity to the bar and the egg pictures.
    /// </summary>
    private float FillRatio()
    {
        var r = unsifr(skladm[skladID]) / unsifr(Maxsklad);
        if (!(r > 0))
            return 0f;
        return r < 1f ? r : 1f;
    }

    private void Collect()
    {
        LastCollectedType = Math.Clamp(skladID, 0, 3);
        LastCollected = unsifr(skladm[LastCollectedType]);
        Collections++;
        Manager1?.ClearAg();
        for (var k = 0; k < 4; k++)
        {
            lastCollectedEggs[k] = unsifr(skladm[k]);
            magnat[k] = sifr(unsifr(magnat[k]) + unsifr(skladm[k]));
            skladm[k] = sifr(0f);
        }
        Obmen();
        if (SoundAdSklad is not null)
            Scene.Instantiate(SoundAdSklad);
    }

    private void Upgrade()
    {
        if (ButUbgradeKorm is null)
            return;
        var cost = 3f * unsifr(Maxsklad);
        if (!(unsifr(magnat[skladID]) > cost))
        {
            ButUbgradeKorm.LocalPosition = UpgradeHidden;
        }
        else if (Parking.IsParked(ButUbgradeKorm))
        {
            SetUpgradeLabel(cost);
            ButUbgradeKorm.LocalPosition = PosUpdate;
        }

        if (upgradeClick is { OnDown: true })
        {
            upgradeClick.OnDown = false;
            if (unsifr(magnat[skladID]) > cost)
            {
                if (SoundBigSklad is not null)
                    Scene.Instantiate(SoundBigSklad);
                magnat[skladID] = sifr(unsifr(magnat[skladID]) - cost);
                Maxsklad = sifr(cost);
                Upgrades++;
            }
            SetUpgradeLabel();
        }
    }

    private void SetUpgradeLabel() => SetUpgradeLabel(3f * unsifr(Maxsklad));

    private void SetUpgradeLabel(float cost)
    {
        if (SkladCenaT is not null)
            SkladCenaT.Text = BigZnach(cost);
        if (TypeCenaS is not null)
            TypeCenaS.Picture = EggPicture(skladID);
    }

    private Sprite? EggPicture(int type)
    {
        var pictures = Manager1?.Agze;
        return pictures is not null && type >= 0 && type < pictures.Length ? pictures[type] : null;
    }

    /// <summary>Turns surplus eggs into eggs of the next type; true when any egg was converted.</summary>
    public bool Obmen()
    {
        var result = false;
        for (var k = 0; k < 3; k++)
        {
            var p = perevod[k + 1];
            var m = unsifr(magnat[k]);
            if (!(m > p))
                continue;
            var next = unsifr(magnat[k + 1]);
            var steps = FloatRuns.SubtractWhileAbove(ref m, p);
            if (steps >= 0)
            {
                next = FloatRuns.AddRepeatedly(next, 1f, steps);
            }
            else if (float.IsFinite(m))
            {
                // Subtracting p no longer changes m, so the loop would never end: count the steps in one go
                // instead, leaving the remainder in (0, p] as the loop would.
                var whole = FloatRuns.WholeFactors(m, p, out var rest);
                m = (float)rest;
                next = (float)(next + whole);
            }
            else
            {
                // An infinite stock has no surplus to count; it stays as it is.
                continue;
            }
            magnat[k] = sifr(m);
            magnat[k + 1] = sifr(next);
            Manager1?.UpLabel(k);
            result = true;
        }
        return result;
    }

    private void SpeadEgzeObnov()
    {
        Rates(accum);
        var lang = Languages1?.NoLang ?? 0;
        for (var k = 0; k < 4; k++)
        {
            var label = k < speadTX.Length ? speadTX[k] : null;
            // A rate that stays as it was keeps the text it was given; one worded ahead takes that.
            if (label is not null && (rateWording[k].Changed(accum[k], lang) || !ReferenceEquals(label.Text, rateTexts[k])))
                label.Text = rateTexts[k] = rateAhead[k].For(accum[k], lang) ?? RateText(accum[k]);
        }
    }

    /// <summary>Eggs of each type laid per second by the birds owned.</summary>
    private void Rates(float[] into)
    {
        for (var k = 0; k < 4; k++)
            into[k] = 0f;
        for (var i = 0; i < Flock.Kinds; i++)
            into[proizID[i]] += unsifr(proiz[i]) * unsifrCount(kolvo[i]);
    }

    private string RateText(float perSecondCount) =>
        string.Concat(BigZnach(perSecondCount), " /", Languages1 is null ? "сек" : Languages1.GetLabel("сек"));

    private string BigZnach(float chi) => BigNumbers.Short(chi, Languages1);

    private string BigZnach2(float chi) => BigNumbers.Long(chi, Languages1);
}
