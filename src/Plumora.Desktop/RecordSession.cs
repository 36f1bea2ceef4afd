using Plumora.Engine.Replay;

namespace Plumora.Desktop;

/// <summary>The record a run writes as it goes, or the one it plays back; neither for plain play.</summary>
internal sealed record RecordSession(RecordWriter? Recorder = null, RecordPlayer? Replay = null)
{
    public static readonly RecordSession None = new();
}
