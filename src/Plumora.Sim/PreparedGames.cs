using Plumora.Bots;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.Sim;

/// <summary>Points of a game to measure from.</summary>
public enum GameStage
{
    /// <summary>A first start: ten eggs, no birds.</summary>
    FirstRun,
    /// <summary>Birds of groups 0 and 1, the type-1 warehouse a third full and filling for over an hour.</summary>
    MidGame,
    /// <summary>Birds of all four groups, the lottery window open and its reel kept turning.</summary>
    LateGame,
}

/// <summary>Saved games written the way the exchange stores them, and hosts loaded from them.</summary>
public static class PreparedGames
{
    public static readonly GameStage[] All = [GameStage.FirstRun, GameStage.MidGame, GameStage.LateGame];

    private static readonly (int Bird, int Count)[] MidBirds = [(0, 30), (1, 20), (2, 15), (3, 10), (4, 6), (5, 3), (8, 3), (9, 2)];
    private static readonly (int Bird, int Count)[] LateBirds =
    [
        (0, 60), (2, 40), (4, 25), (6, 12), (7, 4), (8, 30), (10, 20), (12, 10), (14, 5), (15, 3),
        (16, 20), (18, 12), (20, 6), (22, 3), (23, 2), (24, 10), (25, 6), (26, 3), (27, 1),
    ];

    /// <summary>A store as the exchange leaves it, from plain values (its guarded form is the exchange's own).</summary>
    public static MemoryPreferences Store(float[] stocks, (int Bird, int Count)[] birds, int warehouseType, float capacity, float[] slots)
    {
        ArgumentNullException.ThrowIfNull(stocks);
        ArgumentNullException.ThrowIfNull(birds);
        ArgumentNullException.ThrowIfNull(slots);
        var codec = new Birsa();
        var p = new MemoryPreferences();
        for (var k = 0; k < 4; k++)
        {
            p.SetFloat("magnat" + k, codec.sifr(stocks[k]));
            p.SetFloat("skladm" + k, codec.sifr(slots[k]));
        }
        for (var i = 0; i < Flock.Kinds; i++)
            p.SetInt("kolvo" + i, 0);
        foreach (var (bird, count) in birds)
            p.SetInt("kolvo" + bird, (int)codec.sifr(count));
        p.SetFloat("Maxsklad", codec.sifr(capacity));
        p.SetInt("skladID", warehouseType);
        p.SetInt("one", 1);
        // a language is chosen, so labels are worded as a player sees them
        p.SetInt("IdLanguage", 2);
        return p;
    }

    public static MemoryPreferences Store(GameStage stage) => stage switch
    {
        GameStage.FirstRun => new MemoryPreferences(),
        // type 1 lays 3 + 2 * 8 = 19 eggs a second: 90 minutes to fill 102,600
        GameStage.MidGame => Store([50_000_000, 20, 0, 0], MidBirds, 1, 102_600, [12_345_678, 34_200, 0, 0]),
        GameStage.LateGame => Store([9e7f, 4e8f, 5e8f, 2e6f], LateBirds, 3, 1e9f, [0, 0, 0, 2e8f]),
        _ => throw new ArgumentOutOfRangeException(nameof(stage)),
    };

    /// <summary>
    /// A headless host on the game scene at the given stage, started and settled, with sounds and log lines
    /// not kept; the late game has the lottery window open and a draw started.
    /// </summary>
    public static HeadlessHost Host(GameStage stage, ulong seed = 1)
    {
        var host = new HeadlessHost(GameScenes.Build, seed, Store(stage));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(10);
        if (stage == GameStage.LateGame)
        {
            var farm = new GameView(host.Scene).Farm;
            if (farm.LotButGo is { } toggle)
                host.Tap(toggle.GameObject);
            host.Step(30);
        }
        return host;
    }
}

/// <summary>Keeps the lottery reel of a game turning by pressing the free draw whenever the reel rests.</summary>
public sealed class ReelKeeper
{
    private readonly HeadlessHost host;
    private readonly GameView view;
    private bool pressed;

    public ReelKeeper(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        view = new GameView(host.Scene);
    }

    public int Draws { get; private set; }

    /// <summary>One frame, with a press (or its release) of the free draw when the reel is at rest.</summary>
    public void Step()
    {
        var free = view.Birsa.LotoBut1;
        if (pressed)
        {
            pressed = false;
            host.PointerUp(host.ScreenPoint(free!.GameObject).X, host.ScreenPoint(free.GameObject).Y);
        }
        else if (free is not null && view.Reel.DrawButtonsInReach && view.LotteryOpen)
        {
            host.PressOn(free.GameObject);
            pressed = true;
            Draws++;
        }
        host.Step();
    }
}
