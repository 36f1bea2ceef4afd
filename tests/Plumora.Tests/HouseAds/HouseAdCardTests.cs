/*
 * Checks the house ad's card inside a real game scene: its layout, its close button, the keyboard
 * focus, its cost per frame and its trace in a recorded run. Most tests start from Shown, which
 * loads the game, waits until the ad is ready and puts the card up without stepping a frame
 * afterwards. While the card stands the host's frames go on but the engine's FrameCount does not,
 * and the tests use that to tell that the game is held. The last test builds its own live and
 * replaying hosts and compares the stores they leave.
 */
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.Tests.HouseAds;

/// <summary>The house ad's card as the scene holds it: where it stands, what its button does, and what it leaves in a record.</summary>
public sealed class HouseAdCardTests
{
    private const string GameId = "4113027";

    /// <summary>A game whose house ads have loaded, with a card of <paramref name="placement"/> put up (after <paramref name="before"/>).</summary>
    private static (HeadlessHost Host, HouseAdService Ads, ListLog Log) Shown(int width, int height, string placement = HouseAdService.Video,
        Action<HeadlessHost>? before = null)
    {
        // The log is shared with the service, so a test can read from it how the card was closed.
        var log = new ListLog();
        var ads = new HouseAdService(log);
        // The service is passed as a stepped part of the host, so that its loading and countdown
        // advance with the host's frames even while the engine's own frame count stands still.
        var host = new HeadlessHost(GameScenes.Build, 3, English(), stepped: [ads]);
        host.Engine.SetScreenSize(width, height);
        host.Load(GameScenes.Game);
        host.Step(3);
        ads.Initialize(GameId, false);
        // Loading takes frames, so the wait is by readiness and not by a fixed count.
        while (!ads.IsReady(placement))
            host.Step();
        // Runs with the ad ready but not yet up, the last moment at which keys and focus still
        // belong to the game.
        before?.Invoke(host);
        ads.Show(placement);
        return (host, ads, log);
    }

    /// <summary>
    /// Tries each root itself and then what lies beneath it, and returns the first match in root
    /// order. A missing name throws with that name, so a test stops here and not later on a null.
    /// </summary>
    private static GameObject Find(Scene scene, string name)
    {
        for (var i = 0; i < scene.RootCount; i++)
        {
            if (scene.GetRoot(i).Name == name)
                return scene.GetRoot(i);
            if (scene.GetRoot(i).FindChild(name) is { } found)
                return found;
        }
        throw new InvalidOperationException($"no {name}");
    }

    /// <summary>
    /// The poster is 1.5 times as wide as high. The first view, at 1.78, is wider than that, so the
    /// height limits the poster; the other two, at 1.33 and 0.56, are narrower, so the width does.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void The_card_dims_the_whole_view_and_letterboxes_its_poster_in_front_of_everything(int width, int height)
    {
        var (host, ads, _) = Shown(width, height);
        host.Step();
        var list = new RenderList();
        list.Build(host.Scene);
        var items = list.Items;

        // In front, last to first: the countdown, the poster, the backdrop; the close button waits behind them.
        Assert.Equal("5", ((TextLabel)items[^1].Visual).Text);
        // Read from the end of the list, where the last item is drawn in front; this holds however
        // many items the game itself adds before them.
        var poster = (SpriteRenderer)items[^2].Visual;
        var backdrop = (SpriteRenderer)items[^3].Visual;
        Assert.Equal("ads/card0", poster.Picture!.Name);
        Assert.True(backdrop.Picture!.IsPlain);
        // The button is in the list from the start, hidden by the backdrop drawn after it.
        Assert.Equal("house ad close", items[^4].Visual.GameObject.Name);

        var viewW = Input.ViewHeightUnits * width / height;
        var viewH = Input.ViewHeightUnits;
        Assert.True(backdrop.Width >= viewW && backdrop.Height >= viewH);
        // One side must meet the view exactly and, by the next check, neither may exceed it:
        // together that is the largest poster that fits without cropping.
        Assert.True(MathF.Abs(poster.Width - viewW) < 1e-3f || MathF.Abs(poster.Height - viewH) < 1e-3f);
        Assert.True(poster.Width <= viewW + 1e-3f && poster.Height <= viewH + 1e-3f);
        Assert.Equal(1.5f, poster.Width / poster.Height, 3);
        // M31 and M32 are the translation of the world matrix, so the poster sits in the middle of
        // the view.
        Assert.Equal(Vector2.Zero, new Vector2(items[^2].World.M31, items[^2].World.M32));

        // The countdown in the plain band at the poster's foot.
        var y = items[^1].World.M32;
        // The band is the lowest 140 / 800 = 17.5 per cent of the poster's height.
        Assert.InRange(y, -poster.Height / 2, -poster.Height / 2 + poster.Height * 140f / 800f);
        Assert.True(ads.IsShowing);
    }

