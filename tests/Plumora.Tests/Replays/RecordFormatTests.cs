/*
 * Records a short run of the game into memory with RecordWriter, then checks what
 * RecordedRun.Parse and RecordPlayer make of the bytes. RecordSample returns those bytes with a
 * Seen list taken live from the engine, so playback is judged against what the engine saw and not
 * against the parser. The damage and cut tests start from the same bytes, edited as text or
 * shortened. The allocation test stands apart and calls the writer's frame observer directly.
 * Wherever a writer is used, it is attached before the scene loads.
 */
using System.Text;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Replays;

/// <summary>The record file on its own: what goes in comes out, damage is told apart from a cut, and writing costs nothing per frame.</summary>
public sealed class RecordFormatTests
{
    /// <summary>
    /// Seed 99 differs from the 5 the hosts run with, so the check on run.Seed shows that the
    /// header carries what it was given. The store text is 30 bytes long (16, 10 and 4 for its
    /// three lines), and the damage case that searches for "store 30" relies on that. No backup is
    /// set, hence the null expected on reading.
    /// </summary>
    private static readonly RecordStart Start = new()
    {
        Seed = 99,
        Scene = GameScenes.Game,
        Store = Encoding.UTF8.GetBytes("plumora-store 1\nint one=1\nend\n"),
    };

    /// <summary>
    /// One frame as the engine reported it. The time is held as raw bits so that a difference in
    /// the last bit counts. Record equality would compare the Events arrays by reference, so the
    /// playback test compares member by member.
    /// </summary>
    private readonly record struct Seen(long Frame, int DtBits, InputEvent[] Events, int Width, int Height);

    /// <summary>Frames with every kind of event, a changing frame time, a resize and advertising answers.</summary>
    private static (byte[] Bytes, List<Seen> Seen) RecordSample()
    {
        var host = new HeadlessHost(GameScenes.Build, 5);
        var stream = new MemoryStream();
        var seen = new List<Seen>();
        using (var writer = new RecordWriter(stream, Start))
        {
            writer.Attach(host.Engine);
            // Taken after Attach, which puts the writer's observer on the engine. The wrapper
            // below replaces it and must pass each frame on, or the writer would record none.
            var inner = host.Engine.FrameObserver!;
            host.Engine.FrameObserver = (f, dt, events) =>
            {
                // The events are copied, so the row does not change if the list is used again.
                seen.Add(new Seen(f, BitConverter.SingleToInt32Bits(dt), [.. events], host.Engine.ScreenWidth, host.Engine.ScreenHeight));
                inner(f, dt, events);
            };
            var ads = writer.Wrap(host.Ads);
            host.Ads.SetReady("video", true);
            host.Load(GameScenes.Game);
            for (var i = 0; i < 40; i++)
            {
                if (i % 7 == 1)
                {
                    // At i = 1 the press lands at 101.25, the text that the "a changed event" case
                    // searches for. 101/3 has no finite decimal form and 1e-7 is tiny, yet both
                    // must come back exactly.
                    host.PointerDown(100.25f + i, 200.5f);
                    host.PointerMove(101f / 3f, 1e-7f);
                    host.PointerUp(-3.5f, 719.99f);
                }
                if (i % 9 == 2)
                {
                    host.KeyDown(KeyCodes.C);
                    host.KeyUp(KeyCodes.Escape);
                    host.Wheel(640, 360, -3);
                }
                // Set before the step, so the frame of i = 20 is the first one seen at the new
                // size.
                if (i == 20)
                    host.Engine.SetScreenSize(1024, 768);
                if (i % 5 == 0)
                    ads.IsReady("video");
                // From i = 10 the time cycles through 0.0246, 0.0369 and 0.0123, so neighbouring
                // frames differ.
                host.FrameTime = i < 10 ? 1f / 60f : 0.0123f * (i % 3 + 1);
                host.Step();
            }
            writer.Finish("final"u8, storeExists: true);
        }
        // ToArray works on a closed MemoryStream too, so it may follow the disposal of the writer.
        return (stream.ToArray(), seen);
    }

    [Fact]
    public void A_record_played_back_gives_the_engine_the_same_frames_events_sizes_and_answers()
    {
        var (bytes, recorded) = RecordSample();
        var run = RecordedRun.Parse(bytes);

        Assert.True(run.Complete);
        Assert.Equal(99UL, run.Seed);
        Assert.Equal(GameScenes.Game, run.Scene);
        Assert.Equal(Start.Store, run.Store);
        Assert.Null(run.Backup);
        Assert.Equal(RecordFormat.Hash("final"u8), run.FinalStoreHash);
        Assert.Equal(recorded.Count, run.FrameCount);

        var host = new HeadlessHost(GameScenes.Build, 5);
        // The player's Ads is not handed to this host, so the replayed frames use up no answers
        // and all of them are left for the checks at the end. The resize is not repeated here
        // either: it has to come from the record.
        var player = new RecordPlayer(run);
        var replayed = new List<Seen>();
        host.Engine.FrameObserver = (f, dt, events) =>
            replayed.Add(new Seen(f, BitConverter.SingleToInt32Bits(dt), [.. events], host.Engine.ScreenWidth, host.Engine.ScreenHeight));
        host.Load(GameScenes.Game);
        var step = new FrameInput();
        while (player.Next(step))
            host.RunFrame(step);

        Assert.Equal(recorded.Count, replayed.Count);
        for (var i = 0; i < recorded.Count; i++)
        {
            Assert.Equal(recorded[i].Frame, replayed[i].Frame);
            Assert.Equal(recorded[i].DtBits, replayed[i].DtBits);
            Assert.Equal(recorded[i].Events, replayed[i].Events);
            Assert.Equal((recorded[i].Width, recorded[i].Height), (replayed[i].Width, replayed[i].Height));
        }
        // Eight answers were given, all "ready"; the replay gives them back in order and no more.
        for (var i = 0; i < 8; i++)
            Assert.True(player.Ads.IsReady("video"));
        Assert.False(player.Ads.IsReady("video"));
        Assert.True(player.Ads.RanOut);
    }

