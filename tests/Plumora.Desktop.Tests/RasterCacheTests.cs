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

    /// <summary>A whole raster of the given size named as the cache names it, last used at <paramref name="used"/>.</summary>
    private string Raster(string hash, int width, int height, DateTime used)
    {
        var path = Path.Combine(dir, $"{hash}-{width}x{height}.rgba");
        File.WriteAllBytes(path, new byte[12 + width * height * 4]);
        File.SetLastWriteTimeUtc(path, used);
        return path;
    }

    private string[] Left() => Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private List<string> Prune(long budget) => RasterCache.Prune(dir, Now, RunStart, budget, RasterCache.MaxAge);

    [Fact]
    public void Over_budget_the_least_recently_used_sizes_go_and_this_runs_rasters_stay_whatever_they_weigh()
    {
        // Three window sizes of the same two pictures (52, 92 and 132 bytes a raster); the budget holds the two newest.
        foreach (var (size, used) in new[] { (10, Now.AddDays(-9)), (20, Now.AddDays(-3)), (30, Now.AddDays(-1)) })
        {
            Raster("a", size, 1, used);
            Raster("b", size, 1, used.AddMinutes(1));
        }
        Assert.Equal(["a-10x1.rgba", "b-10x1.rgba"], Prune(budget: 2 * (132 + 92)).Order(StringComparer.Ordinal));

        // This run's rasters alone are over budget: they stay, and everything older goes.
        Raster("a", 40, 1, Now.AddMinutes(-5));
        Raster("b", 40, 1, RunStart);
        Assert.Equal(4, Prune(budget: 100).Count);
        Assert.Equal(["a-40x1.rgba", "b-40x1.rgba"], Left());
    }

    [Fact]
    public void Rasters_unused_long_before_the_newest_go_but_a_long_break_keeps_them()
    {
        var newest = Now.AddDays(-400);
        Raster("a", 1, 1, newest);
        Raster("b", 1, 1, newest - RasterCache.MaxAge + TimeSpan.FromHours(1));
        Raster("c", 1, 1, newest - RasterCache.MaxAge - TimeSpan.FromHours(1));
        Assert.Equal(["c-1x1.rgba"], Prune(RasterCache.Budget));
        Assert.Empty(Prune(RasterCache.Budget));

        // A raster written under a clock set ahead counts as used now, so the others are long unused.
        Raster("d", 1, 1, Now.AddYears(3));
        Assert.Equal(["a-1x1.rgba", "b-1x1.rgba"], Prune(RasterCache.Budget).Order(StringComparer.Ordinal));
        Assert.Equal(["d-1x1.rgba"], Left());
    }

    [Fact]
    public void Only_the_caches_own_files_are_deleted_and_never_through_a_link()
    {
        var outside = Directory.CreateTempSubdirectory("plumora-outside-").FullName;
        try
        {
            var old = Now.AddYears(-5);
            var target = Path.Combine(outside, "kept-1x1.rgba");
            File.WriteAllBytes(target, new byte[16]);
            File.SetLastWriteTimeUtc(target, old);
            File.CreateSymbolicLink(Path.Combine(dir, "link-1x1.rgba"), target);
            Directory.CreateDirectory(Path.Combine(dir, "sub-1x1.rgba"));
            File.WriteAllBytes(Path.Combine(dir, "sub-1x1.rgba", "inner-1x1.rgba"), new byte[16]);
            foreach (var name in new[] { "notes.txt", "-1x1.rgba", "x-0x4.rgba", "x-1x99999999999.rgba", "y-2x2.rgba.12.tmp", "y-2x2.rgba.a.1.tmp" })
            {
                File.WriteAllBytes(Path.Combine(dir, name), [1, 2, 3]);
                File.SetLastWriteTimeUtc(Path.Combine(dir, name), old);
            }
            Raster("stale", 1, 1, old.AddDays(1));
            Raster("newest", 1, 1, Now);
            // Damaged rasters and an old leftover write go; a leftover of a write that may still be going on stays.
            File.WriteAllBytes(Path.Combine(dir, "cut-4x4.rgba"), new byte[40]);
            File.WriteAllBytes(Path.Combine(dir, "z-1x1.rgba.77.3.tmp"), [1]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, "z-1x1.rgba.77.3.tmp"), old);
            File.WriteAllBytes(Path.Combine(dir, "z-1x1.rgba.78.3.tmp"), [1]);
            File.SetLastWriteTimeUtc(Path.Combine(dir, "z-1x1.rgba.78.3.tmp"), Now.AddMinutes(-10));

            Assert.Equal(["cut-4x4.rgba", "stale-1x1.rgba", "z-1x1.rgba.77.3.tmp"], Prune(RasterCache.Budget).Order(StringComparer.Ordinal));
            Assert.Equal(["-1x1.rgba", "link-1x1.rgba", "newest-1x1.rgba", "notes.txt", "sub-1x1.rgba", "x-0x4.rgba",
                "x-1x99999999999.rgba", "y-2x2.rgba.12.tmp", "y-2x2.rgba.a.1.tmp", "z-1x1.rgba.78.3.tmp"], Left());
            Assert.True(File.Exists(target));
            Assert.True(File.Exists(Path.Combine(dir, "sub-1x1.rgba", "inner-1x1.rgba")));
            Assert.Empty(RasterCache.Prune(Path.Combine(dir, "missing"), Now, RunStart, 0, TimeSpan.Zero));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public async Task A_raster_read_back_is_marked_used_and_what_is_not_a_whole_raster_is_never_read()
    {
        var cache = new RasterCache(new ListLog(), dir);
        byte[] pixels = [.. Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7))];
        cache.Save("p", 2, 3, pixels, 8);
        var file = Path.Combine(dir, "p-2x3.rgba");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-30));

        // Read by a later run: the same pixels, into rows of its own stride, and its time is now.
        var later = new RasterCache(new ListLog(), dir);
        var read = new byte[3 * 12];
        Assert.True(later.TryLoad("p", 2, 3, read, 12));
        for (var y = 0; y < 3; y++)
            Assert.Equal(pixels.AsSpan(y * 8, 8), read.AsSpan(y * 12, 8));
        Assert.True(DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromMinutes(5));

        // A link to a whole raster elsewhere, a cut one and a pipe are each drawn anew: never read, never waited on.
        File.Copy(file, Path.Combine(dir, "elsewhere.bin"));
        File.CreateSymbolicLink(Path.Combine(dir, "q-2x3.rgba"), Path.Combine(dir, "elsewhere.bin"));
        File.WriteAllBytes(Path.Combine(dir, "r-2x3.rgba"), File.ReadAllBytes(file)[..^1]);
        Assert.Equal(0, MakeFifo(Path.Combine(dir, "s-2x3.rgba"), 0x180));
        var edited = new RasterCache(new ListLog(), dir);
        var loads = Task.Run(() => new[] { "q", "r", "s" }.Select(hash => edited.TryLoad(hash, 2, 3, new byte[3 * 12], 12)).ToArray());
        var loaded = await loads.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(new[] { false, false, false }, loaded);
        Assert.True(edited.TryLoad("p", 2, 3, read, 12));
    }
}
