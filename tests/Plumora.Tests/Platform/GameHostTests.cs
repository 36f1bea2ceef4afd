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
        public override void Close() => journal.Add("close, saved " + GetInt("saved"));
    }

    private sealed class LastSave(List<string> journal) : Component
    {
        protected internal override void OnSceneEnd()
        {
            Scene.Prefs.SetInt("saved", 1);
            journal.Add("scene end");
        }
    }

    /// <summary>Frames of a fixed length with no input, counted.</summary>
    private sealed class Steps(float length) : IFrameSource
    {
        public int Asked;

        public bool Next(Plumora.Engine.Engine engine, out float deltaTime)
        {
            Asked++;
            deltaTime = length;
            return true;
        }
    }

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
        Assert.True(game.RunFrame(new Steps(GameHost.FixedFrameTime)));

        Assert.True(game.Finish());
        Assert.False(game.Finish());
        Assert.Equal(["scene end", "close, saved 1"], journal);
        Assert.Null(game.Engine.Scene);
    }

    [Fact]
    public void A_replay_gives_the_frames_and_the_live_source_is_not_asked()
    {
        var start = new RecordStart { Seed = 1 };
        using var bytes = new MemoryStream();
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
        var live = new Steps(1f);

        var frames = 0;
        while (game.RunFrame(live))
            frames++;

        Assert.Equal(3, frames);
        Assert.Equal(0, live.Asked);
        Assert.Equal(0.15, game.Engine.Scene!.Clock, 5);
    }
}
