/*
 * Parses a record into frame times, input events and advertising answers, which RecordPlayer then
 * steps through. Parse reads the header fields and the two blobs in the fixed order RecordWriter
 * writes them, then goes line by line: ReadItem collects events until an 'f' line closes their
 * frame, and ReadEnd checks the hash and the frame count. LineReader carries the position and line
 * number and turns text into numbers. Malformed whole lines throw RecordFormatException, while
 * bytes that stop early after the 'frames' line give a run whose Complete is false.
 */
using System.Globalization;
using System.Text;

namespace Plumora.Engine.Replay;

/// <summary>A record read back: where it starts and every frame it holds.</summary>
public sealed class RecordedRun
{
    internal enum Tag : byte { Down, Up, Move, Wheel, Key, KeyUp, Size }

    /// <summary>
    /// X and Y hold a position, or the width and height for Size, which a float carries exactly up
    /// to the 16384 allowed. Code holds wheel notches or a key code and is 0 for the other tags.
    /// </summary>
    internal readonly record struct Item(Tag Tag, float X, float Y, int Code);

    /// <summary>
    /// Seconds per closed frame. Its length is the frame count, and FirstItem is kept one entry
    /// longer.
    /// </summary>
    internal readonly List<float> FrameTimes = [];
    // Items of frame i are FirstItem[i] .. FirstItem[i + 1] - 1.
    internal readonly List<int> FirstItem = [];
    internal readonly List<Item> Items = [];
    /// <summary>
    /// Answers stay in record order without a frame index; RecordPlayer hands the whole list to its
    /// ReplayAdvertising.
    /// </summary>
    internal readonly List<bool> Answers = [];

    private RecordedRun() { }

