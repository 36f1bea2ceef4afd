using Plumora.Engine.Services;

namespace Plumora.Engine.Replay;

/// <summary>The advertising service as the game saw it, answers noted for the record.</summary>
internal sealed class RecordingAdvertising(IAdvertising inner, RecordWriter writer) : IAdvertising
{
    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public bool IsReady(string placement)
    {
        var ready = inner.IsReady(placement);
        writer.NoteAnswer(ready);
        return ready;
    }

    public void Show(string placement) => inner.Show(placement);
}
