using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Sim;

namespace Plumora.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>
    /// The window's loop on a display of <paramref name="hertz"/>: it sleeps to the pacer's wake time or the next
    /// input, runs the steps due, and a drawn frame's present holds it until the display's next refresh. A frame is
    /// drawn when its render list would look different; with <paramref name="rest"/> a still one lets the loop rest,
    /// as the window's does. Input is scripted by step and comes at the time its step falls due. Returns the store
    /// the minute leaves, how many steps ran, the wakes, the steps after which a frame was drawn, and how late
    /// (in seconds) the latest input's step ran.
    /// </summary>
    private static Minute PlayMinute(double hertz, bool rest = false)
    {
        var host = new HeadlessHost(GameScenes.Build, 5, PreparedGames.Store(GameStage.MidGame));
        host.Audio.Keep = false;
        host.Log.Keep = false;
        host.Load(GameScenes.Game);
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var pressed = System.Numerics.Vector2.Zero;
        var script = new Dictionary<long, Action>
        {
            [30] = () => host.KeyDown(KeyCodes.C),
            [32] = () => host.KeyUp(KeyCodes.C),
            [200] = () => host.KeyDown(KeyCodes.D1),
            [202] = () => host.KeyUp(KeyCodes.D1),
            [400] = () => pressed = host.PressOn(shop.GetRow(1)!),
            [402] = () => host.PointerUp(pressed.X, pressed.Y),
            [900] = () => host.KeyDown(KeyCodes.L),
            [902] = () => host.KeyUp(KeyCodes.L),
            [1800] = () => host.KeyDown(KeyCodes.C),
            [1801] = () => host.KeyUp(KeyCodes.C),
            [2700] = () => pressed = host.PressOn(shop.GetRow(0)!),
            [2703] = () => host.PointerUp(pressed.X, pressed.Y),
        };

        var pacer = new FramePacer();
        var list = new RenderList();
        var shown = new DrawnFrame();
        var drawn = new List<long>();
        var refresh = 1.0 / hertz;
        const double start = 0.25;
        var now = start;
        long steps = 0;
        var wakes = 0;
        var late = 0.0;
        while (now < 60.25)
        {
            var due = pacer.Due(now);
            wakes++;
            for (var i = 0; i < due; i++)
            {
                steps++;
                if (script.TryGetValue(steps, out var act))
                {
                    act();
                    late = Math.Max(late, now - (start + (steps - 1) / 60.0));
                }
                host.Step();
            }
            if (due > 0)
            {
                list.Build(host.Scene);
                if (!shown.Matches(list, host.Engine.ScreenWidth, host.Engine.ScreenHeight))
                {
                    shown.Keep(list, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
                    pacer.Drew(now);
                    drawn.Add(steps);
                    now = Math.Ceiling(now / refresh + 1e-9) * refresh;
                }
                else if (rest)
                {
                    pacer.Unchanged(host.Scene.FrameCount);
                }
            }
            // The wait is to the whole millisecond after the wake time, as the window's is, unless input ends it.
            var wakeAt = Math.Max(now, Math.Ceiling(pacer.WakeAt * 1000) / 1000);
            var input = NextInput(script, steps, start);
            if (input < wakeAt && input > now)
            {
                pacer.Interrupted();
                wakeAt = input;
            }
            now = wakeAt;
        }
        host.Shutdown();
        return new([.. host.Prefs.Entries()], steps, wakes, drawn, late);
    }

    /// <summary>When the next scripted step after <paramref name="steps"/> falls due.</summary>
    private static double NextInput(Dictionary<long, Action> script, long steps, double start)
    {
        var first = long.MaxValue;
        foreach (var step in script.Keys)
        {
            if (step > steps && step < first)
                first = step;
        }
        return first == long.MaxValue ? double.PositiveInfinity : start + (first - 1) / 60.0;
    }

    private sealed record Minute(List<StoreEntry> Store, long Steps, int Wakes, List<long> Drawn, double InputLate);

    [Fact]
    public void The_same_scripted_minute_leaves_the_same_store_at_60_144_and_240_hertz()
    {
        var at60 = PlayMinute(60);
        Assert.InRange(at60.Steps, 3599, 3601);
        foreach (var hertz in new[] { 144.0, 240.0, 75.0 })
        {
            var minute = PlayMinute(hertz);
            Assert.Equal(at60.Steps, minute.Steps);
            Assert.Equal(at60.Store, minute.Store);
        }
        Assert.NotEqual([.. PreparedGames.Store(GameStage.MidGame).Entries()], at60.Store);
    }

    [Fact]
    public void A_loop_that_rests_while_nothing_moves_plays_the_same_minute_shows_every_change_and_wakes_far_less()
    {
        var every = PlayMinute(60);
        var resting = PlayMinute(60, rest: true);
        Assert.Equal(every.Steps, resting.Steps);
        Assert.Equal(every.Store, resting.Store);
        // What moves by itself steps on the beat the rest ends on, and input ends a rest: each change is drawn on its own step.
        Assert.Equal(every.Drawn, resting.Drawn);
        Assert.True(resting.InputLate < 0.002, $"an input's step ran {resting.InputLate:0.000} s late");
        Assert.True(every.Wakes > 3500, $"{every.Wakes} wakes");
        Assert.True(resting.Wakes < 60 * 20, $"{resting.Wakes} wakes in a minute");
    }

    [Fact]
    public void A_rest_ends_on_the_beat_runs_its_steps_together_and_drops_none_of_them()
    {
        var pacer = new FramePacer();
        Assert.Equal(1, pacer.Due(10.0));
        // The first quiet wakes still wake for every step.
        for (var i = 1; i < FramePacer.QuietWakesBeforeRest; i++)
        {
            pacer.Unchanged(i);
            Assert.False(pacer.Resting);
            Assert.Equal(1, pacer.Due(pacer.WakeAt));
        }
        // The beat clock stands at 4 of 6: the rest ends two steps on, with the beat.
        pacer.Unchanged(4);
        Assert.True(pacer.Resting);
        var wake = pacer.WakeAt;
        Assert.Equal(10.0 + (FramePacer.QuietWakesBeforeRest + 1) / 60.0, wake, 9);
        Assert.Equal(2, pacer.Due(wake));
        // Then whole beats; and minimised, half a second of steps, none of them dropped as late.
        pacer.Unchanged(6);
        Assert.Equal(FramePacer.RestSteps, pacer.Due(pacer.WakeAt));
        pacer.Minimised = true;
        pacer.Unchanged(12);
        Assert.Equal(FramePacer.MinimisedSteps, pacer.Due(pacer.WakeAt + 0.001));
        Assert.Equal(0, pacer.DroppedSteps);
        // A clock that stood still (a modal layer over the scene) rests a whole beat.
        pacer.Minimised = false;
        pacer.Unchanged(12);
        Assert.Equal(FramePacer.RestSteps, pacer.Due(pacer.WakeAt));

        // Input during a rest: the steps already due run at once and the next wake is the next step's.
        pacer.Unchanged(12);
        var from = pacer.WakeAt - FramePacer.RestSteps / 60.0;
        pacer.Interrupted();
        Assert.False(pacer.Resting);
        Assert.Equal(2, pacer.Due(from + 2.5 / 60));
        Assert.Equal(from + 3.0 / 60, pacer.WakeAt, 9);
        // A drawn frame ends a rest too.
        pacer.Unchanged(20);
        pacer.Unchanged(21);
        pacer.Unchanged(22);
        Assert.True(pacer.Resting);
        pacer.Drew(from);
        Assert.False(pacer.Resting);
    }

    [Fact]
    public void A_late_wake_catches_up_at_most_a_third_of_a_second_and_then_keeps_the_beat()
    {
        var pacer = new FramePacer();
        Assert.Equal(1, pacer.Due(10.0));
        Assert.Equal(0, pacer.Due(10.01));
        Assert.Equal(1, pacer.Due(10.0 + 1.0 / 60));
        // 50 ms late: three steps at once.
        Assert.Equal(3, pacer.Due(10.0 + 4.0 / 60 + 0.001));
        // A two-second stall pays out no more than the cap and drops the rest.
        Assert.Equal(FramePacer.MaxCatchUpSteps, pacer.Due(12.1));
        Assert.Equal(20, FramePacer.MaxCatchUpSteps);
        Assert.True(pacer.DroppedSteps > 90);
        Assert.Equal(0, pacer.Due(12.1 + 0.5 / 60));
        Assert.Equal(1, pacer.Due(12.1 + 1.0 / 60));
        Assert.Equal(12.1 + 2.0 / 60, pacer.WakeAt, 9);
    }

    [Fact]
    public void In_the_background_the_loop_wakes_and_draws_ten_times_a_second()
    {
        var pacer = new FramePacer { Background = true };
        var now = 0.0;
        var wakes = 0;
        var draws = 0;
        long steps = 0;
        while (now < 10.0)
        {
            steps += pacer.Due(now);
            wakes++;
            if (pacer.MayDraw(now))
            {
                pacer.Drew(now);
                draws++;
            }
            now = pacer.WakeAt;
        }
        Assert.InRange(wakes, 95, 101);
        Assert.InRange(draws, 95, 101);
        // The game still steps at its own pace.
        Assert.InRange(steps, 598, 602);

        // Back in front, the next step is due at once and every frame may be drawn.
        pacer.Background = false;
        Assert.True(pacer.MayDraw(now));
        Assert.True(pacer.WakeAt <= now);
    }
}
