namespace Plumora.WindowTests;

/// <summary>What a game in its window has mapped into its memory: only what it uses.</summary>
[Collection("window")]
public sealed class LoadedLibrariesTests(DisplayFixture display) : ScratchFolderTests("plumora-libraries-")
{
    // The SVG library's element types make a web client, which brings in the network and cryptography stacks.
    private static readonly string[] Unneeded = ["System.Net.", "System.Security.Cryptography", "System.Private.Xml", "Svg.Custom"];

    /// <summary>The file names mapped at any moment of a game's run, read from /proc while it runs.</summary>
    private HashSet<string> MappedDuringRun()
    {
        using var run = new ProgramProcess(["--data-dir", Path.Combine(dir, "data"), "--scene", "1", "--frames", "90", "--mute", "--no-ads", "--seed", "1"],
            new Dictionary<string, string>
            {
                ["DISPLAY"] = display.Display,
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
            });
        var mapped = new HashSet<string>(StringComparer.Ordinal);
        while (!run.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{run.Id}/maps"))
                {
                    var slash = line.IndexOf('/', StringComparison.Ordinal);
                    if (slash > 0)
                        mapped.Add(Path.GetFileName(line[slash..]));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone between the check and the read.
            }
            Thread.Sleep(20);
        }
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)) == 0, run.Output);
        return mapped;
    }

    private static string[] UnneededIn(HashSet<string> mapped) =>
        mapped.Where(f => Unneeded.Any(u => f.StartsWith(u, StringComparison.Ordinal))).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_start_with_the_pictures_cached_loads_neither_the_svg_reader_nor_the_network()
    {
        // A first start draws its pictures from SVG, and so shows that the reading sees those libraries.
        var first = MappedDuringRun();
        Assert.Contains("Plumora.Desktop.dll", first);
        Assert.NotEmpty(UnneededIn(first));

        var cached = MappedDuringRun();
        Assert.Contains("Plumora.Desktop.dll", cached);
        Assert.Empty(UnneededIn(cached));
    }
}
