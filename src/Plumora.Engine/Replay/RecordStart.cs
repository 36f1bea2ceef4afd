namespace Plumora.Engine.Replay;

/// <summary>What a record starts from.</summary>
public sealed class RecordStart
{
    public ulong Seed { get; init; }
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The store file's bytes at the start, or null when there was none.</summary>
    public byte[]? Store { get; init; }
    public byte[]? Backup { get; init; }
}
