using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Lottery;

/// <summary>
/// The lottery reel: a strip of bird cells sliding right to left that slows onto a stop mark,
/// frames the winning cell and has the prize paid. All motion is per frame step. A cell that has slid
/// out on the left is parked and filled in again as the next one on the right, so a turning reel makes
/// no new objects.
/// </summary>
public sealed class Loto : FrameStepComponent
{
    private const int Slots = 10;
    private const int PlanSize = 100;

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
    private readonly GameObject?[] Blocks = new GameObject?[Slots];
    private readonly bool[] inUse = new bool[Slots];
    private readonly int[] RoolSprite = new int[PlanSize];
    private readonly Color4[] RoolColor = new Color4[PlanSize];
    private readonly string[] RoolText = new string[PlanSize];
    private int Pobeda;
    private bool GooRool;
    private int posl;
    private float randpos;
    private float zam;
    private int maxlf;
    private bool Elita;
    public GameObject? ButtonObs;
    public Template? SoundLotoFin;
    public Template? SoundLotoTresk;
    // The reel ticks for every cell it adds: one sound object, played again.
    private SoundSource? tick;
    private SoundSource? fin;
    public Languages? Languages1;
    private int ktyh;

    private readonly List<SpriteRenderer> frameSprites = [];

    private static readonly Vector3 ButtonsShown = Vector3.Zero;
    private static readonly Vector3 ButtonsHidden = new(0, 100, 0);

    /// <summary>The draw buttons stand in reach: they are moved away while the reel turns.</summary>
    public bool DrawButtonsInReach => ButtonObs is { } buttons && buttons.LocalPosition.Y < ButtonsHidden.Y / 2;

    protected override void OnStart()
    {
        maxlf = 0;
        GooRool = false;
        SoundSource.Keep(Scene, SoundLotoTresk, ref tick);
        SoundSource.Keep(Scene, SoundLotoFin, ref fin);
        // Every cell is made now and parked, so that no turn of the reel makes one.
        if (Block is null)
            return;
        var left = LeftSpawn is null ? Vector3.Zero : LeftSpawn.LocalPosition;
        for (var i = 0; i < Slots; i++)
        {
            if (Blocks[i] is not { IsAlive: true })
                Blocks[i] = NewCell(Parking.At(left.Y, left.Z));
        }
        WordsAhead();
    }

    private GameObject NewCell(Vector3 position)
    {
        var cell = Scene.Instantiate(Block!);
        cell.SetParent(GameObject, false);
        cell.LocalScale = Vector3.One;
        cell.LocalPosition = position;
        return cell;
    }

    /// <summary>The cells' words are laid out before the first turn shows them.</summary>
    private void WordsAhead()
    {
        var words = (string[])MastPobText.Clone();
        for (var i = 0; i < Slots; i++)
        {
            if (Blocks[i]?.FindComponent<Block2>()?.Text is { } label)
                label.Ahead = words;
        }
    }

    public void SetYach(int no, int id, string Texts)
    {
        if (no < 0 || no >= PlanSize)
            return;
        id = Math.Clamp(id, 0, 31);
        maxlf = Math.Max(maxlf, no + 1);
        RoolSprite[no] = id;
        RoolText[no] = Texts;
        RoolColor[no] = MastPob.Length > 0 ? MastPob[0] : Color4.White;
        Elita = string.Equals(Texts, "osoba", StringComparison.Ordinal);
    }

    public void StartRuletka(int Pobed)
    {
        setText();
        Pobeda = Pobed;
        GooRool = true;
        posl = 0;
        randpos = rnd() * 2f - 1f;
        zam = 0f;

        frameSprites.Clear();
        RamZak?.CollectComponents(frameSprites);
        if (frameSprites.Count > 0)
            SetFrameAlpha(0f);
    }

    private void setText()
    {
        if (maxlf > 0)
        {
            var sum = 0f;
            for (var i = 0; i < maxlf; i++)
                sum += RoolSprite[i];
            var mean = sum / maxlf;
            var tierBase = (int)(mean + 0.25f);
            for (var i = 0; i < maxlf; i++)
            {
                var rank = RoolSprite[i] - tierBase + 1;
                if (Elita)
                    rank++;
                rank = Math.Max(0, rank);
                rank = Math.Min(rank, MastPob.Length - 1);
                if (rank < 0)
                    continue;
                RoolText[i] = rank < MastPobText.Length ? MastPobText[rank] : "";
                RoolColor[i] = MastPob[rank];
            }
        }
        maxlf = 0;
    }

    private float rnd() => Scene.Random.Range(0, 10000) / 10000f;

