/*
 * Runs whole GameHost instances on fake services to check how a game ends, where a frame's time
 * and input come from, and how often the store is written. Game builds the common host, whose
 * store and saver component write to one journal so that their order shows. A test calls Start,
 * then RunFrame with a FrameInput it may hand over repeatedly, and Finish where the ending
 * matters. The cadence test uses a file store and a clock it moves itself.
 */
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Replay;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Platform;

/// <summary>The one way a game is put together: its way out, and where its frames come from.</summary>
public sealed class GameHostTests
{
    /// <summary>A store that notes when it is closed and what it held then.</summary>
    private sealed class ClosingStore(List<string> journal) : MemoryPreferences
    {
        /// <summary>
        /// Reads the value at the moment of closing, so "saved 1" can appear only if the scene's
        /// save came first.
        /// </summary>
        public override void Close() => journal.Add("close, saved " + GetInt("saved"));
    }

    /// <summary>
    /// Saves only as the scene ends, which makes the stored value evidence that the ending ran
    /// before the close.
    /// </summary>
    private sealed class LastSave(List<string> journal) : Component
    {
        protected internal override void OnSceneEnd()
        {
            Scene.Prefs.SetInt("saved", 1);
            journal.Add("scene end");
        }
    }

    /// <summary>
    /// The scene builder accepts number 0 alone; returning false is how it reports that a number
    /// has no scene.
    /// </summary>
    private static GameHost Game(List<string> journal, RecordPlayer? replay = null) => new(new GameSetup
    {
        Scenes = (n, s) =>
        {
            s.CreateObject("saver").AddComponent(new LastSave(journal));
            return n == 0;
        },
        Store = new ClosingStore(journal),
        Log = new ListLog(),
        Ads = new FakeAdvertising(),
        Audio = new FakeAudio(),
        Shell = new FakeShell(),
        Replay = replay,
    });

    [Fact]
    public void The_way_out_lets_the_scene_save_before_the_store_closes_and_is_taken_once()
    {
        var journal = new List<string>();
        var game = Game(journal);
        game.Start(5); // no such scene: the menu
        Assert.True(game.RunFrame(new FrameInput { DeltaTime = GameHost.FixedFrameTime }));

        Assert.True(game.Finish());
        // The second call returns false and adds nothing to the journal, so the store is closed
        // once.
        Assert.False(game.Finish());
        Assert.Equal(["scene end", "close, saved 1"], journal);
        Assert.Null(game.Engine.Scene);
    }

