using System.Buffers.Binary;

namespace Plumora.Drawing;

/// <summary>
/// Reads a TrueType file's own bookkeeping before the rasteriser sees it: the rasteriser trusts every offset
/// in the file, so a damaged font would make it read outside its memory. Every table must lie in the file and
/// match its checksum, the tables the text needs must be there, and the glyph index must stay in its table.
/// </summary>
internal static class FontCheck
{
    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];

    /// <summary>Null for a sound font, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return "too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565))
            return "not a TrueType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || 12 + 16L * count > font.Length)
            return "its table directory is cut short";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var sum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + (long)length > font.Length)
                return $"table {tag} runs past the end of the file";
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != sum)
                return $"table {tag} does not match its checksum";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var tag in Needed)
        {
            if (!tables.ContainsKey(tag))
                return $"it has no {tag} table";
        }
        return GlyphIndexProblem(font, tables) ?? CmapProblem(font, tables["cmap"]);
    }

    /// <summary>The sum of the table as big-endian 32-bit words, zero-padded; the head table counts its adjustment as 0.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool head)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                var at = i + k;
                var b = at < table.Length && !(head && at is >= 8 and < 12) ? table[at] : (byte)0;
                word = (word << 8) | b;
            }
            sum = unchecked(sum + word);
        }
        return sum;
    }

    private static string? GlyphIndexProblem(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables)
    {
        var head = tables["head"];
        var maxp = tables["maxp"];
        var loca = tables["loca"];
        var glyf = tables["glyf"];
        if (head.Length < 54 || maxp.Length < 6)
            return "its head or maxp table is too short";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font[(head.Offset + 50)..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(maxp.Offset + 4)..]);
        var entry = longOffsets ? 4 : 2;
        if ((glyphs + 1L) * entry > loca.Length)
            return "its glyph index is shorter than its glyph count";
        var previous = 0L;
        for (var i = 0; i <= glyphs; i++)
        {
            var at = font[(loca.Offset + i * entry)..];
            var offset = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt16BigEndian(at) * 2L;
            if (offset < previous || offset > glyf.Length)
                return "its glyph index points outside the glyphs";
            previous = offset;
        }
        return null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> font, (int Offset, int Length) cmap)
    {
        if (cmap.Length < 4)
            return "its cmap table is too short";
        var table = font.Slice(cmap.Offset, cmap.Length);
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        if (4 + 8L * count > table.Length)
            return "its cmap table is cut short";
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(table[(4 + 8 * i + 4)..]);
            if (offset + 4L > table.Length)
                return "a character map points outside its table";
            var format = BinaryPrimitives.ReadUInt16BigEndian(table[(int)offset..]);
            // Formats below 8 give their length in 16 bits after the format; 8 to 13 in 32 bits after a
            // reserved word; 14 (variation sequences) in 32 bits straight after the format.
            var at = format switch { < 8 => 2, 14 => 2, _ => 4 };
            var wide = format >= 8;
            if (offset + at + (wide ? 4L : 2L) > table.Length)
                return "a character map is cut short";
            long length = wide
                ? BinaryPrimitives.ReadUInt32BigEndian(table[((int)offset + at)..])
                : BinaryPrimitives.ReadUInt16BigEndian(table[((int)offset + at)..]);
            if (offset + length > table.Length)
                return "a character map runs past its table";
        }
        return null;
    }
}
