using Microsoft.Xna.Framework.Input;
using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Turns the mouse and the keyboard into the game's input events: positions in reference pixels with
/// y up, keys as the game's codes. F11 and Alt+Enter belong to the window (fullscreen) and M to the sound
/// (mute); they never reach the game.
/// </summary>
internal sealed class DesktopInput(IMouseButtonEvents buttons, IKeyEvents keyEvents)
{
    /// <summary>The game's code of each key it hears, by the framework's key; 0 for the keys it does not.</summary>
    private static readonly int[] CodeOf = BuildWatched();

    private readonly bool[] held = new bool[256];
    private readonly bool[] swallowed = new bool[256];
    // The poll each key last went down in, so that a release coming in the same poll waits for the next.
    private readonly long[] pressedInPoll = new long[256];
    private long polls;
    private Keys? carriedKey;
    private MouseState last;
    private bool haveLast;
    private int wheelRemainder;
    private InputEvent? carried;
    private bool polledPressed;
    // The pointer as the last event handed on left it, and as the frame steps of the last frame saw it.
    private float sentX, sentY, seenX, seenY;

    /// <summary>F11 or Alt+Enter went down this poll.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>M went down this poll.</summary>
    public bool MuteToggled { get; private set; }

    private static int[] BuildWatched()
    {
        var list = new List<(Keys, int)>
        {
            (Keys.Escape, KeyCodes.Escape),
            (Keys.Enter, KeyCodes.Enter),
            (Keys.Space, KeyCodes.Space),
        };
        for (var c = 'A'; c <= 'Z'; c++)
        {
            if (c != 'M')
                list.Add((Keys.A + (c - 'A'), c));
        }
        for (var d = 0; d <= 9; d++)
        {
            list.Add((Keys.D0 + d, '0' + d));
            list.Add((Keys.NumPad0 + d, '0' + d));
        }
        var codes = new int[256];
        foreach (var (key, code) in list)
            codes[(int)key] = code;
        return codes;
    }

    public void Poll(IInputSink engine, int width, int height, bool active) =>
        Poll(engine, width, height, active, Mouse.GetState());

    /// <summary>One poll with the mouse as given (the window passes its current state) and the keys' events since the last.</summary>
    public void Poll(IInputSink engine, int width, int height, bool active, MouseState mouse)
    {
        FullscreenToggled = false;
        MuteToggled = false;
        if (width < 1 || height < 1)
            return;
        var toReference = Input.ReferenceHeight / height;
        seenX = sentX;
        seenY = sentY;

        var x = mouse.X * toReference;
        var y = (height - mouse.Y) * toReference;
        if (!haveLast)
        {
            last = mouse;
            haveLast = true;
            wheelRemainder = mouse.ScrollWheelValue;
            polledPressed = mouse.LeftButton == ButtonState.Pressed;
        }
        if (mouse.X != last.X || mouse.Y != last.Y)
            Send(engine, new InputEvent(InputKind.PointerMove, x, y));
        // A release held back by the last poll goes first (see Release).
        if (carried is { } held)
        {
            carried = null;
            Release(engine, held);
        }
        if (buttons.Active)
        {
            // Every press and release in order, even a tap that begins and ends within one frame. The game
            // reads a press in the frame steps after it, so a release waits for the frame after its press.
            var pressedNow = false;
            while (carried is null && buttons.TryTake(out var isDown, out var bx, out var by))
            {
                var e = new InputEvent(isDown ? InputKind.PointerDown : InputKind.PointerUp, bx * toReference, (height - by) * toReference);
                if (!isDown && pressedNow)
                {
                    carried = e;
                    break;
                }
                if (isDown)
                    Send(engine, e);
                else
                    Release(engine, e);
                pressedNow = isDown;
            }
        }
        else if (carried is null)
        {
            // Polled: a change waits while a release is held back, so the two keep their order.
            var pressed = mouse.LeftButton == ButtonState.Pressed;
            if (pressed && !polledPressed)
                Send(engine, new InputEvent(InputKind.PointerDown, x, y));
            else if (!pressed && polledPressed)
                Release(engine, new InputEvent(InputKind.PointerUp, x, y));
            polledPressed = pressed;
        }
        // 120 wheel units a notch; fine-grained wheels add up until a whole notch is reached.
        var notches = (mouse.ScrollWheelValue - wheelRemainder) / 120;
        if (notches != 0)
        {
            wheelRemainder += notches * 120;
            Send(engine, new InputEvent(InputKind.Wheel, x, y, notches));
        }
        last = mouse;

        TakeKeys(engine, active);
    }

    /// <summary>
    /// Every press of a key once, in order, however short; a release that came in the same poll as its press waits
    /// for the next, so the game sees the key down for a frame. A held key's repeats are not presses. Keys still
    /// down when the window loses the focus are let go.
    /// </summary>
    private void TakeKeys(IInputSink engine, bool active)
    {
        polls++;
        if (carriedKey is { } carried)
        {
            carriedKey = null;
            Key(engine, carried, false);
        }
        while (keyEvents.TryTake(out var key, out var down))
        {
            var i = (int)key & 0xFF;
            if (down == held[i])
                continue; // a repeat, or a release of a key not seen going down
            if (!down && pressedInPoll[i] == polls)
            {
                carriedKey = key;
                break;
            }
            Key(engine, key, down);
        }
        if (active)
            return;
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i] && carriedKey != (Keys)i)
                Key(engine, (Keys)i, false);
        }
    }

    private void Key(IInputSink engine, Keys key, bool down)
    {
        var i = (int)key & 0xFF;
        held[i] = down;
        if (down)
        {
            pressedInPoll[i] = polls;
            if (key == Keys.F11 || (key == Keys.Enter && (held[(int)Keys.LeftAlt] || held[(int)Keys.RightAlt])))
            {
                FullscreenToggled = true;
                swallowed[i] = true;
                return;
            }
            if (key == Keys.M)
            {
                MuteToggled = true;
                return;
            }
        }
        else if (swallowed[i])
        {
            swallowed[i] = false;
            return;
        }
        if (CodeOf[i] != 0)
            engine.Enqueue(new InputEvent(down ? InputKind.KeyDown : InputKind.KeyUp, 0, 0, CodeOf[i]));
    }

    private void Send(IInputSink engine, in InputEvent e)
    {
        engine.Enqueue(e);
        if (e.Kind is InputKind.PointerDown or InputKind.PointerUp or InputKind.PointerMove or InputKind.Wheel)
        {
            sentX = e.X;
            sentY = e.Y;
        }
    }

    // A release where the frame steps have not yet seen the pointer (a tablet, a remote desktop, or a jump
    // between two polls) comes a frame after a move there, so the shop and the farm see the drag and a
    // drag from a row never buys.
    private void Release(IInputSink engine, in InputEvent e)
    {
        if (e.X == seenX && e.Y == seenY)
        {
            Send(engine, e);
            return;
        }
        if (e.X != sentX || e.Y != sentY)
            Send(engine, new InputEvent(InputKind.PointerMove, e.X, e.Y));
        carried = e;
    }
}
