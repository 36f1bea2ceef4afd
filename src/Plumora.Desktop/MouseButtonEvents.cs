using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plumora.Drawing.Interop;

namespace Plumora.Desktop;

/// <summary>
/// The left button's presses and releases as the window system reports them. Polling the button once a
/// frame loses a quick tap that goes down and up between two frames; watching the window's event stream
/// keeps it. If the watch cannot be installed, <see cref="Active"/> is false and the caller polls.
/// The same watch notes when the window system wants the window drawn again (shown, exposed, resized,
/// restored, focus gained or lost), for a loop that otherwise draws only what changed.
/// </summary>
internal interface IMouseButtonEvents
{
    /// <summary>Whether presses and releases come from here; when false the caller polls the button.</summary>
    bool Active { get; }

    /// <summary>The oldest press (down) or release not yet taken, in window pixels.</summary>
    bool TryTake(out bool down, out int x, out int y);
}

internal sealed unsafe class MouseButtonEvents : IMouseButtonEvents
{
    private const string Sdl = SdlLibrary.Name;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint WindowEvent = 0x200;
    private const int Capacity = 64;

    // One watch per process, as there is one window; the callback reaches it through this.
    private static MouseButtonEvents? installed;
    private static int redrawAsked;

    private readonly Lock gate = new();
    private readonly (bool Down, int X, int Y)[] ring = new (bool, int, int)[Capacity];
    private int head;
    private int count;

    public bool Active { get; private set; }

    public static MouseButtonEvents Install()
    {
        var events = new MouseButtonEvents();
        if (installed is not null)
            return events;
        try
        {
            SDL_AddEventWatch(&Watch, IntPtr.Zero);
            installed = events;
            events.Active = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Polling still works, only the quickest taps may be missed.
        }
        return events;
    }

    /// <summary>Whether the window system asked for the window to be drawn since the last call.</summary>
    public static bool TakeRedrawAsked() => Interlocked.Exchange(ref redrawAsked, 0) != 0;

    public bool TryTake(out bool down, out int x, out int y)
    {
        lock (gate)
        {
            if (count == 0)
            {
                down = false;
                x = y = 0;
                return false;
            }
            (down, x, y) = ring[head];
            head = (head + 1) % Capacity;
            count--;
            return true;
        }
    }

    private void Add(bool down, int x, int y)
    {
        lock (gate)
        {
            if (count == Capacity)
            {
                // Nobody took them for a long while (a stalled loop): the oldest go.
                head = (head + 1) % Capacity;
                count--;
            }
            ring[(head + count) % Capacity] = (down, x, y);
            count++;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type == WindowEvent)
        {
            // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event's kind.
            var kind = ((byte*)sdlEvent)[12];
            // Shown, exposed, resized, size changed, maximised, restored, focus gained, focus lost.
            if (kind is 1 or 3 or 5 or 6 or 8 or 9 or 12 or 13)
                Interlocked.Exchange(ref redrawAsked, 1);
        }
        else if (type is MouseButtonDown or MouseButtonUp)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
            var bytes = (byte*)sdlEvent;
            if (bytes[16] == LeftButton)
                installed?.Add(type == MouseButtonDown, *(int*)(bytes + 20), *(int*)(bytes + 24));
        }
        return 1;
    }

    [DllImport(Sdl, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);
}
