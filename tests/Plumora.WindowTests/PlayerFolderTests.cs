/*
 * Runs the program with chosen folder variables and checks where its files land, and what it says
 * when a folder or file cannot be made. Each test builds an environment below its scratch folder
 * and hands it to Run, which returns the exit code and the output. FilesUnder then shows whether a
 * folder stayed free of files. Where the program picks a temporary folder itself, the two patterns
 * at the end read its path from the output, so the test can look into it or check that it is gone.
 */
using System.Text.RegularExpressions;

namespace Plumora.WindowTests;

/// <summary>Where the program keeps its files, and that runs which are not the player's game keep out of the player's folder.</summary>
[Collection("window")]
public sealed partial class PlayerFolderTests(DisplayFixture display) : ScratchFolderTests("plumora-folders-")
{
    private static readonly string[] Folders = ["HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME"];

    /// <summary>
    /// Folder variables the test does not give are removed from the program's environment, so the
    /// values of the machine running the tests cannot decide where files go. The working directory
    /// matters only where relative paths are tried.
    /// </summary>
    private (int Code, string Output) Run(string[] args, Dictionary<string, string> environment, string? workingDirectory = null)
    {
        using var run = new ProgramProcess(args, environment, unset: Folders.Where(f => !environment.ContainsKey(f)), workingDirectory: workingDirectory);
        var code = run.WaitForExit(TimeSpan.FromSeconds(90));
        return (code, run.Output);
    }

