/*
 * Keeps a set of ready placements, which only SetReady changes, apart from an ordered list of the
 * shown ones, so a test drives the first and reads the second.
 */
using Plumora.Engine.Services;

namespace Plumora.Engine.Testing;

/// <summary>An advertising service whose readiness a test sets.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly List<string> shown = [];

    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }
    public IReadOnlyList<string> Shown => shown;

    public void SetReady(string placement, bool isReady)
    {
        if (isReady)
            ready.Add(placement);
        else
            ready.Remove(placement);
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placement) => ready.Contains(placement);

    /// <summary>
    /// Neither checks nor clears readiness: showing a placement twice lists it twice and leaves
    /// IsReady as it was.
    /// </summary>
    public void Show(string placement) => shown.Add(placement);
}