    [Fact]
    public void A_replay_gives_the_frames_and_the_live_source_is_not_asked()
    {
        var start = new RecordStart { Seed = 1 };
        using var bytes = new MemoryStream();
        // Records at 0.05 s a frame, far from the live source's 1 s, so the final clock tells
        // which one drove the replay: 3 × 0.05 = 0.15.
        var recorded = new HeadlessHost((n, s) => n == 0, frameTime: 0.05f);
        using (var writer = new RecordWriter(bytes, start))
        {
            writer.Attach(recorded.Engine);
            recorded.Step(3);
            writer.Finish([], storeExists: false);
        }
        var journal = new List<string>();
        var game = Game(journal, new RecordPlayer(RecordedRun.Parse(bytes.ToArray())));
        game.Start(0);
        var delivered = new List<InputEvent>();
        game.Engine.FrameObserver = (_, _, events) => delivered.AddRange(events);
        var live = new FrameInput { DeltaTime = 1f };

        var frames = 0;
        live.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, 'C'));
        // RunFrame returns false once the record has no more frames, which ends the loop after
        // three. A live key is queued before each call, so an empty delivered list shows that none
        // got through.
        while (game.RunFrame(live))
        {
            frames++;
            live.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, 'C'));
        }

        Assert.Equal(3, frames);
        Assert.Empty(delivered);
        Assert.Equal(0.15, game.Engine.Scene!.Clock, 5);
    }

    [Fact]
    public void A_handed_step_reaches_the_engine_once_with_its_size_and_input_in_order()
    {
        var game = Game([]);
        game.Start(0);
        var seen = new List<(int Width, int Height, InputEvent[] Events)>();
        // The size is read inside the observer, so it is the one the engine holds during that very
        // frame.
        game.Engine.FrameObserver = (_, _, events) => seen.Add((game.Engine.ScreenWidth, game.Engine.ScreenHeight, [.. events]));
        InputEvent[] input = [new(InputKind.PointerDown, 10, 20), new(InputKind.PointerMove, 30, 40), new(InputKind.KeyUp, 0, 0, 'C')];
        var step = new FrameInput { DeltaTime = 0.25f };
        step.Resize(640, 480);
        // Two sizes before one frame: the last wins, and it still holds in the second frame, which
        // brings no resize.
        step.Resize(800, 600);
        foreach (var e in input)
            step.Enqueue(e);

        Assert.True(game.RunFrame(step));
        Assert.True(game.RunFrame(step));

        // The same frame handed again is a new step with no input: nothing is delivered twice.
        Assert.Equal([(800, 600), (800, 600)], seen.Select(s => (s.Width, s.Height)));
        Assert.Equal(input, seen[0].Events);
        Assert.Empty(seen[1].Events);
        // The step's time counts on both calls, 2 × 0.25 s, although its input is used up by the
        // first.
        Assert.Equal(0.5, game.Engine.Scene!.Clock, 5);
    }

    /// <summary>A game whose clock the test sets, in a folder of its own, with a scene that changes the store every step.</summary>
    private sealed class ClockedGame(GameSetup setup) : GameHost(setup)
    {
        public double Now;
        /// <summary>
        /// The write cadence follows this clock, so minutes of play pass without real waiting; the
        /// scene's own time still comes from DeltaTime.
        /// </summary>
        protected override double ClockSeconds => Now;
    }

    private sealed class Counter : FrameStepComponent
    {
        /// <summary>
        /// Changes the store on every step, so there is something new to write whenever a write
        /// falls due.
        /// </summary>
        protected internal override void OnFrame() => Scene.Prefs.SetInt("steps", Scene.Prefs.GetInt("steps") + 1);
    }

    [Fact]
    public void The_store_is_written_every_second_while_played_and_every_ten_once_left_alone()
    {
        var dir = Directory.CreateTempSubdirectory("plumora-cadence-").FullName;
        try
        {
            var log = new ListLog();
            using var store = FilePreferences.Open(dir, log);
            var game = new ClockedGame(new GameSetup
            {
                Scenes = (_, s) =>
                {
                    s.CreateObject("counter").AddComponent(new Counter());
                    return true;
                },
                Store = store,
                Log = log,
                Ads = new FakeAdvertising(),
                Audio = new FakeAudio(),
                Shell = new FakeShell(),
            });
            game.Start(0);
            var step = new FrameInput { DeltaTime = GameHost.FixedFrameTime };
            // Plays on from the current clock and returns how many snapshots the store handed over
            // meanwhile. Successive calls form one continuous session, so each stretch inherits
            // the cadence the previous one left.
            long WritesOver(double seconds, double inputAt = double.NaN)
            {
                var before = store.SnapshotsHanded;
                // The small tolerance keeps rounding in the summed sixtieths from adding an extra
                // frame at the end.
                for (var end = game.Now + seconds; game.Now < end - 1e-9; game.Now += 1.0 / 60)
                {
                    // Half a frame either way picks the single frame nearest inputAt. With the
                    // default NaN the comparison is false, so no key is sent.
                    if (Math.Abs(game.Now - inputAt) < 0.5 / 60)
                        step.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, 'Q'));
                    game.RunFrame(step);
                }
                return store.SnapshotsHanded - before;
            }

            // Just started: every second, as after input.
            Assert.InRange(WritesOver(9.5), 9, 11);
            // Left alone: every ten seconds.
            Assert.InRange(WritesOver(40), 3, 5);
            // A key at once brings back a write a second, for ten seconds.
            Assert.InRange(WritesOver(9, inputAt: game.Now + 0.5), 8, 10);
            // The key came 8.5 s before this stretch, so about 1.5 s of the fast cadence remain;
            // the other 28.5 s bring a write every ten seconds.
            Assert.InRange(WritesOver(30), 2, 4);
            // The way out writes what the last quiet seconds changed.
            game.Finish();
            // A second store on the same folder sees only what reached the disk, so an equal count
            // means no step was lost.
            using var reread = FilePreferences.Open(dir, log);
            Assert.Equal(store.GetInt("steps"), reread.GetInt("steps"));
        }
        finally
        {
            // Both stores are declared inside the try block, so they are disposed before their
            // folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
