using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;

namespace Plumora.Farm;

/// <summary>
/// The farm field: a picture per owned bird in its column, eggs strewn by the warehouse fill,
/// the stock rows that slide up as higher egg types come into play, and the lottery window's slide.
/// </summary>
public sealed class MapManager : FrameStepComponent
{
    private const int SlotCount = 200;
    private const int StripSlots = 30;

    /// <summary>The lottery window's two resting places along local x: out of view, and over the field.</summary>
    public const float LotteryHiddenX = 0f;
    public const float LotteryShownX = 20f;
    // The window slides a whole step a frame, so it rests exactly on either place; a hundredth is to spare.
    private const float RestTolerance = 0.01f;

    public GameObject? AgzePerent;
    public GameObject[] CoCoSprite = new GameObject[Flock.Kinds];
    public Sprite[] Agze = new Sprite[4];
    public float UpAgze;
    public float DownAgze;
    public float MaxSizeA = 0.3f;
    public float MinSizeA = 1f;
    public float[] RightType = new float[4];
    public Template? WhiteSprite;
    public Template[] EffektPero = new Template[8];
    private readonly FeatherPuff?[] keptPuffs = new FeatherPuff?[8];
    private SoundSource? arrivalSound;
    public roolGorizont? Rool1;
    public GameObject[] LineMagnat = new GameObject[4];
    public Click1? LotButGo;
    private float SpdLotGo;
    public GameObject? WindLoto;
    private readonly GameObject?[] AgzeObj = new GameObject?[SlotCount];
    private readonly bool[] kupKura = new bool[40];
    private int maxLabel;
    private bool AktivUp;
    private float vineTop;
    private float deltaTop;
    public float SpeadMovLine;
    public Template? SoundKuraSpawn;
    private int spk;

    /// <summary>The lottery window stands over the field.</summary>
    public bool LotteryWindowOpen => WindLoto is { } w && w.LocalPosition.X >= LotteryShownX - RestTolerance;

    /// <summary>The lottery window is out of view (or there is none).</summary>
    public bool LotteryWindowClosed => WindLoto is not { } w || w.LocalPosition.X <= LotteryHiddenX + RestTolerance;

    protected override void OnStart()
    {
        if (LineMagnat[0] is { } row0 && LineMagnat[1] is { } row1)
        {
            vineTop = row0.LocalPosition.Y;
            deltaTop = row0.LocalPosition.Y - row1.LocalPosition.Y;
        }
        // Every bird starts flagged; the exchange's start-up then sets each flag through CreateCoCo.
        for (var i = 0; i < Flock.Kinds; i++)
            kupKura[i] = true;
        for (var i = 2; i < 4; i++)
        {
            if (LineMagnat[i] is { } row)
                row.LocalScale = new Vector3(1f, 0.001f, 1f);
        }
        // The arrival sound's object is made now, silent: the first bird bought or won in play makes none.
        SoundSource.Keep(Scene, SoundKuraSpawn, ref arrivalSound);
    }

    protected override void OnFrame()
    {
        // The arrivals of the start-up and the first frames stay silent.
        if (spk <= 9)
            spk++;
        if (AktivUp)
            SlideRows();
        SlideLotteryWindow();
    }

    /// <summary>Shows or hides a bird. A shown bird arrives with a puff of feathers and brings its column into view.</summary>
    public void CreateCoCo(int id, bool Aktiv)
    {
        id = Math.Clamp(id, 0, Flock.Kinds - 1);
        var bird = CoCoSprite[id];
        if (Aktiv)
        {
            if (spk >= 10)
                SoundSource.PlayKept(Scene, SoundKuraSpawn, ref arrivalSound);
            var d = id < 24 ? 1f : 2f;
            var r1 = Scene.Random.Range(0, 10000);
            var r2 = Scene.Random.Range(0, 10000);
            var r3 = Scene.Random.Range(0, 10000);
            var e = r1 / 10000f / 10f + 1f - 0.05f;
            if (r2 / 10000f < 0.5f)
                e = -e;
            if (EffektPero[id % 8] is { } puffTemplate)
            {
                var puff = Puff(id % 8, puffTemplate);
                if (bird is not null)
                    puff.SetParent(bird, keepWorld: true);
                puff.LocalPosition = new Vector3(d * (0.2f * e + 0.5f * r3 / 10000f - 0.35f), -0.5f * d, 0f);
                // A negative e mirrors the puff.
                puff.LocalScale = new Vector3(0.7f * d * e, 0.7f * d, 0.7f * d);
            }
        }

        kupKura[id] = Aktiv;
        if (bird is null)
            return;
        bird.LocalScale = Aktiv ? Vector3.One : Vector3.Zero;
        if (!Aktiv || Rool1 is null)
            return;

        var column = bird.Parent;
        var p = column is null ? 0f : column.LocalPosition.X;
        var s = id <= 23 ? Panels.Scale * p - 7f : Panels.Scale * p - 6f;
        // The scroll range only ever grows.
        if (Rool1.Svoboda < s)
            Rool1.Svoboda = s;
        var own = GameObject.LocalPosition;
        GameObject.LocalPosition = own with { X = MathF.Min(0f, Panels.Scale * Rool1.StartY - Panels.Scale * p + 2f) };
        Rool1.Step();
    }

