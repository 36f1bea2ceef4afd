using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Bots;

/// <summary>
/// A player for the game scene. It looks at the screen every few frames and answers with presses and
/// releases of the pointer on the controls, as a person with a mouse would; it never calls the game.
/// </summary>
public sealed class Bot
{
    // A row can be tapped when its centre lies this far inside the catalogue's list window.
    private const float RowMargin = 1.15f;
    // One drag moves the list at most this far, so the pointer stays on the screen.
    private const float MaxDrag = 3.5f;
    private const int DragFrames = 4;

    private readonly Plumora.Engine.Engine engine;
    private readonly SeededRandom random;
    private readonly Planned[] plan = new Planned[DragFrames + 2];
    private int planCount;
    private int planFrame;
    private int waitFrames;
    private GameView? view;
    private Scene? viewScene;
    private long frame;
    private long nextDrawFrame;
    private long nextBuyFrame;
    private bool closeLotteryAfterDraw;
    private long drawWanted = -1;
    private bool lastCollected;
    private const int GiveUpFrames = 10 * 60;

    /// <summary>A bot watching an engine that its owner steps: call <see cref="PlanFrame"/> before each frame.</summary>
    public Bot(Plumora.Engine.Engine engine, Strategy strategy, ulong seed = 1, int thinkFrames = 15)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Strategy = strategy;
        ThinkFrames = Math.Max(1, thinkFrames);
        // a stream of its own, not the game's, though both come from the one seed
        random = new SeededRandom(~seed);
        nextDrawFrame = strategy == Strategy.Greedy ? DrawEvery : 0;
    }

    public Strategy Strategy { get; }
    public int ThinkFrames { get; }

    /// <summary>Frames between the greedy player's free draws (five game minutes).</summary>
    public int DrawEvery { get; init; } = 5 * 60 * 60;
    /// <summary>Frames between the lottery player's purchases (two game minutes).</summary>
    public int BuyEvery { get; init; } = 2 * 60 * 60;
    /// <summary>Warehouse fill at which a collection is due.</summary>
    public float CollectAt { get; init; } = 0.95f;
    /// <summary>How far ahead the greedy player saves: a bird it will have laid the price of within this many game seconds is within reach.</summary>
    public double SaveSeconds { get; init; } = 180;

    public int Collections { get; private set; }
    public int Upgrades { get; private set; }
    public int BuyTaps { get; private set; }
    public int DrawTaps { get; private set; }
    public int Scrolls { get; private set; }
    public int TabTaps { get; private set; }

    /// <summary>The game as the bot sees it (null outside the game scene).</summary>
    public GameView? View => Current();

    /// <summary>Queues the bot's input on <paramref name="step"/>, the frame about to run; the caller then hands it to the host.</summary>
    public void PlanFrame(IInputSink step)
    {
        ArgumentNullException.ThrowIfNull(step);
        PlanInput(step);
        frame++;
    }

    private GameView? Current()
    {
        var scene = engine.Scene;
        if (scene is null || scene.Number != Scenes.GameScenes.Game)
            return null;
        if (!ReferenceEquals(scene, viewScene))
        {
            viewScene = scene;
            view = new GameView(scene);
            planCount = 0;
        }
        return view;
    }

    private void PlanInput(IInputSink step)
    {
        var v = Current();
        if (v is null)
            return;
        if (planCount > 0)
        {
            for (var i = 0; i < planCount; i++)
            {
                if (plan[i].Frame == planFrame)
                    step.Enqueue(plan[i].Event);
            }
            if (planFrame >= plan[planCount - 1].Frame)
            {
                planCount = 0;
                waitFrames = ThinkFrames;
            }
            planFrame++;
            return;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        Think(v);
        if (planCount > 0)
            PlanInput(step);
        else
            waitFrames = ThinkFrames;
    }

    private void Think(GameView v)
    {
        var b = v.Birsa;
        if (v.UpgradeShown && TryTap(b.ButUbgradeKorm!))
        {
            Upgrades++;
            lastCollected = false;
            return;
        }
        var due = v.Fill >= CollectAt;
        // When the warehouse fills faster than the bot looks, every other look still goes to the rest.
        if (due && !lastCollected && Collect(b))
            return;
        lastCollected = false;
        if (Act(v))
            return;
        if (due)
            Collect(b);
    }

    private bool Collect(Exchange.Birsa b)
    {
        if (b.SborSklad is not { } collect || !TryTap(collect.GameObject))
            return false;
        Collections++;
        lastCollected = true;
        return true;
    }

    private bool Act(GameView v)
    {
        switch (Strategy)
        {
            case Strategy.Greedy:
                if (frame >= nextDrawFrame)
                {
                    if (drawWanted < 0)
                        drawWanted = frame;
                    if (frame - drawWanted > GiveUpFrames)
                    {
                        // the window never opened or the draw never came back: try again later
                        drawWanted = -1;
                        nextDrawFrame = frame + DrawEvery;
                    }
                    else if (PlayDraw(v, freeOnly: true))
                    {
                        return true;
                    }
                }
                return CloseLotteryIfDone(v) || BuyWhenAffordable(v, PickWithinReach(v, SaveSeconds));
            case Strategy.Collector:
                return Buy(v, PickCheapest(v));
            case Strategy.Lottery:
                return (frame >= nextBuyFrame && Buy(v, PickBest(v))) || PlayDraw(v, freeOnly: false);
            default:
                return false;
        }
    }

    /// <summary>Opens the lottery window if need be and presses a draw; true when it pressed something.</summary>
    private bool PlayDraw(GameView v, bool freeOnly)
    {
        var b = v.Birsa;
        if (!freeOnly && b.LotoBut3 is { } advertised && TryTap(advertised.GameObject))
            return Drew();
        if (!freeOnly && b.LotoBut2 is { } paid && TryTap(paid.GameObject))
            return Drew();
        if (b.LotoBut1 is { } free && TryTap(free.GameObject))
            return Drew();
        // The window is closed (or the reel is still turning): open it when it rests out of view.
        if (v.LotteryClosed && v.Farm.LotButGo is { } toggle && TryTap(toggle.GameObject))
            return true;
        return false;
    }

    private bool Drew()
    {
        DrawTaps++;
        if (Strategy == Strategy.Greedy)
        {
            nextDrawFrame = frame + DrawEvery;
            drawWanted = -1;
            closeLotteryAfterDraw = true;
        }
        return true;
    }

    private bool CloseLotteryIfDone(GameView v)
    {
        if (!closeLotteryAfterDraw || !v.LotteryOpen)
            return false;
        // Wait for the reel to settle: the draw buttons come back when it has.
        if (v.Birsa.LotoBut1 is { } free && !Pressable(free.GameObject))
            return false;
        if (v.Farm.LotButGo is { } toggle && TryTap(toggle.GameObject))
        {
            closeLotteryAfterDraw = false;
            return true;
        }
        return false;
    }

    private static int PickBest(GameView v) => PickBest(v, double.NaN);

    /// <summary>The best value among the birds affordable now, or (with a <paramref name="reach"/>) priced within that worth.</summary>
    private static int PickBest(GameView v, double reach)
    {
        var best = -1;
        var bestValue = 0.0;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            if (double.IsNaN(reach) ? !v.Birsa.virtPokupka(i) : v.PriceWorth(i) > reach)
                continue;
            var value = v.ValuePerPrice(i);
            if (best < 0 || value >= bestValue)
            {
                best = i;
                bestValue = value;
            }
        }
        return best;
    }

    /// <summary>
    /// The best value of every family among the birds within reach: paid for by what is held and waiting (worth for
    /// worth, as the collections' conversion and the purchase's change count it) and what the flock lays in
    /// <paramref name="seconds"/>. A bird beyond the eggs of its price's type is saved for, not passed over for a
    /// worse one that is affordable now: otherwise the first family's cheap birds take every egg and no egg of the
    /// next type is ever made.
    /// </summary>
    private static int PickWithinReach(GameView v, double seconds)
    {
        var perSecond = 0.0;
        for (var t = 0; t < 4; t++)
            perSecond += v.Rate(t) * GameView.Worth(t);
        return PickBest(v, v.Wealth() + perSecond * seconds);
    }

    /// <summary>Buys the bird once it can be paid; until then does nothing, so the eggs are saved for it.</summary>
    private bool BuyWhenAffordable(GameView v, int bird) => bird >= 0 && v.Birsa.virtPokupka(bird) && Buy(v, bird);

    private static int PickCheapest(GameView v)
    {
        var best = -1;
        var bestPrice = 0.0;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            if (!v.Birsa.virtPokupka(i))
                continue;
            var price = v.PriceWorth(i);
            if (best < 0 || price < bestPrice)
            {
                best = i;
                bestPrice = price;
            }
        }
        return best;
    }

    /// <summary>Works toward buying one bird: its tab, then scrolling its row into view, then a tap on it.</summary>
    private bool Buy(GameView v, int bird)
    {
        if (bird < 0)
            return false;
        var shop = v.Shop;
        var tab = bird / 8;
        if (shop.ActiveTab != tab)
        {
            if (shop.ButtonKatalog[tab] is { } tabButton && TryTap(tabButton.GameObject))
            {
                TabTaps++;
                return true;
            }
            return false;
        }
        var row = shop.GetRow(bird % 8);
        if (row is null)
            return false;
        if (shop.BackFon?.GameObject.Parent?.GetComponent<ClipArea>() is not { } listWindow)
            return false;
        var rect = listWindow.WorldRect();
        var bandTop = rect.W - RowMargin;
        var bandBottom = rect.Y + RowMargin;
        var y = row.WorldPosition.Y;
        if (y > bandTop || y < bandBottom)
        {
            // Drag the list: up to bring a lower row up, down for a higher one.
            var shift = y < bandBottom ? bandBottom - y + 0.2f : bandTop - y - 0.2f;
            shift = Math.Clamp(shift, -MaxDrag, MaxDrag);
            if (MathF.Abs(shift) < 0.6f)
                shift = MathF.CopySign(0.6f, shift);
            var window = new Vector2((rect.X + rect.Z) / 2, (rect.Y + rect.W) / 2);
            PlanDrag(engine.Input.ToReference(window), shift * Input.PixelsPerUnit);
            Scrolls++;
            return true;
        }
        if (TryTap(row))
        {
            BuyTaps++;
            if (Strategy == Strategy.Lottery)
                nextBuyFrame = frame + BuyEvery + random.Range(0, 60 * 60);
            return true;
        }
        return false;
    }

    /// <summary>Whether a press at the object's centre would reach it: on screen and front-most there.</summary>
    public bool Pressable(GameObject obj)
    {
        if (!obj.IsAlive)
            return false;
        var input = engine.Input;
        var p = ScreenPoint(obj);
        if (p.X < 0 || p.Y < 0 || p.X > input.ReferenceWidth || p.Y > Input.ReferenceHeight)
            return false;
        return ReferenceEquals(engine.Scene?.HitTest(input.ToWorld(p.X, p.Y)), obj);
    }

    private Vector2 ScreenPoint(GameObject obj)
    {
        var w = obj.WorldPosition;
        return engine.Input.ToReference(new Vector2(w.X, w.Y));
    }

    private bool TryTap(GameObject obj)
    {
        if (!Pressable(obj))
            return false;
        var p = ScreenPoint(obj);
        planCount = 0;
        planFrame = 0;
        Add(0, InputKind.PointerDown, p.X, p.Y);
        Add(1, InputKind.PointerUp, p.X, p.Y);
        return true;
    }

    private void PlanDrag(Vector2 from, float dy)
    {
        planCount = 0;
        planFrame = 0;
        Add(0, InputKind.PointerDown, from.X, from.Y);
        for (var k = 1; k <= DragFrames; k++)
            Add(k, InputKind.PointerMove, from.X, from.Y + dy * k / DragFrames);
        Add(DragFrames + 1, InputKind.PointerUp, from.X, from.Y + dy);
    }

    private void Add(int at, InputKind kind, float x, float y) => plan[planCount++] = new Planned(at, new InputEvent(kind, x, y));

    private readonly record struct Planned(int Frame, InputEvent Event);
}
