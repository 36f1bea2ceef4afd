using System.Buffers.Binary;
using System.IO.Hashing;
using Plumora.Engine.Files;
using Plumora.Engine.Services;

namespace Plumora.Drawing;

/// <summary>
/// Rasterised pictures kept on disk between runs ($XDG_CACHE_HOME/plumora/pictures, ~/.cache/plumora/pictures
/// by default), so a start reads its rasters back instead of drawing every SVG again. A raster is named by
/// a hash of its SVG file and its size, so an edited picture never comes back stale. The files are raw
/// premultiplied RGBA behind a small header that carries a checksum of the pixels; anything that does not
/// read back right is drawn anew. The cache gives way to the game: it writes nothing that would leave its
/// disk with less than <see cref="Reserve"/> free, and makes room when the disk is that full.
/// </summary>
internal sealed partial class RasterCache
{
    private const uint Magic = 0x32524c50; // "PLR2": size, then the pixels' checksum
    private const int HeaderSize = 20;
    /// <summary>The first format, without a checksum: no longer read, but known as the cache's own.</summary>
    private const uint FirstMagic = 0x31524c50; // "PLR1"
    private const int FirstHeaderSize = 12;

    /// <summary>What the cache leaves free on its disk, for the saved game and everything else.</summary>
    internal const long Reserve = 64L << 20;

    private readonly string? directory;
    private readonly ILog log;
    private readonly Func<string, long?> freeSpace;
    private bool warned;
    // Said once a run, however many caches there are (the pictures', the window icon's).
    private static int toldFull;


    /// <summary>The sizes on disk of each picture, read once at start.</summary>
    private readonly Dictionary<string, List<(int Width, int Height)>> sizes = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public RasterCache(ILog log) : this(log, Folder(log), DiskSpace.Free)
    {
        if (directory is not null)
            PruneOnce(directory, freeSpace, log);
    }

