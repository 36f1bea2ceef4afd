/*
 * Starts the program as a process of its own with values it must refuse, and checks for exit code
 * 2 and a single line of explanation. The constructor puts the bad input files into the scratch
 * folder; Cases pairs arguments with a part of the expected message, and the theory completes and
 * runs them. Separate tests cover control characters in a value, a data folder whose name is not
 * UTF-8, which has to go through a shell, and the balance simulator, which is another program.
 */
using System.Reflection;

namespace Plumora.WindowTests;

/// <summary>Bad values on the command line: one line saying what is wrong and exit 2, never a stack trace or a wait.</summary>
public sealed class CommandLineTests : ScratchFolderTests
{
    /// <summary>
    /// The base class has made the scratch folder by the time this body runs. xUnit creates a new
    /// instance for each case, so every case gets fresh files.
    /// </summary>
    public CommandLineTests()
        : base("plumora-args-")
    {
        File.WriteAllText(Path.Combine(dir, "garbage.txt"), "garbage\n");
        // Twenty nines are more than even an unsigned 64-bit integer can hold, so the frame number
        // cannot be parsed although it is all digits.
        File.WriteAllText(Path.Combine(dir, "overflow.txt"), "99999999999999999999 key 3\n");
        // "NaN" is text that .NET's own number parsing accepts, so a reader has to turn it down as
        // a coordinate separately.
        File.WriteAllText(Path.Combine(dir, "nan.txt"), "5 down NaN 3\n");
        // An ordinary file to be named where a folder is wanted, both directly and as the parent
        // of one.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
    }

