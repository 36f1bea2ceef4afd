/*
 * Runs the headless program and the screenshot script as child processes and checks their printed
 * lines, exit codes and files. The first two tests start the program through ProgramRun and read
 * its output line by line. The script test goes through Screenshots, which finds the script with
 * Repository, puts a small shell program in the game's place and returns the exit code and the
 * error text. The pictures are then plain text that tells which language the script had chosen.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;

namespace Plumora.WindowTests;

/// <summary>What the program and its tools tell the player who runs them from a terminal.</summary>
[UnsupportedOSPlatform("windows")]
public sealed partial class PlayerToolsTests() : ScratchFolderTests("plumora-tools-")
{
    [Fact]
    public void A_headless_run_ends_with_one_line_of_what_it_played()
    {
        var data = Path.Combine(dir, "data");
        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", data, "--frames", "1200", "--bot", "greedy", "--seed", "3"]);

        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length > 0, "the run said nothing");
        var last = lines[^1];
        var match = Summary().Match(last);
        Assert.True(match.Success, last);
        // twenty seconds of play: the bot has bought its first chickens with the ten eggs and what they laid
        Assert.Equal("1200", match.Groups["frames"].Value);
        // 1200 frames at 60 a second are 20 seconds.
        Assert.Equal("20 s", match.Groups["time"].Value);
        Assert.InRange(int.Parse(match.Groups["birds"].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 20);
        Assert.Equal(Path.Combine(data, "store.txt"), match.Groups["store"].Value);
        Assert.True(File.Exists(match.Groups["store"].Value));
        // The summary must come once, not only last.
        Assert.Single(lines, l => l.Contains("of game time", StringComparison.Ordinal));
    }

    /// <summary>
    /// The time has three forms, such as "20 s", "1 min 5 s" and "2 h 3 min". The store takes the
    /// rest of the line, so its path may hold spaces.
    /// </summary>
    [GeneratedRegex(@"^(?<frames>\d+) frames, (?<time>[\d.]+ s|\d+ min \d+ s|\d+ h \d+ min) of game time; (?<birds>[\d,]+) birds owned; stocks [\d,]+ / [\d,]+ / [\d,]+ / [\d,]+; the store is (?<store>.+)$")]
    private static partial Regex Summary();

    [Fact]
    public void A_debug_line_written_every_frame_is_printed_once_and_counted()
    {
        // A first start waits in the language picker, which writes the language number, "0", every frame.
        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "600", "--verbose"]);

        Assert.True(code == 0, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var first = Array.IndexOf(lines, "0");
        Assert.True(first >= 0, output);
        Assert.Single(lines, l => l == "0");
        // Of 600 frames, one line is printed and 599 are counted. The count must follow directly,
        // or it could not be told which line it belongs to.
        Assert.Equal("… and 599 more times", lines[first + 1]);
    }

    /// <summary>
    /// Walks up from the test's build folder to the nearest parent that holds the script, so the
    /// depth of the build folder does not matter.
    /// </summary>
    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "tools", "screenshots.sh")))
                return d.FullName;
        }
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    /// <summary>The screenshot script run with a stand-in for the program that writes, as its "picture", the language of the store it was given.</summary>
    private (int Code, string Error) Screenshots(string langs, string outDir)
    {
        var fake = Path.Combine(dir, "fake-plumora");
        // Carriage returns are taken out because a checkout with Windows line ends would put them
        // into the script, and the shell would read them as part of its words.
        File.WriteAllText(fake, """
            #!/bin/sh
            while [ $# -gt 0 ]; do
                case $1 in
                    --data-dir) data=$2; shift ;;
                    --screenshot) shot=$2; shift ;;
                esac
                shift
            done
            grep IdLanguage "$data/store.txt" > "$shot"
            # as the program says of a picture it read back from the window
            echo "screenshot $shot (320x180, from the window)"
            """.Replace("\r", "", StringComparison.Ordinal));
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo("bash", [Path.Combine(Repository(), "tools", "screenshots.sh"), outDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["LANGS"] = langs;
        // One screen and one size leave one picture for each language.
        start.Environment["SCREENS"] = "menu";
        start.Environment["SIZES"] = "320x180";
        start.Environment["NOBUILD"] = "1";
        start.Environment["PLUMORA_BIN"] = fake;
        // the stand-in opens no window
        start.Environment["SHOTS_DISPLAY"] = ":0";
        using var script = Process.Start(start)!;
        // Errors are read in the background while the output is read to its end. Reading one after
        // the other could hang: the script would block on a full error pipe while the test waited
        // for its output.
        var error = script.StandardError.ReadToEndAsync();
        script.StandardOutput.ReadToEnd();
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(60)));
        return (script.ExitCode, error.Result);
    }

    [Fact]
    public void The_screenshot_script_takes_language_codes_and_numbers_and_refuses_anything_else()
    {
        var shots = Path.Combine(dir, "shots");
        var (code, error) = Screenshots("en 6 fr", shots);
        Assert.True(code == 0, error);
        // The number 6 stands for itself; the two codes give 2 and 5.
        Assert.Equal(["menu-2-320x180.png", "menu-5-320x180.png", "menu-6-320x180.png"],
            Directory.GetFiles(shots).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("int IdLanguage=2", File.ReadAllText(Path.Combine(shots, "menu-2-320x180.png")).Trim());
        Assert.Equal("int IdLanguage=5", File.ReadAllText(Path.Combine(shots, "menu-5-320x180.png")).Trim());

        var refused = Path.Combine(dir, "refused");
        // "en english" starts with a good code, so it shows that one wrong entry refuses the whole
        // list before any folder is made. "7" is a number outside the languages, and "EN" shows
        // that case counts.
        foreach (var wrong in new[] { "en english", "7", "EN" })
        {
            (code, error) = Screenshots(wrong, refused);
            Assert.True(code == 2, $"LANGS=\"{wrong}\": exit {code}, {error}");
            // The last word is the wrong one in each case: "english" from "en english", or the
            // whole value when it is a single word.
            Assert.Contains($"\"{wrong.Split(' ')[^1]}\" is not a language", error, StringComparison.Ordinal);
            Assert.False(Directory.Exists(refused));
        }
    }
}
