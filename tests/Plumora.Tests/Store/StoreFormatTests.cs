/*
 * Pins down the text format of the store from both sides. Some tests write values through
 * FilePreferences, close it and open the folder again, so the values must pass through the disk.
 * Others hand bytes straight to StoreFormat.TryParse to see what it refuses. Between them they fix
 * the exact text written, the freedom a hand edit has, and the rule that a cut file never reads as
 * a different store.
 */
using System.Text;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Store;

public class StoreFormatTests
{
    private static readonly ListLog Quiet = new() { Keep = false };

    /// <summary>
    /// Held as int bit patterns because float comparison would hide the differences: -0 equals 0,
    /// and one NaN passes for another. The unchecked casts are needed where the top bit is set,
    /// since such a literal does not fit an int.
    /// </summary>
    public static TheoryData<int> FloatEdges => new()
    {
        0x00000000, // 0
        unchecked((int)0x80000000), // -0
        0x7FC00000, // the usual NaN
        0x7FA5A5A5, // a signalling NaN with a payload
        unchecked((int)0xFFC00001), // a negative quiet NaN with a payload
        0x7F800000, // +inf
        unchecked((int)0xFF800000), // -inf
        0x00000001, // float.Epsilon
        0x7F7FFFFF, // float.MaxValue
        unchecked((int)0xFF7FFFFF), // float.MinValue
        0x00400000, // a subnormal
        unchecked((int)0x807FFFFF), // the largest negative subnormal
        0x3DCCCCCD, // 0.1f, which has no short exact decimal
    };

    [Theory]
    [MemberData(nameof(FloatEdges))]
    public void Every_float_bit_pattern_survives_the_file(int bits)
    {
        using var dir = new TempFolder();
        // The inner using closes the store before the second Open, so the values below are read
        // from the file.
        using (var store = FilePreferences.Open(dir.Path, Quiet))
        {
            store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
            store.SetInt("i", bits);
        }
        using var again = FilePreferences.Open(dir.Path, Quiet);
        // Compared as bits, so a lost sign of zero or a changed NaN payload fails the test.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(again.GetFloat("f")));
        Assert.Equal(bits, again.GetInt("i"));
        Assert.Equal([("f", true, bits), ("i", false, bits)], again.Entries());
    }

    [Fact]
    public void Any_key_survives_the_file()
    {
        // Many of these would be taken for syntax if written raw: a comment, an entry, the end
        // line or the header. The key of a backslash followed by u0041 must not come back as the
        // letter A, and a lone surrogate has no UTF-8 form of its own.
        string[] keys =
        [
            "", " ", "with space", " leading", "trailing ", "\u00A0nbsp\u00A0", "a=b", "=", "==x==", "back\\slash", "\\u0041",
            "new\nline", "cr\rlf", "\t", "#hash", "int x=1", "end", "plumora-store 1", "ünïcödé 鳥", "🐦 emoji",
            "lone \uD800 high", "lone \uDC00 low", "\uFEFFbom", "line\u2028sep", "nul\0", "del\u007F", "c1\u0085",
        ];
        using var dir = new TempFolder();
        using (var store = FilePreferences.Open(dir.Path, Quiet))
        {
            for (var i = 0; i < keys.Length; i++)
                store.SetInt(keys[i], i + 1);
        }
        using var again = FilePreferences.Open(dir.Path, Quiet);
        // Two keys that merged into one would make the count too small; the distinct values i + 1
        // then show which key went wrong.
        Assert.Equal(keys.Length, again.Count);
        for (var i = 0; i < keys.Length; i++)
            Assert.True(i + 1 == again.GetInt(keys[i]), $"key {i} ({keys[i]}) read back as {again.GetInt(keys[i])}");
    }

    [Fact]
    public void The_file_reads_as_plain_text()
    {
        using var dir = new TempFolder();
        using (var store = FilePreferences.Open(dir.Path, Quiet))
        {
            store.SetInt("coins", -120);
            store.SetFloat("speed", 1.5f);
            store.SetFloat("gone", float.NegativeInfinity);
            store.SetInt("a=b c", 7);
        }
        // The entries come out in key order, not in the order they were set. An equals sign inside
        // a key is escaped while the space is left alone. A float is stored as its bits, 1.5 being
        // 0x3FC00000, with the decimal after it as a comment only.
        Assert.Equal(
            "plumora-store 1\n" +
            "int a\\=b c=7\n" +
            "int coins=-120\n" +
            "float gone=0xFF800000  # -Infinity\n" +
            "float speed=0x3FC00000  # 1.5\n" +
            "# check F7BD8FCE5876D4A0  (remove this line after editing values by hand)\n" +
            "end\n",
            File.ReadAllText(dir.File(FilePreferences.StoreFileName)));
    }

