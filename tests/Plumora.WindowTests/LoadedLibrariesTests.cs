namespace Plumora.WindowTests;

/// <summary>What a game in its window has mapped into its memory: only what it uses.</summary>
[Collection("window")]
public sealed class LoadedLibrariesTests(DisplayFixture display) : ScratchFolderTests("plumora-libraries-")
{
    // The SVG library's element types make a web client, which brings in the network and cryptography stacks.
    private static readonly string[] Unneeded = ["System.Net.", "System.Security.Cryptography", "System.Private.Xml", "Svg.Custom"];

    /// <summary>The file names mapped at any moment of a game's run, read from /proc while it runs.</summary>
    private HashSet<string> MappedDuringRun() =>
        MappedDuringRun(["--data-dir", Path.Combine(dir, "data"), "--scene", "1", "--frames", "90", "--mute", "--no-ads", "--seed", "1"], "config").Mapped;

    private (HashSet<string> Mapped, string Output) MappedDuringRun(string[] args, string config)
    {
        using var run = new ProgramProcess(args,
            new Dictionary<string, string>
            {
                ["DISPLAY"] = display.Display,
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, config),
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
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)) == 0, run.Output);
        return (mapped, run.Output);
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

    /// <summary>A state a player starts in: the scene, the saved game, what they do and how long it is watched.</summary>
    public sealed record Start(string Name, int Scene, string Store, string[] Input, int Frames);

    // Late-game input in reference pixels of a 1280x720 window: L opens the lottery, the press is its free draw,
    // whose reel then stops, pays and shows its prize.
    private static readonly Start[] States =
    [
        new("menu", 0, "mid.txt", [], 240),
        new("mid game", 1, "mid.txt", [], 240),
        new("late game, lottery open", 1, "late.txt", ["5 key 76", "8 keyup 76"], 300),
        new("the reel", 1, "late.txt", ["5 key 76", "8 keyup 76", "40 down 827 293", "43 up 827 293"], 660),
    ];

    private (HashSet<string> Mapped, string Output) Play(Start state, int seed)
    {
        var run = Path.Combine(dir, $"{state.Name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal)}-{seed}");
        var data = Path.Combine(run, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", state.Store), Path.Combine(data, "store.txt"));
        var input = Path.Combine(run, "input.txt");
        File.WriteAllLines(input, state.Input);
        string[] args = ["--data-dir", data, "--scene", state.Scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", state.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--size", "1280x720",
            "--no-vsync", "--mute", "--no-ads", "--verbose", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        return MappedDuringRun(args, Path.Combine(run, "config"));
    }

    [Fact]
    public void Later_starts_playing_other_seeds_than_the_first_load_no_svg_reader_in_any_state()
    {
        // One first start of each state, all into one picture cache, as a player's first days would fill it.
        foreach (var state in States)
            Assert.Contains("Plumora.Desktop.dll", Play(state, 0).Mapped);

        // The seed decides which eggs lie on the farm and how large, which birds the reel shows and which it pays:
        // none of it may send a later start back to the SVG files.
        var loaded = States.SelectMany(state => Enumerable.Range(1, 10).Select(seed => (state, seed)))
            .AsParallel().WithDegreeOfParallelism(6)
            .Select(r => (r.state.Name, r.seed, Run: Play(r.state, r.seed)))
            .Select(r => (r.Name, r.seed, Unneeded: UnneededIn(r.Run.Mapped), Drawn: r.Run.Output.Split('\n').Where(l => l.Contains("drawn from SVG", StringComparison.Ordinal))))
            .Where(r => r.Unneeded.Length > 0)
            .Select(r => $"{r.Name}, seed {r.seed}: {string.Join(", ", r.Unneeded)}; {string.Join("; ", r.Drawn).Trim()}")
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(loaded.Count == 0, string.Join('\n', loaded));
    }
}
