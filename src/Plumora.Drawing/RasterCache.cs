using System.Buffers.Binary;
using Plumora.Engine.Files;
using Plumora.Engine.Services;

namespace Plumora.Drawing;

/// <summary>
/// Rasterised pictures kept on disk between runs ($XDG_CACHE_HOME/plumora/pictures, ~/.cache/plumora/pictures
/// by default), so a start reads its rasters back instead of drawing every SVG again. A raster is named by
/// a hash of its SVG file and its size, so an edited picture never comes back stale. The files are raw
/// premultiplied RGBA behind a small header; anything that does not read back right is drawn anew.
/// </summary>
internal sealed partial class RasterCache
{
    private const uint Magic = 0x31524c50; // "PLR1"
    private const int HeaderSize = 12;

    private readonly string? directory;
    private readonly ILog log;
    private bool warned;

    /// <summary>The sizes on disk of each picture, read once at start.</summary>
    private readonly Dictionary<string, List<(int Width, int Height)>> sizes = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public RasterCache(ILog log) : this(log, Folder())
    {
        if (directory is not null)
            PruneOnce(directory);
    }

    internal RasterCache(ILog log, string? directory)
    {
        this.log = log;
        this.directory = directory;
        if (directory is null || !Directory.Exists(directory))
            return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*.rgba"))
            {
                if (Parse(Path.GetFileName(file)) is var (hash, w, h))
                    Note(hash, w, h);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Note(string hash, int width, int height)
    {
        lock (gate)
        {
            if (!sizes.TryGetValue(hash, out var list))
                sizes[hash] = list = [];
            if (!list.Contains((width, height)))
                list.Add((width, height));
        }
    }

    /// <summary>Whether a raster of exactly this size is on disk (pictures are drawn from rasters of their own size).</summary>
    private bool Has(string hash, int width, int height)
    {
        lock (gate)
            return sizes.TryGetValue(hash, out var list) && list.Contains((width, height));
    }

    private static string? Folder() => UserFolders.Cache() is { } root ? Path.Combine(root, "pictures") : null;

    /// <summary>Whether there is nothing cached yet (a first start, or a cache cleared).</summary>
    public static bool IsEmpty()
    {
        try
        {
            return Folder() is not { } dir || !Directory.Exists(dir) || !Directory.EnumerateFiles(dir, "*.rgba").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// A short name for the file's contents: its length and two FNV-1a hashes of its bytes. Not a secure hash,
    /// and it need not be one; it keeps the cryptography library from loading for the sake of a cache.
    /// </summary>
    public static string Hash(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var a = 14695981039346656037UL;
        var b = 0x84222325cbf29ce4UL;
        foreach (var x in bytes)
        {
            a = (a ^ x) * 1099511628211UL;
            b = (b ^ (byte)(x + 0x5b)) * 0x100000001b3UL;
        }
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes.Length:x}-{a:x16}{b:x16}");
    }

    /// <summary>
    /// Fills a width x height raster from the cache, its rows <paramref name="stride"/> bytes apart in
    /// <paramref name="pixels"/>; false when it is not there or not whole.
    /// </summary>
    public bool TryLoad(string hash, int width, int height, Span<byte> pixels, int stride)
    {
        if (directory is null || !Has(hash, width, height))
            return false;
        var row = width * 4;
        var file = FileName(hash, width, height);
        try
        {
            // Looked at before it is opened: a link, a pipe or a device put here by hand is never read.
            var info = new FileInfo(file);
            if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length != Length(width, height))
                return false;
            var used = info.LastWriteTimeUtc;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.SequentialScan))
            {
                if (stream.Length != Length(width, height))
                    return false;
                Span<byte> header = stackalloc byte[HeaderSize];
                stream.ReadExactly(header);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                    || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                    || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                    return false;
                for (var y = 0; y < height; y++)
                    stream.ReadExactly(pixels.Slice(y * stride, row));
            }
            Touch(file, used);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Marks a raster as used by this run: its modification time is when it was last read or written, which
    /// is what pruning goes by. Only an hour's staleness is mended, so a start does not rewrite every file's times.
    /// </summary>
    private static void Touch(string file, DateTime used)
    {
        var now = DateTime.UtcNow;
        if (now - used < TouchAfter)
            return;
        try
        {
            File.SetLastWriteTimeUtc(file, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file whose time cannot be set only ages out sooner.
        }
    }

    /// <summary>Keeps a raster for the next start; a cache that cannot be written is only a slower start.</summary>
    public void Save(string hash, int width, int height, ReadOnlySpan<byte> pixels, int stride)
    {
        if (directory is null)
            return;
        var file = FileName(hash, width, height);
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                stream.Write(header);
                for (var y = 0; y < height; y++)
                    stream.Write(pixels.Slice(y * stride, width * 4));
            }
            // Renamed into place whole, so a reader never meets half a raster.
            File.Move(temp, file, overwrite: true);
            Note(hash, width, height);
            Wrote(directory, Length(width, height));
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
            if (!warned)
            {
                warned = true;
                log.Debug($"picture cache {directory} not written: {ex.Message}");
            }
        }
    }

    private string FileName(string hash, int width, int height) => Path.Combine(directory!, $"{hash}-{width}x{height}.rgba");

    private static long Length(int width, int height) => HeaderSize + (long)width * height * 4;

    /// <summary>A raster's name taken apart ("hash-WxH.rgba"); null for any other name.</summary>
    internal static (string Hash, int Width, int Height)? Parse(string fileName)
    {
        if (!fileName.EndsWith(".rgba", StringComparison.Ordinal))
            return null;
        var name = fileName.AsSpan(0, fileName.Length - 5);
        var dash = name.LastIndexOf('-');
        var x = name.LastIndexOf('x');
        if (dash > 0 && x > dash
            && int.TryParse(name[(dash + 1)..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(name[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0)
            return (name[..dash].ToString(), w, h);
        return null;
    }
}
