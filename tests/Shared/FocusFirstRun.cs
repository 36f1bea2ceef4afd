using Plumora.Bots;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Shared;

/// <summary>A way to move the focus one control on and to press the focused control: keys, or a gamepad.</summary>
internal abstract class FocusDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    /// <summary>One control on in reading order, the key down one frame and up the next.</summary>
    public abstract void Next();

    /// <summary>The focused control pressed, down one frame and up the next.</summary>
    public abstract void Press();

    /// <summary>Moves the focus on until it stands on <paramref name="target"/>.</summary>
    public void FocusOn(GameObject target)
    {
        for (var i = 0; i < 40 && Host.Scene.Focused != target; i++)
            Next();
        Assert.True(Host.Scene.Focused == target, $"the focus never came to {target}; it stands on {Host.Scene.Focused}");
    }
}

/// <summary>
/// A first run without the pointer: the language picked in the picker, the game started from the menu, three birds
/// bought with collections between them, the warehouse upgraded, the lottery window opened and a free draw made.
/// </summary>
internal static class FocusFirstRun
{
    /// <summary>A game in English (the picker passed) with scene <paramref name="scene"/> loaded and started.</summary>
    public static HeadlessHost English(int scene)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Load(scene);
        host.Step(5);
        return host;
    }

    public static void Play(FocusDriver d)
    {
        var host = d.Host;
        host.Load(GameScenes.Menu);
        host.Step(3);

        // The first press only shows where the focus is: on the picker, whose dim screen covers the menu.
        d.Press();
        Assert.True(host.Engine.Input.FocusShown);
        Assert.Equal("pick 0", host.Scene.Focused?.Name);
        Assert.Equal(0, host.Prefs.GetInt("IdLanguage"));
        d.Next();
        Assert.Equal("pick 1", host.Scene.Focused?.Name);
        d.Press();
        host.Step(2);
        Assert.Equal(2, host.Prefs.GetInt("IdLanguage"));
        // The picker gone, the focus lands on what Return plays.
        Assert.Equal("play", host.Scene.Focused?.Name);
        d.Press();
        host.Step(2);
        Assert.Equal(GameScenes.Game, host.Scene.Number);
        host.Step(5);

        var view = new GameView(host.Scene);
        var row = view.Shop.GetRow(0)!;
        var collect = view.Birsa.SborSklad!.GameObject;
        for (var round = 0; round < 200 && view.Owned(0) < 3; round++)
        {
            if (view.Stock(0) >= view.Birsa.getCena(0))
            {
                d.FocusOn(row);
                d.Press();
                host.Step(5);
            }
            else
            {
                d.FocusOn(collect);
                d.Press();
                host.Step(120);
            }
        }
        Assert.Equal(3f, view.Owned(0));
        Assert.True(view.Birsa.Collections > 0);

        for (var round = 0; round < 200 && !view.UpgradeShown; round++)
        {
            d.FocusOn(collect);
            d.Press();
            host.Step(120);
        }
        var capacity = view.Capacity;
        d.FocusOn(view.Birsa.ButUbgradeKorm!);
        d.Press();
        host.Step(2);
        Assert.Equal(1, view.Birsa.Upgrades);
        Assert.Equal(3f * capacity, view.Capacity);

        d.FocusOn(view.Farm.LotButGo!.GameObject);
        d.Press();
        for (var i = 0; i < 300 && !view.LotteryOpen; i++)
            host.Step();
        Assert.True(view.LotteryOpen);
        d.FocusOn(view.Birsa.LotoBut1!.GameObject);
        var owned = view.TotalOwned();
        d.Press();
        for (var i = 0; i < 3000 && view.Birsa.Prizes == 0; i++)
            host.Step();
        Assert.Equal(1, view.Birsa.DrawsStarted(Plumora.Exchange.Birsa.FreeDraw));
        Assert.Equal(1, view.Birsa.Prizes);
        Assert.Equal(owned + 1, view.TotalOwned());
    }
}
