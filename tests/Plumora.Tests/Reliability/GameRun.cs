using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Lottery;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Texts;

namespace Plumora.Tests.Reliability;

/// <summary>The real game scene with a player who collects, upgrades, shops and draws.</summary>
internal sealed class GameRun
{
    public const int LongestLabel = 200;

    private GameRun(HeadlessHost host)
    {
        Host = host;
        Birsa = host.Scene.FindComponent<Birsa>()!;
        Shop = host.Scene.FindComponent<InterSpawn>()!;
        Reel = host.Scene.FindComponent<Loto>()!;
        Languages = host.Scene.FindComponent<Languages>()!;
    }

    public HeadlessHost Host { get; }
    public Birsa Birsa { get; }
    public InterSpawn Shop { get; }
    public Loto Reel { get; }
    public Languages Languages { get; }

    /// <summary>Draws the script started, and purchases it saw go through.</summary>
    public int DrawsStarted { get; private set; }
    public int Purchases { get; private set; }

    public static GameRun Start(MemoryPreferences prefs, ulong seed = 7)
    {
        var host = new HeadlessHost(GameScenes.Build, seed, prefs);
        // with both placements ready the advertising paths run too
        host.Ads.SetReady("video", true);
        host.Ads.SetReady("rewardedVideo", true);
        host.Load(GameScenes.Game);
        return new GameRun(host);
    }

    public void Press(int key)
    {
        Host.KeyDown(key);
        Host.Step();
        Host.KeyUp(key);
        Host.Step();
    }

    /// <summary>
    /// At least <paramref name="frames"/> frames and three rounds of play: collect, upgrade, switch tab,
    /// tap a catalogue row, slide the lottery window in and take one of the three draws, checking the labels as it goes.
    /// </summary>
    public void Play(int frames)
    {
        var start = Host.Engine.FrameCount;
        for (var round = 0; round < 3 || Host.Engine.FrameCount - start < frames; round++)
        {
            Press(KeyCodes.C);
            Idle(28);
            Press(KeyCodes.U);
            Idle(28);
            Press(KeyCodes.D1 + round % 4);
            Idle(28);

            var birds = Birds();
            Host.Tap(Shop.GetRow(round % 4)!);
            Host.Step();
            if (Birds() > birds)
                Purchases++;
            Idle(27);

            if (!WindowOpen)
                Press(KeyCodes.L);
            // the window slides in by a unit a frame
            Idle(28);

            // the free draw, then the paid one (hidden when it cannot be paid), then the advertised one;
            // a draw takes a few hundred frames, and while it runs the buttons are out of reach
            for (var wait = 0; wait < 1000 && Reel.Running; wait++)
                Idle(1);
            // the buttons come back in the frame after the reel stops
            Idle(2);
            var running = Reel.Running;
            var draw = (round % 3) switch { 0 => Birsa.LotoBut1!, 1 => Birsa.LotoBut2!, _ => Birsa.LotoBut3! };
            Host.Tap(draw.GameObject);
            if (!running && Reel.Running)
                DrawsStarted++;
            Idle(100);
        }
    }

    private void Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            if (Host.Engine.FrameCount % 50 == 0)
                AssertLabelsSane();
        }
    }

    private bool WindowOpen => Host.Scene.FindComponent<Plumora.Farm.MapManager>()!.WindLoto!.LocalPosition.X > 10;

    private float Birds()
    {
        var n = 0f;
        for (var i = 0; i < 32; i++)
            n += Birsa.GetKolvo(i);
        return n;
    }

    public IEnumerable<TextLabel> Labels()
    {
        var all = new List<TextLabel>();
        for (var i = 0; i < Host.Scene.RootCount; i++)
            Host.Scene.GetRoot(i).CollectComponents(all);
        return all;
    }

    public void AssertLabelsSane()
    {
        foreach (var label in Labels())
        {
            Assert.True(label.Text is not null, $"{label.GameObject.Name} has no text");
            if (label.Text.Length >= LongestLabel)
                Assert.Fail($"{label.GameObject.Name} reads \"{label.Text[..LongestLabel]}...\" ({label.Text.Length} characters)");
        }
    }

    public float[] Stocks() => [.. Enumerable.Range(0, 4).Select(Birsa.getDengi)];
}
