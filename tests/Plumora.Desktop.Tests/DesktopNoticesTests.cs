/*
 * Plays a headless game until its warehouse fills and follows the notice through DesktopNotices to
 * one of two ends: a notification recorded by NotifyListener on the test's own bus, or a request
 * to flash the window. The game runs in simulated frames while delivery goes on beside it in real
 * time, so the tests step the game first and then wait on the counters of DesktopNotices.
 * Background has to be set before the game is played, since it decides whether a filling is told.
 */
using System.Diagnostics;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Desktop.Tests;

/// <summary>The word about a full warehouse, from a game into a private session bus and a listener that records it.</summary>
public sealed class DesktopNoticesTests : IDisposable
{
    private readonly SessionBus bus = new();
    private readonly ListLog log = new();
    /// <summary>
    /// Counts calls of the callback given to DesktopNotices, which stands in for flashing a real
    /// window and reports success.
    /// </summary>
    private int flashes;

    public void Dispose() => bus.Dispose();

    private DesktopNotices Notices(Func<string?> address) => new(address, log, _ =>
    {
        Interlocked.Increment(ref flashes);
        return true;
    });

    /// <summary>One bird laying into an empty warehouse of 5: full after five seconds of play.</summary>
    private sealed class Game
    {
        private readonly GameHost host;
        private readonly FrameInput step = new() { DeltaTime = GameHost.FixedFrameTime };

        public Game(INotices notices, bool notify = true)
        {
            var store = PreparedGames.Store([10, 0, 0, 0], [(0, 1)], 0, 5, [0, 0, 0, 0]);
            // The notification's text is compared in English below, so the language is set before
            // the game starts.
            store.SetInt("IdLanguage", 2);
            host = new GameHost(new GameSetup
            {
                Scenes = GameScenes.Build,
                Store = store,
                Log = new ListLog(),
                Ads = new FakeAdvertising(),
                Audio = new FakeAudio(),
                Shell = new FakeShell(),
                Settings = new MemorySettings { NotifyWhenFull = notify },
                Notices = notices,
            });
            host.Start(GameScenes.Game);
        }

        /// <summary>
        /// Steps 60 frames for each second without waiting in real time: 6 seconds are 360 frames,
        /// enough to pass the filling at five.
        /// </summary>
        public void Seconds(float seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
                host.RunFrame(step);
        }

        /// <summary>
        /// Press and release go in separate frames, so the game sees the key down for a whole frame
        /// before it is let go.
        /// </summary>
        public void Collect()
        {
            host.Engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, KeyCodes.C));
            host.RunFrame(step);
            host.Engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, KeyCodes.C));
            host.RunFrame(step);
        }
    }

    /// <summary>
    /// Looks again every 20 ms, as delivery takes real time that no number of game frames stands
    /// for. The limit turns a notice that never comes into a failure naming what was missing.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no " + what + " within 20 s");
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void A_game_in_the_background_sends_one_notification_each_time_its_warehouse_fills()
    {
        using var listener = NotifyListener.Start(bus.Address);
        using var notices = Notices(() => bus.Address);
        notices.Background = true;
        var game = new Game(notices);

        game.Seconds(6);
        WaitFor(() => listener.Calls.Count == 1, "notification");
        Assert.Equal(("Plumora", FullWarehouseNotice.Summary, "The warehouse is full: collect your eggs"), listener.Calls[0]);
        // Ten more seconds with the warehouse still full must send nothing. Only after collecting
        // can it fill again, so the total at the end is two and not three.
        game.Seconds(10);
        game.Collect();
        game.Seconds(6);
        WaitFor(() => notices.Delivered == 2, "second notification");

        Assert.Equal(2, listener.Calls.Count);
        Assert.Equal(0, flashes);
    }

    [Fact]
    public void Nothing_goes_out_while_the_window_is_in_front_or_the_player_switched_it_off()
    {
        using var listener = NotifyListener.Start(bus.Address);
        using var notices = Notices(() => bus.Address);
        notices.Background = false;
        new Game(notices).Seconds(8);
        notices.Background = true;
        new Game(notices, notify: false).Seconds(8);
        // then a filling that is told, which comes after anything the two games could have sent
        new Game(notices).Seconds(8);
        // Waiting for Pending to reach zero as well lets a stray notice from the first two games
        // arrive and be counted, so the single call below really speaks for them.
        WaitFor(() => notices.Delivered >= 1 && notices.Pending == 0, "notification");

        Assert.Single(listener.Calls);
        Assert.Equal(1, notices.Delivered);
    }

    [Theory]
    [InlineData("no session bus")]
    [InlineData("a bus that does not answer")]
    [InlineData("no notification service")]
    [InlineData("a service that has hung")]
    public void Where_no_service_answers_the_window_asks_for_attention_instead_and_the_game_never_waits(string where)
    {
        // Only the hung case starts a listener, one that takes the call and stays silent. With no
        // notification service the bus is real but nobody on it answers, so both cases share the
        // last address below.
        using var silent = where == "a service that has hung" ? NotifyListener.Start(bus.Address, silent: true) : null;
        Func<string?> address = where switch
        {
            "no session bus" => () => null,
            "a bus that does not answer" => () => "unix:path=" + Path.Combine(Path.GetTempPath(), "plumora-no-bus-" + Environment.ProcessId),
            _ => () => bus.Address,
        };
        using var notices = Notices(address);
        notices.Background = true;
        var game = new Game(notices);
        game.Seconds(6);
        // The game went on past the filling while the notice still waits for a service that does not answer.
        if (silent is not null)
            Assert.Equal(1, notices.Pending);

        WaitFor(() => notices.FlashAsked, "flash asked");
        // Asking takes the request: the first call flashes and returns true, the second finds
        // nothing left and returns false, so one failed notice flashes once.
        Assert.True(notices.FlashIfAsked(IntPtr.Zero));
        Assert.Equal(1, flashes);
        Assert.False(notices.FlashIfAsked(IntPtr.Zero));
        Assert.Equal(0, notices.Delivered);
        Assert.Single(log.Lines, l => l.StartsWith("no desktop notification", StringComparison.Ordinal));
    }
}