    // Each kind's puff is kept and thrown again once its feathers have faded; only a second arrival of the
    // same kind meanwhile makes a new one, which goes when its feathers have.
    private GameObject Puff(int kind, Template template)
    {
        if (keptPuffs[kind] is { GameObject.IsAlive: true, Done: true } kept)
        {
            kept.Restart();
            return kept.GameObject;
        }
        var puff = Scene.Instantiate(template);
        if (keptPuffs[kind] is { GameObject.IsAlive: true } busy)
            Scene.Destroy(puff, busy.Life + 0.1f);
        else
            keptPuffs[kind] = puff.GetComponent<FeatherPuff>();
        return puff;
    }

    /// <summary>Brings stock row <paramref name="MyMax"/> (0..2) to the top; a lower row than the current one changes nothing.</summary>
    public void UpLabel(int MyMax)
    {
        var a = Math.Min(2, MyMax);
        a = Math.Max(a, 0);
        if (maxLabel < a)
        {
            maxLabel = a;
            AktivUp = true;
        }
    }

    /// <summary>Lays out the eggs for the fill ratio <paramref name="PP"/> (0..1) of the current warehouse.</summary>
    public void AvtoObnovAgze(float PP)
    {
        var maxRight = -100f;
        var last = -1;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            if (!kupKura[i])
                continue;
            var column = CoCoSprite[i]?.Parent;
            if (column is not null)
                maxRight = MathF.Max(maxRight, column.LocalPosition.X + 0.5f);
            last = i;
        }

        int k;
        if (last >= 24)
        {
            k = last % 8;
        }
        else
        {
            // Eggs of a group stay inside its strip until the next group's birds arrive.
            var g = last / 8 + 1;
            if (maxRight > RightType[g])
                maxRight = RightType[g] - 0.1f;
            if (last == -1)
                return;
            k = last % 8;
        }

