/*
 * Runs the real game scene with a HouseAdService as its advertising and follows one interstitial
 * from queue to close. Desk builds the host, loads the scene and steps the engine in quarter
 * seconds; the test never updates the service itself, as the host does so through Stepped.
 * ReklamManager asks for the card, and the game must stand still while it is up.
 */
using Plumora.Ads;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.HouseAds;

public sealed class HouseAdsInGameTests
{
    private const float Frame = 0.25f;

    private sealed class Desk
    {
        public readonly HouseAdService Ads;
        public readonly Plumora.Engine.Engine Engine;
        public readonly ReklamManager Manager;
        public readonly ListLog Log = new();

        public Desk()
        {
            // Built before the host because the setup takes this same instance twice, as the
            // advertising and among the objects to step.
            Ads = new HouseAdService(Log);
            Engine = new GameHost(new GameSetup
            {
                Scenes = GameScenes.Build,
                Store = new MemoryPreferences(),
                Seed = 3,
                Log = Log,
                Ads = Ads,
                Audio = new FakeAudio(),
                Shell = new FakeShell(),
                // The program reads it from its settings file.
                AdSettings = new AdSettings { GameId = "4113027" },
                Stepped = [Ads],
            }).Engine;
            Engine.LoadSceneNow(GameScenes.Game);
            Manager = Engine.Scene!.FindComponent<ReklamManager>()!;
            Frame();
        }

        /// <summary>
        /// Inside Desk this method hides the outer constant of the same name, hence the class name
        /// in front of it.
        /// </summary>
        public void Frame() => Engine.Step(HouseAdsInGameTests.Frame);

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += HouseAdsInGameTests.Frame)
                Frame();
        }
    }

    [Fact]
    public void A_queued_interstitial_waits_for_the_house_card_to_load_then_shows_it_and_pauses_the_game()
    {
        var desk = new Desk();
        // With the free time used up, StartReklam can queue an interstitial. Showing the card
        // later lifts the value above 250.
        desk.Manager.TimeFree = -10f;
        desk.Manager.StartReklam(false);
        Assert.True(desk.Manager.Pending);
        Assert.NotNull(desk.Manager.Panel);

        // The wait is over, but the first card is still loading: the interstitial keeps polling.
        desk.Run(desk.Manager.TimeAnimation + 0.5f);
        Assert.False(desk.Ads.IsShowing);
        Assert.True(desk.Manager.Pending);

        // TimeAnimation cancels out: both runs together last LoadSeconds plus half a second,
        // enough for the card to load and open.
        desk.Run(HouseAdService.LoadSeconds - desk.Manager.TimeAnimation);
        Assert.True(desk.Ads.IsShowing);
        Assert.Equal(HouseAdService.Video, desk.Ads.ShownPlacement);
        Assert.Equal(0, desk.Ads.ShownCard);
        Assert.False(desk.Manager.Pending);
        Assert.True(desk.Manager.TimeFree > 250f);

        // Both values are taken with the card up, so the differences below measure only what the
        // game ran after this point.
        var frames = desk.Engine.FrameCount;
        var free = desk.Manager.TimeFree;
        desk.Run(HouseAdService.VideoSeconds + HouseAdService.LingerSeconds);
        Assert.False(desk.Ads.IsShowing);
        Assert.Null(desk.Engine.Scene!.FindComponent<ModalLayer>());
        // The game stood still under the card: one frame of free time has run since, on the frame it closed.
        Assert.Equal(1, desk.Engine.FrameCount - frames);
        Assert.Equal(free - Frame, desk.Manager.TimeFree, 3);
        Assert.DoesNotContain(desk.Log.Lines, l => l.Contains("house ads", StringComparison.Ordinal));
    }
}
