using System.Numerics;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Shop;

namespace Plumora.Scenes;

/// <summary>
/// A first game's pointing hand: at the first affordable "Buy"; after the first purchase at Collect once the
/// warehouse first fills; after the first collection at the lottery button until it is pressed; then never again.
/// Apart from those, once a full warehouse has thrown eggs away for a while (a player who has learnt to collect,
/// collecting a warehouse too small for the flock), it points at Improve for a few seconds, once.
/// How far it got is kept in the player's settings, not in the game's store.
/// </summary>
public sealed class FirstGameHints : FrameStepComponent
{
    public const string SettingsKey = "hints";
    public const int Buy = 0, Collect = 1, Lottery = 2, Done = 3;
    /// <summary>Set to 1 in the player's settings once the hand has pointed at Improve.</summary>
    public const string UpgradeKey = "upgrade-hint";
    public const string BuyButtonName = "row buy";

    public Birsa? Birsa1;
    public InterSpawn? Shop;
    public WarehouseGauge? Gauge;
    public GameObject? CollectButton;
    public GameObject? LotteryButton;
    /// <summary>The lottery window: it stands right of its rest once it has been opened.</summary>
    public GameObject? LotteryWindow;
    /// <summary>The catalogue's window: a row outside it is out of sight.</summary>
    public ClipArea? ShopWindow;
    /// <summary>Where Improve stands, affordable or not.</summary>
    public GameObject? UpgradeButton;
    /// <summary>Seconds of a full warehouse, all told, before the hand points at Improve.</summary>
    public float WasteSeconds = 15f;
    /// <summary>How long it points there (an upgrade ends it sooner).</summary>
    public float UpgradeSeconds = 8f;
    /// <summary>Where the hand stands from its target: below it, pointing up.</summary>
    public Vector3 Offset = new(0.35f, -0.95f, 0);
    /// <summary>For the lottery button at the bottom edge: above it, pointing down.</summary>
    public Vector3 OffsetAbove = new(0.9f, 1.0f, 0);
    /// <summary>For Improve: below its right end, clear of the price it shows.</summary>
    public Vector3 OffsetUpgrade = new(1.0f, -0.95f, 0);

    private const int LookEvery = 6;

    private readonly GameObject?[] buyButtons = new GameObject?[8];
    private int lookAgain;
    private Vector3 targetAt;
    private bool buttonsFound;
    private float birdsSeen;
    private int collectionsSeen;
    private bool upgradeShown;
    private float fullFor;
    private float upgradeLeft = -1f;
    private float capacitySeen;

    public int Step { get; private set; }
    /// <summary>What the hand points at now, or null while it is hidden.</summary>
    public GameObject? Target { get; private set; }

    protected override void OnStart()
    {
        // A number out of range (edited by hand, or damaged) means nothing: the hints start over, and the file is mended.
        var stored = Scene.Settings.GetInt(SettingsKey);
        Step = stored is >= Buy and <= Done ? stored : Buy;
        if (Step != stored)
            Scene.Settings.SetInt(SettingsKey, Step);
        upgradeShown = Scene.Settings.GetInt(UpgradeKey) != 0;
        birdsSeen = Birds();
        collectionsSeen = Birsa1?.Collections ?? 0;
        // A game played before the hints existed needs none of them.
        if (Step == Buy && birdsSeen > 0)
            Advance(Done);
        Hide();
    }

    protected override void OnFrame()
    {
        if (Birsa1 is null || (Step == Done && upgradeShown && upgradeLeft < 0f))
            return;
        if (WatchUpgrade())
        {
            targetAt = UpgradeButton!.WorldPosition;
            Point(OffsetUpgrade, above: false);
            return;
        }
        if (Step == Done)
            return;
        // What the hand points at is looked for a few times a second; it follows its target every frame.
        if (lookAgain-- <= 0)
        {
            lookAgain = LookEvery;
            Look();
            if (Step == Done)
                return;
        }
        if (Target is null)
        {
            Hide();
            return;
        }
        var above = Step == Lottery;
        Point(above ? OffsetAbove : Offset, above);
    }

