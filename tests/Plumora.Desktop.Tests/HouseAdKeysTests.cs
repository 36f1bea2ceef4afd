/*
 * Plays key presses through KeyEvents and DesktopInput into a headless game while a house ad is
 * showing, then again after it has ended. The C key collects the eggs in the warehouse, so the
 * money and the warehouse count tell whether a press got through. The ad service is stepped along
 * with the host, which is why running frames brings the ad to its end.
 */
using Microsoft.Xna.Framework.Input;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.Desktop.Tests;

public sealed class HouseAdKeysTests
{
    [Fact]
    public void Keys_under_a_house_ad_reach_nothing_and_work_again_once_it_is_gone()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        prefs.SetFloat("skladm0", 20f);   // five eggs in the warehouse, guarded
        prefs.SetFloat("Maxsklad", 40f);  // a capacity of ten
        prefs.SetInt("one", 1);
        var log = new ListLog();
        var ads = new HouseAdService(log);
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs, stepped: [ads]);
        host.Load(GameScenes.Game);
        host.Step(3);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        HouseAdDebug.Force(ads, "1234567", HouseAdService.Video, log);
        Assert.True(ads.IsShowing);

        var keys = new KeyEvents();
        var input = new DesktopInput(new NoButtons(), keys);
        void Press(Keys key)
        {
            // Both events are queued before the first poll, which hands over only the press; the
            // second poll hands over the release, with a game step after each.
            keys.Add(key, true);
            keys.Add(key, false);
            input.Poll(host.Engine, 1280, 720, true, default);
            host.Step();
            input.Poll(host.Engine, 1280, 720, true, default);
            host.Step();
        }

        Press(Keys.C);
        Assert.Equal(0f, birsa.getDengi(0));
        // The stored 20 reads as 5 through unsifr, so the eggs are still there.
        Assert.Equal(5f, birsa.unsifr(birsa.skladm[0]));

        host.Step((int)((HouseAdService.VideoSeconds + HouseAdService.LingerSeconds) * 60));
        Assert.False(ads.IsShowing);
        Press(Keys.C);
        Assert.Equal(5f, birsa.getDengi(0));
    }
}
