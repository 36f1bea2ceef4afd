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

    /// <summary>The text in double quotes, escaped.</summary>
    public static string Quote(string? text) => "\"" + Text(text) + "\"";

    // C0, DEL and C1 controls; the line and paragraph separators; the bidirectional overrides and isolates,
    // which can make a line read other than it is.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
