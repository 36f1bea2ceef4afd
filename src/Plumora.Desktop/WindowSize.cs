/*
 * Reads a window size such as "1280x720" from text, the same way in every culture.
 */
using System.Globalization;

namespace Plumora.Desktop;

internal static class WindowSize
{
    /// <summary>"WxH" with both sides from 1 to 16384 pixels.</summary>
    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // NumberStyles.None refuses signs and spaces; after a failure the outputs may keep parsed
        // values: "800x0" leaves width 800.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }
}
