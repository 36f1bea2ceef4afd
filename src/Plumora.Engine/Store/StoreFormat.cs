using System.Globalization;
using System.Text;

namespace Plumora.Engine.Store;

/// <summary>
/// The store's text form, meant to be read and hand-edited:
/// <code>
/// plumora-store 1
/// int coins=120
/// float speed=0x3FC00000  # 1.5
/// end
/// </code>
/// A float's value is its exact 32-bit pattern; a hand-written decimal is read too. In a key,
/// <c>\\</c>, <c>\=</c>, <c>\n</c>, <c>\r</c>, <c>\t</c> and <c>\uXXXX</c> are escapes; the key
/// ends at the first bare '='. Blank lines and lines starting with '#' are ignored. The end
/// line tells a whole file from a cut-off one.
/// <para>
/// Before the end line stands a check line, <c># check</c> and 16 hex digits: a hash of the entries
/// (types, keys and bit patterns, in file order), so that damage which still parses, such as a flipped
/// bit that folds one line into the comment of another, is told from a good file. Being a comment, it
/// is skipped by builds that came before it. A file without one still reads: older builds wrote none,
/// and whoever edits values by hand removes it.
/// </para>
/// </summary>
internal static class StoreFormat
{
    public const string Header = "plumora-store";
    public const int FormatVersion = 1;
    public const string EndLine = "end";
    public const string CheckPrefix = "# check ";
    private const string CheckNote = "  (remove this line after editing values by hand)";

    /// <summary>No store is anywhere near this; a bigger file is damage, not a game, and is not read.</summary>
    public const long MaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Appends the header line.</summary>
    public static void WriteHeader(ref char[] buffer, ref int length)
    {
        Append(ref buffer, ref length, Header);
        Append(ref buffer, ref length, ' ');
        AppendInt(ref buffer, ref length, FormatVersion);
        Append(ref buffer, ref length, '\n');
    }

    public static void WriteEntry(ref char[] buffer, ref int length, string key, bool isFloat, int bits)
    {
        Append(ref buffer, ref length, isFloat ? "float " : "int ");
        AppendKey(ref buffer, ref length, key);
        Append(ref buffer, ref length, '=');
        if (!isFloat)
        {
            AppendInt(ref buffer, ref length, bits);
        }
        else
        {
            Append(ref buffer, ref length, "0x");
            Ensure(ref buffer, length + 8);
            bits.TryFormat(buffer.AsSpan(length), out var n, "X8", CultureInfo.InvariantCulture);
            length += n;
            Append(ref buffer, ref length, "  # ");
            var value = BitConverter.Int32BitsToSingle(bits);
            Ensure(ref buffer, length + 32);
            value.TryFormat(buffer.AsSpan(length), out n, default, CultureInfo.InvariantCulture);
            length += n;
        }
        Append(ref buffer, ref length, '\n');
    }

    /// <summary>Appends the check line for the entries written before it.</summary>
    public static void WriteCheck(ref char[] buffer, ref int length, ulong check)
    {
        Append(ref buffer, ref length, CheckPrefix);
        Ensure(ref buffer, length + 16);
        check.TryFormat(buffer.AsSpan(length), out var n, "X16", CultureInfo.InvariantCulture);
        length += n;
        Append(ref buffer, ref length, CheckNote);
        Append(ref buffer, ref length, '\n');
    }

    public static void WriteEnd(ref char[] buffer, ref int length)
    {
        Append(ref buffer, ref length, EndLine);
        Append(ref buffer, ref length, '\n');
    }

    private static void AppendKey(ref char[] buffer, ref int length, string key)
    {
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            switch (c)
            {
                case '\\': Append(ref buffer, ref length, "\\\\"); continue;
                case '=': Append(ref buffer, ref length, "\\="); continue;
                case '\n': Append(ref buffer, ref length, "\\n"); continue;
                case '\r': Append(ref buffer, ref length, "\\r"); continue;
                case '\t': Append(ref buffer, ref length, "\\t"); continue;
            }
            var lone = char.IsHighSurrogate(c) ? !(i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                : char.IsLowSurrogate(c) && !(i > 0 && char.IsHighSurrogate(key[i - 1]));
            // Spaces at either end would be trimmed by a reader, and the rest would not survive
            // UTF-8 or a text editor: they go as code points.
            var escape = lone || char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF'
                || (char.IsWhiteSpace(c) && (i == 0 || i == key.Length - 1));
            if (escape)
            {
                Append(ref buffer, ref length, "\\u");
                Ensure(ref buffer, length + 4);
                ((int)c).TryFormat(buffer.AsSpan(length), out var n, "X4", CultureInfo.InvariantCulture);
                length += n;
            }
            else
            {
                Append(ref buffer, ref length, c);
            }
        }
    }

