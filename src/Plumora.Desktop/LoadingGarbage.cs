using System.Runtime;
using System.Runtime.InteropServices;

namespace Plumora.Desktop;

/// <summary>
/// What loading a scene leaves behind (raster buffers read from disk or drawn, the font files, start-up's own
/// objects) is garbage once the scene's first whole frame is up, most of it on the large-object heap, which
/// the collector would otherwise hold and grow for the rest of the run. It is collected then, once, compacted
/// and given back, on the wake after that frame was presented so the first frame does not wait for it. The
/// C heap is trimmed at the same moment: the driver's and the window's start-up leave freed blocks in it that
/// would otherwise stay resident.
/// </summary>
internal sealed partial class LoadingGarbage
{
    private bool loading = true;
    private bool due;
    private static bool noTrim = !OperatingSystem.IsLinux();

    public void SceneLoaded() => loading = true;

    /// <summary>After a frame is drawn; <paramref name="complete"/> when no picture of it was still being made.</summary>
    public void Drawn(bool complete)
    {
        if (!loading || !complete)
            return;
        loading = false;
        due = true;
    }

    public void CollectIfDue()
    {
        if (!due)
            return;
        due = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    private static void TrimNativeHeap()
    {
        if (noTrim)
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: nothing to trim this way.
            noTrim = true;
        }
    }

    /// <summary>
    /// Once, before the window: every block of the C heap from 128 KB up is mapped on its own and given back
    /// whole when freed. Otherwise the C library raises that bound to the largest block freed so far, and after
    /// a window has been made larger (its buffers, the driver's, the picture pages) such blocks come from the
    /// heap and stay resident around what was allocated after them.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (noTrim)
            return;
        try
        {
            _ = mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            noTrim = true;
        }
    }

    private const int MmapThreshold = -3;

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);
}