    /// <param name="log">Where what the cache has to say goes.</param>
    /// <param name="directory">The cache's folder; null for none.</param>
    /// <param name="freeSpace">The bytes free on the disk holding a path; null when that cannot be told.</param>
    internal RasterCache(ILog log, string? directory, Func<string, long?> freeSpace)
    {
        this.log = log;
        this.freeSpace = freeSpace;
        // A cache folder that is a link leads into a folder of someone else's: nothing is read, written or pruned there.
        if (directory is not null && IsLink(directory))
        {
            log.Debug($"picture cache {directory} is a link; no pictures are kept");
            directory = null;
        }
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

    /// <summary>Whether rasters are kept on disk: there is a folder, and its disk has not run short of room this run.</summary>
    public bool Keeps => directory is not null && Volatile.Read(ref toldFull) == 0;

    /// <summary>Whether a raster of exactly this size is on disk (pictures are drawn from rasters of their own size).</summary>
    public bool Has(string hash, int width, int height)
    {
        lock (gate)
            return sizes.TryGetValue(hash, out var list) && list.Contains((width, height));
    }

    /// <summary>The cache's folder: null when there is no home for it, or when the game's own folder above it is a link.</summary>
    private static string? Folder(ILog? log = null)
    {
        // A folder named with bytes that are not UTF-8 cannot be opened by its name: no cache, rather than a twin.
        if (UserFolders.Cache() is not { } root || root.Contains('\uFFFD', StringComparison.Ordinal))
            return null;
        if (IsLink(root))
        {
            log?.Debug($"picture cache {root} is a link; no pictures are kept");
            return null;
        }
        return Path.Combine(root, "pictures");
    }

    private static bool IsLink(string folder)
    {
        try
        {
            return new DirectoryInfo(folder).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Whether there is nothing cached yet (a first start, or a cache cleared).</summary>
    public static bool IsEmpty()
    {
        try
        {
            return Folder() is not { } dir || IsLink(dir) || !Directory.Exists(dir) || !Directory.EnumerateFiles(dir, "*.rgba").Any();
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
    /// <paramref name="pixels"/>; false when it is not there, not whole, or its pixels are not those it was written with.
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
                var sum = new XxHash64();
                for (var y = 0; y < height; y++)
                {
                    var line = pixels.Slice(y * stride, row);
                    stream.ReadExactly(line);
                    sum.Append(line);
                }
                // Spoiled pixels behind a whole header are drawn anew, and written over.
                if (sum.GetCurrentHashAsUInt64() != BinaryPrimitives.ReadUInt64LittleEndian(header[12..]))
                    return false;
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
        if (directory is null || !RoomFor(Length(width, height)))
            return;
        var file = FileName(hash, width, height);
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        var made = false;
        try
        {
            Directory.CreateDirectory(directory);
            var sum = new XxHash64();
            for (var y = 0; y < height; y++)
                sum.Append(pixels.Slice(y * stride, width * 4));
            // Made new, never opened through whatever stands under the name (a link planted there, say).
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                made = true;
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                BinaryPrimitives.WriteUInt64LittleEndian(header[12..], sum.GetCurrentHashAsUInt64());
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
            if (made)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
                {
                }
            }
            if (!warned)
            {
                warned = true;
                log.Debug($"picture cache {directory} not written: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Whether a raster of this many bytes leaves its disk with the <see cref="Reserve"/> free. When it would not,
    /// the cache makes room, once, by deleting its least recently used rasters, and keeps nothing more this run.
    /// </summary>
    private bool RoomFor(long bytes)
    {
        var free = freeSpace(directory!);
        if (free is not { } left || left - bytes >= Reserve)
            return true;
        if (Interlocked.Exchange(ref toldFull, 1) == 0)
        {
            log.Info($"picture cache {directory}: only {left >> 20} MB free on its disk; it keeps no more pictures this run");
            MakeRoom(directory!, DateTime.UtcNow, freeSpace, Reserve);
        }
        return false;
    }

    private string FileName(string hash, int width, int height) => Path.Combine(directory!, $"{hash}-{width}x{height}.rgba");

    private static long Length(int width, int height) => HeaderSize + (long)width * height * 4;

    /// <summary>
    /// The size of the header the cache wrote at the start of a file named for a width x height raster, in this
    /// format or the first; null when the file does not start as the cache's own do (a file of the player's
    /// own that happens to bear such a name).
    /// </summary>
    private static int? OwnHeader(FileInfo file, int width, int height)
    {
        if (file.Length < FirstHeaderSize)
            return null;
        try
        {
            Span<byte> header = stackalloc byte[FirstHeaderSize];
            using (var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None))
                stream.ReadExactly(header);
            if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return null;
            return BinaryPrimitives.ReadUInt32LittleEndian(header) switch
            {
                Magic => HeaderSize,
                FirstMagic => FirstHeaderSize,
                _ => null,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A raster's name taken apart ("hash-WxH.rgba", the hash as <see cref="Hash"/> makes it, perhaps after a
    /// word and a dash); null for any other name.
    /// </summary>
    internal static (string Hash, int Width, int Height)? Parse(string fileName)
    {
        if (!fileName.EndsWith(".rgba", StringComparison.Ordinal))
            return null;
        var name = fileName.AsSpan(0, fileName.Length - 5);
        var dash = name.LastIndexOf('-');
        var x = name.LastIndexOf('x');
        if (dash > 0 && x > dash && IsHash(name[..dash])
            && int.TryParse(name[(dash + 1)..x], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            && int.TryParse(name[(x + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0)
            return (name[..dash].ToString(), w, h);
        return null;
    }

    /// <summary>The file's length in hex, a dash and the two hashes' 32 hex digits, perhaps after a word and a dash ("icon-").</summary>
    private static bool IsHash(ReadOnlySpan<char> hash)
    {
        if (hash.Length < 34 || hash[^33] != '-' || !IsHex(hash[^32..]))
            return false;
        var length = hash[..^33];
        var word = length.LastIndexOf('-');
        if (word >= 0)
        {
            if (word == 0 || length[..word].ContainsAnyExcept(Lower))
                return false;
            length = length[(word + 1)..];
        }
        return length.Length is > 0 and <= 16 && IsHex(length);
    }

    private static readonly System.Buffers.SearchValues<char> Lower = System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyz");
    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    private static bool IsHex(ReadOnlySpan<char> text) => !text.ContainsAnyExcept(HexDigits);
}