    /// <summary>
    /// Most of these edits search for text that RecordSample is known to produce, so changing the
    /// sample or the format can leave one with nothing to replace.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "not a record", t => "plumora-store 1\n" + t },
        { "a newer version", t => t.Replace("plumora-record 1", "plumora-record 2", StringComparison.Ordinal) },
        { "a changed event", t => t.Replace(" d 101.25 200.5", " d 101.25 200.6", StringComparison.Ordinal) },
        { "a dropped frame", t => t.Remove(t.LastIndexOf("\nf", StringComparison.Ordinal), 2) },
        { "a store cut short", t => t.Replace("store 30\n", "store 300\n", StringComparison.Ordinal) },
        { "junk after the end", t => t + "f 1\n" },
        { "an unknown line", t => t.Replace("\nf\n", "\nf\n3 z 1\n", StringComparison.Ordinal) },
        { "a bad number", t => t.Replace("seed 99", "seed ninety", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_refused_with_a_reason(string what, Func<string, string> damage)
    {
        var text = Encoding.UTF8.GetString(RecordSample().Bytes);
        var damaged = damage(text);
        // Replace returns the text unchanged when it finds nothing; this catches an edit that
        // missed its mark.
        Assert.NotEqual(text, damaged);

        var e = Assert.Throws<RecordFormatException>(() => RecordedRun.Parse(Encoding.UTF8.GetBytes(damaged)));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void A_record_cut_anywhere_after_its_header_plays_the_whole_frames_before_the_cut()
    {
        var (bytes, _) = RecordSample();
        var full = RecordedRun.Parse(bytes);
        // Both positions are found in the decoded string but used as byte offsets, which holds
        // only while the text before them is ASCII.
        var header = Encoding.UTF8.GetString(bytes).IndexOf("frames\n", StringComparison.Ordinal) + "frames\n".Length;
        var end = Encoding.UTF8.GetString(bytes).LastIndexOf("end ", StringComparison.Ordinal);
        var lastCount = 0;
        for (var cut = header; cut <= end; cut++)
        {
            var run = RecordedRun.Parse(bytes.AsSpan(0, cut));
            Assert.False(run.Complete);
            Assert.Null(run.FinalStoreHash);
            // The count may not fall as the cut moves on. At the last cut, just before the end
            // line, every frame is there but the run is still not complete.
            Assert.InRange(run.FrameCount, lastCount, full.FrameCount);
            lastCount = run.FrameCount;
            Assert.Equal(Times(full).Take(run.FrameCount), Times(run));
        }
        Assert.Equal(full.FrameCount, lastCount);
        // Cut inside the header there is nothing to start from.
        Assert.Throws<RecordFormatException>(() => RecordedRun.Parse(bytes.AsSpan(0, header - 3)));
    }

    private static List<float> Times(RecordedRun run)
    {
        var player = new RecordPlayer(run);
        var times = new List<float>();
        var step = new FrameInput();
        while (player.Next(step))
        {
            times.Add(step.DeltaTime);
            // No engine runs these frames, so the loop itself empties the input before it is
            // filled again.
            step.Clear();
        }
        return times;
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var host = new HeadlessHost(GameScenes.Build, 5);
        using var writer = new RecordWriter(Stream.Null, Start);
        writer.Attach(host.Engine);
        var ads = writer.Wrap(host.Ads);
        host.Load(GameScenes.Game);
        host.Step();
        var observer = host.Engine.FrameObserver!;
        // Built once and passed to every call, so the test adds no allocations of its own.
        List<InputEvent> events =
        [
            new(InputKind.PointerDown, 640.5f, 360.25f),
            new(InputKind.PointerMove, 1f / 3f, 719f),
            new(InputKind.Wheel, 10, 20, -2),
            new(InputKind.KeyDown, 0, 0, KeyCodes.Escape),
        ];
        void Frames(long from, int count)
        {
            for (var f = from; f < from + count; f++)
            {
                ads.IsReady("video");
                observer(f, f % 2 == 0 ? 1f / 60f : 0.02f, events);
            }
        }
        // The first 5000 frames let one-time allocations happen before counting starts; the
        // measured 2000 carry on from frame 5002 without a gap.
        Frames(2, 5000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(5002, 2000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
