/*
 * Feeds a HouseAdService hand-made frames and checks when its placements are ready, what a card
 * displays and how it closes. Time passes for the service only through Update, so seconds of play
 * need no real waiting. The usual path is Initialize, LoadSeconds of frames, Show, then
 * CloseByButton or enough frames for the card to go by itself, after which the loading runs again.
 * No test shares a service with another; Make and Loaded build a new one per call.
 */
using Plumora.Engine.Services;
using Plumora.Engine.Testing;

namespace Plumora.Tests.HouseAds;

public sealed class HouseAdServiceTests
{
    private const string GameId = "4113027";

    // Quarter-second host frames keep the clock sums exact in single precision.
    private const float Frame = 0.25f;

    /// <summary>
    /// Hands back the log with the service, so a test can check what was said as well as what was
    /// shown.
    /// </summary>
    private static (HouseAdService Ads, ListLog Log) Make(bool disabled = false)
    {
        var log = new ListLog();
        return (new HouseAdService(log, disabled), log);
    }

    /// <summary>
    /// Checks readiness before returning, so a broken load fails here and not as a puzzling result
    /// in the test that asked for a loaded service.
    /// </summary>
    private static HouseAdService Loaded()
    {
        var (ads, _) = Make();
        ads.Initialize(GameId, false);
        Run(ads, HouseAdService.LoadSeconds);
        Assert.True(ads.IsReady(HouseAdService.Video));
        return ads;
    }

    private static void Run(HouseAdService ads, float seconds, bool held = false)
    {
        // Zero seconds runs no frame, and a length that is no multiple of Frame is rounded up:
        // 2.75 gives 11 frames, 0.3 would give 2.
        for (var t = 0f; t < seconds; t += Frame)
            ads.Update(Frame, held);
    }

