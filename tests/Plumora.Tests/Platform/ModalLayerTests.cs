using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Platform;

/// <summary>A modal layer holds the scene: the game beneath stands still, and gets its input back whole when the layer goes.</summary>
public sealed class ModalLayerTests
{
    // An eighth of a second a frame keeps the clock sums exact.
    private const float Frame = 0.125f;
    private const int GameKey = 71;
    private const int LayerKey = 76;
    /// <summary>A key no control takes, which the game's frame step watches.</summary>
    private const int WatchedKey = 75;

    /// <summary>Counts its frame steps and notes what the scene showed it then.</summary>
    private sealed class Stepper : FrameStepComponent
    {
        public int Frames;
        public bool SawKey;
        protected internal override void OnFrame()
        {
            Frames++;
            SawKey |= Scene.Input.KeyWentDown(WatchedKey);
        }
    }

    private sealed class Button : Component
    {
        public int Presses;
        public int Releases;
        public Action? OnPress;
        protected internal override void OnPointerPress()
        {
            Presses++;
            OnPress?.Invoke();
        }
        protected internal override void OnPointerRelease() => Releases++;
    }

    private sealed class Game
    {
        public readonly HeadlessHost Host;
        public Stepper Steps = null!;
        public Button Field = null!;
        public GameObject Timed = null!;
        public readonly List<(long Frame, InputEvent[] Events)> Observed = [];

        public Game()
        {
            Host = HeadlessHost.ForScene(s =>
            {
                // The whole view is one button, which the game's key presses too.
                var field = s.CreateObject("field");
                field.AddComponent(new HitArea { Width = 100f, Height = 100f, Key = GameKey });
                Field = field.AddComponent(new Button());
                Steps = s.CreateObject("steps").AddComponent(new Stepper());
                Timed = s.CreateObject("timed");
            });
            Host.FrameTime = Frame;
            Host.Engine.FrameObserver = (n, _, events) => Observed.Add((n, [.. events]));
            Host.Step();
        }

        public Scene Scene => Host.Scene;

        /// <summary>A layer with a one-unit button at (5, 0), its key, and a frame step of its own.</summary>
        public (ModalLayer Layer, Button Button, Stepper Steps) PutUp(float guard = 0f, bool closeOnPress = false)
        {
            var root = Scene.CreateObject("layer");
            root.LocalPosition = new Vector3(0f, 0f, -10f);
            var layer = root.AddComponent(new ModalLayer { GuardSeconds = guard });
            var b = Scene.CreateObject("layer button", root);
            b.LocalPosition = new Vector3(5f, 0f, 0f);
            b.AddComponent(new HitArea { Key = LayerKey });
            var button = b.AddComponent(new Button());
            if (closeOnPress)
                button.OnPress = layer.Close;
            return (layer, button, root.AddComponent(new Stepper()));
        }

        public Vector2 OnLayerButton => Host.Engine.Input.ToReference(new Vector2(5f, 0f));
        public Vector2 OnField => Host.Engine.Input.ToReference(new Vector2(-5f, 2f));
    }

    [Fact]
    public void Under_a_layer_the_game_stands_still_and_only_the_layer_starts_steps_and_is_pressed()
    {
        var game = new Game();
        game.Scene.Destroy(game.Timed, 2 * Frame);
        var (_, button, steps) = game.PutUp();

        game.Host.Step(4);
        Assert.Equal(4, steps.Frames);
        Assert.Equal(1, game.Steps.Frames);
        Assert.Equal(1, game.Scene.FrameCount);
        Assert.Equal(Frame, game.Scene.Clock);
        Assert.Equal(1, game.Host.Engine.FrameCount);
        // A timed destroy waits on the game's clock.
        Assert.True(game.Timed.IsAlive);

        game.Host.PointerDown(game.OnField.X, game.OnField.Y);
        game.Host.KeyDown(GameKey);
        game.Host.Step();
        Assert.Equal(0, game.Field.Presses);
        Assert.False(game.Scene.Input.PointerHeld);
        Assert.False(game.Scene.Input.KeyHeld(GameKey));

        game.Host.PointerDown(game.OnLayerButton.X, game.OnLayerButton.Y);
        game.Host.KeyDown(LayerKey);
        game.Host.Step();
        Assert.Equal(2, button.Presses);
        game.Host.PointerUp(0f, 0f);
        game.Host.KeyUp(LayerKey);
        game.Host.Step();
        Assert.Equal(2, button.Releases);
        Assert.Equal(0, game.Field.Presses);

        // Nothing of it was the game's: no frame was observed.
        Assert.Equal([1L], game.Observed.Select(o => o.Frame));
    }

