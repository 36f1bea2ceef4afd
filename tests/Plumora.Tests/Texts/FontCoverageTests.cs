/*
 * Checks that the fonts can draw the texts the game shows, by reading the fonts' own character
 * tables. CharMap finds the cmap table in the file, walks its Unicode subtables and collects the
 * code points that lead to a real glyph. One test proves this reader on characters known to be
 * present or absent. The other runs the game's texts through a main face and its fallback, and
 * lists what neither has.
 */
using System.Buffers.Binary;
using System.Text;
using Plumora.Scenes;
using Plumora.Texts;

namespace Plumora.Tests.Texts;

public sealed class FontCoverageTests
{
    /// <summary>The character map of a TrueType font, read from its Unicode cmap subtables (formats 4 and 12).</summary>
    private sealed class CharMap
    {
        private readonly HashSet<int> mapped = [];

        public CharMap(string file)
        {
            var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file));
            var cmap = FindTable(data, "cmap");
            // The table starts with a version and a subtable count, two bytes each, followed by
            // records of eight bytes.
            var subtables = U16(data, cmap + 2);
            for (var i = 0; i < subtables; i++)
            {
                var record = cmap + 4 + i * 8;
                var platform = U16(data, record);
                var encoding = U16(data, record + 2);
                // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
                // plane and 10 the full range. Other subtables use other character codes and would
                // add wrong code points.
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode)
                    continue;
                // The offset in a record counts from the start of the cmap table, not of the file.
                var at = cmap + (int)U32(data, record + 4);
                switch (U16(data, at))
                {
                    case 4: ReadFormat4(data, at); break;
                    case 12: ReadFormat12(data, at); break;
                }
            }
        }

        public int Count => mapped.Count;
        public bool Has(int codePoint) => mapped.Contains(codePoint);

        private void ReadFormat4(byte[] d, int at)
        {
            // The header stores twice the segment count. Four parallel arrays follow, with two
            // padding bytes between the end codes and the start codes.
            var segCount = U16(d, at + 6) / 2;
            var ends = at + 14;
            var starts = ends + segCount * 2 + 2;
            var deltas = starts + segCount * 2;
            var rangeOffsets = deltas + segCount * 2;
            for (var s = 0; s < segCount; s++)
            {
                int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
                var delta = (short)U16(d, deltas + s * 2);
                var rangeAt = rangeOffsets + s * 2;
                int rangeOffset = U16(d, rangeAt);
                // The closing segment ends at 0xFFFF, which is a terminator and not a character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // Glyph numbers wrap at 65536: code 65 with a delta of -29 gives glyph 36.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The offset counts from the place where it is itself stored. With an
                        // offset of 8 and the fourth character of the segment, the glyph is read 8
                        // + 3 * 2 = 14 bytes after rangeAt.
                        glyph = U16(d, rangeAt + rangeOffset + (c - start) * 2);
                        // Zero means no glyph and must stay zero; adding the delta would make the
                        // character look mapped.
                        if (glyph != 0)
                            glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0)
                        mapped.Add(c);
                }
            }
        }

        private void ReadFormat12(byte[] d, int at)
        {
            var groups = U32(d, at + 12);
            for (var g = 0; g < groups; g++)
            {
                // Groups of three 32-bit numbers start 16 bytes in. Glyphs rise with the code, so
                // the third character of a group has firstGlyph + 2.
                var group = at + 16 + (int)g * 12;
                uint start = U32(d, group), end = U32(d, group + 4), firstGlyph = U32(d, group + 8);
                for (var c = start; c <= end; c++)
                {
                    if (firstGlyph + (c - start) != 0)
                        mapped.Add((int)c);
                }
            }
        }

        private static int FindTable(byte[] d, string tag)
        {
            // The font's table directory has its count at byte 4 and 16-byte records from byte 12,
            // each with the tag first and the file offset at byte 8.
            var tables = U16(d, 4);
            for (var i = 0; i < tables; i++)
            {
                var record = 12 + i * 16;
                if (Encoding.ASCII.GetString(d, record, 4) == tag)
                    return (int)U32(d, record + 8);
            }
            throw new InvalidDataException("no " + tag + " table");
        }

        /// <summary>
        /// TrueType numbers are big-endian whatever machine runs the test.
        /// </summary>
        private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
        private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
    }

    // Besides the label table the game shows numbers, a few fixed pieces of text and each language's own name.
    private static readonly string[] OtherTexts = ["0123456789", ",", " *10^15", " *10^18", " /", "%", "Plumora", "×", "+", " / "];

    [Fact]
    public void The_character_maps_are_read_correctly()
    {
        var regular = new CharMap("DejaVuSans.ttf");
        var fallback = new CharMap("DroidSansFallback-subset.ttf");
        Assert.True(regular.Has('Ж') && regular.Has('ü') && regular.Has('A'));
        // The absent characters matter as much as the present ones: a reader that mapped
        // everything would let the coverage test pass for any font.
        Assert.False(regular.Has('规'));
        Assert.True(fallback.Has('规') && fallback.Has('％'));
        Assert.False(fallback.Has('A'));
        // the subset holds only what the game needs
        Assert.InRange(fallback.Count, 10, 200);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", "DroidSansFallback-subset.ttf")]
    [InlineData("DejaVuSans-Bold.ttf", "NotoSansCJKsc-Bold-subset.ttf")]
    public void Every_character_the_game_shows_has_a_glyph_in_the_regular_and_the_bold_face(string face, string cjk)
    {
        var fallback = new CharMap(cjk);
        {
            var main = new CharMap(face);
            // A set, so a character missing from many texts is reported once.
            var missing = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var text in LabelTable.All.Concat(OtherTexts).Concat(MenuScene.LanguageNames).Concat(PageTexts.All()))
            {
                // Runes join surrogate pairs, so a character beyond the basic plane is looked up
                // as one code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value != '\n' && !main.Has(rune.Value) && !fallback.Has(rune.Value))
                        missing.Add($"U+{rune.Value:X4} {rune}");
                }
            }
            Assert.True(missing.Count == 0, face + " and the fallback lack: " + string.Join(", ", missing));
        }
    }
}