    [Fact]
    public void A_hand_edited_file_that_parses_is_taken_as_it_is()
    {
        // a byte order mark, CRLF, comments, blank lines, spaces around '=', decimals, out-of-range game values
        var text = "\uFEFFplumora-store 1\r\n" +
                   "# edited by hand\r\n" +
                   "\r\n" +
                   "int  coins = 999999999\r\n" +
                   "int level=-5   # cheating\r\n" +
                   "float\tspeed = 2.25\r\n" +
                   "float nan = NaN\r\n" +
                   "float bits = 0x80000000\r\n" +
                   "int coins=3\r\n" +
                   "end\r\n\r\n";
        using var dir = new TempFolder();
        // The text brings its own byte order mark, so the encoder is told not to add a second one.
        File.WriteAllText(dir.File(FilePreferences.StoreFileName), text, new UTF8Encoding(false));
        var log = new ListLog();
        using var store = FilePreferences.Open(dir.Path, log);
        Assert.Empty(log.Lines);
        Assert.Equal(3, store.GetInt("coins")); // the later line wins
        Assert.Equal(-5, store.GetInt("level"));
        Assert.Equal(2.25f, store.GetFloat("speed"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        // Hex after a float is its bit pattern, so 0x80000000 reads as -0 and not as a large
        // number.
        Assert.Equal(unchecked((int)0x80000000), BitConverter.SingleToInt32Bits(store.GetFloat("bits")));
        // Opening adds the start copy and nothing else; a file set aside as damaged would show up
        // here.
        Assert.Equal([FilePreferences.StartFileName, FilePreferences.StoreFileName], dir.Names());
    }

    /// <summary>
    /// Each row is a label for the failure message and the text to refuse. For example, 99999999999
    /// is beyond the int maximum of 2147483647, and 0x12G45678 has a G among its hex digits.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty", "" },
        { "no end line", "plumora-store 1\nint a=1\n" },
        { "cut inside a line", "plumora-store 1\nint a=1\nint b=12" },
        { "garbage", "\u0001\u0002 not a store \u00ff" },
        { "only a header", "plumora-store 1\n" },
        { "wrong version", "plumora-store 2\nint a=1\nend\n" },
        { "no version", "plumora-store\nend\n" },
        { "other header", "settings 1\nend\n" },
        { "unknown type", "plumora-store 1\nstring a=1\nend\n" },
        { "int not a number", "plumora-store 1\nint a=abc\nend\n" },
        { "int too large", "plumora-store 1\nint a=99999999999\nend\n" },
        { "float not a number", "plumora-store 1\nfloat a=0x12G45678\nend\n" },
        { "no equals", "plumora-store 1\nint a 1\nend\n" },
        { "no key", "plumora-store 1\nint\nend\n" },
        { "bad escape", "plumora-store 1\nint a\\q=1\nend\n" },
        { "short unicode escape", "plumora-store 1\nint a\\u12=1\nend\n" },
        { "lone backslash", "plumora-store 1\nint a\\\nend\n" },
        { "text after end", "plumora-store 1\nend\nint a=1\n" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused(string what, string text)
    {
        var entries = new List<StoreEntry>();
        Assert.False(StoreFormat.TryParse(Encoding.UTF8.GetBytes(text), entries, out var error), what);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Invalid_utf8_is_refused()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one. The bytes are written out
        // because encoding a string would not produce them.
        byte[] bytes = [.. "plumora-store 1\nint "u8, 0xC3, 0x28, .. "=1\nend\n"u8];
        Assert.False(StoreFormat.TryParse(bytes, [], out var error));
        Assert.Contains("UTF-8", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_or_whole()
    {
        using var dir = new TempFolder();
        using (var store = FilePreferences.Open(dir.Path, Quiet))
        {
            // The Cyrillic key takes two bytes a letter, so some cuts fall inside a character.
            store.SetInt("coins", 1234567);
            store.SetFloat("speed", -0f);
            store.SetInt("ключ = 1", -1);
            store.SetFloat("x", float.NaN);
        }
        var bytes = File.ReadAllBytes(dir.File(FilePreferences.StoreFileName));
        var whole = new List<StoreEntry>();
        Assert.True(StoreFormat.TryParse(bytes, whole, out _));
        // Makes sure the cuts are compared with a full list and not with an empty one.
        Assert.Equal(4, whole.Count);
        var entries = new List<StoreEntry>();
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            // A cut may still parse if it loses nothing that matters, but then it must give all
            // four entries. The list is reused, so leftovers from an earlier cut would fail the
            // comparison too.
            if (StoreFormat.TryParse(bytes.AsSpan(0, cut), entries, out _))
                Assert.True(whole.SequenceEqual(entries), $"a cut at {cut} of {bytes.Length} read as a different store");
        }
    }
}
