namespace Plumora.Drawing;

/// <summary>
/// Keeps the folder from growing without end as the window takes new sizes: a raster's modification time is
/// when a run last read or wrote it, and the least recently used go first once the folder holds more than
/// <see cref="Budget"/>, or once they were last used <see cref="MaxAge"/> before the newest was. The rasters
/// this run uses, or another run used within the hour before it, are never pruned. Only raster files
/// and leftovers of the cache's own writes are ever deleted, and only from the folder itself (not its
/// subfolders, not through links).
/// </summary>
internal sealed partial class RasterCache
{
    /// <summary>Room for a few window sizes: a late game's rasters come to about 60 MB at 1920x1080.</summary>
    internal const long Budget = 256L << 20;

    /// <summary>Measured from the newest use, not from today, so that a long break does not empty the cache.</summary>
    internal static readonly TimeSpan MaxAge = TimeSpan.FromDays(60);

    /// <summary>How stale a raster's time may be before a read mends it, and how old a leftover must be to be deleted.</summary>
    private static readonly TimeSpan TouchAfter = TimeSpan.FromHours(1);

    /// <summary>Late enough that this run's first scene and the game's have read, and so touched, their rasters.</summary>
    private static readonly TimeSpan PruneAfter = TimeSpan.FromSeconds(90);

    private static readonly DateTime RunStarted = DateTime.UtcNow;
    private static readonly Lock PruneGate = new();
    private static Timer? pruneTimer;
    private static bool pruneArmed;
    private static bool prunedOnce;
    private static long writtenSincePrune;

    private static void PruneOnce(string directory)
    {
        lock (PruneGate)
        {
            if (prunedOnce)
                return;
            prunedOnce = true;
        }
        PruneLater(directory);
    }

    /// <summary>Counts what this run writes, so that a window resized over and over is pruned while it runs.</summary>
    private static void Wrote(string directory, long bytes)
    {
        if (Interlocked.Add(ref writtenSincePrune, bytes) > Budget / 4)
            PruneLater(directory);
    }

    private static void PruneLater(string directory)
    {
        lock (PruneGate)
        {
            if (pruneArmed)
                return;
            pruneArmed = true;
            pruneTimer ??= new Timer(static state =>
            {
                lock (PruneGate)
                    pruneArmed = false;
                Interlocked.Exchange(ref writtenSincePrune, 0);
                Prune((string)state!, DateTime.UtcNow, RunStarted - TouchAfter, Budget, MaxAge);
            }, directory, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            pruneTimer.Change(PruneAfter, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// Deletes what the rules say from <paramref name="directory"/> and returns the names deleted. A raster last
    /// used at or after <paramref name="keepFrom"/> stays whatever the folder holds. Times in the future (a clock
    /// set back) count as now. Anything that cannot be read or deleted is left as it is.
    /// </summary>
    internal static List<string> Prune(string directory, DateTime now, DateTime keepFrom, long budget, TimeSpan maxAge)
    {
        var deleted = new List<string>();
        var rasters = new List<(FileInfo File, DateTime Used)>();
        try
        {
            foreach (var file in new DirectoryInfo(directory).EnumerateFiles())
            {
                if ((file.Attributes & FileAttributes.ReparsePoint) != 0)
                    continue;
                var used = file.LastWriteTimeUtc > now ? now : file.LastWriteTimeUtc;
                if (Parse(file.Name) is var (_, width, height))
                {
                    // Not whole: it would be drawn anew and written over anyway.
                    if (file.Length != Length(width, height))
                        Delete(file, deleted);
                    else
                        rasters.Add((file, used));
                }
                else if (IsLeftover(file.Name) && now - used > TouchAfter)
                    Delete(file, deleted);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be read whole is left alone: what is missing might be the newest.
            return deleted;
        }
        if (rasters.Count == 0)
            return deleted;
        var newest = rasters.Max(r => r.Used);
        rasters.Sort((a, b) => b.Used.CompareTo(a.Used));
        long kept = 0;
        var full = false;
        foreach (var (file, used) in rasters)
        {
            // Once one raster does not fit, all older ones go too, so whole sizes are kept rather than scraps of many.
            full |= kept + file.Length > budget || newest - used > maxAge;
            if (full && used < keepFrom)
                Delete(file, deleted);
            else
                kept += file.Length;
        }
        return deleted;
    }

    /// <summary>A write's temporary file ("hash-WxH.rgba.pid.thread.tmp") that a run ended before renaming.</summary>
    private static bool IsLeftover(string name)
    {
        if (!name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        var at = name.IndexOf(".rgba.", StringComparison.Ordinal);
        return at > 0 && Parse(name[..(at + 5)]) is not null
            && name[(at + 6)..^4].Split('.') is [var process, var thread] && IsNumber(process) && IsNumber(thread);
    }

    private static bool IsNumber(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);

    private static void Delete(FileInfo file, List<string> deleted)
    {
        try
        {
            file.Delete();
            deleted.Add(file.Name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