    /// <summary>
    /// A missing folder counts as empty, so Assert.Empty accepts both a folder that was never made
    /// and one without files.
    /// </summary>
    private static string[] FilesUnder(string folder) =>
        Directory.Exists(folder) ? [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)] : [];

    // The base-directory convention: a variable holding a relative path is ignored, HOME as well.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Relative_folder_variables_are_ignored(bool homeAbsolute)
    {
        // The program starts in this folder, so it must exist beforehand. A relative value wrongly
        // followed would leave its files here: "data" would become work/data.
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var home = Path.Combine(dir, "home");
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Display };
        if (homeAbsolute)
        {
            // With HOME absolute and the three others relative, each kind of file must fall back
            // to its usual place below HOME: the store to .local/share, the settings to .config,
            // the cache to .cache.
            environment["HOME"] = home;
            environment["XDG_DATA_HOME"] = "data";
            environment["XDG_CONFIG_HOME"] = "config";
            environment["XDG_CACHE_HOME"] = "cache";
        }
        else
        {
            // The cache follows HOME, which a relative value must not take to the working folder.
            environment["HOME"] = "home";
            environment["XDG_DATA_HOME"] = Path.Combine(dir, "xdg-data");
            environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "xdg-config");
        }

        var (code, output) = Run(["--scene", "1", "--frames", "5", "--mute"], environment, work);

        Assert.True(code == 0, output);
        Assert.Empty(FilesUnder(work));
        var data = homeAbsolute ? Path.Combine(home, ".local", "share", "plumora") : Path.Combine(dir, "xdg-data", "plumora");
        Assert.True(File.Exists(Path.Combine(data, "store.txt")), $"no store in {data}:\n{output}");
        var settings = homeAbsolute ? Path.Combine(home, ".config", "plumora", "settings") : Path.Combine(dir, "xdg-config", "plumora", "settings");
        Assert.True(File.Exists(settings), $"no settings in {settings}:\n{output}");
        // Only this case has a known place for the cache. In the other, no variable gives an
        // absolute one, and the check that the working folder stayed empty has to do.
        if (homeAbsolute)
            Assert.NotEmpty(FilesUnder(Path.Combine(home, ".cache", "plumora")));
    }

    [Fact]
    public void A_bot_without_a_data_folder_plays_in_a_new_temporary_one_and_says_where()
    {
        // Both places a player's store could go lie in the scratch folder, so a bot that strayed
        // into either would be seen there.
        var environment = new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "home"), ["XDG_DATA_HOME"] = Path.Combine(dir, "player") };

        var (code, output) = Run(["--headless", "--bot", "greedy", "--frames", "300", "--seed", "2"], environment);

        Assert.True(code == 0, output);
        Assert.Empty(FilesUnder(Path.Combine(dir, "player")));
        Assert.Empty(FilesUnder(Path.Combine(dir, "home")));
        var said = BotFolder().Match(output);
        Assert.True(said.Success, output);
        var folder = said.Groups[1].Value;
        try
        {
            Assert.True(File.Exists(Path.Combine(folder, "store.txt")), output);
        }
        finally
        {
            // The bot's folder outlives the run, as its store is checked above, so the test
            // removes it, also when that check fails.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Frame_statistics_that_cannot_be_written_fail_the_run_in_one_line()
    {
        // A plain file stands where the statistics need a folder, so the write must fail. The data
        // folder and HOME are usable, which leaves the statistics as the cause of the exit code 1.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var (code, output) = Run(["--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--mute", "--stats", Path.Combine(file, "stats.txt")],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["HOME"] = Path.Combine(dir, "home") });

        Assert.True(code == 1, output);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"could not write the frame statistics to {Path.Combine(file, "stats.txt")}: ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bot_with_no_temporary_folder_to_play_in_says_so_in_one_line()
    {
        // TMPDIR names a folder that nobody made, so no temporary folder can be created in it.
        var (code, output) = Run(["--headless", "--bot", "greedy", "--frames", "30"],
            new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "home"), ["TMPDIR"] = Path.Combine(dir, "missing") });

        Assert.True(code == 1, output);
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot make a temporary folder for the bot's game", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_without_a_data_folder_removes_the_one_it_made()
    {
        // The recording is made in a data folder of its own. The replay below gets none, and so
        // has to make the folder whose removal is checked.
        var record = Path.Combine(dir, "run.rec");
        var (recorded, said) = Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--bot", "collector", "--frames", "300", "--seed", "4", "--record", record],
            new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "home") });
        Assert.True(recorded == 0, said);

        var (code, output) = Run(["--headless", "--replay", record], new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "home") });

        Assert.True(code == 0, output);
        Assert.Contains("the replay left the same store as the recorded run", output, StringComparison.Ordinal);
        var replayed = ReplayFolder().Match(output);
        Assert.True(replayed.Success, output);
        // The program has ended by now, so whatever is left of the folder would stay for good.
        Assert.False(Directory.Exists(replayed.Groups[1].Value), $"{replayed.Groups[1].Value} is still there");
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_switches_the_graphics_drivers_cache_off_and_the_game_plays()
    {
        // Under a file: nothing can be made there, by root either; a full disk is the same to the driver's cache.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["HOME"] = Path.Combine(dir, "home"),
            ["XDG_CACHE_HOME"] = Path.Combine(file, "cache"),
        };

        var (code, output) = Run(["--data-dir", Path.Combine(dir, "data"), "--scene", "1", "--frames", "5", "--mute", "--verbose"], environment);

        Assert.True(code == 0, output);
        // The path in the message is the driver's folder below XDG_CACHE_HOME. Together with exit
        // code 0 it shows that the failure was noticed and did not stop the game.
        Assert.Contains($"the graphics driver's shader cache is off for this run: {Path.Combine(file, "cache", "mesa_shader_cache")} cannot be made", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path ends at the first white space, so a temporary folder with a space in its path would
    /// not match.
    /// </summary>
    [GeneratedRegex("the bot plays in a new temporary folder, (\\S+) \\(")]
    private static partial Regex BotFolder();

    /// <summary>
    /// Multiline lets ^ and $ hold at line ends, so the sentence is found anywhere in the output
    /// but must fill its line.
    /// </summary>
    [GeneratedRegex("^replaying \\d+ frames in (\\S+)$", RegexOptions.Multiline)]
    private static partial Regex ReplayFolder();
}
