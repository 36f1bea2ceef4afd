namespace Plumora.WindowTests;

/// <summary>Bad values on the command line: one line saying what is wrong and exit 2, never a stack trace or a wait.</summary>
public sealed class CommandLineTests : ScratchFolderTests
{
    public CommandLineTests()
        : base("plumora-args-")
    {
        File.WriteAllText(Path.Combine(dir, "garbage.txt"), "garbage\n");
        File.WriteAllText(Path.Combine(dir, "overflow.txt"), "99999999999999999999 key 3\n");
        File.WriteAllText(Path.Combine(dir, "nan.txt"), "5 down NaN 3\n");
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
        var given = bad.Select(a => a.Replace("{dir}", dir, StringComparison.Ordinal)).ToArray();
        string[] args = [.. given.Contains("--data-dir") ? [] : new[] { "--data-dir", Path.Combine(dir, "data") }, "--headless", .. given];
        if (!given.Contains("--frames") && !given.Contains("--replay"))
            args = [.. args, "--frames", "3"];

        var (code, output) = ProgramRun.Run(args, timeoutSeconds: 60);

        Assert.True(code == 2, $"exit {code}:\n{output}");
        // a record that fails as it is written does so after the run, whose own last line comes first
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains(" of game time; ", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, output);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_with_control_characters_is_echoed_escaped()
    {
        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--bot", "gr\u001b[31meedy\u0007"]);

        Assert.Equal(2, code);
        Assert.DoesNotContain('\u001b', output);
        Assert.DoesNotContain('\u0007', output);
        Assert.Contains("\"gr\\e[31meedy\\x07\"", output, StringComparison.Ordinal);
    }
}
