using Plumora.Bots;
using Plumora.Engine.Store;

namespace Plumora.Sim;

/// <summary>What a balance run plays and where it writes.</summary>
public sealed class SimOptions
{
    /// <summary>Game time to play, in hours (frames of 1/60 s).</summary>
    public double Hours { get; init; } = 1;
    public Strategy Strategy { get; init; } = Strategy.Greedy;
    /// <summary>Seeds both the game's random source and the bot's.</summary>
    public ulong Seed { get; init; } = 1;
    /// <summary>Folder for stocks.csv, first-owned.csv and chart.png; null writes nothing.</summary>
    public string? OutDir { get; init; }
    /// <summary>Called once per game minute (and once at the end).</summary>
    public Action<SimProgress>? Progress { get; init; }
    /// <summary>A saved game to start from; a fresh store (a first run) when null.</summary>
    public MemoryPreferences? Store { get; init; }
    /// <summary>Frames the bot waits between decisions (15 frames: four looks a second).</summary>
    public int ThinkFrames { get; init; } = 15;
}

/// <summary>Where a run stands.</summary>
/// <param name="GameSeconds">Game time played so far.</param>
/// <param name="TargetSeconds">Game time the run will play.</param>
/// <param name="WallSeconds">Real time spent so far.</param>
/// <param name="Birds">Birds owned, all kinds together.</param>
public readonly record struct SimProgress(double GameSeconds, double TargetSeconds, double WallSeconds, double Birds)
{
    public double Fraction => TargetSeconds > 0 ? Math.Min(1, GameSeconds / TargetSeconds) : 1;
}