    [Fact]
    public void Releases_the_game_is_owed_wait_for_its_next_frame_and_come_first_in_it()
    {
        var game = new Game();
        game.Host.PointerDown(game.OnField.X, game.OnField.Y);
        game.Host.KeyDown(GameKey);
        game.Host.Step();
        Assert.Equal(2, game.Field.Presses);
        var (layer, _, _) = game.PutUp();

        game.Host.PointerUp(game.OnField.X, game.OnField.Y);
        game.Host.KeyUp(GameKey);
        // The game holds no press now as far as the layer is concerned: a second release is nobody's.
        game.Host.PointerUp(1f, 1f);
        game.Host.Step(3);
        Assert.Equal(0, game.Field.Releases);
        Assert.True(game.Scene.Input.PointerHeld);

        layer.Close();
        game.Host.KeyDown(LayerKey);
        game.Host.Step();
        Assert.Equal(2, game.Field.Releases);
        Assert.False(game.Scene.Input.PointerHeld);
        Assert.Equal(3, game.Host.Engine.FrameCount);
        var (frame, events) = game.Observed[^1];
        Assert.Equal(3, frame);
        Assert.Equal([InputKind.PointerUp, InputKind.KeyUp, InputKind.KeyDown], events.Select(e => e.Kind));
    }

    [Fact]
    public void A_layer_closed_by_its_input_leaves_the_rest_of_the_frame_to_the_game_and_its_guard_keeps_the_pointer_off()
    {
        var game = new Game();
        var (layer, button, steps) = game.PutUp(guard: 2 * Frame, closeOnPress: true);
        game.Host.Step();

        game.Host.PointerDown(game.OnLayerButton.X, game.OnLayerButton.Y);
        game.Host.KeyDown(GameKey);
        game.Host.KeyDown(WatchedKey);
        game.Host.PointerDown(game.OnField.X, game.OnField.Y);
        game.Host.Step();
        Assert.Equal(1, button.Presses);
        Assert.False(layer.Stands);
        Assert.False(layer.GameObject.IsAlive);
        // The frame went on as the game's: its keys came through, the pointer did not.
        Assert.Equal(2, game.Steps.Frames);
        Assert.True(game.Steps.SawKey);
        Assert.Equal(1, game.Field.Presses);
        Assert.False(game.Scene.Input.PointerHeld);
        Assert.Equal([InputKind.KeyDown, InputKind.KeyDown], game.Observed[^1].Events.Select(e => e.Kind));
        Assert.Equal(1, steps.Frames);

        // The close's own release, a move and a press a frame later: still the guard's.
        game.Host.PointerUp(game.OnLayerButton.X, game.OnLayerButton.Y);
        game.Host.PointerMove(game.OnField.X, game.OnField.Y);
        game.Host.PointerDown(game.OnField.X, game.OnField.Y);
        game.Host.Step();
        Assert.Empty(game.Observed[^1].Events);
        Assert.Equal(1, game.Field.Presses);

        game.Host.PointerDown(game.OnField.X, game.OnField.Y);
        game.Host.Step();
        Assert.Equal(2, game.Field.Presses);
        Assert.Equal([InputKind.PointerDown], game.Observed[^1].Events.Select(e => e.Kind));
    }
}
