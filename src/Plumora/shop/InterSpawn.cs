using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Shop;

/// <summary>
/// The shop: four tabs of eight birds in a list the player drags up and down. A tap on a row buys one
/// bird of it; a press that moves scrolls instead.
/// </summary>
public sealed class InterSpawn : FrameStepComponent
{
    public GameObject? Katalog;
    public Click1[] ButtonKatalog = new Click1[4];
    public Sprite[] YaycaS = new Sprite[4];
    public GameObject? Marker;
    public Template? BlockTemplate;
    public Sprite[] COCO = new Sprite[32];
    public Click1? BackFon;
    private readonly GameObject?[] Blocks = new GameObject?[8];
    private int ActivKtl;
    private float Pos1;
    private float Pos2;
    private int DownBut = -1;
    private bool RoolBut;
    private int kdr = 0;
    public Birsa? Birsa1;
    public Languages? Languages1;

    public const string TabKey = "ActivKtlP";
    public const float RowSpacing = 1.15f;
    public const float ScrollMin = 0.96f;
    public const float ScrollMax = 6.47f;
    /// <summary>Pointer travel, in units of 48 pixels, after which a press on a row is a scroll.</summary>
    public const float TapSlop = 0.3f;
    /// <summary>Pointer fall, in units of 48 pixels, per unit of list travel (negative: the list follows the pointer).</summary>
    public const float DragRatio = -Panels.Scale;
    /// <summary>List travel per wheel notch.</summary>
    public const float WheelStep = 0.5f;
    public const string BuyCaption = "Купить";

    private readonly Block?[] rows = new Block?[8];
    // What each row's labels were last worded from, so a refill allocates only when a value changes.
    private readonly float[] shownCena = new float[8];
    private readonly float[] shownProiz = new float[8];
    private readonly bool[] worded = new bool[8];
    private int wordedLang;
    private string? wordedCaption;
    private HitArea? backArea;

    /// <summary>The active tab, 0..3.</summary>
    public int ActiveTab => ActivKtl;

    /// <summary>The row objects, top to bottom.</summary>
    public GameObject? GetRow(int i) => Blocks[i];

    protected override void OnStart()
    {
        DownBut = -1;
        for (var i = 0; i < 8; i++)
        {
            if (BlockTemplate is null)
                break;
            var row = Scene.Instantiate(BlockTemplate);
            row.SetParent(Katalog, keepWorld: true);
            row.LocalScale = Vector3.One;
            row.LocalPosition = new Vector3(0, -RowSpacing * i, 0);
            Blocks[i] = row;
            rows[i] = row.FindComponent<Block>();
        }
        backArea = BackFon?.GameObject.GetComponent<HitArea>();

        // A damaged or edited store may hold any number here.
        var stored = Scene.Prefs.GetInt(TabKey);
        ActivKtl = stored is >= 0 and <= 3 ? stored : 0;
        setKatalog(ActivKtl);
        MoveMarker(ActivKtl);
    }

    protected override void OnFrame()
    {
        var pointer = Scene.Input.PointerY / 48f;

        var rowHeld = false;
        for (var i = 0; i < 8; i++)
        {
            if (rows[i]?.But is not { OnDown: true })
                continue;
            if (DownBut == -1)
            {
                Pos1 = Pos2 = pointer;
                DownBut = i;
            }
            if (MathF.Abs(Pos1 - pointer) > TapSlop)
                RoolBut = true;
            if (RoolBut)
                Drag(pointer);
            rowHeld = true;
        }

        if (BackFon is { OnDown: true })
        {
            RoolBut = true;
            if (DownBut == -1)
            {
                Pos1 = Pos2 = pointer;
                DownBut = -2;
            }
            Drag(pointer);
        }
        else if (!rowHeld && DownBut != -1)
        {
            // The press has ended; it buys only if it never became a scroll.
            if (!RoolBut && DownBut >= 0)
            {
                Birsa1?.pokupka(DownBut + 8 * ActivKtl);
                setKatalog(ActivKtl);
            }
            DownBut = -1;
            RoolBut = false;
        }

        for (var t = 0; t < 4 && t < ButtonKatalog.Length; t++)
        {
            var tab = ButtonKatalog[t];
            if (tab is null || !tab.OnDown)
                continue;
            tab.OnDown = false;
            MoveMarker(t);
            ActivKtl = t;
            setKatalog(t);
            Scene.Prefs.SetInt(TabKey, t);
        }

        if (Scene.Input.Wheel != 0 && backArea is not null && backArea.Contains(Scene.Input.PointerWorld))
            Scroll(Scene.Input.Wheel);

        // The start-up may have run before the exchange built its table: the first frame corrects the rows.
        if (kdr % 50 == 0)
            setKatalog(ActivKtl);
        kdr++;
    }