    [Fact]
    public void Nothing_is_ready_before_initialize_nor_while_the_first_cards_load()
    {
        var (ads, log) = Make();
        // Time before Initialize earns no credit: the full LoadSeconds must still pass after it,
        // and readiness comes on exactly the frame that completes them.
        Run(ads, 10f);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));

        ads.Initialize(GameId, false);
        Run(ads, HouseAdService.LoadSeconds - Frame);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));

        ads.Update(Frame, false);
        Assert.True(ads.IsReady(HouseAdService.Video));
        Assert.True(ads.IsReady(HouseAdService.RewardedVideo));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("Video")]
    [InlineData("")]
    public void Only_the_two_placements_are_ever_ready(string placement)
    {
        // The service is loaded and idle, so the name alone causes the refusal. "Video" fails
        // because placement names are case-sensitive.
        var ads = Loaded();
        Assert.False(ads.IsReady(placement));
        ads.Show(placement);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void A_second_initialize_does_not_start_the_loading_over()
    {
        var ads = Loaded();
        // No frame runs between this call and the check, so a load started over would show at once
        // as not ready.
        ads.Initialize(GameId, false);
        Assert.True(ads.IsReady(HouseAdService.Video));
    }

    [Fact]
    public void A_held_pointer_keeps_every_placement_from_being_ready_so_no_card_cuts_into_a_drag()
    {
        var ads = Loaded();
        // Readiness follows the pointer state given to the latest Update. Show refuses as well, so
        // a caller that skips IsReady cannot open a card mid-drag, and one released frame restores
        // readiness without a new load.
        ads.Update(Frame, true);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));
        ads.Show(HouseAdService.Video);
        Assert.False(ads.IsShowing);

        ads.Update(Frame, false);
        Assert.True(ads.IsReady(HouseAdService.Video));
    }

    /// <summary>
    /// The cases defeat looser checks: "-411302" has seven characters and parses as an integer, "
    /// 4113027" parses once its space is skipped, and full-width digits pass char.IsDigit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("411302")]
    [InlineData("41130270")]
    [InlineData("411302a")]
    [InlineData(" 4113027")]
    [InlineData("-411302")]
    [InlineData("４１１３０２７")] // full-width digits are digits, but not decimal ASCII ones
    public void A_game_id_that_is_not_seven_decimal_digits_is_logged_once_and_nothing_is_ever_ready(string id)
    {
        var (ads, log) = Make();
        ads.Initialize(id, false);
        // The repeated call proves that the complaint is logged once per service and not once per
        // call.
        ads.Initialize(id, false);
        Run(ads, 20f);

        Assert.Single(log.Lines);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));
        ads.Show(HouseAdService.Video);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void Disabled_ads_are_never_ready_and_say_nothing()
    {
        var (ads, log) = Make(disabled: true);
        // The id is valid, so only the disabled switch can account for the silence and for nothing
        // becoming ready.
        ads.Initialize(GameId, false);
        Run(ads, 20f);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));
        ads.Show(HouseAdService.RewardedVideo);
        Assert.False(ads.IsShowing);
        Assert.Empty(log.Lines);
    }

    // Seconds into the card, then what it shows: the countdown, the close button, still up.
    [Theory]
    [InlineData("video", 0f, 5, false, true)]
    [InlineData("video", 0.25f, 5, false, true)]
    [InlineData("video", 1f, 4, false, true)]
    [InlineData("video", 2.75f, 3, false, true)]
    [InlineData("video", 3f, 2, true, true)]
    [InlineData("video", 4.75f, 1, true, true)]
    [InlineData("video", 5f, 0, true, true)]
    [InlineData("video", 6.25f, 0, true, true)]
    [InlineData("video", 6.5f, 0, false, false)]
    [InlineData("rewardedVideo", 0f, 8, false, true)]
    [InlineData("rewardedVideo", 3f, 5, false, true)]
    [InlineData("rewardedVideo", 7.75f, 1, false, true)]
    [InlineData("rewardedVideo", 8f, 0, true, true)]
    [InlineData("rewardedVideo", 9.25f, 0, true, true)]
    [InlineData("rewardedVideo", 9.5f, 0, false, false)]
    public void A_card_counts_down_on_wall_time_offers_its_close_button_in_time_and_goes_by_itself(
        string placement, float after, int countdown, bool closeVisible, bool showing)
    {
        var ads = Loaded();
        ads.Show(placement);
        Assert.Equal(placement, ads.ShownPlacement);
        // The countdown is the time left rounded up: a video card 2.75 seconds in has 2.25 of its
        // 5 left and shows 3. At 5 it reaches 0, yet the card stays up until 6.5.
        Run(ads, after);

        Assert.Equal(showing, ads.IsShowing);
        Assert.Equal(countdown, ads.CountdownNumber);
        Assert.Equal(closeVisible, ads.CloseVisible);
        // Neither placement is ready while a card is up, nor on the frame it goes, because the
        // next card has yet to load.
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));
    }

    [Fact]
    public void The_close_button_closes_only_once_visible_and_says_so()
    {
        var (ads, log) = Make();
        ads.Initialize(GameId, false);
        Run(ads, HouseAdService.LoadSeconds);
        ads.Show(HouseAdService.Video);

        // Stops one frame short of the moment the button appears. The early press must return
        // false, leave the card up and log nothing.
        Run(ads, HouseAdService.VideoSkipAfter - Frame);
        Assert.False(ads.CloseByButton());
        Assert.True(ads.IsShowing);
        Assert.Empty(log.Lines);

        ads.Update(Frame, false);
        Assert.True(ads.CloseByButton());
        Assert.False(ads.IsShowing);
        Assert.False(ads.CloseVisible);
        Assert.Equal(0, ads.CountdownNumber);
        Assert.Equal(["house ad closed by its button"], log.Lines);
        // With the card gone, another press has nothing to close and reports false.
        Assert.False(ads.CloseByButton());
    }

    [Fact]
    public void The_close_button_sits_in_the_plain_bottom_band_at_the_right_and_is_square_on_the_poster()
    {
        var r = HouseAdCard.CloseRect;
        Assert.True(r.Top >= 0.825f && r.Bottom <= 1f);
        Assert.True(r.Left > 0.5f && r.Right <= 1f);
        // The rectangle is in fractions of the poster, so equal sides are compared in pixels on
        // 1200 by 800. A width of 0.06 would need a height of 0.09, both 72 pixels.
        Assert.Equal(r.Width * 1200f, r.Height * 800f, 3);
        Assert.InRange(HouseAdCard.CountdownY, 0.825f, 1f);
    }

    [Fact]
    public void After_a_card_the_next_one_loads_first()
    {
        var ads = Loaded();
        ads.Show(HouseAdService.RewardedVideo);
        Run(ads, HouseAdService.RewardedSeconds);
        Assert.True(ads.CloseByButton());

        Run(ads, HouseAdService.LoadSeconds - Frame);
        Assert.False(ads.IsReady(HouseAdService.Video));
        Assert.False(ads.IsReady(HouseAdService.RewardedVideo));
        // A Show during loading is dropped, not queued, and does not delay the load, which still
        // ends on the next frame.
        ads.Show(HouseAdService.Video);
        Assert.False(ads.IsShowing);

        ads.Update(Frame, false);
        Assert.True(ads.IsReady(HouseAdService.Video));
        Assert.True(ads.IsReady(HouseAdService.RewardedVideo));
    }

    [Fact]
    public void Cards_take_turns_whichever_placement_shows_them_and_whichever_way_they_close()
    {
        var ads = Loaded();
        var seen = new List<int>();
        // Two full turns and one more card show the order wrapping twice. Placements alternate
        // while every third round closes by the button, so both placements meet both ways of
        // closing.
        for (var i = 0; i < 2 * HouseAdService.CardCount + 1; i++)
        {
            ads.Show(i % 2 == 0 ? HouseAdService.Video : HouseAdService.RewardedVideo);
            Assert.True(ads.IsShowing);
            seen.Add(ads.ShownCard);
            if (i % 3 == 0)
            {
                Run(ads, i % 2 == 0 ? HouseAdService.VideoSkipAfter : HouseAdService.RewardedSeconds);
                Assert.True(ads.CloseByButton());
            }
            else
            {
                // The longer placement's time serves both. After a video card the surplus frames
                // merely go towards the next load.
                Run(ads, HouseAdService.RewardedSeconds + HouseAdService.LingerSeconds);
            }
            Assert.False(ads.IsShowing);
            Run(ads, HouseAdService.LoadSeconds);
        }
        Assert.Equal([0, 1, 2, 0, 1, 2, 0], seen);
    }

    [Fact]
    public void A_show_while_a_card_is_up_is_ignored()
    {
        var ads = Loaded();
        ads.Show(HouseAdService.Video);
        Run(ads, 2f);
        // Neither call may touch the running card. A switch would show 8 and a restart 5, but the
        // countdown stays at 3, and 4.5 more seconds complete the original 6.5.
        ads.Show(HouseAdService.RewardedVideo);
        ads.Show(HouseAdService.Video);

        Assert.Equal(HouseAdService.Video, ads.ShownPlacement);
        Assert.Equal(0, ads.ShownCard);
        Assert.Equal(3, ads.CountdownNumber);
        Run(ads, 4.5f);
        Assert.False(ads.IsShowing);
    }

    [Theory]
    [InlineData(30f, 4)]             // a stall counts one second at most
    [InlineData(float.NaN, 5)]
    [InlineData(float.PositiveInfinity, 5)]
    [InlineData(-3f, 5)]
    public void A_frame_time_that_is_not_a_sane_wall_time_does_not_run_the_card_off(float seconds, int countdown)
    {
        var ads = Loaded();
        ads.Show(HouseAdService.Video);
        // One bad frame is fed in. Thirty seconds count as one, so 5 becomes 4, while NaN,
        // infinity and negative times count as none and leave 5.
        ads.Update(seconds, false);
        Assert.True(ads.IsShowing);
        Assert.Equal(countdown, ads.CountdownNumber);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_through_a_whole_card()
    {
        var ads = Loaded();
        var count = 0;
        // warm up the paths once
        ads.Show(HouseAdService.Video);
        // Seven seconds outlast the video card's 6.5, and the next five let the following card
        // load before measuring starts.
        Run(ads, 7f);
        Run(ads, 5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            if (ads.IsReady(HouseAdService.RewardedVideo))
                ads.Show(HouseAdService.RewardedVideo);
            for (var i = 0; i < 60; i++)
            {
                ads.Update(Frame, i % 7 == 0);
                // Summing the properties puts their getters under measurement too, and the later
                // check on the sum keeps the reads in use.
                count += ads.CountdownNumber + (ads.CloseVisible ? 1 : 0) + ads.ShownCard;
                if (ads.CloseVisible)
                    ads.CloseByButton();
            }
        }
        // Taken before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(count > 0);
    }
}