    [Fact]
    public void The_close_button_is_pressed_where_it_stands_once_it_shows_and_nothing_on_the_card_reaches_the_game()
    {
        var (host, ads, log) = Shown(1024, 768);
        host.Step();
        var button = Find(host.Scene, "house ad close");
        // Measured before the button shows, to aim the early press and to prove further down that
        // the button does not move when it appears.
        var at = host.ScreenPoint(button);
        var frames = host.Engine.FrameCount;

        // Too soon: the button is not there yet, and a press on it lands on the card's backdrop.
        host.PointerDown(at.X, at.Y);
        host.Step();
        host.PointerUp(at.X, at.Y);
        // With the first step and the press frame this makes VideoSkipAfter * 60 frames under the
        // card, at which the button is still hidden; the two frames of the next press bring it
        // out.
        host.Step((int)(HouseAdService.VideoSkipAfter * 60) - 2);
        Assert.True(ads.IsShowing);
        Assert.False(ads.CloseVisible);
        // Not one engine frame has run, so neither the press nor the wait reached the game.
        Assert.Equal(frames, host.Engine.FrameCount);

        // A press beside it is the card's too.
        host.PointerDown(at.X - 60f, at.Y);
        host.Step();
        host.PointerUp(at.X - 60f, at.Y);
        host.Step();
        Assert.True(ads.CloseVisible);
        Assert.Equal(at, host.ScreenPoint(button));
        Assert.DoesNotContain("house ad closed by its button", log.Lines);

        // No release follows: the press alone closes the card.
        host.PointerDown(at.X, at.Y);
        host.Step();
        Assert.False(ads.IsShowing);
        Assert.False(button.IsAlive);
        Assert.Null(host.Scene.FindComponent<ModalLayer>());
        Assert.Contains("house ad closed by its button", log.Lines);
        // The game takes up its frames again within the very step that closed the card.
        Assert.Equal(frames + 1, host.Engine.FrameCount);
    }

    [Fact]
    public void The_keyboards_focus_stays_on_the_card_while_it_stands_and_goes_back_to_the_game_after()
    {
        Birsa? birsa = null;
        GameObject? collect = null;
        var (host, ads, _) = Shown(1280, 720, before: h =>
        {
            birsa = h.Scene.FindComponent<Birsa>()!;
            collect = birsa.SborSklad!.GameObject;
            // Tabs until the collect button has the focus, with a limit of 40 so that an
            // unreachable button fails the check below and does not loop for ever.
            for (var i = 0; i < 40 && h.Scene.Focused != collect; i++)
                h.PressKey(KeyCodes.Tab);
        });
        Assert.Same(collect, host.Scene.Focused);
        var collections = birsa!.Collections;
        var frames = host.Engine.FrameCount;

        // Before its button shows the card has nothing to focus: no key moves the focus out to the game or presses there.
        foreach (var key in new[] { KeyCodes.Tab, KeyCodes.Down, KeyCodes.Enter, KeyCodes.Space })
        {
            host.PressKey(key);
            Assert.Null(host.Scene.Focused);
        }
        // From here no key is needed: the button takes the focus by itself once it shows.
        while (!ads.CloseVisible)
            host.Step();
        host.Step();
        var close = Find(host.Scene, "house ad close");
        Assert.Same(close, host.Scene.Focused);
        foreach (var key in new[] { KeyCodes.Tab, KeyCodes.Right, KeyCodes.Up, KeyCodes.Left })
        {
            host.PressKey(key);
            Assert.Same(close, host.Scene.Focused);
        }
        Assert.Equal(frames, host.Engine.FrameCount);
        // Return and Space were pressed while the focus had been on the collect button before the
        // card, so a key that slipped through would show here as a collection.
        Assert.Equal(collections, birsa.Collections);

        // Its ring is drawn in front of the card.
        var list = new RenderList();
        list.Build(host.Scene);
        Assert.Equal("focus ring line", list.Items[^1].Visual.GameObject.Name);

        // Return presses the button as a click does; the focus goes back where it was, and Return there collects.
        host.PressKey(KeyCodes.Enter);
        Assert.False(ads.IsShowing);
        // Waits out the service's SwallowSeconds, with two frames to spare, before the next Return
        // is meant for the game.
        host.Step((int)(HouseAdService.SwallowSeconds * 60) + 2);
        Assert.Same(collect, host.Scene.Focused);
        host.PressKey(KeyCodes.Enter);
        // Exactly one more: the Return that closed the card did not collect as well.
        Assert.Equal(collections + 1, birsa.Collections);
    }

