using Plumora.Engine.Store;

namespace Plumora.Engine.Replay;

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

    /// <summary>
    /// Whether a replay left the store the recorded run did. A record from a build that wrote no check line
    /// holds the hash of a store without one: the same entries written that way must give it.
    /// </summary>
    public static bool SameStore(ReadOnlySpan<byte> final, ulong recordedHash) =>
        Hash(final) == recordedHash || (StoreFormat.WithoutCheck(final) is { } older && Hash(older) == recordedHash);
}