    /// <summary>
    /// Counts the time the warehouse stands full once the player has learnt to collect, and keeps the hand at Improve
    /// while it is due there; true while it is.
    /// </summary>
    private bool WatchUpgrade()
    {
        if (upgradeLeft >= 0f)
        {
            upgradeLeft -= Scene.DeltaTime;
            // An upgrade (or a new egg's warehouse) is the hint taken.
            if (upgradeLeft >= 0f && Birsa1!.WarehouseCapacity == capacitySeen)
                return true;
            upgradeLeft = -1f;
            Target = null;
            Hide();
            // The other hints look again at once.
            lookAgain = 0;
            return false;
        }
        if (upgradeShown || UpgradeButton is null || Step < Lottery || Gauge is not { IsFull: true })
            return false;
        fullFor += Scene.DeltaTime;
        if (fullFor < WasteSeconds)
            return false;
        upgradeShown = true;
        Scene.Settings.SetInt(UpgradeKey, 1);
        upgradeLeft = UpgradeSeconds;
        capacitySeen = Birsa1!.WarehouseCapacity;
        Target = UpgradeButton;
        return true;
    }

    /// <summary>The hand's scale at the height of a tap.</summary>
    public const float TapPeak = 1.06f;

    private void Point(Vector3 offset, bool above)
    {
        // A gentle tap toward the target now and then.
        var wave = Beat.Tap(Scene);
        var at = targetAt + offset + new Vector3(0, (above ? -0.12f : 0.12f) * wave, 0);
        GameObject.LocalPosition = at with { Z = -9f };
        var s = 1f + (TapPeak - 1f) * wave;
        GameObject.LocalScale = new Vector3(s, above ? -s : s, 1);
    }

    private void Look()
    {
        var birds = Birds();
        var collections = Birsa1!.Collections;
        if (Step == Buy && birds > birdsSeen)
            Advance(Collect);
        else if (Step == Collect && collections != collectionsSeen)
            Advance(Lottery);
        else if (Step == Lottery && LotteryWindow is { LocalPosition.X: > 0f })
            Advance(Done);
        birdsSeen = birds;
        collectionsSeen = collections;
        Target = Step switch
        {
            Buy => AffordableBuy(),
            Collect when Gauge is { IsFull: true } => CollectButton,
            Lottery => LotteryButton,
            _ => null,
        };
        if (Target is not null)
            targetAt = Target.WorldPosition;
    }

    private void Advance(int step)
    {
        Step = step;
        Scene.Settings.SetInt(SettingsKey, step);
        if (step == Done)
        {
            Target = null;
            Hide();
        }
    }

    private void Hide()
    {
        if (GameObject.LocalScale != Vector3.Zero)
            GameObject.LocalScale = Vector3.Zero;
    }

    private float Birds()
    {
        var sum = 0f;
        if (Birsa1 is null)
            return sum;
        for (var i = 0; i < Flock.Kinds; i++)
            sum += Birsa1.GetKolvo(i);
        return sum;
    }

    private GameObject? AffordableBuy()
    {
        if (Shop is null)
            return null;
        if (!buttonsFound)
        {
            for (var i = 0; i < 8; i++)
                buyButtons[i] = Shop.GetRow(i)?.FindChild(BuyButtonName);
            buttonsFound = buyButtons[0] is not null;
        }
        var tab = Shop.ActiveTab;
        var view = ShopWindow?.WorldRect();
        for (var i = 0; i < 8; i++)
        {
            if (buyButtons[i] is not { } button || !Birsa1!.virtPokupka(8 * tab + i))
                continue;
            var y = button.WorldPosition.Y;
            if (view is { } r && (y < r.Y || y > r.W))
                continue;
            return button;
        }
        return null;
    }
}
