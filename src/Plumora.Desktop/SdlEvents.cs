using System.Runtime.InteropServices;
using Plumora.Drawing.Interop;

namespace Plumora.Desktop;

/// <summary>
/// The loop's sleep: a wait on the window system's events with a deadline, so that input ends it at once. SDL waits
/// on the display's connection itself, except while a joystick is attached (it then polls every millisecond);
/// there, and where SDL cannot be asked, the sleep is a plain one to the deadline.
/// </summary>
internal static partial class SdlEvents
{
    private static bool available = true;

    /// <summary>Sleeps up to <paramref name="seconds"/>; true when an event came (left queued for the framework to take).</summary>
    public static bool Wait(double seconds)
    {
        var ms = (int)Math.Min(int.MaxValue, Math.Ceiling(seconds * 1000));
        if (ms <= 0)
            return false;
        if (available)
        {
            try
            {
                if (SDL_NumJoysticks() <= 0)
                    return SDL_WaitEventTimeout(IntPtr.Zero, ms) == 1;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                available = false;
            }
        }
        Thread.Sleep(ms);
        return false;
    }

    /// <summary>Whether a joystick or gamepad is attached; false when SDL cannot say.</summary>
    public static bool JoystickAttached()
    {
        if (!available)
            return false;
        try
        {
            return SDL_NumJoysticks() > 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeout);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_NumJoysticks();
}
