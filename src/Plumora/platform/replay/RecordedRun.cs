using System.Globalization;
using System.Text;

namespace Plumora.Platform;

/// <summary>
/// A played run as a text file, enough to play it again exactly:
/// <code>
/// plumora-record 1
/// seed 42
/// scene 0
/// size 1280 720
/// store 212            (the starting store file's bytes follow, then a newline; or "store none")
/// ...
/// backup none          (the same for its backup)
/// frames
/// 12 d 640 360         (an event delivered in frame 12: d/u/m X Y, w X Y NOTCHES, k/K CODE)
/// 12 s 1024 768        (the screen size frame 12 ran with, when it changed)
/// 12 a 1               (an answer the advertising service gave during frame 12)
/// f 0.016666668        (frame 12 ran for this many seconds; a bare "f" repeats the last time)
/// f
/// end 13 store=0123456789ABCDEF check=0123456789ABCDEF
/// </code>
/// Positions are reference pixels, y up. The end line gives the frame count, a hash of the store file the
/// run left behind, and a hash of everything above it. A record without its end line (the program was
/// killed) still holds every whole frame before the cut.
/// </summary>
public static class RecordFormat
{
    public const string Header = "plumora-record";
    public const int Version = 1;

    /// <summary>FNV-1a, 64 bits: enough to tell a damaged or different file, and cheap to run along.</summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes, ulong hash = HashStart)
    {
        foreach (var b in bytes)
            hash = (hash ^ b) * 0x100000001B3UL;
        return hash;
    }

    public const ulong HashStart = 0xCBF29CE484222325UL;
}

/// <summary>What a record starts from.</summary>
public sealed class RecordStart
{
    public ulong Seed { get; init; }
    public int Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The store file's bytes at the start, or null when there was none.</summary>
    public byte[]? Store { get; init; }
    public byte[]? Backup { get; init; }
}

