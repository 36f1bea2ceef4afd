using System.Runtime.Versioning;
using Plumora.Drawing;
using Plumora.Engine.Testing;

namespace Plumora.Desktop.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class RasterCacheTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime RunStart = Now.AddHours(-1);

    private readonly string dir = Directory.CreateTempSubdirectory("plumora-rasters-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A hash of the shape the cache names its rasters by, one for each word.</summary>
    private static string H(string word) =>
        "1f-" + Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(word.PadRight(16, '.')[..16])).ToLowerInvariant();

    /// <summary>The name the cache gives a raster of the picture <paramref name="word"/> stands for.</summary>
    private static string N(string word, int width, int height) => $"{H(word)}-{width}x{height}.rgba";

    /// <summary>The cache's own header for a raster of this size (its pixels all zero), and the first format's.</summary>
    private static byte[] Header(int width, int height, bool first = false)
    {
        var header = new byte[first ? 12 : 20];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header, first ? 0x31524c50u : 0x32524c50u);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), height);
        if (!first)
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(12), System.IO.Hashing.XxHash64.HashToUInt64(new byte[width * height * 4]));
        return header;
    }

    /// <summary>A whole raster of the given size named and begun as the cache does, last used at <paramref name="used"/>.</summary>
    private string Raster(string word, int width, int height, DateTime used)
    {
        var path = Path.Combine(dir, N(word, width, height));
        File.WriteAllBytes(path, [.. Header(width, height), .. new byte[width * height * 4]]);
        File.SetLastWriteTimeUtc(path, used);
        return path;
    }

    private RasterCache Cache(long? free = null) => new(new ListLog(), dir, _ => free);

    /// <summary>
    /// The file system promises no order of entries, so names are sorted ordinally before they are
    /// compared.
    /// </summary>
    private string[] Left() => Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private List<string> Prune(long budget) => RasterCache.Prune(dir, Now, RunStart, budget, RasterCache.MaxAge);

    [Fact]
    public void A_missing_raster_is_offered_at_the_smallest_larger_size_a_run_in_a_window_as_tall_used()
    {
        foreach (var (w, h) in new[] { (480, 70), (461, 70), (300, 40), (700, 100) })
            Raster("button", w, h, Now);
        var cache = Cache();
        cache.Used(720, H("button"), 480, 70);
        cache.Used(720, H("button"), 461, 70);
        cache.Used(720, H("button"), 300, 40);
        // Used at another window height only: taking it would leave the whole window drawn scaled down.
        cache.Used(1080, H("button"), 700, 100);
        // Used, but gone from the disk since.
        cache.Used(720, H("button"), 260, 70);
        cache.WriteSizes();
        File.Delete(Path.Combine(dir, N("button", 300, 40)));

        // A later start, which reads what the runs before it used.
        var later = new RasterCache(new ListLog(), dir, _ => null);
        (int AskW, int AskH, int At, (int, int)? Expected)[] cases =
        [
            (250, 70, 720, (461, 70)),
            (470, 60, 720, (480, 70)),
            (250, 50, 720, (461, 70)),
            // 300x40 would do, but it is no longer on disk.
            (250, 40, 720, (461, 70)),
            (500, 70, 720, null),
            (250, 70, 1080, (700, 100)),
            (250, 70, 1440, null),
            (100, 100, 720, null),
        ];
        foreach (var (askW, askH, at, expected) in cases)
        {
            (int, int)? found = later.TryLarger(at, H("button"), askW, askH, out var w, out var h) ? (w, h) : null;
            Assert.True(expected == found, $"{askW}x{askH} at {at}: {found?.ToString() ?? "none"}");
        }
        Assert.False(later.TryLarger(720, H("other"), 1, 1, out _, out _));
    }

    [Fact]
    public void Over_budget_the_least_recently_used_sizes_go_and_this_runs_rasters_stay_whatever_they_weigh()
    {
        // Three window sizes of the same two pictures (60, 100 and 140 bytes a raster); the budget holds the two newest.
        foreach (var (size, used) in new[] { (10, Now.AddDays(-9)), (20, Now.AddDays(-3)), (30, Now.AddDays(-1)) })
        {
            Raster("a", size, 1, used);
            Raster("b", size, 1, used.AddMinutes(1));
        }
        Assert.Equal([N("a", 10, 1), N("b", 10, 1)], Prune(budget: 2 * (140 + 100)).Order(StringComparer.Ordinal));

        // This run's rasters alone are over budget: they stay, and everything older goes.
        Raster("a", 40, 1, Now.AddMinutes(-5));
        Raster("b", 40, 1, RunStart);
        Assert.Equal(4, Prune(budget: 100).Count);
        Assert.Equal([N("a", 40, 1), N("b", 40, 1)], Left());
    }

    [Fact]
    public void Rasters_unused_long_before_the_newest_go_but_a_long_break_keeps_them()
    {
        var newest = Now.AddDays(-400);
        Raster("a", 1, 1, newest);
        Raster("b", 1, 1, newest - RasterCache.MaxAge + TimeSpan.FromHours(1));
        Raster("c", 1, 1, newest - RasterCache.MaxAge - TimeSpan.FromHours(1));
        Assert.Equal([N("c", 1, 1)], Prune(RasterCache.Budget));
        Assert.Empty(Prune(RasterCache.Budget));

        // A raster written under a clock set ahead counts as used now, so the others are long unused.
        Raster("d", 1, 1, Now.AddYears(3));
        Assert.Equal([N("a", 1, 1), N("b", 1, 1)], Prune(RasterCache.Budget).Order(StringComparer.Ordinal));
        Assert.Equal([N("d", 1, 1)], Left());
    }

    [Fact]
    public void Only_the_caches_own_files_are_deleted_and_never_through_a_link()
    {
        var outside = Directory.CreateTempSubdirectory("plumora-outside-").FullName;
        try
        {
            var old = Now.AddYears(-5);
            var target = Path.Combine(outside, N("kept", 1, 1));
            File.WriteAllBytes(target, [.. Header(1, 1), 0, 0, 0, 0]);
            File.SetLastWriteTimeUtc(target, old);
            File.CreateSymbolicLink(Path.Combine(dir, N("link", 1, 1)), target);
            Directory.CreateDirectory(Path.Combine(dir, N("sub", 1, 1)));
            File.WriteAllBytes(Path.Combine(dir, N("sub", 1, 1), N("inner", 1, 1)), new byte[24]);
            // the player's own files, some named much as the cache names its own
            foreach (var name in new[] { "notes.txt", "holiday-2x2.rgba", "-1x1.rgba", "x-0x4.rgba", "x-1x99999999999.rgba", "y-2x2.rgba.12.tmp",
                "y-2x2.rgba.a.1.tmp", "holiday-2x2.rgba.77.3.tmp", N("mine", 2, 2), N("mine", 1, 1) + ".5.6.tmp" })
            {
                File.WriteAllBytes(Path.Combine(dir, name), new byte[36]);
                File.SetLastWriteTimeUtc(Path.Combine(dir, name), old);
            }
            Raster("stale", 1, 1, old.AddDays(1));
            Raster("newest", 1, 1, Now);
            // a raster of the first format, without its checksum: the cache's own still
            File.WriteAllBytes(Path.Combine(dir, N("first", 1, 1)), [.. Header(1, 1, first: true), 0, 0, 0, 0]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, N("first", 1, 1)), Now.AddDays(-2));
            // A cut raster and an old leftover of a write go; a leftover of a write that may still be going on stays.
            File.WriteAllBytes(Path.Combine(dir, N("cut", 4, 4)), [.. Header(4, 4), 1, 2]);
            File.WriteAllBytes(Path.Combine(dir, N("z", 1, 1) + ".77.3.tmp"), [.. Header(1, 1)]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, N("z", 1, 1) + ".77.3.tmp"), old);
            File.WriteAllBytes(Path.Combine(dir, N("z", 1, 1) + ".78.3.tmp"), [.. Header(1, 1)]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, N("z", 1, 1) + ".78.3.tmp"), Now.AddMinutes(-10));

            Assert.Equal([N("cut", 4, 4), N("stale", 1, 1), N("z", 1, 1) + ".77.3.tmp"], Prune(RasterCache.Budget).Order(StringComparer.Ordinal));
            Assert.Equal(new[] { "-1x1.rgba", "holiday-2x2.rgba", "holiday-2x2.rgba.77.3.tmp", "notes.txt", "x-0x4.rgba", "x-1x99999999999.rgba",
                "y-2x2.rgba.12.tmp", "y-2x2.rgba.a.1.tmp", N("first", 1, 1), N("link", 1, 1), N("mine", 1, 1) + ".5.6.tmp", N("mine", 2, 2),
                N("newest", 1, 1), N("sub", 1, 1), N("z", 1, 1) + ".78.3.tmp" }.Order(StringComparer.Ordinal), Left());
            Assert.True(File.Exists(target));
            Assert.True(File.Exists(Path.Combine(dir, N("sub", 1, 1), N("inner", 1, 1))));
            Assert.Empty(RasterCache.Prune(Path.Combine(dir, "missing"), Now, RunStart, 0, TimeSpan.Zero));

            // Past the budget the first format's rasters go like any of the cache's own; the player's files still stay.
            Prune(budget: 0);
            Assert.DoesNotContain(N("first", 1, 1), Left());
            Assert.Contains("holiday-2x2.rgba", Left());
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_cache_folder_that_is_a_link_is_neither_read_nor_written_nor_pruned()
    {
        var theirs = Directory.CreateTempSubdirectory("plumora-theirs-").FullName;
        try
        {
            var linked = Path.Combine(dir, "pictures");
            Directory.CreateSymbolicLink(linked, theirs);
            var mine = Path.Combine(theirs, N("p", 1, 1));
            File.WriteAllBytes(mine, [.. Header(1, 1), 0, 0, 0, 0]);
            var cache = new RasterCache(new ListLog(), linked, _ => null);

            cache.Save(H("q"), 1, 1, new byte[4], 4);
            Assert.False(cache.TryLoad(H("p"), 1, 1, new byte[4], 4));
            Assert.Equal([N("p", 1, 1)], Directory.GetFiles(theirs).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(theirs, true);
        }
    }

    [Fact]
    public async Task A_raster_read_back_is_marked_used_and_what_is_not_a_whole_raster_is_never_read()
    {
        var cache = Cache();
        byte[] pixels = [.. Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7))];
        cache.Save(H("p"), 2, 3, pixels, 8);
        var file = Path.Combine(dir, N("p", 2, 3));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-30));

        // Read by a later run: the same pixels, into rows of its own stride, and its time is now.
        var later = Cache();
        var read = new byte[3 * 12];
        Assert.True(later.TryLoad(H("p"), 2, 3, read, 12));
        for (var y = 0; y < 3; y++)
            Assert.Equal(pixels.AsSpan(y * 8, 8), read.AsSpan(y * 12, 8));
        Assert.True(DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromMinutes(5));

        // A link to a whole raster elsewhere, a cut one and a pipe are each drawn anew: never read, never waited on.
        File.Copy(file, Path.Combine(dir, "elsewhere.bin"));
        File.CreateSymbolicLink(Path.Combine(dir, N("q", 2, 3)), Path.Combine(dir, "elsewhere.bin"));
        File.WriteAllBytes(Path.Combine(dir, N("r", 2, 3)), File.ReadAllBytes(file)[..^1]);
        Assert.Equal(0, MakeFifo(Path.Combine(dir, N("s", 2, 3)), 0x180));
        var edited = Cache();
        var loads = Task.Run(() => new[] { "q", "r", "s" }.Select(word => edited.TryLoad(H(word), 2, 3, new byte[3 * 12], 12)).ToArray());
        var loaded = await loads.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(new[] { false, false, false }, loaded);
        Assert.True(edited.TryLoad(H("p"), 2, 3, read, 12));
    }

    [Fact]
    public void A_raster_whose_pixels_were_spoiled_behind_a_whole_header_is_drawn_anew()
    {
        const int Side = 64;
        var pixels = Enumerable.Range(0, Side * Side * 4).Select(i => (byte)(i % 251)).ToArray();
        Cache().Save(H("p"), Side, Side, pixels, Side * 4);
        var file = Path.Combine(dir, N("p", Side, Side));
        var bytes = File.ReadAllBytes(file);
        // 4 KB of white over the middle of the picture; the header and the length as they were
        Array.Fill(bytes, (byte)255, bytes.Length / 2, 4096);
        File.WriteAllBytes(file, bytes);

        var read = new byte[pixels.Length];
        Assert.False(Cache().TryLoad(H("p"), Side, Side, read, Side * 4));

        // drawn again and written over, it reads back as drawn
        Cache().Save(H("p"), Side, Side, pixels, Side * 4);
        Assert.True(Cache().TryLoad(H("p"), Side, Side, read, Side * 4));
        Assert.Equal(pixels, read);
    }

    [Fact]
    public void A_link_planted_at_a_write_s_temporary_name_is_not_written_through()
    {
        var outside = Path.Combine(Directory.CreateTempSubdirectory("plumora-outside-").FullName, "victim");
        try
        {
            File.WriteAllText(outside, "the player's file");
            var temp = Path.Combine(dir, N("p", 1, 1) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");
            File.CreateSymbolicLink(temp, outside);

            Cache().Save(H("p"), 1, 1, [1, 2, 3, 4], 4);

            Assert.Equal("the player's file", File.ReadAllText(outside));
            Assert.Equal(outside, new FileInfo(temp).LinkTarget);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(outside)!, true);
        }
    }

    [Fact]
    public void On_a_disk_short_of_room_the_cache_keeps_nothing_more_and_deletes_its_oldest_rasters_until_the_reserve_is_free()
    {
        // a disk that holds this folder and nothing else, with room for the reserve and three of these rasters
        const int Side = 256;
        var raster = 20 + Side * Side * 4L;
        var capacity = RasterCache.Reserve + 3 * raster;
        long? Free(string _) => capacity - Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length);
        Raster("oldest", Side, Side, Now.AddDays(-3));
        Raster("older", Side, Side, Now.AddDays(-2));
        Raster("new", Side, Side, Now.AddDays(-1));
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "the player's");
        var log = new ListLog();

        // a fourth would eat into the reserve: it is not written, and room is made from the oldest
        new RasterCache(log, dir, Free).Save(H("more"), Side, Side, new byte[Side * Side * 4], Side * 4);

        Assert.Equal([N("new", Side, Side), N("older", Side, Side), "notes.txt"], Left());
        Assert.True(Free(dir) >= RasterCache.Reserve);
        Assert.Single(log.Lines, l => l.Contains("keeps no more pictures", StringComparison.Ordinal));

        // a disk nearly full of other things: every raster goes, nothing of anyone else's
        capacity = RasterCache.Reserve / 2;
        Assert.Equal(2, RasterCache.MakeRoom(dir, Now, Free, RasterCache.Reserve).Count);
        Assert.Equal(["notes.txt"], Left());
    }
}