        var makKol = (int)(0.8f * k * k + k + 4f);
        obnovAgze(PP, makKol, maxRight);
    }

    /// <summary>Adds eggs to the empty slots that the fill ratio calls for; eggs already placed stay where they are.</summary>
    public void obnovAgze(float PP, int makKol, float maxRight)
    {
        // A fill above 1 would spill a strip into the next one's slots.
        if (PP > 1f)
            PP = 1f;
        var t = 4;
        for (var i = 0; i < 4; i++)
        {
            if (RightType[i] >= maxRight)
            {
                t = i;
                break;
            }
        }
        var a = t - 1;
        // A field whose birds all stand left of the first strip has nowhere to put eggs.
        if (a < 0)
            return;

        for (var j = 0; j < a; j++)
        {
            for (var k = StripSlots * j; k < SlotCount && k < StripSlots * PP * (j + 1); k++)
            {
                if (IsEmpty(k))
                    CreateEgg(k, RightType[j], RightType[j + 1], true, Agze[j]);
            }
        }

        for (var k = StripSlots * a; k < SlotCount && k < makKol * PP + StripSlots * a - 0.9f; k++)
        {
            if (IsEmpty(k))
                CreateEgg(k, RightType[a], maxRight, false, Agze[a]);
        }
    }

    /// <summary>Removes every egg; called when the warehouse is collected.</summary>
    public void ClearAg()
    {
        for (var k = 0; k < SlotCount; k++)
        {
            if (AgzeObj[k] is { } egg)
            {
                Scene.Destroy(egg);
                AgzeObj[k] = null;
            }
        }
    }

    /// <summary>A random integer in [0, 9999] over 10000.</summary>
    private float rnd() => Scene.Random.Range(0, 10000) / 10000f;

    private bool IsEmpty(int k) => AgzeObj[k] is not { IsAlive: true };

    private void CreateEgg(int k, float left, float right, bool tilt, Sprite? picture)
    {
        if (WhiteSprite is null)
            return;
        var egg = Scene.Instantiate(WhiteSprite);
        AgzeObj[k] = egg;
        if (AgzePerent is not null)
            egg.SetParent(AgzePerent, keepWorld: true);
        var u1 = rnd();
        var u2 = rnd();
        // Higher eggs lie further back and look smaller.
        egg.LocalPosition = new Vector3(left + (right - left) * u2, DownAgze + u1 * (UpAgze - DownAgze), u1);
        var m = MinSizeA + u1 * (MaxSizeA - MinSizeA);
        egg.LocalScale = new Vector3(m, m, m);
        if (tilt)
        {
            var u3 = rnd();
            egg.LocalRotation = Quaternion.Normalize(new Quaternion(0f, 0f, (0.5f - u3) / 3f, 1f));
        }
        if (egg.FindComponent<SpriteRenderer>() is { } sprite)
            sprite.Picture = picture;
    }

    private void SlideRows()
    {
        var top = LineMagnat[maxLabel];
        var row3 = LineMagnat[3];
        if (top is null || row3 is null)
            return;
        if (top.LocalPosition.Y == vineTop)
        {
            AktivUp = false;
            return;
        }

        var y3 = row3.LocalPosition.Y;
        // The move that puts row 3 where it stands when row maxLabel is at the top.
        var b = vineTop - y3 - deltaTop * (3 - maxLabel);
        if (MathF.Abs(b) > SpeadMovLine)
            b = b < 0f ? -SpeadMovLine : SpeadMovLine;

        if (b > 0f)
        {
            for (var i = 0; i < 4; i++)
            {
                if (LineMagnat[i] is { } row && row.LocalPosition.Y <= vineTop)
                    row.LocalPosition += new Vector3(0f, b, 0f);
            }
        }
        else
        {
            Scene.Log.Debug("Babax");
            row3.LocalPosition += new Vector3(0f, b, 0f);
            var ny3 = row3.LocalPosition.Y;
            for (var i = 0; i < 3; i++)
            {
                if (LineMagnat[i] is { } row)
                    row.LocalPosition = row.LocalPosition with { Y = ny3 + (3 - i) * deltaTop };
            }
        }

        // Rows outside the two visible places shrink with their distance from them.
        y3 = row3.LocalPosition.Y;
        var spacing = MathF.Abs(deltaTop);
        for (var i = 0; i < 4; i++)
        {
            if (LineMagnat[i] is not { } row)
                continue;
            var y = row.LocalPosition.Y;
            if (y >= vineTop - deltaTop && y <= vineTop)
            {
                row.LocalScale = Vector3.One;
                continue;
            }
            var e = y3 + deltaTop * (3 - i);
            var m = MathF.Min(MathF.Abs(e - vineTop), MathF.Abs(e - vineTop + deltaTop));
            row.LocalScale = new Vector3(1f, MathF.Max(0.001f, (spacing - m) / spacing), 1f);
        }
    }

    private void SlideLotteryWindow()
    {
        if (WindLoto is not null && SpdLotGo != 0f)
        {
            var p = WindLoto.LocalPosition;
            var x = p.X + SpdLotGo;
            if (x < LotteryHiddenX)
            {
                SpdLotGo = 0f;
                x = LotteryHiddenX;
            }
            if (x > LotteryShownX)
            {
                SpdLotGo = 0f;
                x = LotteryShownX;
            }
            WindLoto.LocalPosition = p with { X = x };
        }

        if (LotButGo is { OnDown: true })
        {
            LotButGo.OnDown = false;
            // A press during the slide sends the window back.
            if (SpdLotGo != 0f)
                SpdLotGo = -SpdLotGo;
            else
                SpdLotGo = WindLoto is not null && WindLoto.LocalPosition.X > 0f ? -1f : 1f;
        }
    }
}
