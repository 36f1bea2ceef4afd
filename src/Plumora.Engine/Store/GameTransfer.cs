using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Plumora.Engine.Store;

/// <summary>A game read from its one line: the store and the statistics as files, and what they hold.</summary>
public sealed class TransferredGame
{
    internal TransferredGame(byte[] store, IReadOnlyList<StoreEntry> storeEntries, byte[]? stats, IReadOnlyList<StoreEntry> statsEntries)
    {
        Store = store;
        StoreEntries = storeEntries;
        Stats = stats;
        StatsEntries = statsEntries;
    }

    /// <summary>The store file, exactly as it was sent.</summary>
    public byte[] Store { get; }
    public IReadOnlyList<StoreEntry> StoreEntries { get; }
    /// <summary>The statistics file, or null when the game had none.</summary>
    public byte[]? Stats { get; }
    public IReadOnlyList<StoreEntry> StatsEntries { get; }
}

/// <summary>
/// A game as one line of text, to take to another machine by a file or the clipboard:
/// <code>plumora-game 1 STORE STATS CHECK</code>
/// STORE is the store file with its check line and STATS the statistics file ("-" for none), each in base64,
/// and CHECK 16 hex digits of a hash over both, so that a line cut short or changed by one character is told
/// from a game. A line is taken only when everything in it reads: the format, both check lines and the
/// damage the game itself can see.
/// </summary>
public static class GameTransfer
{
    public const string Header = "plumora-game";
    public const int FormatVersion = 1;
    private const string NoStats = "-";

    /// <summary>A store and its statistics in base64 never come near this; a longer text is refused unread.</summary>
    public const int MaxChars = (int)(3 * StoreFormat.MaxBytes);

    /// <summary>The line for a store file (which must carry its check line) and a statistics file (null: none).</summary>
    public static string Encode(byte[] store, byte[]? stats)
    {
        ArgumentNullException.ThrowIfNull(store);
        return string.Join(' ', Header, FormatVersion.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(store),
            stats is null ? NoStats : Convert.ToBase64String(stats), Check(store, stats).ToString("X16", CultureInfo.InvariantCulture));
    }

    /// <summary>Reads a line given as bytes (a file): it must be plain text before anything else is asked of it.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, Func<IReadOnlyList<StoreEntry>, string?>? damage,
        [NotNullWhen(true)] out TransferredGame? game, out string why)
    {
        game = null;
        if (bytes.Length > MaxChars)
        {
            why = $"it holds {bytes.Length} bytes, far more than a game";
            return false;
        }
        foreach (var b in bytes)
        {
            if (b >= 0x7F || (b < 0x20 && b is not (byte)'\n' and not (byte)'\r' and not (byte)'\t'))
            {
                why = "it is not text (a game is one line of letters, digits and signs)";
                return false;
            }
        }
        return TryDecode(Encoding.ASCII.GetString(bytes), damage, out game, out why);
    }

    /// <summary>
    /// Reads a line (a clipboard's text); on failure, says why in <paramref name="why"/>. <paramref name="damage"/>
    /// names what makes a store that reads damaged for the game (null: nothing).
    /// </summary>
    public static bool TryDecode(string? text, Func<IReadOnlyList<StoreEntry>, string?>? damage,
        [NotNullWhen(true)] out TransferredGame? game, out string why)
    {
        game = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "it is empty";
            return false;
        }
        if (text.Length > MaxChars)
        {
            why = $"it holds {text.Length} characters, far more than a game";
            return false;
        }
        var line = text.Trim();
        var end = line.IndexOfAny(['\n', '\r']);
        var fields = (end < 0 ? line : line[..end]).Split(' ');
        if (fields[0] != Header)
        {
            why = "it is not a game of Plumora";
            return false;
        }
        foreach (var c in line)
        {
            if (c >= 0x7F || c < 0x20)
            {
                why = c is '\n' or '\r' ? "it is more than one line" : "it is not the text of a game";
                return false;
            }
        }
        if (fields.Length > 1 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) && version != FormatVersion)
        {
            why = $"it is in format {version}, which this build does not read (it reads {FormatVersion})";
            return false;
        }
        if (fields.Length != 5 || fields[1] != "1")
        {
            why = "it is cut short or damaged";
            return false;
        }
        if (!TryBase64(fields[2], out var store) || store.Length == 0)
        {
            why = "it is cut short or damaged (its game is not base64)";
            return false;
        }
        byte[]? stats = null;
        if (fields[3] != NoStats && (!TryBase64(fields[3], out stats) || stats.Length == 0))
        {
            why = "it is cut short or damaged (its statistics are not base64)";
            return false;
        }
        if (fields[4].Length != 16 || !ulong.TryParse(fields[4], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var check)
            || check != Check(store, stats))
        {
            why = "it is cut short or damaged (its check does not match)";
            return false;
        }
        var storeEntries = new List<StoreEntry>();
        if (!StoreFormat.TryParse(store, storeEntries, out var isChecked, out var wrong))
        {
            why = $"the game in it does not read: {wrong}";
            return false;
        }
        if (!isChecked)
        {
            why = "the game in it has no check line";
            return false;
        }
        if (damage?.Invoke(storeEntries) is { } damaged)
        {
            why = $"the game in it is damaged: {damaged}";
            return false;
        }
        var statsEntries = new List<StoreEntry>();
        if (stats is not null)
        {
            if (!StoreFormat.TryParse(stats, statsEntries, out isChecked, out wrong))
            {
                why = $"the statistics in it do not read: {wrong}";
                return false;
            }
            if (!isChecked)
            {
                why = "the statistics in it have no check line";
                return false;
            }
        }
        game = new TransferredGame(store, storeEntries, stats, statsEntries);
        why = "";
        return true;
    }

    private static bool TryBase64(string text, out byte[] bytes)
    {
        bytes = [];
        var buffer = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var n))
            return false;
        bytes = buffer[..n];
        return true;
    }

    // XxHash64 over the store's length (32 bits, little-endian) and bytes, then the statistics' length (-1 for
    // none) and bytes.
    private static ulong Check(byte[] store, byte[]? stats)
    {
        var hash = new System.IO.Hashing.XxHash64();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, store.Length);
        hash.Append(length);
        hash.Append(store);
        BinaryPrimitives.WriteInt32LittleEndian(length, stats?.Length ?? -1);
        hash.Append(length);
        if (stats is not null)
            hash.Append(stats);
        return hash.GetCurrentHashAsUInt64();
    }
}
