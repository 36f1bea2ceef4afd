/*
 * Supplies property tests with store entries and store files as CsCheck generators. Entries is the
 * root: Write turns entries into bytes through StoreFormat, Damaged sends those bytes through
 * Mutate, and Benign rewrites them line by line without changing their meaning. Noise bypasses the
 * writer, and AnyFile mixes damaged, noisy and intact files. Choices are drawn as plain integers
 * and reduced by modulo, so the same draw gives the same file. Static fields initialise in textual
 * order, so a generator must stand below the ones it is built from.
 */
using System.Text;
using CsCheck;
using Plumora.Engine.Store;

namespace Plumora.Tests.Reliability;

/// <summary>
/// Generated store files: well-formed ones, the same with damage done to them, and plain noise.
/// </summary>
internal static class StoreInputs
{
    private static readonly string[] GameKeys =
    [
        "magnat0", "magnat3", "kolvo0", "kolvo31", "Maxsklad", "skladID", "skladm2", "one",
        "IdLanguage", "ActivKtlP", "TimeFree", "ReklamGo",
    ];

    // What a hand edit or a broken disk might leave where a value belongs.
    private static readonly string[] OddValues =
    [
        "NaN", "nan", "Infinity", "-Infinity", "∞", "1e39", "-1e400", "3.4028236e38", "1e-50", "99999999999999999999",
        "2147483648", "-2147483649", "0x7FC00000", "0x", "0xFFFFFFFFF", "0x1234567", "0XDEADBEEF", "0x-1234567",
        "", "  ", "+5", "--5", "5 5", "1_000", "1,5", "١٢٣", "0b101", "5#", "#5", "\t7\t", "1e", ".", "-",
    ];

    private static readonly string[] OddKeys =
    [
        "a\\q", "a\\u12", "\\uZZZZ", "b\\", "\\u00", "\\", "\\\\\\", "k\\=v", "k=v", " ", "\\u0000", "\\uD800", "end", "#k",
        "int", "plumora-store 1",
    ];