    private static void AppendInt(ref char[] buffer, ref int length, int value)
    {
        Ensure(ref buffer, length + 11);
        value.TryFormat(buffer.AsSpan(length), out var n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    private static void Append(ref char[] buffer, ref int length, string text)
    {
        Ensure(ref buffer, length + text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private static void Append(ref char[] buffer, ref int length, char c)
    {
        Ensure(ref buffer, length + 1);
        buffer[length++] = c;
    }

    private static void Ensure(ref char[] buffer, int needed)
    {
        if (needed > buffer.Length)
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }

    /// <summary>Reads a whole file; on failure, says why in <paramref name="error"/>.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, List<StoreEntry> entries, out string error) =>
        TryParse(bytes, entries, out _, out error);

    /// <summary>Reads a whole file; <paramref name="isChecked"/> tells whether it carried a check line (which then matched).</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, List<StoreEntry> entries, out bool isChecked, out string error)
    {
        entries.Clear();
        isChecked = false;
        ulong? check = null;
        if (bytes.IsEmpty)
        {
            error = "the file is empty";
            return false;
        }
        // an editor may have added a byte order mark
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "the file is not UTF-8 text";
            return false;
        }

        var lineNumber = 0;
        var sawHeader = false;
        var sawEnd = false;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = rawLine.Trim();
            if (!sawHeader)
            {
                if (!TryParseHeader(line, out error))
                    return false;
                sawHeader = true;
                continue;
            }
            if (!sawEnd && line.StartsWith(CheckPrefix, StringComparison.Ordinal) && TryParseCheck(line, out var value))
            {
                if (check is not null)
                {
                    error = $"line {lineNumber}: a second check line";
                    return false;
                }
                check = value;
                continue;
            }
            if (line.IsEmpty || line[0] == '#')
                continue;
            if (sawEnd)
            {
                error = $"line {lineNumber}: text after the end line";
                return false;
            }
            if (line.SequenceEqual(EndLine))
            {
                sawEnd = true;
                continue;
            }
            if (!TryParseEntry(line, out var entry, out var why))
            {
                error = $"line {lineNumber}: {why}";
                return false;
            }
            entries.Add(entry);
        }
        if (!sawEnd)
        {
            error = "the end line is missing (the file was cut short)";
            return false;
        }
        if (check is { } expected)
        {
            var sum = new StoreChecksum();
            foreach (var (key, isFloat, bits) in entries)
                sum.Add(key, isFloat, bits);
            if (sum.Value != expected)
            {
                error = "the entries do not match the check line (damaged, or edited by hand without removing that line)";
                return false;
            }
            isChecked = true;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// A store with a check line as a build before check lines would have written the same entries, for
    /// comparing with what such a build left behind; null when the file does not read or has no check line.
    /// </summary>
    public static byte[]? WithoutCheck(ReadOnlySpan<byte> store)
    {
        var entries = new List<StoreEntry>();
        if (!TryParse(store, entries, out var isChecked, out _) || !isChecked)
            return null;
        var text = new char[store.Length + 64];
        var length = 0;
        WriteHeader(ref text, ref length);
        foreach (var (key, isFloat, bits) in entries)
            WriteEntry(ref text, ref length, key, isFloat, bits);
        WriteEnd(ref text, ref length);
        return Encoding.UTF8.GetBytes(text, 0, length);
    }

    /// <summary>
    /// A whole store file of these entries, as the store's writer makes it: in key order, with its check line. For
    /// the few stores made outside the writer (a game sent elsewhere); the writer itself allocates nothing.
    /// </summary>
    public static byte[] Write(IEnumerable<StoreEntry> entries)
    {
        var sorted = new List<StoreEntry>(entries);
        sorted.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var text = new char[4096];
        var length = 0;
        WriteHeader(ref text, ref length);
        var sum = new StoreChecksum();
        foreach (var (key, isFloat, bits) in sorted)
        {
            WriteEntry(ref text, ref length, key, isFloat, bits);
            sum.Add(key, isFloat, bits);
        }
        WriteCheck(ref text, ref length, sum.Value);
        WriteEnd(ref text, ref length);
        return Encoding.UTF8.GetBytes(text, 0, length);
    }

    // "# check" and 16 hex digits, then the end of the line or a space before a note.
    private static bool TryParseCheck(ReadOnlySpan<char> line, out ulong value)
    {
        value = 0;
        var rest = line[CheckPrefix.Length..];
        if (rest.Length < 16 || (rest.Length > 16 && !char.IsWhiteSpace(rest[16])))
            return false;
        return ulong.TryParse(rest[..16], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryParseHeader(ReadOnlySpan<char> line, out string error)
    {
        error = "";
        if (!line.StartsWith(Header, StringComparison.Ordinal) || line.Length == Header.Length || line[Header.Length] != ' ')
        {
            error = "the first line is not a store header";
            return false;
        }
        var version = line[(Header.Length + 1)..].Trim();
        if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
        {
            error = "the header has no format version";
            return false;
        }
        if (v != FormatVersion)
        {
            error = $"format version {v} is not known (this build reads {FormatVersion})";
            return false;
        }
        return true;
    }

    private static bool TryParseEntry(ReadOnlySpan<char> line, out StoreEntry entry, out string why)
    {
        entry = default;
        var space = line.IndexOfAny(' ', '\t');
        if (space < 0)
        {
            why = "no type and key";
            return false;
        }
        var type = line[..space];
        bool isFloat;
        if (type.SequenceEqual("int"))
        {
            isFloat = false;
        }
        else if (type.SequenceEqual("float"))
        {
            isFloat = true;
        }
        else
        {
            why = $"unknown type \"{type}\"";
            return false;
        }

        var rest = line[(space + 1)..];
        var eq = FindBareEquals(rest);
        if (eq < 0)
        {
            why = "no '=' after the key";
            return false;
        }
        if (!TryUnescape(rest[..eq].Trim(), out var key, out why))
            return false;

        var value = rest[(eq + 1)..];
        var hash = value.IndexOf('#');
        if (hash >= 0)
            value = value[..hash];
        value = value.Trim();

        int bits;
        if (!isFloat)
        {
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out bits))
            {
                why = $"\"{value}\" is not a 32-bit integer";
                return false;
            }
        }
        else if (value.Length == 10 && (value.StartsWith("0x") || value.StartsWith("0X")))
        {
            if (!int.TryParse(value[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bits))
            {
                why = $"\"{value}\" is not a float bit pattern";
                return false;
            }
        }
        else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            bits = BitConverter.SingleToInt32Bits(f);
        }
        else
        {
            why = $"\"{value}\" is not a float";
            return false;
        }
        entry = new StoreEntry(key, isFloat, bits);
        why = "";
        return true;
    }

    private static int FindBareEquals(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\')
                i++;
            else if (text[i] == '=')
                return i;
        }
        return -1;
    }

    private static bool TryUnescape(ReadOnlySpan<char> raw, out string key, out string why)
    {
        key = "";
        why = "";
        if (raw.IndexOf('\\') < 0)
        {
            key = raw.ToString();
            return true;
        }
        var sb = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= raw.Length)
            {
                why = "a key ends in a lone '\\'";
                return false;
            }
            switch (raw[i])
            {
                case '\\': sb.Append('\\'); break;
                case '=': sb.Append('='); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 >= raw.Length
                        || !ushort.TryParse(raw.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        why = "a key has a bad \\u escape";
                        return false;
                    }
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    why = $"a key has an unknown escape \\{raw[i]}";
                    return false;
            }
        }
        key = sb.ToString();
        return true;
    }
}

/// <summary>
/// The hash a check line carries: XxHash64 over each entry's type (one byte), key length (32 bits,
/// little-endian), key as UTF-16 code units (little-endian) and bit pattern (32 bits, little-endian).
/// Reused from one write to the next without allocating.
/// </summary>
internal sealed class StoreChecksum
{
    private readonly System.IO.Hashing.XxHash64 hash = new();

    public ulong Value => hash.GetCurrentHashAsUInt64();

    public void Reset() => hash.Reset();

    public void Add(string key, bool isFloat, int bits)
    {
        Span<byte> chunk = stackalloc byte[128];
        chunk[0] = isFloat ? (byte)1 : (byte)0;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(chunk[1..], key.Length);
        hash.Append(chunk[..5]);
        var n = 0;
        foreach (var c in key)
        {
            if (n == chunk.Length)
            {
                hash.Append(chunk);
                n = 0;
            }
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(chunk[n..], c);
            n += 2;
        }
        hash.Append(chunk[..n]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(chunk, bits);
        hash.Append(chunk[..4]);
    }
}
