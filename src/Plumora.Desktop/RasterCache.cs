using System.Buffers.Binary;
using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>
/// Rasterised pictures kept on disk between runs ($XDG_CACHE_HOME/plumora/pictures, ~/.cache/plumora/pictures
/// by default), so a start reads its rasters back instead of drawing every SVG again. A raster is named by
/// a hash of its SVG file and its size, so an edited picture never comes back stale. The files are raw
/// premultiplied RGBA behind a small header; anything that does not read back right is drawn anew.
/// </summary>
internal sealed class RasterCache
{
    private const uint Magic = 0x31524c50; // "PLR1"
    private const int HeaderSize = 12;

    private readonly string? directory;
    private readonly ILog log;
    private bool warned;

    /// <summary>The sizes on disk of each picture, read once at start.</summary>
    private readonly Dictionary<string, List<(int Width, int Height)>> sizes = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public RasterCache(ILog log)
    {
        this.log = log;
        directory = Folder();
        if (directory is null || !Directory.Exists(directory))
            return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*.rgba"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                var dash = name.LastIndexOf('-');
                var x = name.LastIndexOf('x');
                if (dash > 0 && x > dash
                    && int.TryParse(name.AsSpan(dash + 1, x - dash - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(name.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
                    Note(name[..dash], w, h);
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

    /// <summary>
    /// The size of a raster on disk that will do for drawing at width x height: the asked size, or one up to a
    /// quarter larger each way (drawn a little scaled down, as a raster is anyway between size steps).
    /// </summary>
    public bool TryFind(string hash, int width, int height, out int foundWidth, out int foundHeight)
    {
        foundWidth = foundHeight = 0;
        lock (gate)
        {
            if (!sizes.TryGetValue(hash, out var list))
                return false;
            var best = long.MaxValue;
            foreach (var (w, h) in list)
            {
                if (w < width || h < height || w > width * 1.25f || h > height * 1.25f)
                    continue;
                var area = (long)w * h;
                if (area < best)
                {
                    best = area;
                    foundWidth = w;
                    foundHeight = h;
                }
            }
            return best != long.MaxValue;
        }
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

    /// <summary>Fills pixels (width x height x 4 bytes) from the cache; false when it is not there or not whole.</summary>
    public bool TryLoad(string hash, int width, int height, Span<byte> pixels)
    {
        if (directory is null)
            return false;
        var file = FileName(hash, width, height);
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length != HeaderSize + pixels.Length)
                return false;
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return false;
            stream.ReadExactly(pixels);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps a raster for the next start; a cache that cannot be written is only a slower start.</summary>
    public void Save(string hash, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (directory is null)
            return;
        var file = FileName(hash, width, height);
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                stream.Write(header);
                stream.Write(pixels);
            }
            // Renamed into place whole, so a reader never meets half a raster.
            File.Move(temp, file, overwrite: true);
            Note(hash, width, height);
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
}