    /// <summary>Arguments with {dir} for the scratch folder, and what the one line must say.</summary>
    public static TheoryData<string[], string> Cases => new()
    {
        { ["--input", "{dir}/missing.txt"], "there is no such file" },
        { ["--input", "{dir}"], "it is a folder" },
        { ["--input", "/dev/zero"], "without end" },
        { ["--input", "{dir}/garbage.txt"], "line 1 is not" },
        { ["--input", "{dir}/overflow.txt"], "\"99999999999999999999 key 3\"" },
        { ["--input", "{dir}/nan.txt"], "line 1 is not" },
        { ["--record", "/dev/full"], "No space left on device" },
        { ["--record", "{dir}"], "cannot record to" },
        { ["--replay", "/dev/zero"], "cannot replay \"/dev/zero\"" },
        { ["--replay", "/dev/null"], "not a Plumora record" },
        { ["--replay", "{dir}"], "it is a folder" },
        { ["--data-dir", ""], "--data-dir wants a folder; got an empty value" },
        { ["--data-dir", "{dir}/a-file"], "is a file, not a folder" },
        { ["--data-dir", "{dir}/a-file/under"], "which is a file" },
        { ["--frames", "99999999999"], "--frames wants a whole number; got \"99999999999\"" },
        { ["--frames", "0"], "--frames wants a number of at least 1" },
        { ["--seed", "-1"], "--seed wants a whole number, 0 or more" },
        { ["--scene", "one"], "--scene wants a whole number" },
        { ["--scene", "99"], "--scene wants 0 (the menu), 1 (the game) or 2 (the rules); got 99" },
        { ["--show-ad", "$(id)"], "--show-ad wants video or rewardedVideo; got \"$(id)\"" },
        { ["--stats-warmup", "-5"], "--stats-warmup wants" },
        { ["--size", "0x0"], "--size wants WxH" },
        { ["--bot", "nobody"], "--bot wants greedy, collector or lottery" },
        { ["--no-such-option"], "Unrecognized command or argument '--no-such-option'" },
        { ["--stats", "{dir}/data/store.txt"], "would write over the saved game" },
        { ["--record", "{dir}/data/store.bak"], "would write over the saved game" },
        { ["sim", "--hours", "2"], "the balance simulator is its own program now; from the source tree: dotnet run --project src/Plumora.Sim" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_ends_with_one_line_and_exit_2(string[] bad, string says)
    {
        // Cases is static and cannot know the scratch folder, which belongs to an instance, so its
        // {dir} marks are filled in here.
        var given = bad.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray();
        // A case that names no data folder gets {dir}/data, which keeps the run off the user's own
        // game. The two "would write over the saved game" cases rely on exactly this path.
        string[] args = [.. given.Contains("--data-dir") ? [] : new[] { "--data-dir", Path.Combine(dir, "data") }, "--headless", .. given];
        // Three frames let a run end soon if the value is wrongly accepted. Cases about --frames
        // bring their own value, and --replay cases go without one.
        if (!given.Contains("--frames") && !given.Contains("--replay"))
            args = [.. args, "--frames", "3"];

        var (code, output) = ProgramRun.Run(args, timeoutSeconds: 60);

        Assert.True(code == 2, $"exit {code}:\n{output}");
        // a record that fails as it is written does so after the run, whose own last line comes first
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains(" of game time; ", StringComparison.Ordinal)).ToArray();
        // A stack trace would take several lines, so the count catches it even when the expected
        // words are among them.
        Assert.True(lines.Length == 1, output);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_with_control_characters_is_echoed_escaped()
    {
        // The value holds an escape character and a bell. Printed raw, the first would start a
        // colour sequence in the terminal; the output must spell them out as \e and \x07.
        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--bot", "gr\u001b[31meedy\u0007"]);

        Assert.Equal(2, code);
        Assert.DoesNotContain('\u001b', output);
        Assert.DoesNotContain('\u0007', output);
        Assert.Contains("\"gr\\e[31meedy\\x07\"", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The folder name can arrive by the option or by the environment; in the second case the data
    /// folder is "plumora" below it.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("XDG_DATA_HOME")]
    public void A_data_folder_named_with_bytes_that_are_not_UTF8_is_refused_never_swapped_for_a_twin(string from)
    {
        // The shell passes the byte 0xFF as it is; the runtime would read it as U+FFFD and name another folder.
        var script = from == "--data-dir"
            ? "mkdir -p \"$0/x$(printf '\\377')\" && exec dotnet \"$1\" --headless --scene 1 --frames 30 --data-dir \"$0/x$(printf '\\377')\""
            : "mkdir -p \"$0/x$(printf '\\377')/plumora\" && XDG_DATA_HOME=\"$0/x$(printf '\\377')\" exec dotnet \"$1\" --headless --scene 1 --frames 30";
        // With sh -c, the first argument after the script is $0, here the scratch folder, and the
        // next is $1, the program. Octal 377 is the byte 0xFF. The script makes the folder first,
        // so the refusal cannot be about a missing one, and exec hands the program's exit code
        // through as the shell's.
        var start = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", script, dir, ProgramProcess.ProgramPath })
            start.ArgumentList.Add(a);
        string said;
        int code;
        try
        {
            using var run = System.Diagnostics.Process.Start(start)!;
            said = run.StandardError.ReadToEnd() + run.StandardOutput.ReadToEnd();
            Assert.True(run.WaitForExit(60_000));
            code = run.ExitCode;
            // no twin beside the folder meant (both names read back alike, as "x" and U+FFFD)
            Assert.Single(Directory.EnumerateDirectories(dir), d => Path.GetFileName(d).StartsWith('x'));
        }
        finally
        {
            // the runtime cannot name the folder to remove it either
            using var remove = System.Diagnostics.Process.Start("sh", ["-c", "rm -rf \"$0\"/x*", dir])!;
            remove.WaitForExit();
        }

        Assert.True(code == 2, $"exit {code}: {said}");
        // Standard error and standard output were joined above, so this is one line over both.
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("holds bytes that are not UTF-8 text", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_balance_run_into_a_folder_it_cannot_write_stops_before_it_plays()
    {
        // The simulator's path is read from this assembly's metadata under the key "PlumoraSim";
        // Single throws if the entry is missing or there twice.
        var sim = typeof(CommandLineTests).Assembly.GetCustomAttributes<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "PlumoraSim").Value!;
        // ten thousand hours would take far longer than the deadline to play
        using var run = new ProgramProcess(["--hours", "10000", "--out", Path.Combine(dir, "a-file")], [], program: sim);
        // The deadline is the real check that the output folder is tried before play starts, since
        // a run that played first would not be done in time.
        var code = run.WaitForExit(TimeSpan.FromSeconds(30));
        var output = run.Output;

        Assert.True(code == 2, output);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, output);
        // --out names the plain file made in the constructor, so it cannot serve as a folder
        // whatever the user's rights are.
        Assert.StartsWith($"could not write into '{Path.Combine(dir, "a-file")}'", lines[0], StringComparison.Ordinal);
    }
}
