/*
 * Turns a running engine into a text record that RecordedRun.Parse can read back. Attach hooks
 * OnFrame onto the engine, and Wrap feeds advertising answers through NoteAnswer into a list that
 * the next OnFrame writes out. The first frame, or Finish if none came, writes the header; from
 * then on a frame's size change, events and answers precede the 'f' line that closes it. Raw
 * hashes this text as it writes it, and Finish appends the end line with that hash. Call Finish
 * before Dispose, which writes no end line and so leaves a record that reads back as incomplete.
 */
using System.Globalization;
using System.Text;
using Plumora.Engine.Services;

namespace Plumora.Engine.Replay;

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
    /// <summary>
    /// Prefix, Int and Float ignore TryFormat's result because the longest line, a wheel event,
    /// stays far below 256 bytes.
    /// </summary>
    private readonly byte[] line = new byte[256];
    private readonly List<bool> answers = new(16);
    /// <summary>
    /// Kept in a field so that Dispose can tell by reference whether the engine still holds this
    /// writer's delegate.
    /// </summary>
    private readonly Action<long, float, List<InputEvent>> observer;
    private Engine? engine;
    private ulong hash = RecordFormat.HashStart;
    private bool headerWritten;
    private int lastWidth;
    private int lastHeight;
    /// <summary>
    /// These are the bits of a NaN, so the first finite frame time differs and is written out; the
    /// reader refuses a bare 'f' as the first frame.
    /// </summary>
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

    /// <summary>
    /// Answers wait here until the next OnFrame writes them under its own frame number and empties
    /// the list.
    /// </summary>
    internal void NoteAnswer(bool ready) => answers.Add(ready);

    private void OnFrame(long frame, float dt, List<InputEvent> events)
    {
        // A frame seen after Finish must leave no trace: the reader rejects a record with anything
        // after its end line.
        if (finished)
            return;
        // The header waits for the first frame, so it names the screen the scene was built for.
        if (!headerWritten)
            WriteHeader(engine?.ScreenWidth ?? start.Width, engine?.ScreenHeight ?? start.Height);
        // WriteHeader has just stored the size when the first frame gets here, so an 's' line
        // appears when the size differs from the one last written.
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

        // Comparing bits keeps the replay exact: a bare 'f' stands for an identical value, and 0
        // and -0 count as different.
        var bits = BitConverter.SingleToInt32Bits(dt);
        line[0] = (byte)'f';
        var k = 1;
        if (bits != lastDtBits)
        {
            lastDtBits = bits;
            line[k++] = (byte)' ';
            k = Float(k, dt);
        }
        // This line closes the frame; the reader assigns it the events since the previous 'f', so
        // it has to come last.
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
        // A run without frames still needs its header, or the reader would refuse the file.
        if (!headerWritten)
            WriteHeader(engine?.ScreenWidth ?? start.Width, engine?.ScreenHeight ?? start.Height);
        finished = true;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"end {frames} store={(storeExists ? RecordFormat.Hash(finalStore).ToString("X16", CultureInfo.InvariantCulture) : "none")} check={hash:X16}\n");
        // Bypasses Raw, since the check covers the bytes before this line and cannot include
        // itself.
        stream.Write(Encoding.ASCII.GetBytes(text));
        stream.Flush();
    }

    public void Dispose()
    {
        stream.Flush();
        stream.Dispose();
        // An observer that someone else set after Attach is left in place.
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

    /// <summary>
    /// The length leaves out the closing newline, so bytes that contain newlines read back whole:
    /// five bytes give 'store 5', the bytes, then a newline.
    /// </summary>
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

    /// <summary>
    /// Starts a new line at index 0 and returns where the next field goes: frame 12 with tag 'd'
    /// gives '12 d ' and 5.
    /// </summary>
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