    protected override void OnFrame()
    {
        if (ktyh <= 5)
        {
            ktyh++;
            if (ktyh == 6 && Languages1 is not null)
            {
                for (var i = 0; i < MastPobText.Length; i++)
                    MastPobText[i] = Languages1.GetLabel(MastPobText[i]);
                WordsAhead();
            }
        }

        if (!GooRool)
        {
            if (ButtonObs is not null)
                ButtonObs.LocalPosition = ButtonsShown;
            return;
        }

        var left = LeftSpawn is null ? Vector3.Zero : LeftSpawn.LocalPosition;
        var rightX = RightSpawn is null ? 0f : RightSpawn.LocalPosition.X;
        var finishX = Finish is null ? 0f : Finish.LocalPosition.X;

        var m = -100f;
        // A cell that leaves is parked at once, but its slot frees only after this frame's add step: on a full
        // strip the next cell comes a frame later.
        var leaving = 0;
        for (var i = 0; i < Slots; i++)
        {
            var cell = Blocks[i];
            if (!InUse(i))
                continue;
            var x = cell!.LocalPosition.X;
            m = MathF.Max(m, x);
            if (x < left.X)
            {
                leaving |= 1 << i;
                cell.LocalPosition = Parking.At(left.Y, left.Z);
            }
        }

        if (m < rightX)
        {
            if (m < -99f)
                m = rightX - 0.01f;
            var slot = FreeSlot();
            if (slot >= 0 && Block is not null)
            {
                AddCell(slot, new Vector3(m + Rast, left.Y, left.Z));
                posl++;
                SoundSource.PlayKept(Scene, SoundLotoTresk, ref tick);
                m += Rast;
            }
        }
        for (var i = 0; leaving != 0; i++, leaving >>= 1)
        {
            if ((leaving & 1) != 0)
                inUse[i] = false;
        }

        // Where the winning cell stands (or will stand once added), measured from the stop mark.
        var d = randpos + (m + Rast * (Pobeda - posl) - finishX);
        var b = MathF.Max(MinSpd, MathF.Min(MaxSpd, MinSpd + d / 80f));
        if (d < 0f)
        {
            zam += 1f;
            b = MathF.Max(0.000001f, b / zam);
        }

        if (zam == 1f)
            SoundSource.PlayKept(Scene, SoundLotoFin, ref fin);
        if (zam == 10f && RamZak is not null)
        {
            var p = RamZak.LocalPosition;
            RamZak.LocalPosition = new Vector3(finishX - randpos, p.Y, p.Z);
        }
        if (zam > 10f && frameSprites.Count > 0)
            SetFrameAlpha((zam - 10f) / 20f);
        if (zam == 40f)
            Birsa1?.GoPriz();
        if (zam > 70f)
            GooRool = false;

        for (var i = 0; i < Slots; i++)
        {
            if (!InUse(i))
                continue;
            var cell = Blocks[i]!;
            cell.LocalPosition = new Vector3(cell.LocalPosition.X - b, left.Y, left.Z);
        }

        if (ButtonObs is not null)
            ButtonObs.LocalPosition = ButtonsHidden;
    }

    private bool InUse(int slot) => inUse[slot] && Blocks[slot] is { IsAlive: true };

    private int FreeSlot()
    {
        for (var i = 0; i < Slots; i++)
        {
            if (!InUse(i))
                return i;
        }
        return -1;
    }

    private void AddCell(int slot, Vector3 position)
    {
        // A parked cell is taken again; only a slot that never had one (or lost it) makes a new one.
        var cell = Blocks[slot];
        if (cell is not { IsAlive: true })
            Blocks[slot] = cell = NewCell(position);
        cell.LocalPosition = position;
        inUse[slot] = true;

        // A cell beyond the plan shows whatever the last long plan left there.
        var no = Math.Min(posl, PlanSize - 1);
        var bird = RoolSprite[no];
        var holder = cell.FindComponent<Block2>();
        if (holder is null)
            return;
        if (holder.MainSprite is not null)
            holder.MainSprite.Picture = bird < Priz.Length ? Priz[bird] : null;
        if (holder.Text is not null)
        {
            holder.Text.Text = RoolText[no] ?? "";
            holder.Text.Color = RoolColor[no];
        }
        if (holder.Yayco is not null)
            holder.Yayco.Picture = bird / 8 < Yay.Length ? Yay[bird / 8] : null;
    }

    private void SetFrameAlpha(float alpha)
    {
        var tint = frameSprites[0].Tint.WithAlpha(alpha);
        frameSprites[0].Tint = tint;
        if (frameSprites.Count > 1)
            frameSprites[1].Tint = tint;
    }
}
