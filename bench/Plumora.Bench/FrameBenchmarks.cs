using BenchmarkDotNet.Attributes;
using Plumora.Engine.Testing;
using Plumora.Sim;

namespace Plumora.Bench;

/// <summary>One frame of the game scene through the headless host, at three points of a game.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;
    private ReelKeeper? reel;

    [Params(GameStage.FirstRun, GameStage.MidGame, GameStage.LateGame)]
    public GameStage Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = PreparedGames.Host(Stage);
        reel = Stage == GameStage.LateGame ? new ReelKeeper(host) : null;
        // past the start-up frames and the first refills of the labels
        for (var i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (reel is not null)
            reel.Step();
        else
            host.Step();
    }
}
