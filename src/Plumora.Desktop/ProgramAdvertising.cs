using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>The program's advertising: the house-ad service, with a line in the log when the game first initialises it.</summary>
internal sealed class ProgramAdvertising(HouseAdService ads, ILog log) : IAdvertising
{
    private bool initialised;

    public HouseAdService HouseAds => ads;

    public void Initialize(string gameId, bool testMode)
    {
        if (!initialised)
        {
            initialised = true;
            log.Debug($"ads initialised with game id \"{gameId}\"");
        }
        ads.Initialize(gameId, testMode);
    }

    public bool IsReady(string placement) => ads.IsReady(placement);

    public void Show(string placement)
    {
        var was = ads.IsShowing;
        ads.Show(placement);
        if (!was && ads.IsShowing)
            log.Debug($"house ad {placement}: card {ads.ShownCard}");
    }
}
