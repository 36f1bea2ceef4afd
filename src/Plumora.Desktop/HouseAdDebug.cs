using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>For looking at the cards: one put up at start, without waiting for the game to ask.</summary>
internal static class HouseAdDebug
{
    public static void Force(HouseAdService ads, string gameId, string placement, ILog log)
    {
        ads.Initialize(gameId, false);
        // Run the loading off at once; Update takes at most a second at a time.
        for (var i = 0; i < 2 * (int)MathF.Ceiling(HouseAdService.LoadSeconds) && !ads.IsReady(placement); i++)
            ads.Update(1f, false);
        ads.Show(placement);
        log.Debug(ads.IsShowing ? $"house ad {placement}: card {ads.ShownCard}, put up at start" : $"house ad {placement} cannot be put up");
    }
}