/// <summary>
/// Writes a record as the run goes. Every frame's line is built in a reused buffer and handed to the
/// stream, so recording allocates nothing per frame; the stream is pushed to the file every second of
/// frames, so a killed program leaves all but the last moment behind.
/// </summary>
public sealed class RecordWriter : IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly Stream stream;
    private readonly RecordStart start;
    private readonly byte[] line = new byte[256];
    private readonly List<bool> answers = new(16);
    private readonly Action<long, float, List<InputEvent>> observer;
    private Engine? engine;
    private ulong hash = RecordFormat.HashStart;
    private bool headerWritten;
    private int lastWidth;
    private int lastHeight;
    private int lastDtBits = -1;
    private long frames;
    private bool finished;

    public RecordWriter(Stream stream, RecordStart start)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(start);
        this.stream = stream;
        this.start = start;
        observer = OnFrame;
    }

    public static RecordWriter Create(string path, RecordStart start) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), start);

    public long Frames => frames;

    /// <summary>Records every frame of <paramref name="engine"/> from now on.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        engine.FrameObserver = observer;
    }

    /// <summary>Wraps the advertising service so that every answer it gives goes into the record.</summary>
    public IAdvertising Wrap(IAdvertising inner) => new RecordingAdvertising(inner, this);

    internal void NoteAnswer(bool ready) => answers.Add(ready);

    private void OnFrame(long frame, float dt, List<InputEvent> events)
    {
        if (finished)
            return;
        // The header waits for the first frame, so it names the screen the scene was built for.
        if (!headerWritten)
            WriteHeader(engine?.ScreenWidth ?? start.Width, engine?.ScreenHeight ?? start.Height);
        if (engine is { } e && (e.ScreenWidth != lastWidth || e.ScreenHeight != lastHeight))
        {
            lastWidth = e.ScreenWidth;
            lastHeight = e.ScreenHeight;
            var n = Prefix(frame, 's');
            n = Int(n, lastWidth);
            line[n++] = (byte)' ';
            n = Int(n, lastHeight);
            Emit(n);
        }
        foreach (var ev in events)
        {
            var tag = ev.Kind switch
            {
                InputKind.PointerDown => 'd',
                InputKind.PointerUp => 'u',
                InputKind.PointerMove => 'm',
                InputKind.Wheel => 'w',
                InputKind.KeyDown => 'k',
                _ => 'K',
            };
            var n = Prefix(frame, tag);
            if (tag is 'k' or 'K')
            {
                n = Int(n, ev.Code);
            }
            else
            {
                n = Float(n, ev.X);
                line[n++] = (byte)' ';
                n = Float(n, ev.Y);
                if (tag == 'w')
                {
                    line[n++] = (byte)' ';
                    n = Int(n, ev.Code);
                }
            }
            Emit(n);
        }
        foreach (var a in answers)
        {
            var n = Prefix(frame, 'a');
            line[n++] = a ? (byte)'1' : (byte)'0';
            Emit(n);
        }
        answers.Clear();

        var bits = BitConverter.SingleToInt32Bits(dt);
        line[0] = (byte)'f';
        var k = 1;
        if (bits != lastDtBits)
        {
            lastDtBits = bits;
            line[k++] = (byte)' ';
            k = Float(k, dt);
        }
        Emit(k);
        frames++;
        if (frames % FlushEveryFrames == 0)
            stream.Flush();
    }

    /// <summary>Ends the record with the frame count and the hash of the store the run left (null: none).</summary>
    public void Finish(ReadOnlySpan<byte> finalStore, bool storeExists)
    {
        if (finished)
            return;
        if (!headerWritten)
            WriteHeader(engine?.ScreenWidth ?? start.Width, engine?.ScreenHeight ?? start.Height);
        finished = true;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"end {frames} store={(storeExists ? RecordFormat.Hash(finalStore).ToString("X16", CultureInfo.InvariantCulture) : "none")} check={hash:X16}\n");
        stream.Write(Encoding.ASCII.GetBytes(text));
        stream.Flush();
    }

    public void Dispose()
    {
        stream.Flush();
        stream.Dispose();
        if (engine is { } e && ReferenceEquals(e.FrameObserver, observer))
            e.FrameObserver = null;
    }

    private void WriteHeader(int width, int height)
    {
        headerWritten = true;
        lastWidth = width;
        lastHeight = height;
        var c = CultureInfo.InvariantCulture;
        Text(string.Create(c, $"{RecordFormat.Header} {RecordFormat.Version}\nseed {start.Seed}\nscene {start.Scene}\nsize {width} {height}\n"));
        Blob("store", start.Store);
        Blob("backup", start.Backup);
        Text("frames\n");
    }

    private void Blob(string name, byte[]? bytes)
    {
        if (bytes is null)
        {
            Text($"{name} none\n");
            return;
        }
        Text(string.Create(CultureInfo.InvariantCulture, $"{name} {bytes.Length}\n"));
        Raw(bytes);
        Raw("\n"u8);
    }

    private void Text(string s) => Raw(Encoding.ASCII.GetBytes(s));

    private void Raw(ReadOnlySpan<byte> bytes)
    {
        hash = RecordFormat.Hash(bytes, hash);
        stream.Write(bytes);
    }

    private void Emit(int length)
    {
        line[length++] = (byte)'\n';
        Raw(line.AsSpan(0, length));
    }

    private int Prefix(long frame, char tag)
    {
        frame.TryFormat(line, out var n, default, CultureInfo.InvariantCulture);
        line[n++] = (byte)' ';
        line[n++] = (byte)tag;
        line[n++] = (byte)' ';
        return n;
    }

    private int Int(int at, int value)
    {
        value.TryFormat(line.AsSpan(at), out var n, default, CultureInfo.InvariantCulture);
        return at + n;
    }

    // The shortest text that reads back to the same bits.
    private int Float(int at, float value)
    {
        value.TryFormat(line.AsSpan(at), out var n, "R", CultureInfo.InvariantCulture);
        return at + n;
    }
}

/// <summary>The advertising service as the game saw it, answers noted for the record.</summary>
internal sealed class RecordingAdvertising(IAdvertising inner, RecordWriter writer) : IAdvertising
{
    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public bool IsReady(string placement)
    {
        var ready = inner.IsReady(placement);
        writer.NoteAnswer(ready);
        return ready;
    }

    public void Show(string placement) => inner.Show(placement);
}

/// <summary>A record that could not be read: what is wrong and on which line.</summary>
public sealed class RecordFormatException(string message) : Exception(message);

/// <summary>A record read back: where it starts and every frame it holds.</summary>
public sealed class RecordedRun
{
    internal enum Tag : byte { Down, Up, Move, Wheel, Key, KeyUp, Size }

    /// <summary>
    /// What the numbers mean depends on the tag: X and Y are a position for pointer and wheel
    /// events, and width and height for Size. Code is the wheel's notches or the key code, and 0
    /// for the rest.
    /// </summary>
    internal readonly record struct Item(Tag Tag, float X, float Y, int Code);

