/*
 * Checks when ShaderCache.Problem gives a reason against the driver's cache folder and when it
 * gives null. The free space comes from a callback, so no disk has to be full, and the callback
 * notes which folder it was asked about.
 */
namespace Plumora.Desktop.Tests;

public sealed class ShaderCacheTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("plumora-shaders-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("cache/mesa_shader_cache", 1L << 30, null)]
    [InlineData("cache/mesa_shader_cache", 10L << 20, "is on a disk with only 10 MB free")]
    [InlineData("a-file/mesa_shader_cache", 1L << 30, "cannot be made: {dir}/a-file is a file")]
    public void The_drivers_cache_is_switched_off_where_its_folder_cannot_be_made_or_its_disk_is_short_of_room(string folder, long free, string? why)
    {
        // A plain file where the third case needs a parent folder, so that folder cannot be made.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        string? asked = null;

        var problem = ShaderCache.Problem(Path.Combine(dir, folder), at =>
        {
            asked = at;
            return free;
        });

        // 10L << 20 is 10485760 bytes, which the message gives as 10 MB.
        Assert.Equal(why?.Replace("{dir}", dir, StringComparison.Ordinal), problem);
        // a folder not made yet is measured where it would be made
        if (why is null || why.StartsWith("is on", StringComparison.Ordinal))
            Assert.Equal(dir, asked);
    }
}
