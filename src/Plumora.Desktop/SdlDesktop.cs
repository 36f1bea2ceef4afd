using System.Runtime.InteropServices;
using Plumora.Drawing.Interop;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>The desktop's clipboard through SDL, which serves the window's own selection as its events are pumped.</summary>
internal sealed class SdlClipboard(ILog log) : IClipboard
{
    private bool told;

    public string? GetText()
    {
        try
        {
            if (SdlDesktop.SDL_HasClipboardText() == 0)
                return null;
            var text = SdlDesktop.SDL_GetClipboardText();
            if (text == IntPtr.Zero)
                return null;
            try
            {
                return Marshal.PtrToStringUTF8(text);
            }
            finally
            {
                SdlDesktop.SDL_free(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tell(e);
            return null;
        }
    }

    public bool SetText(string text)
    {
        try
        {
            return SdlDesktop.SDL_SetClipboardText(text) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tell(e);
            return false;
        }
    }

    private void Tell(Exception e)
    {
        if (!told)
            log.Info($"no clipboard: {e.Message}");
        told = true;
    }
}

/// <summary>The SDL calls for the clipboard, for a window that wants attention and for the click that focuses it.</summary>
internal static partial class SdlDesktop
{
    private const int FlashUntilFocused = 2;

    /// <summary>
    /// The click that brings the window to the front is a click like any other; SDL on X would drop a press that
    /// comes within a few milliseconds of the focus. Set before the window is made.
    /// </summary>
    public static void DeliverFocusingClick()
    {
        try
        {
            SDL_SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Marks the window as wanting attention until it has the focus (the taskbar's blink); false where SDL cannot.</summary>
    public static bool Flash(IntPtr window)
    {
        if (window == IntPtr.Zero)
            return false;
        try
        {
            return SDL_FlashWindow(window, FlashUntilFocused) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(SdlLibrary.Name)]
    internal static partial int SDL_HasClipboardText();

    [LibraryImport(SdlLibrary.Name)]
    internal static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(SdlLibrary.Name, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int SDL_SetClipboardText(string text);

    [LibraryImport(SdlLibrary.Name)]
    internal static partial void SDL_free(IntPtr memory);

    [LibraryImport(SdlLibrary.Name, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetHint(string name, string value);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_FlashWindow(IntPtr window, int operation);
}

/// <summary>The day on the player's machine, for the statistics' first day.</summary>
internal sealed class SystemCalendar : ICalendar
{
#pragma warning disable RS0030 // the day only names when counting began; it never reaches the store or a record
    public DateOnly? Today => DateOnly.FromDateTime(DateTime.Now);
#pragma warning restore RS0030
}
