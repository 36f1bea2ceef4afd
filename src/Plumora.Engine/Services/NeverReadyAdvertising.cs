namespace Plumora.Engine.Services;

/// <summary>Stands in for an advertising network where there is none: nothing is ever ready.</summary>
public sealed class NeverReadyAdvertising : IAdvertising
{
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placement) => false;
    public void Show(string placement) { }
}
