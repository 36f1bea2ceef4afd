/*
 * Drives a Click1 button with simulated pointer presses and checks its flag, its pressed look and
 * its scene change. Build makes scene 0 with an owner, a button and a caption, plus an empty scene
 * 1 as the target of a load. The owner reads OnDown in its frame step and either clears it or
 * leaves it up, which are the two ways that game code can treat a press. Pointer calls change
 * nothing the owner can count until the host steps.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Controls;

public sealed class Click1Tests
{
    /// <summary>The owner of a control: consumes or holds its flag in its frame step and counts what it saw.</summary>
    private sealed class Owner : FrameStepComponent
    {
        /// <summary>
        /// Filled in after the button is built, since the owner is created first; while it is null
        /// the frame step does nothing.
        /// </summary>
        public Click1? Button;
        public bool Consume = true;
        public int Acted;
        public int FramesHeld;

        protected internal override void OnFrame()
        {
            if (Button is not { OnDown: true } b)
                return;
            if (Consume)
            {
                // Clearing the flag is what makes a long press act once; the button does not raise
                // it again before a new press.
                b.OnDown = false;
                Acted++;
            }
            else
            {
                FramesHeld++;
            }
        }
    }

    private static readonly Sprite Normal = new("button");
    private static readonly Sprite Pressed = new("button-pressed");

    private sealed record Rig(HeadlessHost Host, Click1 Button, Owner Owner, SpriteRenderer Picture, GameObject Caption)
    {
        /// <summary>
        /// Read anew each time, because a scene load changes the number while the rig stays the
        /// same.
        /// </summary>
        public int Scene => Host.Engine.Scene!.Number;
    }

    private static Rig Build(bool consume = true, Vector3 moviev = default, bool goLevel = false)
    {
        Click1? button = null;
        Owner? owner = null;
        SpriteRenderer? picture = null;
        GameObject? caption = null;
        var host = new HeadlessHost((n, s) =>
        {
            // Scene 1 is accepted but left empty, and any other number is refused.
            if (n != 0)
                return n == 1;
            owner = s.CreateObject("owner").AddComponent(new Owner { Consume = consume });
            var o = s.CreateObject("button");
            o.LocalPosition = new Vector3(2, 1, 0);
            o.AddComponent(new HitArea { Width = 2, Height = 1 });
            picture = o.AddComponent(new SpriteRenderer { Picture = Normal });
            caption = s.CreateObject("caption", o);
            caption.LocalPosition = new Vector3(0, 0.25f, -0.1f);
            caption.AddComponent(new TextLabel { Text = "Собрать" });
            button = o.AddComponent(new Click1
            {
                DounSprite = true,
                Sprite1 = Pressed,
                DownText = true,
                MyText = caption,
                Moviev = moviev,
                GoLevel = goLevel,
                NoLevel = 1,
            });
            owner.Button = button;
            return true;
        });
        // Loading runs the builder at once, so the captured parts are set before the rig is made.
        // The step that follows lets the components start before a test touches them.
        host.Load(0);
        var rig = new Rig(host, button!, owner!, picture!, caption!);
        host.Step();
        return rig;
    }

    [Fact]
    public void Start_up_nudges_the_button_and_a_fresh_one_is_idle()
    {
        var rig = Build();
        // The button was placed at x 2, so starting moves it by 0.0001; comparing to five decimals
        // is fine enough to see that.
        Assert.Equal(2.0001f, rig.Button.GameObject.WorldPosition.X, 5);
        Assert.False(rig.Button.OnDown);
    }

    [Fact]
    public void A_consumed_press_held_for_many_frames_acts_once_and_looks_pressed_until_release()
    {
        var rig = Build(moviev: new Vector3(0, -0.1f, 0));
        var at = rig.Host.PressOn(rig.Button.GameObject);
        rig.Host.Step(30);

        Assert.Equal(1, rig.Owner.Acted);
        Assert.False(rig.Button.OnDown);
        // The owner has long cleared the flag, so the pressed picture and the shifted caption
        // follow the pointer and not OnDown.
        Assert.Same(Pressed, rig.Picture.Picture);
        Assert.Equal(new Vector3(0, 0.15f, -0.1f), rig.Caption.LocalPosition);

        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step();
        Assert.Same(Normal, rig.Picture.Picture);
        Assert.Equal(new Vector3(0, 0.25f, -0.1f), rig.Caption.LocalPosition);

        // Tap steps frames itself, since the owner can count the second press in its frame step
        // alone.
        rig.Host.Tap(rig.Button.GameObject);
        Assert.Equal(2, rig.Owner.Acted);
    }

    [Fact]
    public void A_held_flag_stays_up_every_frame_until_the_release()
    {
        var rig = Build(consume: false);
        var at = rig.Host.PressOn(rig.Button.GameObject);
        rig.Host.Step(12);
        // The count equals the number of steps, so the flag is already up when the owner looks in
        // the first frame after the press.
        Assert.Equal(12, rig.Owner.FramesHeld);
        Assert.True(rig.Button.OnDown);

        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step(5);
        Assert.Equal(12, rig.Owner.FramesHeld);
        Assert.False(rig.Button.OnDown);
    }

    /// <summary>
    /// Both pointer calls come before any frame step, so the release has lowered the flag by the
    /// time the owner looks.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frame_steps_is_not_seen()
    {
        var rig = Build();
        var at = rig.Host.PressOn(rig.Button.GameObject);
        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step(3);
        Assert.Equal(0, rig.Owner.Acted);
        Assert.False(rig.Button.OnDown);
        Assert.Same(Normal, rig.Picture.Picture);
    }

    /// <summary>
    /// The zero offset matters: a release that only took Moviev off again would leave the caption
    /// at (9, 9, 9), while the test wants the position remembered from the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, -0.2f)]
    public void A_release_far_away_still_clears_the_flag_and_restores_picture_and_caption(float dx, float dy)
    {
        var rig = Build(consume: false, moviev: new Vector3(dx, dy, 0));
        rig.Host.PressOn(rig.Button.GameObject);
        rig.Host.Step();
        Assert.True(rig.Button.OnDown);
        Assert.Equal(new Vector3(dx, 0.25f + dy, -0.1f), rig.Caption.LocalPosition);

        // other code moves the caption meanwhile; the release puts it back where it started
        rig.Caption.LocalPosition = new Vector3(9, 9, 9);
        // Uses a fixed point in place of the one PressOn returned, so the button must react to a
        // release that does not land on it.
        rig.Host.PointerUp(3, 3);
        rig.Host.Step();
        Assert.False(rig.Button.OnDown);
        Assert.Same(Normal, rig.Picture.Picture);
        Assert.Equal(new Vector3(0, 0.25f, -0.1f), rig.Caption.LocalPosition);
    }

    [Fact]
    public void A_scene_load_starts_at_the_release_even_when_the_press_was_consumed()
    {
        var rig = Build(goLevel: true);
        var at = rig.Host.PressOn(rig.Button.GameObject);
        rig.Host.Step(3);
        Assert.Equal(1, rig.Owner.Acted);
        // Three held frames leave scene 0 in place although the owner acted, so the load waits for
        // the release and does not need the flag to be still up.
        Assert.Equal(0, rig.Scene);

        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step();
        Assert.Equal(1, rig.Scene);
    }
}