    public int Version { get; private set; }
    public ulong Seed { get; private set; }
    public int Scene { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[]? Store { get; private set; }
    public byte[]? Backup { get; private set; }
    public int FrameCount => FrameTimes.Count;
    /// <summary>False when the record stops without its end line: the recorded program did not get to close it.</summary>
    public bool Complete { get; private set; }
    /// <summary>The hash of the store the recorded run left behind; null when it left none or the record is cut short.</summary>
    public ulong? FinalStoreHash { get; private set; }

    public static RecordedRun Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File errors become the same exception type as bad contents, so a caller can handle
            // both with one catch.
            throw new RecordFormatException($"cannot read {path}: {e.Message}");
        }
        return Parse(bytes);
    }

    public static RecordedRun Parse(ReadOnlySpan<byte> bytes)
    {
        var run = new RecordedRun();
        var reader = new LineReader(bytes);

        var headerWord = Encoding.ASCII.GetBytes(RecordFormat.Header + " ");
        // A first line without its newline is refused too, as its version number might be cut off.
        if (!reader.Line(out var first, out var firstWhole) || !firstWhole || !first.StartsWith(headerWord))
            throw new RecordFormatException("not a Plumora record (the first line should be 'plumora-record 1')");
        run.Version = reader.Int(first[headerWord.Length..], 1);
        if (run.Version != RecordFormat.Version)
            throw new RecordFormatException($"record version {run.Version}; this program plays version {RecordFormat.Version}");
        run.Seed = reader.ULong(reader.Field("seed"));
        run.Scene = reader.Int(reader.Field("scene"));
        var size = reader.Field("size");
        var space = size.IndexOf((byte)' ');
        // Fail throws, so the slices below never see -1. In '1280 720' the space is at 4, which
        // gives '1280' and '720'.
        if (space < 0)
            reader.Fail("size wants a width and a height");
        run.Width = reader.Int(size[..space]);
        run.Height = reader.Int(size[(space + 1)..]);
        if (run.Width is < 1 or > 16384 || run.Height is < 1 or > 16384)
            reader.Fail("the size is out of range");
        run.Store = reader.Blob("store");
        run.Backup = reader.Blob("backup");
        // A missing newline is accepted here: a record cut right after this word reads as one with
        // no frames.
        if (!reader.Line(out var frames, out _) || !frames.SequenceEqual("frames"u8))
            throw new RecordFormatException($"line {reader.LineNumber}: 'frames' expected");

        // The leading 0 makes FirstItem[i + 1] exist even for the last frame: two events in frame
        // 1 and none in frame 2 give 0, 2, 2.
        run.FirstItem.Add(0);
        while (true)
        {
            // Taken before the line is read, so for the end line the hash stops just after the
            // newline before it, where the writer's hash stopped.
            var checkedUpTo = reader.Position;
            if (!reader.Line(out var text, out var terminated))
                break;
            if (!terminated)
                break; // a line cut off mid-way by a kill: the frame it began never finished
            if (text.StartsWith("end "u8))
            {
                run.ReadEnd(reader, text, RecordFormat.Hash(bytes[..checkedUpTo]));
                if (reader.Line(out _, out _))
                    reader.Fail("something follows the end line");
                return run;
            }
            // Event lines begin with a frame number, so a leading 'f' cannot be confused with one.
            if (text.Length >= 1 && text[0] == (byte)'f')
            {
                float dt;
                if (text.Length == 1)
                {
                    if (run.FrameTimes.Count == 0)
                        reader.Fail("the first frame must give its time");
                    dt = run.FrameTimes[^1];
                }
                else if (text[1] != (byte)' ')
                {
                    reader.Fail("a frame line is 'f' or 'f SECONDS'");
                    // Not reached, since Fail throws; the compiler does not know that and would
                    // otherwise report dt as unassigned below.
                    return run;
                }
                else
                {
                    dt = reader.Float(text[2..]);
                    if (dt < 0)
                        reader.Fail("a frame time is never negative");
                }
                run.FrameTimes.Add(dt);
                // Closes the frame: items added from here on belong to the next one.
                run.FirstItem.Add(run.Items.Count);
                continue;
            }
            run.ReadItem(reader, text);
        }
        // Cut short: the events of a frame that never ran are dropped with it.
        run.Items.RemoveRange(run.FirstItem[^1], run.Items.Count - run.FirstItem[^1]);
        // Complete is still false and FinalStoreHash null here. An end line that lacks its newline
        // also ends up on this path.
        return run;
    }

    /// <summary>
    /// The reader arrives as a copy, which suffices for its line number and number parsing. Reading
    /// lines from it here would not move Parse's own position.
    /// </summary>
    private void ReadItem(LineReader reader, ReadOnlySpan<byte> text)
    {
        var space = text.IndexOf((byte)' ');
        // In '12 d 640 360' the first space is at 2, the tag at 3 and the second space at 4, so
        // the numbers start at 5. The length test comes before the index so that a short line
        // fails cleanly.
        if (space <= 0 || text.Length < space + 3 || text[space + 2] != (byte)' ')
        {
            reader.Fail("a line is 'FRAME TAG ...', 'f [SECONDS]' or 'end ...'");
            return;
        }
        var frame = reader.Long(text[..space]);
        // Frames count from 1 and events precede their 'f' line, so with 12 frames closed an event
        // must name frame 13. This catches lost or reordered lines.
        if (frame != FrameTimes.Count + 1)
            reader.Fail($"an event for frame {frame} where frame {FrameTimes.Count + 1} comes next");
        var tag = text[space + 1];
        var rest = text[(space + 3)..];
        // Larger than the three numbers a tag can want, and an overflow is reported as 6, so
        // surplus numbers always miss the wanted count.
        Span<Range> parts = stackalloc Range[5];
        var count = SplitSpaces(rest, parts);
        // Zero marks an unknown tag; the checks below reject it before any piece is read.
        var want = tag switch
        {
            (byte)'d' or (byte)'u' or (byte)'m' or (byte)'s' => 2,
            (byte)'w' => 3,
            (byte)'k' or (byte)'K' or (byte)'a' => 1,
            _ => 0,
        };
        if (want == 0)
            reader.Fail($"unknown tag '{(char)tag}'");
        if (count != want)
            reader.Fail($"'{(char)tag}' wants {want} number{(want == 1 ? "" : "s")}");
        switch (tag)
        {
            case (byte)'d' or (byte)'u' or (byte)'m' or (byte)'w':
                var kind = tag switch { (byte)'d' => Tag.Down, (byte)'u' => Tag.Up, (byte)'m' => Tag.Move, _ => Tag.Wheel };
                Items.Add(new Item(kind, reader.Float(rest[parts[0]]), reader.Float(rest[parts[1]]), tag == (byte)'w' ? reader.Int(rest[parts[2]]) : 0));
                break;
            case (byte)'k' or (byte)'K':
                Items.Add(new Item(tag == (byte)'k' ? Tag.Key : Tag.KeyUp, 0, 0, reader.Int(rest[parts[0]])));
                break;
            case (byte)'s':
                var w = reader.Int(rest[parts[0]]);
                var h = reader.Int(rest[parts[1]]);
                if (w is < 1 or > 16384 || h is < 1 or > 16384)
                    reader.Fail("the size is out of range");
                Items.Add(new Item(Tag.Size, w, h, 0));
                break;
            default:
                var a = reader.Int(rest[parts[0]]);
                if (a is not (0 or 1))
                    reader.Fail("an answer is 0 or 1");
                Answers.Add(a == 1);
                break;
        }
    }

    private void ReadEnd(LineReader reader, ReadOnlySpan<byte> text, ulong check)
    {
        Span<Range> parts = stackalloc Range[4];
        var count = SplitSpaces(text, parts);
        // Four pieces fill the buffer and a fifth is reported as 5, so extra text is refused. Both
        // 'store=' and 'check=' are six bytes, hence the [6..] slices below.
        if (count != 4 || !text[parts[2]].StartsWith("store="u8) || !text[parts[3]].StartsWith("check="u8))
            reader.Fail("the end line is 'end FRAMES store=HASH check=HASH'");
        var recorded = reader.Hex(text[parts[3]][6..]);
        // Tested before the frame count and store hash are read, so those two are taken from a
        // record whose contents match its check.
        if (recorded != check)
            throw new RecordFormatException("the record is damaged: its check does not match its contents");
        var frameCount = reader.Long(text[parts[1]]);
        if (frameCount != FrameCount)
            reader.Fail($"the end line counts {frameCount} frames; the record holds {FrameCount}");
        var store = text[parts[2]][6..];
        // Null also results from 'none'; Complete is what tells a run that left no store from a
        // record cut short.
        FinalStoreHash = store.SequenceEqual("none"u8) ? null : reader.Hex(store);
        Complete = true;
    }

    /// <summary>Splits at single spaces; more pieces than <paramref name="parts"/> holds count as one too many.</summary>
    private static int SplitSpaces(ReadOnlySpan<byte> text, Span<Range> parts)
    {
        var count = 0;
        var start = 0;
        // Runs one step past the last byte so that the final piece is closed as well: '640 360'
        // gives 0..3 and 4..7. Two spaces in a row yield an empty piece, which changes the count.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != (byte)' ')
                continue;
            if (count == parts.Length)
                return count + 1;
            parts[count++] = new Range(start, i);
            start = i + 1;
        }
        return count;
    }

    /// <summary>
    /// A forward cursor over the caller's bytes. The spans it returns point into them, so anything
    /// kept in the run has to be copied or parsed first.
    /// </summary>
    private ref struct LineReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;

        public int Position { get; private set; }
        public int LineNumber { get; private set; }

        /// <summary>The next line without its line end; false at the end of the bytes.</summary>
        public bool Line(out ReadOnlySpan<byte> text, out bool terminated)
        {
            text = default;
            terminated = false;
            if (Position >= bytes.Length)
                return false;
            var rest = bytes[Position..];
            var nl = rest.IndexOf((byte)'\n');
            LineNumber++;
            if (nl < 0)
            {
                // Moving to the end makes the next call return false, while terminated stays false
                // so that the caller can tell a cut line.
                Position = bytes.Length;
                text = rest;
                return true;
            }
            Position += nl + 1;
            text = rest[..nl];
            terminated = true;
            return true;
        }

        /// <summary>
        /// The next line must be the named field, which ties the header to its order; 'seed 42'
        /// gives '42'.
        /// </summary>
        public ReadOnlySpan<byte> Field(string name)
        {
            var prefix = Encoding.ASCII.GetBytes(name + " ");
            if (!Line(out var text, out var terminated) || !terminated || !text.StartsWith(prefix))
                throw new RecordFormatException($"line {LineNumber}: '{name} ...' expected");
            return text[prefix.Length..];
        }

        public byte[]? Blob(string name)
        {
            var value = Field(name);
            if (value.SequenceEqual("none"u8))
                return null;
            var length = Int(value);
            // The extra 1 reserves the closing newline, so the index below stays in range: with 10
            // bytes left the length may be at most 9. Subtracting from the total also avoids the
            // overflow that Position plus a huge length could cause.
            if (length < 0 || length > bytes.Length - Position - 1)
                Fail($"the {name} is cut short");
            var blob = bytes.Slice(Position, length).ToArray();
            if (bytes[Position + length] != (byte)'\n')
                Fail($"the {name} is not followed by a line end");
            // The blob's own lines do not count as the record's.
            LineNumber += blob.AsSpan().Count((byte)'\n') + 1;
            Position += length + 1;
            return blob;
        }

        /// <summary>
        /// Allows a sign, so callers that need a range must check it themselves. The line argument
        /// overrides the current line number in the error when above 0.
        /// </summary>
        public readonly int Int(ReadOnlySpan<byte> text, int line = 0) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, line);

        /// <summary>
        /// Digits alone: a sign or surrounding space is refused, so the result is not negative.
        /// </summary>
        public readonly long Long(ReadOnlySpan<byte> text) =>
            long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        public readonly ulong ULong(ReadOnlySpan<byte> text) =>
            ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        /// <summary>
        /// Demands the full 16 digits that the writer's X16 format gives, so a shortened hash is
        /// not taken for a smaller number.
        /// </summary>
        public readonly ulong Hex(ReadOnlySpan<byte> text) =>
            text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        /// <summary>
        /// Accepts exponents, which the writer's shortest form uses for very small or large values,
        /// and refuses NaN and infinities, which TryParse alone would let through.
        /// </summary>
        public readonly float Float(ReadOnlySpan<byte> text) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad(text, 0);

        /// <summary>
        /// Callers rely on this throwing: many go on to slice or store the value they have just
        /// tested.
        /// </summary>
        public readonly void Fail(string why) => throw new RecordFormatException($"line {LineNumber}: {why}");

        private readonly RecordFormatException Bad(ReadOnlySpan<byte> text, int line)
        {
            // Quotes at most 40 bytes, so a long damaged line does not flood the message.
            var shown = Encoding.ASCII.GetString(text[..Math.Min(text.Length, 40)]);
            return new RecordFormatException($"line {(line > 0 ? line : LineNumber)}: '{shown}' is not a number here");
        }
    }
}
