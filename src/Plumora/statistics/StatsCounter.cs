using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Exchange;

namespace Plumora.Statistics;

/// <summary>
/// Counts the player's statistics from what the exchange shows of itself, frame by frame, into the statistics
/// store: it only reads the game and never changes it. Made last in the game scene, it starts after the exchange
/// has loaded and steps after every component that can change a count in a frame (purchases, prizes, collections).
/// Eggs laid are what the birds laid, the eggs a full warehouse threw away included: the output of the birds
/// owned at the frame's start over its time, as the exchange lays them.
/// </summary>
public sealed class StatsCounter : FrameStepComponent
{
    public Birsa? Birsa1;

    // A previous game's first-run flag in the store: counting that begins now begins late.
    private const string FirstRunKey = "one";

    private IPreferences? stats;
    private double seconds;
    private readonly double[] laid = new double[4];
    private readonly double[] rates = new double[4];
    private readonly float[] owned = new float[Flock.Kinds];
    private int seenCollections;
    private int seenPrizes;
    private int seenUpgrades;
    private readonly int[] seenDraws = new int[3];

    protected override void OnStart()
    {
        stats = Scene.Stats;
        if (Birsa1 is not { } birsa)
            return;
        seconds = stats.GetInt(StatsKeys.Seconds) + (double)stats.GetFloat(StatsKeys.SecondsRest);
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            seconds = 0;
        for (var t = 0; t < 4; t++)
            laid[t] = stats.GetFloat(StatsKeys.Laid[t]);
        if (!stats.HasKey(StatsKeys.Since))
        {
            stats.SetInt(StatsKeys.Since, Scene.Calendar.Today is { } today ? StatsKeys.DayNumber(today) : 0);
            if (Scene.Prefs.GetInt(FirstRunKey) == 1)
                stats.SetInt(StatsKeys.SinceLate, 1);
        }
        for (var i = 0; i < Flock.Kinds; i++)
            owned[i] = birsa.GetKolvo(i);
        // A family owned before counting began came at a time no one counted.
        for (var g = 0; g < 4; g++)
        {
            if (FamilyOwned(g) && !stats.HasKey(StatsKeys.FirstBird[g]))
                stats.SetInt(StatsKeys.FirstBird[g], StatsKeys.BeforeCounting);
        }
        Rates();
        seenCollections = birsa.Collections;
        seenPrizes = birsa.Prizes;
        seenUpgrades = birsa.Upgrades;
        for (var k = 0; k < seenDraws.Length; k++)
            seenDraws[k] = birsa.DrawsStarted(k);
    }

    protected override void OnFrame()
    {
        if (Birsa1 is not { } birsa || stats is null)
            return;
        var dt = Scene.DeltaTime;
        seconds += dt;
        var whole = (int)Math.Min(seconds, int.MaxValue);
        stats.SetInt(StatsKeys.Seconds, whole);
        stats.SetFloat(StatsKeys.SecondsRest, (float)(seconds - whole));
        for (var t = 0; t < 4; t++)
        {
            if (rates[t] <= 0)
                continue;
            laid[t] += dt * rates[t];
            stats.SetFloat(StatsKeys.Laid[t], (float)laid[t]);
        }

        if (birsa.Collections != seenCollections)
        {
            seenCollections = birsa.Collections;
            Collected(birsa);
        }
        var prize = -1;
        if (birsa.Prizes != seenPrizes)
        {
            seenPrizes = birsa.Prizes;
            prize = birsa.LastPrize;
        }
        Birds(birsa, prize);
        for (var k = 0; k < seenDraws.Length; k++)
        {
            var made = birsa.DrawsStarted(k);
            if (made != seenDraws[k])
            {
                Add(StatsKeys.Draws[k], made - seenDraws[k]);
                seenDraws[k] = made;
            }
        }
        if (birsa.Upgrades != seenUpgrades)
        {
            Add(StatsKeys.Upgrades, birsa.Upgrades - seenUpgrades);
            seenUpgrades = birsa.Upgrades;
        }
    }

    private void Collected(Birsa birsa)
    {
        for (var k = 0; k < 4; k++)
        {
            var eggs = birsa.LastCollectedEggs(k);
            if (eggs > 0)
                stats!.SetFloat(StatsKeys.Collected[k], stats.GetFloat(StatsKeys.Collected[k]) + eggs);
        }
        var type = birsa.LastCollectedType;
        var amount = birsa.LastCollected;
        if (!(amount > 0))
            return;
        var best = stats!.HasKey(StatsKeys.LargestEggs) ? stats.GetInt(StatsKeys.LargestType) : -1;
        if (type > best || (type == best && amount > stats.GetFloat(StatsKeys.LargestEggs)))
        {
            stats.SetInt(StatsKeys.LargestType, type);
            stats.SetFloat(StatsKeys.LargestEggs, amount);
        }
    }

    private void Birds(Birsa birsa, int prize)
    {
        var changed = false;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            var n = birsa.GetKolvo(i);
            if (n == owned[i])
                continue;
            var family = i / 8;
            var before = FamilyOwned(family);
            var added = (int)(n - owned[i]);
            owned[i] = n;
            changed = true;
            if (added <= 0)
                continue;
            if (i == prize)
            {
                Add(StatsKeys.Won[family], 1);
                added--;
                if (i + 1 > stats!.GetInt(StatsKeys.BestWon))
                    stats.SetInt(StatsKeys.BestWon, i + 1);
            }
            if (added > 0)
                Add(StatsKeys.Bought[family], added);
            if (!before && !stats!.HasKey(StatsKeys.FirstBird[family]))
                stats.SetInt(StatsKeys.FirstBird[family], (int)Math.Min(seconds, int.MaxValue));
        }
        if (changed)
            Rates();
    }

    private bool FamilyOwned(int family)
    {
        for (var i = family * 8; i < family * 8 + 8; i++)
        {
            if (owned[i] > 0.5f)
                return true;
        }
        return false;
    }

    // Eggs of each type the birds owned lay per second, as the exchange's production counts them.
    private void Rates()
    {
        for (var t = 0; t < 4; t++)
            rates[t] = 0;
        for (var i = 0; i < Flock.Kinds; i++)
            rates[i / 8] += (double)Birsa1!.gproiz(i) * owned[i];
    }

    private void Add(string key, int count) => stats!.SetInt(key, (int)Math.Min((long)stats.GetInt(key) + count, int.MaxValue));
}
