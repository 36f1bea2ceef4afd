namespace Plumora.Engine.Services;

/// <summary>Every placement is ready and a showing takes no time: a player who watches each one offered.</summary>
public sealed class AlwaysReadyAdvertising : IAdvertising
{
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placement) => true;
    public void Show(string placement) { }
}
