using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Plumora.Desktop;

/// <summary>
/// The keys' presses and releases as the window reports them, oldest first. Reading the keyboard as a state once a
/// wake loses a tap that goes down and up between two wakes; the window's key events keep it. A held key's repeats
/// come as presses too: whoever takes them tells them apart by the key being down already.
/// </summary>
internal interface IKeyEvents
{
    /// <summary>The oldest press (down) or release not yet taken.</summary>
    bool TryTake(out Keys key, out bool down);
}

internal sealed class KeyEvents : IKeyEvents
{
    private const int Capacity = 64;

    private readonly (Keys Key, bool Down)[] ring = new (Keys, bool)[Capacity];
    private int head;
    private int count;

    /// <summary>Watches the window's key events, which the framework raises on the loop's thread as it pumps the window's events.</summary>
    public static KeyEvents Watch(GameWindow window)
    {
        var events = new KeyEvents();
        window.KeyDown += (_, e) => events.Add(e.Key, true);
        window.KeyUp += (_, e) => events.Add(e.Key, false);
        return events;
    }

    public void Add(Keys key, bool down)
    {
        if (count == Capacity)
        {
            // Nobody took them for a long while (a stalled loop): the oldest go.
            head = (head + 1) % Capacity;
            count--;
        }
        ring[(head + count) % Capacity] = (key, down);
        count++;
    }

    public bool TryTake(out Keys key, out bool down)
    {
        if (count == 0)
        {
            (key, down) = (Keys.None, false);
            return false;
        }
        (key, down) = ring[head];
        head = (head + 1) % Capacity;
        count--;
        return true;
    }
}