    private static readonly string[] OddTypes = ["int", "float", "Int", "FLOAT", "double", "string", "", "int\t", "float  ", "in t"];

    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0x80], [0xC3], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80],
        [0xF0, 0x9F, 0x90], [0xEF, 0xBB, 0xBF], [0x00], [0xC2, 0x85], [0xE2, 0x80, 0xA8],
    ];

    /// <summary>
    /// Must equal the number of cases in Mutate. The switch has no default, so a larger number
    /// would yield mutations that do nothing, and a smaller one would leave the last cases
    /// unreached.
    /// </summary>
    private const int MutationKinds = 14;

    /// <summary>
    /// About half the keys are real game keys; the others are arbitrary text and may be empty.
    /// </summary>
    private static readonly Gen<string> Key = Gen.Frequency(
        (3, Gen.OneOf(GameKeys)),
        (2, Gen.String[0, 10]),
        (1, Gen.Char.Array[0, 6].Select(c => new string(c))));

    /// <summary>Entries with distinct keys, as a store would hold them.</summary>
    public static readonly Gen<StoreEntry[]> Entries =
        Gen.Select(Key, Gen.Bool, Gen.Int).Array[0, 12].Select(list =>
        {
            // Add returns false for a key already seen, so the first entry with a key is kept and
            // the result can be shorter than the list drawn.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            return list.Where(e => seen.Add(e.Item1)).Select(e => new StoreEntry(e.Item1, e.Item2, e.Item3)).ToArray();
        });

    public static byte[] Write(StoreEntry[] entries)
    {
        // Passed by ref so that the writers can replace it with a larger array; length tells how
        // much is in use, and only that part is encoded.
        var text = new char[64];
        var length = 0;
        StoreFormat.WriteHeader(ref text, ref length);
        foreach (var (key, isFloat, bits) in entries)
            StoreFormat.WriteEntry(ref text, ref length, key, isFloat, bits);
        StoreFormat.WriteEnd(ref text, ref length);
        return Encoding.UTF8.GetBytes(text, 0, length);
    }

    /// <summary>
    /// A, B and C are never negative, so their remainders can serve directly as indices in Mutate.
    /// </summary>
    private static readonly Gen<(int Kind, int A, int B, int C)[]> Mutations =
        Gen.Select(Gen.Int[0, MutationKinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]).Array[1, 5];

    /// <summary>A well-formed file with one to five kinds of damage done to it.</summary>
    public static readonly Gen<byte[]> Damaged = Gen.Select(Entries, Mutations, (e, m) => Mutate(Write(e), m));

    public static readonly Gen<byte[]> Noise = Gen.Frequency(
        (3, Gen.Byte.Array[0, 400]),
        // noise behind a good header gets past the first check
        (2, Gen.Byte.Array[0, 300].Select(b => (byte[])[.. "plumora-store 1\n"u8, .. b])),
        (1, Gen.String[0, 200].Select(s => Encoding.UTF8.GetBytes(s))));

    /// <summary>Anything a store file might be found holding.</summary>
    public static readonly Gen<byte[]> AnyFile = Gen.Frequency(
        (6, Damaged),
        (3, Noise),
        (1, Entries.Select(Write)));

    /// <summary>
    /// Mutations apply in turn, each to the result of the one before, so lines and positions are
    /// worked out afresh in every pass. The list is a copy, and the array passed in stays
    /// unchanged.
    /// </summary>
    private static byte[] Mutate(byte[] file, (int Kind, int A, int B, int C)[] mutations)
    {
        var bytes = new List<byte>(file);
        foreach (var (kind, a, b, c) in mutations)
        {
            var lines = SplitLines(bytes);
            // The extra 1 lets the position fall just behind the last byte, where an insertion
            // appends and a cut removes nothing.
            var at = bytes.Count == 0 ? 0 : a % (bytes.Count + 1);
            var line = lines.Count == 0 ? 0 : a % lines.Count;
            switch (kind)
            {
                case 0: // a flipped bit
                    if (bytes.Count > 0)
                        bytes[a % bytes.Count] ^= (byte)(1 << (b % 8));
                    break;
                case 1: // a byte overwritten
                    if (bytes.Count > 0)
                        bytes[a % bytes.Count] = (byte)b;
                    break;
                case 2: // cut short
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3: // a line twice
                    if (lines.Count > 0)
                        lines.Insert(line, lines[line]);
                    bytes = Join(lines);
                    break;
                case 4: // a line gone
                    if (lines.Count > 0)
                        lines.RemoveAt(line);
                    bytes = Join(lines);
                    break;
                case 5: // a stray entry of any shape
                    // Dividing c by 7 keeps the value from simply following the key. With b = 1
                    // and c = 15 the type is "float", the key is GameKeys[7] and the value is
                    // OddValues[1], giving "float one=nan".
                    lines.Insert(lines.Count == 0 ? 0 : b % (lines.Count + 1), Encoding.UTF8.GetBytes(
                        $"{OddTypes[b % OddTypes.Length]} {Pick(OddKeys, GameKeys, c)}={Pick(OddValues, OddValues, c / 7)}"));
                    bytes = Join(lines);
                    break;
                case 6: // an entry's value replaced
                {
                    if (lines.Count == 0)
                        break;
                    var text = Encoding.UTF8.GetString(lines[line]);
                    // The last '=' is taken because a stray key such as "k=v" can hold one itself.
                    // Lines without any, such as an undamaged header, stay as they are.
                    var eq = text.LastIndexOf('=');
                    if (eq >= 0)
                        lines[line] = Encoding.UTF8.GetBytes(text[..(eq + 1)] + OddValues[b % OddValues.Length]);
                    bytes = Join(lines);
                    break;
                }
                case 7: // bytes that are not UTF-8
                    bytes.InsertRange(at, BadUtf8[b % BadUtf8.Length]);
                    break;
                case 8: // two lines swapped
                    // Both picks can hit the same line, which then stays where it is.
                    if (lines.Count > 1)
                        (lines[line], lines[b % lines.Count]) = (lines[b % lines.Count], lines[line]);
                    bytes = Join(lines);
                    break;
                case 9: // another header
                    if (lines.Count > 0)
                        lines[0] = Encoding.UTF8.GetBytes(new[] { "plumora-store 2", "plumora-store", "plumora-store  1 ", "plumora-store 01", "plumora-store -1", "plumora-store 99999999999", "Plumora-store 1", "plumora-store1" }[b % 8]);
                    bytes = Join(lines);
                    break;
                case 10: // line ends of another system, or a lone CR
                    // Runs backwards so that an inserted byte does not shift positions still to be
                    // visited. About a third of the line ends change: an even c makes them CRLF,
                    // an odd one a lone CR.
                    for (var i = bytes.Count - 1; i >= 0; i--)
                    {
                        if (bytes[i] == (byte)'\n' && (i + b) % 3 == 0)
                        {
                            if (c % 2 == 0)
                                bytes.Insert(i, (byte)'\r');
                            else
                                bytes[i] = (byte)'\r';
                        }
                    }
                    break;
                case 11: // text after the end line
                    bytes.AddRange(Encoding.UTF8.GetBytes(new[] { "int a=1\n", "end\n", "\n\n", "# note\n", "x", "\0" }[b % 6]));
                    break;
                case 12: // a long run of one byte
                    bytes.InsertRange(at, Enumerable.Repeat((byte)"9 =\\#\n"[b % 6], 1 + c % 5000));
                    break;
                case 13: // a key's escape broken
                {
                    var i = bytes.IndexOf((byte)'\\');
                    // Without a backslash, or with one as the last byte, there is nothing to
                    // spoil, so the text of an odd key goes in at a random place.
                    if (i >= 0 && i + 1 < bytes.Count)
                        bytes[i + 1] = (byte)"qux0Z=\\ "[b % 8];
                    else
                        bytes.InsertRange(at, Encoding.UTF8.GetBytes(OddKeys[b % OddKeys.Length]));
                    break;
                }
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// An even n picks from the first list, an odd n from the second, and n / 2 gives the index.
    /// </summary>
    private static string Pick(string[] odd, string[] plain, int n) => n % 2 == 0 ? odd[n / 2 % odd.Length] : plain[n / 2 % plain.Length];

    /// <summary>
    /// Splits at LF alone, so a CR stays with its line. "a\n" gives one line, "\n\n" two empty ones
    /// and an empty file none.
    /// </summary>
    private static List<byte[]> SplitLines(List<byte> bytes)
    {
        var lines = new List<byte[]>();
        var current = new List<byte>();
        foreach (var b in bytes)
        {
            if (b == (byte)'\n')
            {
                lines.Add([.. current]);
                current = [];
            }
            else
            {
                current.Add(b);
            }
        }
        if (current.Count > 0)
            lines.Add([.. current]);
        return lines;
    }

    /// <summary>
    /// Ends the last line with LF too, so splitting and joining adds a line end to a file that
    /// lacked one and otherwise gives the same bytes.
    /// </summary>
    private static List<byte> Join(List<byte[]> lines)
    {
        var bytes = new List<byte>();
        foreach (var l in lines)
        {
            bytes.AddRange(l);
            bytes.Add((byte)'\n');
        }
        return bytes;
    }

    private static readonly Gen<string> Comment = Gen.OneOf("# hand edit", "#", "   # indented", "#end", "# int a=1", "");

    /// <summary>
    /// A well-formed file with only the edits its format allows: comments, blank lines, spaces, CRLF, a byte
    /// order mark, decimal floats. It must read as exactly the entries it was made from.
    /// </summary>
    public static readonly Gen<(StoreEntry[] Entries, byte[] File)> Benign =
        Gen.Select(Entries, Gen.Int[0, int.MaxValue].Array[8, 8], Comment.Array[0, 4], (e, r, comments) =>
        {
            var text = Encoding.UTF8.GetString(Write(e));
            var lines = text.Split('\n').ToList();
            // The written text ends in a line break, so Split leaves an empty last piece.
            lines.RemoveAt(lines.Count - 1);
            var edited = new List<string> { lines[0] };
            for (var i = 1; i < lines.Count; i++)
            {
                var l = lines[i];
                var n = r[i % r.Length] >> i % 16;
                // a float written with its bit pattern may be rewritten as a decimal that reads back the same
                var entry = i - 1 < e.Length ? e[i - 1] : default;
                if (i - 1 < e.Length && entry.IsFloat && n % 3 == 0)
                {
                    var f = BitConverter.Int32BitsToSingle(entry.Bits);
                    // NaN, the infinities and negative zero keep their bit pattern; negative zero
                    // equals 0 but its bits are not 0.
                    if (float.IsFinite(f) && (f != 0 || entry.Bits == 0))
                    {
                        // the written value is "0x" and eight digits, two spaces, "# " and the float
                        var written = 14 + f.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
                        // For 1.5 the last 14 + 3 = 17 characters go and "1.5" takes their place.
                        l = l[..(l.Length - written)] + f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                if (n % 5 == 1)
                    l = "  " + l + " \t";
                edited.Add(l);
                if (n % 7 == 2 && comments.Length > 0)
                    edited.Add(comments[n % comments.Length]);
            }
            // The index starts at 1, so the header stays first, and it can reach the end of the
            // list, which puts a comment behind the end line.
            foreach (var c in comments)
                edited.Insert(1 + r[0] % edited.Count, c);
            var newline = r[1] % 2 == 0 ? "\n" : "\r\n";
            var body = string.Join(newline, edited) + newline + (r[2] % 3 == 0 ? newline + "# after" + newline : "");
            // GetBytes adds no byte order mark of its own, so it is put in as a character.
            var bom = r[3] % 4 == 0 ? "\uFEFF" : "";
            return (e, Encoding.UTF8.GetBytes(bom + body));
        });
}
