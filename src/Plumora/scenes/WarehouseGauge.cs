using System.Numerics;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// What the warehouse bar says beyond its fill: the contents as "45 / 45" with the egg of its type, a glow
/// and a gently pulsing Collect button while it is full, and each collection's gain floating up to the stocks.
/// </summary>
public sealed class WarehouseGauge : FrameStepComponent
{
    /// <summary>The count is shown in at most this many steps of the capacity, so every text is made in advance.</summary>
    public const int Steps = 200;
    public const float GainSeconds = 1.0f;

    public Birsa? Birsa1;
    public Languages? Languages1;
    public TextLabel? Fill;
    public SpriteRenderer? Egg;
    public Sprite[] Eggs = [];
    public SpriteRenderer? Glow;
    public GameObject? CollectButton;
    /// <summary>A light behind the Collect button that swells and fades while the warehouse is full (the button itself keeps
    /// its size, so its caption is never laid out again).</summary>
    public GameObject? CollectHalo;
    public GameObject? Gain;
    public TextLabel? GainText;
    public SpriteRenderer? GainEgg;
    /// <summary>Where a gain of each egg type flies to: beside the figure of its stock row.</summary>
    public TextLabel?[] StockFigures = new TextLabel?[4];
    /// <summary>Room between the stock's figure and the gain's egg as it lands.</summary>
    public float GainGap = 0.3f;

    private readonly string[] texts = new string[Steps];
    private string fullText = "";
    private int stepCount;
    private float step = 1f;
    private int tableCapacityBits;
    private int tableLang = -1;
    private bool tableMade;
    private int shownType = -1;
    private bool glowing = true;
    private int seenCollections;
    private float gainAge = -1f;
    private int gainType;
    private Vector3 gainFrom;

    public bool IsFull { get; private set; }
    public bool GainShowing => gainAge >= 0f;

    protected override void OnStart()
    {
        seenCollections = Birsa1?.Collections ?? 0;
        if (Gain is not null)
            Gain.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (Birsa1 is null)
            return;
        var capacity = Birsa1.WarehouseCapacity;
        var contents = Birsa1.WarehouseContents;
        var lang = Languages1?.NoLang ?? 0;
        var bits = BitConverter.SingleToInt32Bits(capacity);
        if (!tableMade || bits != tableCapacityBits || lang != tableLang)
            MakeTable(capacity, lang, bits);

        IsFull = capacity > 0 && contents >= capacity;
        if (Fill is not null)
        {
            string text;
            if (stepCount == 0)
                text = "";
            else if (IsFull)
                text = fullText;
            else
                text = texts[Math.Clamp((int)(MathF.Max(0f, contents) / step), 0, stepCount - 1)];
            if (!ReferenceEquals(text, Fill.Text))
                Fill.Text = text;
        }
        var type = Math.Clamp(Birsa1.skladID, 0, 3);
        if (type != shownType && Egg is not null && type < Eggs.Length)
        {
            shownType = type;
            Egg.Picture = Eggs[type];
        }

        Pulse();
        FloatGain();
    }

    private void MakeTable(float capacity, int lang, int bits)
    {
        tableMade = true;
        tableCapacityBits = bits;
        tableLang = lang;
        if (!(capacity > 0) || !float.IsFinite(capacity))
        {
            stepCount = 0;
            return;
        }
        // Up to Steps eggs are counted one by one; beyond that in Steps even steps.
        step = capacity <= Steps ? 1f : capacity / Steps;
        stepCount = Math.Clamp((int)MathF.Ceiling(capacity / step), 1, Steps);
        var whole = Word(capacity);
        for (var i = 0; i < stepCount; i++)
            texts[i] = string.Concat(Word(i * step), " / ", whole);
        fullText = string.Concat(whole, " / ", whole);
    }

    // The short wording, as the upgrade price has it: the long words do not fit the bar at a legible size in a small window.
    private string Word(float value) => BigNumbers.Short(value, Languages1);

    /// <summary>The collect halo's scale between pulses and at a pulse's height.</summary>
    public const float HaloRest = 0.9f;
    public const float HaloPeak = 1.05f;

