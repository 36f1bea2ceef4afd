using Plumora.Engine.Services;

namespace Plumora.Drawing;

/// <summary>
/// Keeps the folder from growing without end as the window takes new sizes: a raster's modification time is
/// when a run last read or wrote it, and the least recently used go first once the folder holds more than
/// <see cref="Budget"/>, or once they were last used <see cref="MaxAge"/> before the newest was. The rasters
/// this run uses, or another run used within the hour before it, are never pruned for that. A disk with
/// less than <see cref="Reserve"/> free has rasters deleted, oldest first, until it has it again. Only the
/// cache's own files are ever deleted: named as it names them, with the full hash, and beginning with its
/// header; and only from the folder itself (not its subfolders, not through links).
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

    /// <summary>Once a run: room made at once if the disk is short of it, the pruning by age and size a while later.</summary>
    private static void PruneOnce(string directory, Func<string, long?> freeSpace, ILog log)
    {
        lock (PruneGate)
        {
            if (prunedOnce)
                return;
            prunedOnce = true;
        }
        if (Directory.Exists(directory) && freeSpace(directory) is { } free && free < Reserve)
        {
            var deleted = MakeRoom(directory, DateTime.UtcNow, freeSpace, Reserve);
            log.Info($"picture cache {directory}: {free >> 20} MB free on its disk; deleted {deleted.Count} of its pictures to make room");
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

    private enum Kind
    {
        /// <summary>A raster, whole.</summary>
        Whole,
        /// <summary>A raster cut short: it would be drawn anew and written over anyway.</summary>
        Cut,
        /// <summary>A write's temporary file, left by a run that ended before renaming it.</summary>
        Leftover,
    }

    /// <summary>The cache's own files in the folder, oldest use last; null when the folder cannot be read whole.</summary>
    private static List<(FileInfo File, DateTime Used, Kind Kind)>? OwnFiles(string directory, DateTime now)
    {
        var own = new List<(FileInfo, DateTime, Kind)>();
        try
        {
            foreach (var file in new DirectoryInfo(directory).EnumerateFiles())
            {
                if ((file.Attributes & FileAttributes.ReparsePoint) != 0)
                    continue;
                // Times in the future (a clock set back) count as now.
                var used = file.LastWriteTimeUtc > now ? now : file.LastWriteTimeUtc;
                if (Parse(file.Name) is var (_, width, height))
                {
                    if (OwnHeader(file, width, height) is { } header)
                        own.Add((file, used, file.Length == header + (long)width * height * 4 ? Kind.Whole : Kind.Cut));
                }
                else if (LeftoverOf(file.Name) is var (_, w, h) && OwnHeader(file, w, h) is not null)
                {
                    own.Add((file, used, Kind.Leftover));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be read whole is left alone: what is missing might be the newest.
            return null;
        }
        own.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return own;
    }

    /// <summary>
    /// Deletes what the rules say from <paramref name="directory"/> and returns the names deleted. A raster last
    /// used at or after <paramref name="keepFrom"/> stays whatever the folder holds. Anything that cannot be
    /// read or deleted is left as it is.
    /// </summary>
    internal static List<string> Prune(string directory, DateTime now, DateTime keepFrom, long budget, TimeSpan maxAge)
    {
        var deleted = new List<string>();
        if (OwnFiles(directory, now) is not { } own)
            return deleted;
        DateTime? newest = null;
        long kept = 0;
        var full = false;
        foreach (var (file, used, kind) in own)
        {
            if (kind == Kind.Cut || (kind == Kind.Leftover && now - used > TouchAfter))
            {
                Delete(file, deleted);
                continue;
            }
            if (kind != Kind.Whole)
                continue;
            newest ??= used;
            // Once one raster does not fit, all older ones go too, so whole sizes are kept rather than scraps of many.
            full |= kept + file.Length > budget || newest.Value - used > maxAge;
            if (full && used < keepFrom)
                Delete(file, deleted);
            else
                kept += file.Length;
        }
        return deleted;
    }

    /// <summary>
    /// Deletes the cache's files, what is of no use first and then the least recently used rasters, until the
    /// disk has <paramref name="reserve"/> free again or the cache holds none; returns the names deleted.
    /// </summary>
    internal static List<string> MakeRoom(string directory, DateTime now, Func<string, long?> freeSpace, long reserve)
    {
        var deleted = new List<string>();
        if (OwnFiles(directory, now) is not { } own)
            return deleted;
        bool Enough() => freeSpace(directory) is not { } free || free >= reserve;
        foreach (var (file, used, kind) in own)
        {
            if (kind == Kind.Cut || (kind == Kind.Leftover && now - used > TouchAfter))
                Delete(file, deleted);
        }
        for (var i = own.Count - 1; i >= 0 && !Enough(); i--)
        {
            if (own[i].Kind == Kind.Whole)
                Delete(own[i].File, deleted);
        }
        return deleted;
    }

    /// <summary>The raster a write's temporary file ("hash-WxH.rgba.pid.thread.tmp") was to become; null for any other name.</summary>
    private static (string Hash, int Width, int Height)? LeftoverOf(string name)
    {
        if (!name.EndsWith(".tmp", StringComparison.Ordinal))
            return null;
        var at = name.IndexOf(".rgba.", StringComparison.Ordinal);
        if (at <= 0 || name[(at + 6)..^4].Split('.') is not [var process, var thread] || !IsNumber(process) || !IsNumber(thread))
            return null;
        return Parse(name[..(at + 5)]);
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
