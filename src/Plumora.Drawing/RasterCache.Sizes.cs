using System.Globalization;

namespace Plumora.Drawing;

/// <summary>
/// Which rasters the runs at each window height used, kept beside the rasters ("at-720.sizes"), so that a start
/// missing a raster can take a larger one of the same picture that a start at its height used instead of drawing
/// the SVG: the order in which a picture meets its sizes (which depends on the machine's speed and on the
/// seed) then no longer decides which rasters a later start needs. A larger raster from another window height is
/// never taken: it would leave the whole window drawn scaled down.
/// </summary>
internal sealed partial class RasterCache
{
    private readonly Dictionary<int, HashSet<(string Hash, int Width, int Height)>> usedAt = [];
    private readonly Dictionary<int, List<(string Hash, int Width, int Height)>> knownAt = [];

    private string SizesFile(int windowHeight) => Path.Combine(directory!, string.Create(CultureInfo.InvariantCulture, $"at-{windowHeight}.sizes"));

    /// <summary>A raster of this size was used (read or drawn) in a window this tall.</summary>
    public void Used(int windowHeight, string hash, int width, int height)
    {
        if (directory is null)
            return;
        lock (gate)
        {
            if (!usedAt.TryGetValue(windowHeight, out var set))
                usedAt[windowHeight] = set = [];
            set.Add((hash, width, height));
        }
    }

    /// <summary>
    /// The smallest raster of the picture on disk, at least <paramref name="width"/> by <paramref name="height"/>,
    /// that a run in a window this tall used; false for none.
    /// </summary>
    public bool TryLarger(int windowHeight, string hash, int width, int height, out int largerWidth, out int largerHeight)
    {
        (largerWidth, largerHeight) = (0, 0);
        if (directory is null)
            return false;
        lock (gate)
        {
            var best = long.MaxValue;
            foreach (var (h, w, ht) in Known(windowHeight))
            {
                if (w >= width && ht >= height && (long)w * ht < best && string.Equals(h, hash, StringComparison.Ordinal)
                    && sizes.TryGetValue(hash, out var list) && list.Contains((w, ht)))
                    (best, largerWidth, largerHeight) = ((long)w * ht, w, ht);
            }
            return best != long.MaxValue;
        }
    }

    private List<(string Hash, int Width, int Height)> Known(int windowHeight)
    {
        if (knownAt.TryGetValue(windowHeight, out var known))
            return known;
        known = [];
        try
        {
            var file = new FileInfo(SizesFile(windowHeight));
            // Only a small file of the cache's own is read: never a link or a pipe put in its place.
            if (file.Exists && (file.Attributes & FileAttributes.ReparsePoint) == 0 && file.Length < 1 << 20)
            {
                foreach (var line in File.ReadLines(file.FullName))
                {
                    if (Parse(line.Trim()) is var (h, w, ht))
                        known.Add((h, w, ht));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        knownAt[windowHeight] = known;
        return known;
    }

    /// <summary>Adds what this run used to the lists of its window heights, keeping only rasters still on disk.</summary>
    public void WriteSizes()
    {
        if (directory is null)
            return;
        lock (gate)
        {
            foreach (var (windowHeight, used) in usedAt)
            {
                var lines = new SortedSet<string>(StringComparer.Ordinal);
                foreach (var (h, w, ht) in Known(windowHeight).Concat(used))
                {
                    if (sizes.TryGetValue(h, out var list) && list.Contains((w, ht)))
                        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{h}-{w}x{ht}.rgba"));
                }
                var file = SizesFile(windowHeight);
                var temp = file + "." + Environment.ProcessId + ".tmp";
                try
                {
                    // Made new, never opened through whatever stands under the name.
                    using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    using (var writer = new StreamWriter(stream))
                    {
                        foreach (var line in lines)
                            writer.WriteLine(line);
                    }
                    File.Move(temp, file, overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    try
                    {
                        File.Delete(temp);
                    }
                    catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
                    {
                    }
                }
            }
            usedAt.Clear();
        }
    }
}