    /// <summary>
    /// Moves the list by wheel notches: positive (away from the player) back toward the first row,
    /// negative toward the last, within the same range as a drag.
    /// </summary>
    public void Scroll(float notches)
    {
        if (Katalog is null || !float.IsFinite(notches))
            return;
        SetListY(Katalog.LocalPosition.Y - notches * WheelStep);
    }

    /// <summary>Moves the list, within its range, until the row at <paramref name="target"/> shows whole in <paramref name="window"/>.</summary>
    public void ScrollIntoView(Vector4 target, Vector4 window)
    {
        if (Katalog?.Parent is not { } frame)
            return;
        // World units per unit of the list's travel.
        var scale = frame.WorldMatrix.M22;
        if (!float.IsFinite(scale) || scale <= 0f)
            return;
        var y = Katalog.LocalPosition.Y;
        if (target.W > window.W)
            SetListY(y - (target.W - window.W) / scale);
        else if (target.Y < window.Y)
            SetListY(y + (window.Y - target.Y) / scale);
    }

    private void Drag(float pointer)
    {
        if (Katalog is null)
            return;
        var d = Pos2 - pointer;
        SetListY(Katalog.LocalPosition.Y + d / DragRatio);
        Pos2 = pointer;
    }

    private void SetListY(float y)
    {
        if (y < ScrollMin)
            y = ScrollMin;
        if (y > ScrollMax)
            y = ScrollMax;
        var p = Katalog!.LocalPosition;
        Katalog.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private void MoveMarker(int tab)
    {
        if (Marker is null || tab >= ButtonKatalog.Length || ButtonKatalog[tab] is not { } button)
            return;
        var m = Marker.WorldPosition;
        Marker.WorldPosition = new Vector3(button.GameObject.WorldPosition.X, m.Y, m.Z);
    }

    private void setKatalog(int no)
    {
        var caption = Languages1 is null ? BuyCaption : Languages1.GetLabel(BuyCaption);
        var lang = Languages1?.NoLang ?? 0;
        // A language change rewords every number (the suffixes are labels too).
        if (lang != wordedLang || !string.Equals(caption, wordedCaption, StringComparison.Ordinal))
        {
            Array.Clear(worded);
            wordedLang = lang;
            wordedCaption = caption;
        }

        for (var i = 0; i < 8; i++)
        {
            var row = rows[i];
            if (row is null)
                continue;
            var id = 8 * no + i;

            if (row.Kurica is not null)
                row.Kurica.Picture = id < COCO.Length ? COCO[id] : null;
            if (row.Kupit is not null && !ReferenceEquals(row.Kupit.Text, caption))
                row.Kupit.Text = caption;

            if (Birsa1 is null)
                continue;

            if (row.Yayco is not null)
            {
                var type = id < Birsa1.cenaID.Length ? Birsa1.cenaID[id] : 0;
                row.Yayco.Picture = type >= 0 && type < YaycaS.Length ? YaycaS[type] : null;
            }

            var cena = Birsa1.getCena(id);
            var proiz = Birsa1.gproiz(id);
            if (!worded[i] || !cena.Equals(shownCena[i]))
            {
                if (row.Cena is not null)
                    row.Cena.Text = BigZnach(cena);
                shownCena[i] = cena;
            }
            if (!worded[i] || !proiz.Equals(shownProiz[i]))
            {
                if (row.Proizvodit is not null)
                    row.Proizvodit.Text = BigZnach(proiz);
                shownProiz[i] = proiz;
            }
            worded[i] = true;

            if (row.Setka is not null)
            {
                var overlay = row.Setka.GameObject;
                if (Birsa1.virtPokupka(id))
                {
                    var w = overlay.WorldPosition;
                    overlay.WorldPosition = new Vector3(-20f, w.Y, w.Z);
                }
                else
                {
                    var l = overlay.LocalPosition;
                    overlay.LocalPosition = new Vector3(0f, l.Y, l.Z);
                }
            }
        }
    }

    private string BigZnach(float chi) => BigNumbers.Short(chi, Languages1!);
}
