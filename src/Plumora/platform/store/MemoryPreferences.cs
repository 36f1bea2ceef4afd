using System.Numerics;

using System.Collections.Concurrent;

namespace Plumora.Platform;

/// <summary>The preference store kept in memory: for tests, and as the working copy of the one on disk.</summary>
public class MemoryPreferences : IPreferences
{
    // Values are kept as raw 32-bit patterns so that floats survive bit for bit.
    protected readonly Dictionary<string, (bool IsFloat, int Bits)> values = new(StringComparer.Ordinal);

    public int Version { get; private set; }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? (v.IsFloat ? (int)BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : 0;

    public float GetFloat(string key) => values.TryGetValue(key, out var v) ? (v.IsFloat ? BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : 0f;

    public void SetInt(string key, int value) => Put(key, false, value);

    public void SetFloat(string key, float value) => Put(key, true, BitConverter.SingleToInt32Bits(value));

    public bool HasKey(string key) => values.ContainsKey(key);

    public int Count => values.Count;

    private void Put(string key, bool isFloat, int bits)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot.IsFloat == isFloat && slot.Bits == bits)
            return;
        slot = (isFloat, bits);
        Version++;
    }

    /// <summary>Every entry, in key order.</summary>
    public IEnumerable<(string Key, bool IsFloat, int Bits)> Entries()
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = values[k];
            yield return (k, v.IsFloat, v.Bits);
        }
    }

    public void Clear()
    {
        values.Clear();
        Version++;
    }

    internal void Load(string key, bool isFloat, int bits) => values[key] = (isFloat, bits);
}

/// <summary>A small, fast, seedable generator (xoshiro128**), the same on every machine so that runs replay.</summary>
public sealed class SeededRandom : IRandomSource
{
    private uint s0, s1, s2, s3;

    public SeededRandom(ulong seed)
    {
        // splitmix64 spreads any seed, 0 included, over the state
        var z = seed;
        ulong Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            var x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }
        var a = Next();
        var b = Next();
        s0 = (uint)a; s1 = (uint)(a >> 32); s2 = (uint)b; s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    public int Range(int lo, int hi)
    {
        if (hi <= lo)
            return lo;
        var span = (ulong)((long)hi - lo);
        // Lemire's multiply-shift with rejection: exact uniformity without division in the common case
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(lo + (long)(m >> 32));
    }
}

/// <summary>A log that keeps its lines (tests) and can pass them on.</summary>
public sealed class ListLog : ILog
{
    private readonly ConcurrentQueue<string> lines = new();
    public bool Keep { get; set; } = true;
    public int MaxLines { get; set; } = 10_000;
    public IReadOnlyCollection<string> Lines => lines;

    public void Debug(string line) => Add(line);
    public void Info(string line) => Add(line);

    private void Add(string line)
    {
        if (!Keep)
            return;
        lines.Enqueue(line);
        while (lines.Count > MaxLines)
            lines.TryDequeue(out _);
    }
}

/// <summary>Audio that only remembers what was played.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly List<string> played = [];
    public IReadOnlyList<string> Played => played;
    public bool Keep { get; set; } = true;

    public void Play(string clip, float volume)
    {
        if (Keep)
            played.Add(clip);
    }
}

/// <summary>An advertising service whose readiness a test sets.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly List<string> shown = [];

    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }
    public IReadOnlyList<string> Shown => shown;

    public void SetReady(string placement, bool isReady)
    {
        if (isReady)
            ready.Add(placement);
        else
            ready.Remove(placement);
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placement) => ready.Contains(placement);

    public void Show(string placement) => shown.Add(placement);
}

/// <summary>Stands in for an advertising network where there is none: nothing is ever ready.</summary>
public sealed class NeverReadyAdvertising : IAdvertising
{
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady(string placement) => false;
    public void Show(string placement) { }
}

/// <summary>A shell that only records what the game asked for.</summary>
public sealed class RecordingShell : IShell
{
    private readonly List<string> opened = [];
    public bool QuitAsked { get; private set; }
    public IReadOnlyList<string> Opened => opened;
    public void Quit() => QuitAsked = true;
    public void OpenUrl(string url) => opened.Add(url);
}
