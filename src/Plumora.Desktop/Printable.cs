using System.Globalization;
using System.Text;

namespace Plumora.Desktop;

/// <summary>
/// Text that came from outside the program (a store, a record, the settings, the environment) made safe to
/// print: control characters, which could drive the reader's terminal, are shown as escapes.
/// </summary>
internal static class Printable
{
    public static string Text(string? text)
    {
        if (text is null)
            return "";
        var clean = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }
        if (clean)
            return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
            {
                b.Append(c);
                continue;
            }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\u001B' => "\\e",
                _ when c <= '\u00FF' => string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}"),
                _ => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
            });
        }
        return b.ToString();
    }

    /// <summary>
    /// Whether a path came in with bytes that are not UTF-8 text: the runtime reads them as U+FFFD, and a file
    /// opened under that name would be another one (a twin named with the replacement character).
    /// </summary>
    public static bool Undecodable(string? path) => path is not null && path.Contains('\uFFFD', StringComparison.Ordinal);

    /// <summary>What is said of such a path: <paramref name="what"/> names where it came from.</summary>
    public static string UndecodableSaid(string what, string path) =>
        $"{what} {Quote(path)} holds bytes that are not UTF-8 text, so the program cannot open it by its name; rename it, or choose another";

    /// <summary>The text in double quotes, escaped.</summary>
    public static string Quote(string? text) => "\"" + Text(text) + "\"";

    // C0, DEL and C1 controls; the line and paragraph separators; the bidirectional overrides and isolates,
    // which can make a line read other than it is.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