    /// <summary>
    /// One time per whole frame, with a bare f already replaced by the time it repeats.
    /// RecordPlayer reads these lists in place, so they must stay as they are once Parse has
    /// returned.
    /// </summary>
    internal readonly List<float> FrameTimes = [];
    // Items of frame i are FirstItem[i] .. FirstItem[i + 1] - 1.
    internal readonly List<int> FirstItem = [];
    internal readonly List<Item> Items = [];
    /// <summary>
    /// One list for the whole run, without frame numbers: a replay hands the answers out by order
    /// alone.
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

    /// <summary>
    /// A file that is missing or may not be opened ends in the same exception type as a malformed
    /// one, so a caller can handle both in one place.
    /// </summary>
    public static RecordedRun Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordFormatException($"cannot read {path}: {e.Message}");
        }
        return Parse(bytes);
    }

    public static RecordedRun Parse(ReadOnlySpan<byte> bytes)
    {
        var run = new RecordedRun();
        var reader = new LineReader(bytes);

        var headerWord = Encoding.ASCII.GetBytes(RecordFormat.Header + " ");
        if (!reader.Line(out var first, out var firstWhole) || !firstWhole || !first.StartsWith(headerWord))
            throw new RecordFormatException("not a Plumora record (the first line should be 'plumora-record 1')");
        run.Version = reader.Int(first[headerWord.Length..], 1);
        if (run.Version != RecordFormat.Version)
            throw new RecordFormatException($"record version {run.Version}; this program plays version {RecordFormat.Version}");
        run.Seed = reader.ULong(reader.Field("seed"));
        run.Scene = reader.Int(reader.Field("scene"));
        var size = reader.Field("size");
        var space = size.IndexOf((byte)' ');
        // Fail throws, so the slices below never see an index of -1.
        if (space < 0)
            reader.Fail("size wants a width and a height");
        run.Width = reader.Int(size[..space]);
        run.Height = reader.Int(size[(space + 1)..]);
        if (run.Width is < 1 or > 16384 || run.Height is < 1 or > 16384)
            reader.Fail("the size is out of range");
        run.Store = reader.Blob("store");
        run.Backup = reader.Blob("backup");
        // A missing newline after "frames" is let through: the loop then finds no more bytes, and
        // the run has 0 frames.
        if (!reader.Line(out var frames, out _) || !frames.SequenceEqual("frames"u8))
            throw new RecordFormatException($"line {reader.LineNumber}: 'frames' expected");

        // The list stays one longer than FrameTimes, so that the last frame has an end index too.
        // Two events in the first frame and none in the second give 0, 2, 2.
        run.FirstItem.Add(0);
        while (true)
        {
            // Taken before the line is read, so that the hash for an end line covers the bytes up
            // to it and not the line itself, just as the writer computed it.
            var checkedUpTo = reader.Position;
            if (!reader.Line(out var text, out var terminated))
                break;
            // A cut number could still parse, as when "f 0.0166" ends at "f 0.01", so a line
            // without its newline is not used, not even an end line.
            if (!terminated)
                break; // a line cut off mid-way by a kill: the frame it began never finished
            if (text.StartsWith("end "u8))
            {
                run.ReadEnd(reader, text, RecordFormat.Hash(bytes[..checkedUpTo]));
                if (reader.Line(out _, out _))
                    reader.Fail("something follows the end line");
                return run;
            }
            // Event lines begin with a frame number, so a leading f can only mean a frame line.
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
                    // Not reached, since Fail throws, but without it the compiler would see dt
                    // used unassigned below.
                    return run;
                }
                else
                {
                    dt = reader.Float(text[2..]);
                    if (dt < 0)
                        reader.Fail("a frame time is never negative");
                }
                run.FrameTimes.Add(dt);
                // Closes the frame: the items read since the previous f line are its own, and the
                // next frame's items start at this index.
                run.FirstItem.Add(run.Items.Count);
                continue;
            }
            run.ReadItem(reader, text);
        }
        // Cut short: the events of a frame that never ran are dropped with it.
        run.Items.RemoveRange(run.FirstItem[^1], run.Items.Count - run.FirstItem[^1]);
        // Complete is still false and FinalStoreHash null, which is how a caller recognises a
        // record that was cut short.
        return run;
    }

    /// <summary>
    /// The reader is a struct and arrives as a copy, so it serves here only for parsing numbers and
    /// failing. Reading a line with it would not move Parse's own position.
    /// </summary>
    private void ReadItem(LineReader reader, ReadOnlySpan<byte> text)
    {
        var space = text.IndexOf((byte)' ');
        // In "12 d 640 360" the first space is at 2, the tag at 3, the second space at 4, and the
        // numbers start at 5.
        if (space <= 0 || text.Length < space + 3 || text[space + 2] != (byte)' ')
        {
            reader.Fail("a line is 'FRAME TAG ...', 'f [SECONDS]' or 'end ...'");
            return;
        }
        var frame = reader.Long(text[..space]);
        // Frames are numbered from 1 and the lists from 0: with 11 frames closed, only events for
        // frame 12 are accepted. This also catches a lost or repeated f line.
        if (frame != FrameTimes.Count + 1)
            reader.Fail($"an event for frame {frame} where frame {FrameTimes.Count + 1} comes next");
        var tag = text[space + 1];
        var rest = text[(space + 3)..];
        // No tag takes more than 3 numbers, so 5 places are enough: a longer line counts as 6 and
        // fails the comparison with want.
        Span<Range> parts = stackalloc Range[5];
        var count = SplitSpaces(rest, parts);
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
                // Floats hold whole numbers up to 16384 exactly, so RecordPlayer's cast back to
                // int gives the same size.
                Items.Add(new Item(Tag.Size, w, h, 0));
                break;
            // Only tag a gets this far, as unknown tags have failed above.
            default:
                var a = reader.Int(rest[parts[0]]);
                if (a is not (0 or 1))
                    reader.Fail("an answer is 0 or 1");
                Answers.Add(a == 1);
                break;
        }
    }

    /// <summary>
    /// The check argument is the hash of all bytes before this line; text is the end line itself.
    /// </summary>
    private void ReadEnd(LineReader reader, ReadOnlySpan<byte> text, ulong check)
    {
        Span<Range> parts = stackalloc Range[4];
        var count = SplitSpaces(text, parts);
        if (count != 4 || !text[parts[2]].StartsWith("store="u8) || !text[parts[3]].StartsWith("check="u8))
            reader.Fail("the end line is 'end FRAMES store=HASH check=HASH'");
        // Both "store=" and "check=" are 6 bytes long, hence the slices from 6. The hash is
        // compared before the frame count, so altered contents are reported as damage and not as a
        // miscount.
        var recorded = reader.Hex(text[parts[3]][6..]);
        if (recorded != check)
            throw new RecordFormatException("the record is damaged: its check does not match its contents");
        var frameCount = reader.Long(text[parts[1]]);
        if (frameCount != FrameCount)
            reader.Fail($"the end line counts {frameCount} frames; the record holds {FrameCount}");
        var store = text[parts[2]][6..];
        FinalStoreHash = store.SequenceEqual("none"u8) ? null : reader.Hex(store);
        Complete = true;
    }

    /// <summary>Splits at single spaces; more pieces than <paramref name="parts"/> holds count as one too many.</summary>
    private static int SplitSpaces(ReadOnlySpan<byte> text, Span<Range> parts)
    {
        // "640 360" gives the ranges 0..3 and 4..7 and the count 2. Two spaces in a row give an
        // empty piece, which counts as well, so a doubled space makes the line fail.
        var count = 0;
        var start = 0;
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
    /// Walks the bytes once, front to back. Line, Field and Blob move the position; the readonly
    /// members only parse or report, naming the line read last, counted from 1.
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
        /// Unlike a frame line, a start line without its newline is an error: a record cut before
        /// its frames has nothing to play.
        /// </summary>
        public ReadOnlySpan<byte> Field(string name)
        {
            var prefix = Encoding.ASCII.GetBytes(name + " ");
            if (!Line(out var text, out var terminated) || !terminated || !text.StartsWith(prefix))
                throw new RecordFormatException($"line {LineNumber}: '{name} ...' expected");
            return text[prefix.Length..];
        }

        /// <summary>
        /// Null stands for "none", an empty array for a length of 0. LineNumber moves on by the
        /// newlines inside the blob plus the closing one, so later messages give the line within
        /// the whole file: a blob with 3 newlines adds 4.
        /// </summary>
        public byte[]? Blob(string name)
        {
            var value = Field(name);
            if (value.SequenceEqual("none"u8))
                return null;
            var length = Int(value);
            // The 1 keeps room for the closing newline, so the index in the check below stays
            // inside the bytes.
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
        /// A minus sign is accepted, which wheel notches may need; callers check ranges themselves.
        /// A line of 0 means the line read last.
        /// </summary>
        public readonly int Int(ReadOnlySpan<byte> text, int line = 0) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, line);

        /// <summary>
        /// Digits only: a sign, a space or an empty piece is refused, as it is in ULong.
        /// </summary>
        public readonly long Long(ReadOnlySpan<byte> text) =>
            long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        public readonly ulong ULong(ReadOnlySpan<byte> text) =>
            ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        /// <summary>
        /// Exactly 16 digits, the width the writer's X16 format gives, so a shortened hash is
        /// refused and not read as a smaller number.
        /// </summary>
        public readonly ulong Hex(ReadOnlySpan<byte> text) =>
            text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(text, 0);

        /// <summary>
        /// NaN and infinity are refused, including a number too large for a float such as 1e999, so
        /// positions and frame times are finite.
        /// </summary>
        public readonly float Float(ReadOnlySpan<byte> text) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad(text, 0);

        public readonly void Fail(string why) => throw new RecordFormatException($"line {LineNumber}: {why}");

        /// <summary>
        /// Quotes at most 40 bytes of the text, which keeps the message short when a damaged line
        /// runs on.
        /// </summary>
        private readonly RecordFormatException Bad(ReadOnlySpan<byte> text, int line)
        {
            var shown = Encoding.ASCII.GetString(text[..Math.Min(text.Length, 40)]);
            return new RecordFormatException($"line {(line > 0 ? line : LineNumber)}: '{shown}' is not a number here");
        }
    }
}

