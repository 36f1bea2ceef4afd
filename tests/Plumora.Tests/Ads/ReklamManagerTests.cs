/*
 * Checks the advertising clock and the interstitial queue of ReklamManager by stepping a headless
 * scene one frame at a time. Build makes a scene with one manager and a countdown template, over a
 * preference store that Stored can fill beforehand. The tests step the host, mark placements ready
 * on the fake advertising service and read TimeFree, the shown placements and the queue state,
 * which ComponentState takes from private fields. Frame numbers count from the first Step of a
 * rig, because saves and looks at the queue fall on frames 4, 9, 14 and so on.
 */
using System.Numerics;
using Plumora.Ads;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Ads;

public sealed class ReklamManagerTests
{
    // Quarter-second frames keep the clock arithmetic exact in single precision.
    private const float Frame = 0.25f;

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required ReklamManager Manager;
        public FakeAdvertising Ads => Host.Ads;

        /// <summary>
        /// Looks at root objects alone, which is enough because the template creates its countdown
        /// object without a parent. A panel hung under another object would not be counted.
        /// </summary>
        public int LivePanels()
        {
            var n = 0;
            for (var i = 0; i < Host.Scene.RootCount; i++)
            {
                if (Host.Scene.GetRoot(i).GetComponent<ReklamPanel>() is not null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// With panel false the manager still holds the template, so the rows that expect no panel test
    /// the TabloEn switch and not a missing template.
    /// </summary>
    private static Rig Build(MemoryPreferences? prefs = null, bool panel = true)
    {
        ReklamManager? manager = null;
        var template = new Template("countdown", s =>
        {
            var root = s.CreateObject("countdown");
            var text = s.CreateObject("seconds", root).AddComponent<TextLabel>();
            root.AddComponent(new ReklamPanel { Text1b = text });
            return root;
        });
        var host = HeadlessHost.ForScene(s =>
        {
            manager = s.CreateObject("ads").AddComponent(new ReklamManager { TabloEn = panel, RP = template });
        }, prefs: prefs);
        host.FrameTime = Frame;
        // Reading Scene forces the build, which assigns the captured manager; without it the
        // null-forgiving use below could hand out null.
        _ = host.Scene;
        return new Rig { Host = host, Manager = manager! };
    }

    private static MemoryPreferences Stored(int reklamGo, float timeFree)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("ReklamGo", reklamGo);
        prefs.SetFloat("TimeFree", timeFree);
        return prefs;
    }

    [Theory]
    [InlineData(null, 0f, 300f)]            // first run
    [InlineData(12, 40f, 300f)]             // an unknown marker starts over
    [InlineData(13, 40f, 40f)]
    [InlineData(13, -100f, -100f)]
    [InlineData(13, float.NaN, 300f)]       // a damaged store does not stop the clock
    [InlineData(13, float.PositiveInfinity, 300f)]
    public void The_clock_starts_from_the_store(int? reklamGo, float stored, float expected)
    {
        var prefs = reklamGo is { } go ? Stored(go, stored) : new MemoryPreferences();
        var rig = Build(prefs);
        rig.Host.Step();

        // The first step already takes one frame off, so a start of 300 reads 299.75 here.
        Assert.Equal(expected - Frame, rig.Manager.TimeFree, 3);
        Assert.Equal(13, prefs.GetInt("ReklamGo"));
        Assert.Equal(rig.Host.Engine.AdSettings.GameId, rig.Ads.GameId);
        Assert.False(rig.Ads.TestMode);
        // The full 300 is in the store although the clock has already lost a frame, so a restart
        // writes the value before counting down.
        if (reklamGo != 13)
            Assert.Equal(300f, prefs.GetFloat("TimeFree"));
    }

    [Fact]
    public void The_clock_is_clamped_and_saved_on_every_fifth_frame_only()
    {
        var prefs = Stored(13, -1000f);
        var rig = Build(prefs);
        rig.Host.Step(3);
        // The stored -1000 is raised to the floor of -250 in memory, while the store keeps the old
        // number until a save frame comes.
        Assert.Equal(-250f, rig.Manager.TimeFree);
        Assert.Equal(-1000f, prefs.GetFloat("TimeFree"));
        rig.Host.Step();                                     // the fourth frame: first save
        Assert.Equal(-250f, prefs.GetFloat("TimeFree"));

        rig.Manager.TimeFree = 5000f;
        rig.Host.Step(4);
        // Frame 5 subtracts first and then clamps to 800, and frames 6 to 8 take three quarter
        // seconds more, giving 799.25. Clamping before subtracting would give 799.
        Assert.Equal(800f - 3 * Frame, rig.Manager.TimeFree);
        Assert.Equal(-250f, prefs.GetFloat("TimeFree"));
        rig.Host.Step();                                     // the ninth
        Assert.Equal(rig.Manager.TimeFree, prefs.GetFloat("TimeFree"));
    }

    [Fact]
    public void Nothing_is_queued_while_free_time_remains_or_one_is_pending()
    {
        var rig = Build(Stored(13, 10f));
        rig.Host.Step();
        Assert.False(rig.Manager.StartReklam(false));
        Assert.False(rig.Manager.Pending);
        Assert.Equal(0, rig.LivePanels());

        rig.Manager.TimeFree = -1f;
        // Queuing also returns false, just like a refusal, so the result cannot tell them apart;
        // the panel and the running wait show that this call did queue.
        Assert.False(rig.Manager.StartReklam(false));
        var panel = rig.Manager.Panel;
        rig.Host.Step(3);
        var wait = rig.Manager.TimeAnimP;
        rig.Manager.StartReklam(false);
        // A second request must not restart the wait, or repeated calls could put the interstitial
        // off again and again.
        Assert.Equal(wait, rig.Manager.TimeAnimP);
        Assert.Same(panel, rig.Manager.Panel);
        Assert.Equal(1, rig.LivePanels());
    }

    // Queued after frame 1; the wait runs down from frame 2, and steps 5 and 6 are looked at on frames 4, 9, 14, ...
    [Theory]
    [InlineData(true, true, 14, 300f)]      // shown on the first look after 2.5 s
    [InlineData(false, true, 14, 300f)]
    [InlineData(true, false, 104, 200f)]    // given up on the first look after 24.5 s
    [InlineData(false, false, 104, 200f)]
    public void A_queued_interstitial_is_shown_after_the_wait_or_given_up(bool panel, bool ready, int decidedOn, float gain)
    {
        // Starting at -50 makes the request due and keeps the clock well above the -250 floor for
        // all 104 frames, so the gain can be measured as a plain difference.
        var rig = Build(Stored(13, -50f), panel);
        rig.Ads.SetReady("video", ready);
        rig.Host.Step();
        // The wait of 2.5 s is ten frames, 2 to 11, so the look on frame 9 is too early and frame
        // 14 decides. The limit of 24.5 s is 98 frames, used up on frame 99; that look does not
        // give up yet, which leaves frame 104.
        rig.Manager.StartReklam(false);

        Assert.True(rig.Manager.Pending);
        Assert.Equal(2.5f, rig.Manager.TimeAnimP);
        Assert.Equal(panel ? 1 : 0, rig.LivePanels());
        if (panel)
            Assert.Equal(new Vector3(0, 0, -8), rig.Manager.Panel!.WorldPosition);

        if (panel && !ready)
        {
            // Nobody takes this panel down: it removes itself 25 s after it came up, before the give-up is seen.
            rig.Host.Step(99);
            Assert.Equal(1, rig.LivePanels());
            rig.Host.Step();
            Assert.Equal(0, rig.LivePanels());
            rig.Host.Step(decidedOn - 2 - 100);
        }
        else
        {
            // Stops on the frame before the deciding one: one frame has already run and one is
            // left for the step below.
            rig.Host.Step(decidedOn - 2);
        }
        Assert.True(rig.Manager.Pending);
        Assert.Empty(rig.Ads.Shown);
        var before = rig.Manager.TimeFree;

        rig.Host.Step();
        Assert.False(rig.Manager.Pending);
        // The deciding frame also takes its own quarter second, so a shown interstitial nets
        // 299.75 and a given-up one 199.75.
        Assert.Equal(gain - Frame, rig.Manager.TimeFree - before, 3);
        Assert.Equal(ready ? ["video"] : [], rig.Ads.Shown);
        if (panel && ready)
            Assert.False(rig.Manager.Panel!.IsAlive);
    }

    /// <summary>
    /// Both outcomes are decided in one look: frame 104 is past the limit and the placement has
    /// just become ready, so the two gains add up to 499.75 after the frame is taken off.
    /// </summary>
    [Fact]
    public void Turning_ready_on_the_give_up_frame_both_shows_and_gives_up()
    {
        var rig = Build(Stored(13, -50f));
        rig.Host.Step();
        rig.Manager.StartReklam(false);
        rig.Host.Step(102);
        var before = rig.Manager.TimeFree;
        rig.Ads.SetReady("video", true);
        rig.Host.Step();

        Assert.Equal(["video"], rig.Ads.Shown);
        Assert.Equal(300f + 200f - Frame, rig.Manager.TimeFree - before, 3);
        Assert.False(rig.Manager.Panel!.IsAlive);
    }

    [Fact]
    public void From_the_floor_the_next_interstitial_is_due_50_seconds_after_one_is_shown()
    {
        var rig = Build(Stored(13, -1000f));
        rig.Ads.SetReady("video", true);
        rig.Host.Step();
        rig.Manager.StartReklam(false);
        while (rig.Ads.Shown.Count == 0)
            rig.Host.Step();
        // The clock sits at the floor when the interstitial is shown, and -250 plus 300 is 50; the
        // clamp therefore runs before the gain is added.
        Assert.Equal(50f, rig.Manager.TimeFree);

        var frames = 0;
        while (rig.Manager.TimeFree >= 0f)
        {
            rig.Host.Step();
            frames++;
        }
        Assert.Equal(201, frames);                           // 50 s of 0.25 s frames, then the first below 0
    }

    [Theory]
    [InlineData("rewardedVideo", true)]
    [InlineData("video", false)]
    public void A_requested_view_is_shown_at_once_and_leaves_a_pending_interstitial_to_follow(string placement, bool rewarded)
    {
        var rig = Build(Stored(13, -50f));
        rig.Host.Step();
        rig.Manager.StartReklam(false);
        rig.Host.Step();

        // The rewarded row goes through StartReklam(true) and the other through StartReklam2, each
        // with its own readiness check, so one body covers both request paths.
        bool Ask() => rewarded ? rig.Manager.StartReklam(true) : rig.Manager.StartReklam2();
        bool Ready() => rewarded ? rig.Manager.provReklam() : rig.Manager.provReklamShot();
        Assert.False(Ready());
        var before = rig.Manager.TimeFree;
        Assert.False(Ask());
        Assert.Equal(before, rig.Manager.TimeFree);
        Assert.Empty(rig.Ads.Shown);

        rig.Ads.SetReady(placement, true);
        Assert.True(Ready());
        Assert.True(Ask());
        // No frame runs between the two readings, so the gain is exactly 300 with nothing taken
        // off.
        Assert.Equal(before + 300f, rig.Manager.TimeFree);
        Assert.Equal([placement], rig.Ads.Shown);
        Assert.True(rig.Manager.Pending);

        rig.Ads.SetReady("video", true);
        // The clock is now far above zero, yet the queued interstitial still comes: free time is
        // checked when queuing, not when showing.
        while (rig.Manager.Pending)
            rig.Host.Step();
        Assert.Equal([placement, "video"], rig.Ads.Shown);
    }

    [Fact]
    public void Steady_frames_of_the_clock_and_the_countdown_allocate_nothing()
    {
        var rig = Build(Stored(13, -50f));
        rig.Host.Step();
        rig.Manager.StartReklam(false);
        rig.Host.Step(2);
        var panel = rig.Manager.Panel!.GetComponent<ReklamPanel>()!;
        // Counts this thread alone, and OnFrame is called directly below, so neither tests on
        // other threads nor the host's own stepping add to the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            rig.Manager.OnFrame();
            panel.OnFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
