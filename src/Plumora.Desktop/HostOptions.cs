namespace Plumora.Desktop;

/// <summary>What the command line asked for, and nothing else: the objects a run needs are made from it later.</summary>
internal sealed record HostOptions
{
    public string? DataDir { get; init; }
    public int Scene { get; init; }
    public ulong? Seed { get; init; }
    public bool Verbose { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? InputScript { get; init; }
    public bool Mute { get; init; }
    public bool NoAds { get; init; }
    public string? ShowAd { get; init; }
    public bool FullRedraw { get; init; }
    public bool KeptFrame { get; init; }
    /// <summary>--size was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public long StartedTimestamp { get; init; }
    public string? Stats { get; init; }
    public int StatsWarmup { get; init; }
    public bool NoVsync { get; init; }
}