/// <summary>
/// Plays a record into an engine: each frame gets the recorded screen size, events and frame time, and the
/// advertising service answers as it did when the record was made.
/// </summary>
public sealed class RecordPlayer
{
    private readonly RecordedRun run;
    private int frame;

    public RecordPlayer(RecordedRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        this.run = run;
        Ads = new ReplayAdvertising(run.Answers);
    }

    /// <summary>Give this to the engine in place of the advertising service.</summary>
    public ReplayAdvertising Ads { get; }

    public int FramesPlayed => frame;
    public bool Finished => frame >= run.FrameCount;

    /// <summary>Readies the next frame on <paramref name="engine"/>: false when the record has no more.</summary>
    public bool Next(Engine engine, out float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (frame >= run.FrameCount)
        {
            deltaTime = 0;
            return false;
        }
        var end = run.FirstItem[frame + 1];
        for (var i = run.FirstItem[frame]; i < end; i++)
        {
            var item = run.Items[i];
            switch (item.Tag)
            {
                case RecordedRun.Tag.Size: engine.SetScreenSize((int)item.X, (int)item.Y); break;
                case RecordedRun.Tag.Down: engine.Enqueue(new InputEvent(InputKind.PointerDown, item.X, item.Y)); break;
                case RecordedRun.Tag.Up: engine.Enqueue(new InputEvent(InputKind.PointerUp, item.X, item.Y)); break;
                case RecordedRun.Tag.Move: engine.Enqueue(new InputEvent(InputKind.PointerMove, item.X, item.Y)); break;
                case RecordedRun.Tag.Wheel: engine.Enqueue(new InputEvent(InputKind.Wheel, item.X, item.Y, item.Code)); break;
                case RecordedRun.Tag.Key: engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, item.Code)); break;
                case RecordedRun.Tag.KeyUp: engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, item.Code)); break;
            }
        }
        deltaTime = run.FrameTimes[frame];
        frame++;
        return true;
    }
}

/// <summary>The advertising service of a replay: it answers what the recorded one answered, and never shows anything.</summary>
public sealed class ReplayAdvertising : IAdvertising
{
    private readonly List<bool> answers;
    private int next;

    internal ReplayAdvertising(List<bool> answers) => this.answers = answers;

    /// <summary>The game asked more than the record holds: the replay has gone its own way.</summary>
    public bool RanOut { get; private set; }
    public int Unasked => answers.Count - next;

    public void Initialize(string gameId, bool testMode) { }

    public bool IsReady(string placement)
    {
        if (next < answers.Count)
            return answers[next++];
        RanOut = true;
        return false;
    }

    public void Show(string placement) { }
}
