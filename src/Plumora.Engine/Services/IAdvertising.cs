/*
 * Offers ads by placement name: Initialize first, then IsReady before Show.
 */
namespace Plumora.Engine.Services;

/// <summary>The advertising service.</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    void Show(string placement);
}
