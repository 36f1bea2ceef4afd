namespace Plumora.Engine.Store;

/// <summary>One stored value: its key, whether it is a float, and its 32 bits (a float as its bit pattern, so it survives exactly).</summary>
public readonly record struct StoreEntry(string Key, bool IsFloat, int Bits)
{
    public static implicit operator StoreEntry((string Key, bool IsFloat, int Bits) entry) => new(entry.Key, entry.IsFloat, entry.Bits);
}
