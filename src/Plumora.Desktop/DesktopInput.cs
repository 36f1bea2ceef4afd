using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Turns the mouse, the keyboard and the first gamepad into the game's input events: positions in reference
/// pixels with y up, keys as the game's codes. F11 and Alt+Enter belong to the window (fullscreen) and M to the
/// sound (mute); they never reach the game. The gamepad's buttons are the keys they stand for: the D-pad and the
/// left stick the arrows, A the space bar (it presses the focused control), B the back key, the shoulder buttons
/// the shop tabs either side of the chosen one.
/// </summary>
internal sealed class DesktopInput(IMouseButtonEvents buttons, IKeyEvents keyEvents)
{
    /// <summary>The game's code of each key it hears, by the framework's key; 0 for the keys it does not.</summary>
    private static readonly int[] CodeOf = BuildWatched();

    private static readonly (Buttons Button, int Code)[] PadButtons =
    [
        (Buttons.DPadUp, KeyCodes.Up), (Buttons.DPadDown, KeyCodes.Down), (Buttons.DPadLeft, KeyCodes.Left), (Buttons.DPadRight, KeyCodes.Right),
        (Buttons.A, KeyCodes.Space), (Buttons.B, KeyCodes.Escape),
        (Buttons.LeftShoulder, KeyCodes.PreviousTab), (Buttons.RightShoulder, KeyCodes.NextTab),
    ];
    // The stick's four directions, in the order of the arrows they send.
    private static readonly int[] StickCodes = [KeyCodes.Up, KeyCodes.Down, KeyCodes.Left, KeyCodes.Right];

    /// <summary>
    /// The stick points a way once pushed this far along it, and lets go once back under the lower figure: a
    /// resting stick that drifts a little sends nothing, and one held near the line does not flicker.
    /// </summary>
    public const float StickPush = 0.55f;
    public const float StickLetGo = 0.35f;

    private readonly bool[] padDown = new bool[PadButtons.Length];
    private int stickWay = -1;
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
            (Keys.Tab, KeyCodes.Tab),
            (Keys.LeftShift, KeyCodes.Shift),
            (Keys.RightShift, KeyCodes.Shift),
            (Keys.Left, KeyCodes.Left),
            (Keys.Up, KeyCodes.Up),
            (Keys.Right, KeyCodes.Right),
            (Keys.Down, KeyCodes.Down),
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
        Poll(engine, width, height, active, Mouse.GetState(), GamePad.GetState(PlayerIndex.One));

    /// <summary>One poll with the mouse as given and no gamepad, with the keys' events since the last.</summary>
    public void Poll(IInputSink engine, int width, int height, bool active, MouseState mouse) =>
        Poll(engine, width, height, active, mouse, default);

    /// <summary>One poll with the mouse and the gamepad as given (the window passes their current state) and the keys' events since the last.</summary>
    public void Poll(IInputSink engine, int width, int height, bool active, MouseState mouse, GamePadState pad)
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
        PollPad(engine, active && pad.IsConnected ? pad : default);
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

    private void PollPad(IInputSink engine, in GamePadState pad)
    {
        for (var i = 0; i < PadButtons.Length; i++)
            Send(engine, ref padDown[i], pad.IsButtonDown(PadButtons[i].Button), PadButtons[i].Code);

        var stick = pad.ThumbSticks.Left;
        var way = stickWay;
        if (way >= 0 && Along(stick, way) < StickLetGo)
            way = -1;
        if (way < 0)
        {
            // The axis it is pushed furthest along, once that is far enough.
            var vertical = MathF.Abs(stick.Y) >= MathF.Abs(stick.X);
            var best = vertical ? (stick.Y >= 0 ? 0 : 1) : (stick.X < 0 ? 2 : 3);
            if (Along(stick, best) >= StickPush)
                way = best;
        }
        if (way == stickWay)
            return;
        if (stickWay >= 0)
            engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, StickCodes[stickWay]));
        stickWay = way;
        if (way >= 0)
            engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, StickCodes[way]));
    }

    /// <summary>How far the stick points along way 0 up, 1 down, 2 left, 3 right (y grows upward).</summary>
    private static float Along(Microsoft.Xna.Framework.Vector2 stick, int way) => way switch
    {
        0 => stick.Y,
        1 => -stick.Y,
        2 => -stick.X,
        _ => stick.X,
    };

    private static void Send(IInputSink engine, ref bool wasDown, bool isDown, int code)
    {
        if (isDown == wasDown)
            return;
        wasDown = isDown;
        engine.Enqueue(new InputEvent(isDown ? InputKind.KeyDown : InputKind.KeyUp, 0, 0, code));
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
