using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Sim;

namespace Plumora.Tests.Farm;

/// <summary>The farm's own life (clouds, hops, bounces, pulses, the hint hand) moves on one slow shared beat.</summary>
public sealed class FarmLifeTests
{
    public static TheoryData<string, MemoryPreferences> StillGames => new()
    {
        { "a first game with its hint", PreparedGames.Store(GameStage.FirstRun) },
        { "a mid game", PreparedGames.Store(GameStage.MidGame) },
        { "a late game", PreparedGames.Store(GameStage.LateGame) },
        // Two chicks fill five places in three seconds: then it glows and Collect pulses.
        { "a full warehouse", PreparedGames.Store([0, 0, 0, 0], [(0, 2)], 0, 5, [0, 0, 0, 0]) },
    };

    [Theory]
    [MemberData(nameof(StillGames))]
    public void A_game_left_alone_changes_what_is_drawn_on_only_a_few_frames_a_second_yet_lives(string game, MemoryPreferences prefs)
    {
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Audio.Keep = false;
        host.Load(GameScenes.Game);
        host.Step(300);
        var list = new RenderList();
        var drawn = new DrawnFrame();
        var (width, height) = (host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        list.Build(host.Scene);
        drawn.Keep(list, width, height);

        const int Seconds = 30;
        var changed = 0;
        for (var i = 0; i < Seconds * 60; i++)
        {
            host.Step();
            list.Build(host.Scene);
            if (drawn.Matches(list, width, height))
                continue;
            changed++;
            drawn.Keep(list, width, height);
        }
        // Clouds every half second, a tap or pulse of four beats every two, a hop sharing those beats.
        Assert.True(changed >= Seconds && changed <= 4 * Seconds, $"{game}: {changed} frames of {Seconds * 60} changed");
    }
}
