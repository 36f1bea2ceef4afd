/*
 * Feeds window key events into KeyEvents and reads, poll by poll, what DesktopInput passes on to
 * the game or keeps as a window command. Polls turns one wake into a line of text, so a test
 * states a sequence of wakes as a list of strings. Events left over from one poll stay queued for
 * the next, so the order and number of polls matter.
 */
using Microsoft.Xna.Framework.Input;
using Plumora.Engine;

namespace Plumora.Desktop.Tests;

public sealed class KeyTapTests
{
    private sealed class Polls
    {
        private readonly KeyEvents keys = new();
        private readonly DesktopInput input;
        private readonly List<string> heard = [];

        public Polls() => input = new DesktopInput(new NoButtons(), keys);

        public Polls Window(params (Keys Key, bool Down)[] events)
        {
            foreach (var (key, down) in events)
                keys.Add(key, down);
            return this;
        }

        /// <summary>One wake: what the game was handed, as "down C" and "up C", and the window's own keys, space apart.</summary>
        public string Poll(bool active = true)
        {
            // Cleared first, so the text holds only what this poll handed over.
            heard.Clear();
            input.Poll(new Sink(heard), 1280, 720, active, default);
            if (input.FullscreenToggled)
                heard.Add("fullscreen");
            if (input.MuteToggled)
                heard.Add("mute");
            return string.Join(' ', heard);
        }

        private sealed class Sink(List<string> heard) : IInputSink
        {
            public void Enqueue(in InputEvent e) => heard.Add($"{(e.Kind == InputKind.KeyDown ? "down" : "up")} {(char)e.Code}");
        }
    }

    private static (Keys, bool) Down(Keys k) => (k, true);

    private static (Keys, bool) Up(Keys k) => (k, false);

    [Fact]
    public void Taps_between_two_wakes_each_reach_the_game_in_order_with_the_key_down_for_a_step()
    {
        var p = new Polls().Window(Down(Keys.C), Up(Keys.C), Down(Keys.U), Up(Keys.U), Down(Keys.C), Up(Keys.C));

        // A key's press and release never share a poll, but the release of one key may travel with
        // the press of the next: "up C down U". Three taps thus take four polls, and the fifth is
        // empty.
        Assert.Equal(["down C", "up C down U", "up U down C", "up C", ""], new[] { p.Poll(), p.Poll(), p.Poll(), p.Poll(), p.Poll() });
    }

    [Fact]
    public void A_held_keys_repeats_are_not_presses_and_a_lost_focus_lets_go_of_what_is_held()
    {
        var p = new Polls().Window(Down(Keys.L), Down(Keys.L), Down(Keys.L), Down(Keys.D2));

        Assert.Equal("down L down 2", p.Poll());
        Assert.Equal("", p.Window(Down(Keys.L)).Poll());
        // Without focus the poll itself makes the releases, though the window reported none; the
        // late ones that follow find nothing held.
        Assert.Equal("up 2 up L", p.Poll(active: false));
        // a release after that changes nothing
        Assert.Equal("", p.Window(Up(Keys.L), Up(Keys.D2)).Poll());
    }

    [Fact]
    public void The_windows_own_keys_count_every_tap_and_never_reach_the_game()
    {
        var p = new Polls().Window(Down(Keys.F11), Up(Keys.F11), Down(Keys.F11), Up(Keys.F11), Down(Keys.M), Up(Keys.M));

        // The toggles are flags that hold one press a poll, so two F11 taps need two polls and the
        // mute comes in the third.
        Assert.Equal(["fullscreen", "fullscreen", "mute", ""], new[] { p.Poll(), p.Poll(), p.Poll(), p.Poll() });
        // Alt+Enter is the window's; Enter alone is the game's
        p.Window(Down(Keys.LeftAlt), Down(Keys.Enter), Up(Keys.Enter), Up(Keys.LeftAlt));
        Assert.Equal("fullscreen", p.Poll());
        Assert.Equal("", p.Poll());
        // Enter has code 13, which the sink's cast to char shows as \r.
        Assert.Equal("down \r", p.Window(Down(Keys.Enter)).Poll());
    }
}
