using Plumora.Controls;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Lottery;
using Plumora.Shop;

namespace Plumora.Bots;

/// <summary>
/// What a player could read off the game screen, taken from the components' public state: stocks,
/// warehouse, birds owned, and whether a control is where a press would reach it.
/// </summary>
public sealed class GameView
{
    /// <summary>Worth of one egg of each type in eggs of type 0.</summary>
    private static readonly double[] EggWorth = [1, 1e8, 1e17, 1e27];

    public GameView(Scene scene)
    {
        Scene = scene;
        Birsa = scene.FindComponent<Birsa>() ?? throw new ArgumentException("the scene has no exchange", nameof(scene));
        Shop = scene.FindComponent<InterSpawn>() ?? throw new ArgumentException("the scene has no catalogue", nameof(scene));
        Farm = scene.FindComponent<MapManager>() ?? throw new ArgumentException("the scene has no farm", nameof(scene));
        Reel = scene.FindComponent<Loto>() ?? throw new ArgumentException("the scene has no reel", nameof(scene));
    }

    public Scene Scene { get; }
    public Birsa Birsa { get; }
    public InterSpawn Shop { get; }
    public MapManager Farm { get; }
    public Loto Reel { get; }

    public static double Worth(int eggType) => EggWorth[Math.Clamp(eggType, 0, 3)];

    public float Stock(int eggType) => Birsa.getDengi(eggType);
    public float Slot(int eggType) => Birsa.unsifr(Birsa.skladm[eggType]);
    public float Capacity => Birsa.unsifr(Birsa.Maxsklad);
    public int WarehouseType => Birsa.skladID;

    /// <summary>The current slot's share of its capacity, as the bar shows it.</summary>
    public float Fill
    {
        get
        {
            var cap = Capacity;
            return cap > 0 ? Slot(WarehouseType) / cap : 0f;
        }
    }

    public float Owned(int bird) => Birsa.GetKolvo(bird);

    public double OwnedInGroup(int group)
    {
        double n = 0;
        for (var i = 8 * group; i < 8 * group + 8; i++)
            n += Owned(i);
        return n;
    }

    public double TotalOwned()
    {
        double n = 0;
        for (var i = 0; i < Flock.Kinds; i++)
            n += Owned(i);
        return n;
    }

    /// <summary>Eggs of this type laid per second by all the birds owned.</summary>
    public double Rate(int eggType)
    {
        double r = 0;
        for (var i = 8 * eggType; i < 8 * eggType + 8; i++)
            r += (double)Birsa.gproiz(i) * Owned(i);
        return r;
    }

    /// <summary>Everything held and waiting, in eggs of type 0.</summary>
    public double Wealth()
    {
        double w = 0;
        for (var t = 0; t < 4; t++)
            w += (Stock(t) + (double)Slot(t)) * EggWorth[t];
        return w;
    }

    /// <summary>Output worth per second over price worth: what one more of this bird earns per egg spent.</summary>
    public double ValuePerPrice(int bird)
    {
        var price = Birsa.getCena(bird) * Worth(Birsa.cenaID[bird]);
        return price > 0 ? Birsa.gproiz(bird) * Worth(bird / 8) / price : 0;
    }

    /// <summary>The price of the next bird of this kind, in eggs of type 0.</summary>
    public double PriceWorth(int bird) => Birsa.getCena(bird) * Worth(Birsa.cenaID[bird]);

    public bool UpgradeShown => Birsa.ButUbgradeKorm is { } b && !Parking.IsParked(b);

    /// <summary>Egg pictures on the field.</summary>
    public int EggObjects => Farm.AgzePerent?.ChildCount ?? 0;

    /// <summary>Cells on the lottery reel.</summary>
    public int ReelCells
    {
        get
        {
            var reel = Reel.GameObject;
            var n = 0;
            for (var i = 0; i < reel.ChildCount; i++)
            {
                var c = reel.GetChild(i);
                if (c.IsAlive && c.GetComponent<Block2>() is not null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>True when the lottery window rests over the field.</summary>
    public bool LotteryOpen => Farm.LotteryWindowOpen;

    /// <summary>True when the lottery window rests out of view.</summary>
    public bool LotteryClosed => Farm.LotteryWindowClosed;
}
