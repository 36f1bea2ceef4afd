using Plumora.Engine.Services;

namespace Plumora.Engine.Store;

/// <summary>The preference store kept in memory: for tests, and as the working copy of the one on disk.</summary>
public class MemoryPreferences : IPreferences
{
    // Values are kept as raw 32-bit patterns so that floats survive bit for bit.
    // Room for a whole game's keys, so that a key set for the first time in play grows no table.
    protected readonly Dictionary<string, (bool IsFloat, int Bits)> values = new(256, StringComparer.Ordinal);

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
    public IEnumerable<StoreEntry> Entries()
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = values[k];
            yield return new StoreEntry(k, v.IsFloat, v.Bits);
        }
    }

    /// <summary>Called once per frame: a store with a file behind it writes it out now and then; one in memory has nowhere to write.</summary>
    public void MaybeFlush(double nowSeconds) => MaybeFlush(nowSeconds, FilePreferences.FlushInterval);

    /// <summary>As <see cref="MaybeFlush(double)"/>, with writes at least <paramref name="interval"/> seconds apart.</summary>
    public virtual void MaybeFlush(double nowSeconds, double interval) { }

    /// <summary>The last write, at exit.</summary>
    public virtual void Close() { }

    public void Clear()
    {
        values.Clear();
        Version++;
    }

    /// <summary>Everything held replaced by <paramref name="entries"/>; true when it was.</summary>
    public virtual bool ReplaceAll(IReadOnlyList<StoreEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        values.Clear();
        foreach (var (key, isFloat, bits) in entries)
            Load(key, isFloat, bits);
        Version++;
        return true;
    }

    internal void Load(string key, bool isFloat, int bits) => values[key] = (isFloat, bits);
}
