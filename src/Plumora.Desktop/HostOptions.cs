namespace Plumora.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    public string? DataDir { get; set; }
    public int Scene { get; set; }
    public ulong? Seed { get; set; }
    public bool Verbose { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? InputScript { get; init; }
    public bool Mute { get; init; }
    public bool NoAds { get; init; }
    public string? ShowAd { get; init; }
    /// <summary>--size was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public long StartedTimestamp { get; init; }
    public string? Stats { get; init; }
    public int StatsWarmup { get; init; }
    public bool NoVsync { get; init; }
    /// <summary>Set while recording: every frame goes into it.</summary>
    public Plumora.Platform.RecordWriter? Recorder { get; set; }
    /// <summary>Set while replaying: frames, input and screen size come from it, not the clock and the mouse.</summary>
    public Plumora.Platform.RecordPlayer? Replay { get; set; }
}