    [Fact]
    public void A_card_that_ends_by_itself_under_the_focus_leaves_it_at_the_start_of_the_game_not_beside_the_card_button()
    {
        var (host, ads, _) = Shown(1280, 720);
        // Unlike the test before, nothing was put in focus before the card came up, so there is no
        // earlier place to return to.
        host.PressKey(KeyCodes.Tab);
        while (!ads.CloseVisible)
            host.Step();
        host.Step();
        Assert.Equal("house ad close", host.Scene.Focused?.Name);
        // No press is made, so the card has to run out by itself while its button holds the focus.
        while (ads.IsShowing)
            host.Step();
        host.Step();
        // Not on the statistics button beside where the card's button stood, which a Return meant for the card would open.
        Assert.Same(host.Scene.FindComponent<Plumora.Shop.InterSpawn>()!.ButtonKatalog[0].GameObject, host.Scene.Focused);
    }

    [Fact]
    public void Steady_frames_under_a_card_allocate_nothing_while_it_counts_down_and_offers_its_button()
    {
        var (host, ads, _) = Shown(1280, 720, HouseAdService.RewardedVideo);
        var list = new RenderList();
        var drawn = new DrawnFrame();
        var redrawn = 0;
        // Does what a drawing loop would: builds the list anew and keeps it when it differs from
        // the last one kept. The list and the kept frame are reused, so their own buffers do not
        // count as fresh allocations.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                list.Build(host.Scene);
                if (!drawn.Matches(list, 1280, 720))
                {
                    redrawn++;
                    drawn.Keep(list, 1280, 720);
                }
            }
        }
        // Warms up first: buffers grow and the opening look of the card is kept before anything is
        // measured.
        Frames(10);

        redrawn = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs half a second past the countdown, so the button's appearance falls inside the
        // measured stretch.
        Frames((int)(HouseAdService.RewardedSeconds * 60) + 30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The figures 7 to 1, the blank after them and the button: the rest of the frames look the same.
        Assert.Equal(8, redrawn);
        Assert.True(ads.CloseVisible);
    }

    /// <summary>A first game, its language chosen.</summary>
    private static MemoryPreferences English()
    {
        // A new store for each call, so the live run and its replay begin with equal entries but
        // share none.
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        return prefs;
    }

    [Fact]
    public void A_game_recorded_under_house_ads_replays_without_them_to_the_same_store()
    {
        var log = new ListLog();
        var ads = new HouseAdService(log);
        var stream = new MemoryStream();
        var writer = new RecordWriter(stream, new RecordStart { Seed = 11, Scene = GameScenes.Game });
        var liveStore = English();
        // The live run has real house ads and a recorder; the seed and scene match those written
        // at the head of the record.
        var live = new GameHost(new GameSetup
        {
            Scenes = GameScenes.Build, Store = liveStore, Seed = 11, Log = log, Ads = ads, Audio = new FakeAudio(), Shell = new FakeShell(),
            AdSettings = new AdSettings { GameId = GameId }, Stepped = [ads], Recorder = writer,
        });
        live.Start(GameScenes.Game);
        var engine = live.Engine;
        // Both runs are given this same fixed time step, so elapsed time cannot make them differ.
        var steps = new FrameInput { DeltaTime = GameHost.FixedFrameTime };
        // Takes hold + 1 frames, four by default; the button stays down across several frames, as
        // with a real click.
        void Tap(Vector2 p, int hold = 3)
        {
            engine.Enqueue(new InputEvent(InputKind.PointerDown, p.X, p.Y));
            for (var i = 0; i < hold; i++)
                live.RunFrame(steps);
            engine.Enqueue(new InputEvent(InputKind.PointerUp, p.X, p.Y));
            live.RunFrame(steps);
        }
        void Key(int code)
        {
            engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, code));
            live.RunFrame(steps);
            engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, code));
            live.RunFrame(steps);
        }
        // Turns an object's world position into the reference pixels that input events carry;
        // looked up at each call because things such as the lottery window's buttons move.
        Vector2 At(string name)
        {
            var w = Find(engine.Scene!, name).WorldPosition;
            return engine.Input.ToReference(new Vector2(w.X, w.Y));
        }
        Vector2 centre = new(640f, 360f);

        // The lottery window open, and the advertised draw pressed once it is offered: the card comes up under the press.
        Key(KeyCodes.L);
        var advertised = Find(engine.Scene!, "advertised draw");
        // Waits until the button has slid into view, within 13 units of the middle, and a video is
        // ready. The limit of 600 frames makes a missing offer fail at the check after the tap.
        for (var i = 0; i < 600 && !(advertised.WorldPosition.X is > -13f and < 13f && ads.IsReady(HouseAdService.Video)); i++)
            live.RunFrame(steps);
        Tap(At("advertised draw"));
        Assert.True(ads.IsShowing);

        // Presses and keys on the card, then its button once it shows, then an impatient second click.
        for (var i = 0; i < 4; i++)
        {
            Tap(centre);
            Key(KeyCodes.C);
        }
        while (!ads.CloseVisible)
            live.RunFrame(steps);
        var close = At("house ad close");
        // The closing press and a key arrive in one frame, the one in which control passes from
        // the card back to the game. The record has to settle which of them the game saw.
        engine.Enqueue(new InputEvent(InputKind.PointerDown, close.X, close.Y));
        engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, KeyCodes.C));
        live.RunFrame(steps);
        Assert.False(ads.IsShowing);
        // Both releases are only queued here; the first frame of the next tap takes them together
        // with its own press.
        engine.Enqueue(new InputEvent(InputKind.PointerUp, close.X, close.Y));
        engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, KeyCodes.C));
        Tap(centre);
        for (var i = 0; i < 120; i++)
            live.RunFrame(steps);
        Tap(At("free draw"));
        Tap(centre);
        for (var i = 0; i < 300; i++)
            live.RunFrame(steps);
        Assert.Contains("house ad closed by its button", log.Lines);
        live.Finish();
        writer.Finish([], storeExists: false);

        var run = RecordedRun.Parse(stream.ToArray());
        var player = new RecordPlayer(run);
        var replayStore = English();
        // The replay gets the recorded seed, a fresh store and advertising that is never ready, so
        // what the game learns of ads has to come from the record through the player.
        var replay = new GameHost(new GameSetup
        {
            Scenes = GameScenes.Build, Store = replayStore, Seed = run.Seed, Log = new ListLog(), Ads = new NeverReadyAdvertising(),
            Audio = new FakeAudio(), Shell = new FakeShell(), Replay = player,
        });
        replay.Start(run.Scene);
        // RunFrame returns false once the replay is over, which ends the loop.
        while (replay.RunFrame(steps))
        {
        }
        replay.Finish();

        // Holds because frames spent under the card do not raise the engine's count, nor do they
        // appear in the record's.
        Assert.Equal(live.Engine.FrameCount, run.FrameCount);
        Assert.True(player.Finished);
        // The replay must ask about ads just as the live run did: no answer short and none left
        // over.
        Assert.False(player.Ads.RanOut);
        Assert.Equal(0, player.Ads.Unasked);
        // The final proof: every stored entry agrees, though one run showed a card and the other
        // did not.
        Assert.Equal(liveStore.Entries(), replayStore.Entries());
    }
}
