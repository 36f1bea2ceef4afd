using System.Runtime;

namespace Plumora.Desktop;

/// <summary>
/// What loading a scene leaves behind (raster buffers read from disk or drawn, the font files, start-up's own
/// objects) is garbage once the scene's first whole frame is up, most of it on the large-object heap, which
/// the collector would otherwise hold and grow for the rest of the run. It is collected then, once, compacted
/// and given back, on the wake after that frame was presented so the first frame does not wait for it.
/// </summary>
internal sealed class LoadingGarbage
{
    private bool loading = true;
    private bool due;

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
    }
}
