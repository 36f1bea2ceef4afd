using Plumora.Engine.Services;

namespace Plumora.Engine.Replay;

/// <summary>The advertising service of a replay: it answers what the recorded one answered, and never shows anything.</summary>
public sealed class ReplayAdvertising : IAdvertising
{
    private readonly List<bool> answers;
    private int next;

    internal ReplayAdvertising(List<bool> answers) => this.answers = answers;

    /// <summary>The game asked more than the record holds: the replay has gone its own way.</summary>
    public bool RanOut { get; private set; }
    public int Unasked => answers.Count - next;

    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placement)
    {
        if (next < answers.Count)
            return answers[next++];
        RanOut = true;
        return false;
    }

    public void Show(string placement) { }
}