    private void Pulse()
    {
        if (IsFull)
        {
            var wave = Beat.Tap(Scene);
            if (Glow is not null)
                Glow.Tint = Color4.White.WithAlpha(0.35f + 0.45f * wave);
            if (CollectHalo is not null)
            {
                var s = HaloRest + (HaloPeak - HaloRest) * wave;
                CollectHalo.LocalScale = new Vector3(s, s, 1);
                if (CollectHalo.GetComponent<SpriteRenderer>() is { } halo)
                    halo.Tint = Color4.White.WithAlpha(0.5f + 0.4f * wave);
            }
            glowing = true;
        }
        else if (glowing)
        {
            glowing = false;
            if (Glow is not null)
                Glow.Tint = Color4.White.WithAlpha(0);
            if (CollectHalo is not null)
                CollectHalo.LocalScale = Vector3.Zero;
        }
    }

    private void FloatGain()
    {
        var birsa = Birsa1!;
        if (birsa.Collections != seenCollections)
        {
            seenCollections = birsa.Collections;
            if (birsa.LastCollected > 0 && Gain is not null)
                StartGain(birsa.LastCollected, birsa.LastCollectedType);
        }
        if (gainAge < 0f || Gain is null)
            return;
        gainAge += Scene.DeltaTime;
        var t = gainAge / GainSeconds;
        if (t >= 1f)
        {
            gainAge = -1f;
            Gain.LocalScale = Vector3.Zero;
            return;
        }
        // Quick off the bar, easing in beside the row's figure (which may grow as the gain comes), across first and
        // then up, so that it rises past the figures rather than over them; fading over the last half.
        var rest = 1f - t;
        var end = GainEnd();
        Gain.LocalPosition = new Vector3(
            gainFrom.X + (end.X - gainFrom.X) * (1f - rest * rest * rest),
            gainFrom.Y + (end.Y - gainFrom.Y) * (1f - rest * rest),
            end.Z);
        var alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        if (GainText is not null)
            GainText.Color = GainText.Color.WithAlpha(alpha);
        if (GainEgg is not null)
            GainEgg.Tint = Color4.White.WithAlpha(alpha);
    }

    private void StartGain(float amount, int type)
    {
        if (GainText is not null)
            GainText.Text = "+" + Word(amount);
        if (GainEgg is not null && type < Eggs.Length)
            GainEgg.Picture = Eggs[type];
        gainFrom = Fill is not null ? Fill.GameObject.WorldPosition : GameObject.WorldPosition;
        gainFrom.Z = -6f;
        gainType = type;
        gainAge = 0f;
        Gain!.LocalPosition = gainFrom;
        Gain.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Where the gain lands: at its stock row, its egg just right of the ends of the figures shown (the rows stand
    /// one above the other, so rising into its row it crosses none of them), and the figure it adds to stays in
    /// sight. A figure's width is the one the window drew it at (a host that draws nothing has none, and a rough
    /// one is taken from the text's length).
    /// </summary>
    public Vector3 GainEnd()
    {
        var own = gainType < StockFigures.Length ? StockFigures[gainType] : null;
        if (own is null)
            return gainFrom + new Vector3(0, 3, 0);
        var right = float.MinValue;
        for (var k = 0; k < StockFigures.Length; k++)
        {
            // rows folded away (the stock rows' slide) show nothing to cross
            if (StockFigures[k] is not { } figure || (k != gainType && !(figure.GameObject.Parent?.LocalScale.Y >= 0.5f)))
                continue;
            var width = figure.DrawnWidth > 0f ? figure.DrawnWidth : 0.6f * figure.Size * figure.Text.Length;
            right = MathF.Max(right, figure.GameObject.WorldPosition.X + width * figure.GameObject.WorldMatrix.M11);
        }
        var lead = GainEgg is null ? 0f : -GainEgg.GameObject.LocalPosition.X + GainEgg.Width / 2;
        return new Vector3(right + GainGap + lead, own.GameObject.WorldPosition.Y, -6f);
    }
}
