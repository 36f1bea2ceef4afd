using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Tests.Shared;

namespace Plumora.Desktop.Tests;

public sealed class GamepadPlayTests
{
    /// <summary>The desktop's input layer polled with gamepad states, one poll a frame, into a headless game.</summary>
    private sealed class Pad(HeadlessHost host) : FocusDriver(host)
    {
        private readonly DesktopInput input = new(new NoButtons(), new KeyEvents());

        public void Poll(GamePadState state)
        {
            input.Poll(new EngineSink(Host.Engine), 1280, 720, true, default, state);
            Host.Step();
        }

        public void Tap(Buttons button)
        {
            Poll(State(Vector2.Zero, button));
            Poll(Rest);
        }

        public void Stick(float x, float y, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Poll(State(new Vector2(x, y)));
        }

        public static GamePadState Rest => State(Vector2.Zero);

        private static GamePadState State(Vector2 leftStick, params Buttons[] buttons) => new(leftStick, Vector2.Zero, 0f, 0f, buttons);

        public override void Next() => Tap(Buttons.DPadDown);
        public override void Press() => Tap(Buttons.A);
    }

    [Fact]
    public void A_first_run_is_played_from_the_picker_to_a_free_draw_by_gamepad_alone()
    {
        FocusFirstRun.Play(new Pad(new HeadlessHost(GameScenes.Build)));
    }

    [Fact]
    public void The_stick_moves_once_pushed_repeats_while_held_and_a_resting_stick_that_drifts_moves_nothing()
    {
        var host = FocusFirstRun.English(GameScenes.Menu);
        var pad = new Pad(host);
        pad.Tap(Buttons.A);
        Assert.Equal("play", host.Scene.Focused?.Name);

        // A worn stick at rest, a little off centre every which way for two seconds.
        for (var i = 0; i < 120; i++)
            pad.Stick(0.3f * MathF.Sin(i * 0.7f), 0.3f * MathF.Cos(i * 1.3f));
        Assert.Equal("play", host.Scene.Focused?.Name);

        // Pushed down: one step at once; held for two thirds of a second, the repeats after 0.4 s, every 0.12 s.
        pad.Stick(0.1f, -0.9f, frames: 40);
        Assert.Equal("exit", host.Scene.Focused?.Name);
        // Eased back a little and pushed again it was held all along: no new step.
        pad.Stick(0.1f, -0.4f, frames: 2);
        pad.Stick(0.1f, -0.9f);
        Assert.Equal("exit", host.Scene.Focused?.Name);
        // Under the lower figure it lets go: nothing moves after.
        pad.Stick(0.05f, -0.2f, frames: 60);
        Assert.Equal("exit", host.Scene.Focused?.Name);
        // Pushed left, along the other axis: one back.
        pad.Stick(-0.8f, 0.2f);
        pad.Poll(Pad.Rest);
        Assert.Equal("paste game", host.Scene.Focused?.Name);
        Assert.Equal(GameScenes.Menu, host.Scene.Number);
    }

    [Fact]
    public void The_shoulder_buttons_choose_the_shop_tab_either_side_round_the_ends_and_B_goes_back()
    {
        var host = FocusFirstRun.English(GameScenes.Game);
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var pad = new Pad(host);

        (Buttons Button, int Tab)[] presses =
        [
            (Buttons.RightShoulder, 1), (Buttons.RightShoulder, 2), (Buttons.RightShoulder, 3), (Buttons.RightShoulder, 0),
            (Buttons.LeftShoulder, 3), (Buttons.LeftShoulder, 2), (Buttons.RightShoulder, 3),
        ];
        foreach (var (button, tab) in presses)
        {
            pad.Tap(button);
            Assert.True(tab == shop.ActiveTab, $"{button} left tab {shop.ActiveTab} chosen, not {tab}");
        }

        pad.Tap(Buttons.B);
        host.Step(2);
        Assert.Equal(GameScenes.Menu, host.Scene.Number);
    }
}
