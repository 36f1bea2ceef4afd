/*
 * Puts a terminal control sequence into each kind of outside text the program reads, and checks
 * that it comes out escaped. Each test writes or alters one file in the scratch folder, runs the
 * program on it and passes the output to AssertEscaped. A bad store entry or setting still lets
 * the run end with 0, while a bad record ends it with 2.
 */
using System.Text;

namespace Plumora.WindowTests;

/// <summary>Text from a store, a record or the settings file is printed with its control characters escaped.</summary>
[Collection("window")]
public sealed class OutsideTextTests(DisplayFixture display) : ScratchFolderTests("plumora-text-")
{
    // Would set the terminal's title and ring its bell.
    private const string Evil = "\u001b]0;pwned\u0007";
    /// <summary>
    /// The doubled backslashes make this visible text: ESC is expected as \e and BEL as \x07.
    /// </summary>
    private const string Escaped = "\\e]0;pwned\\x07";

    /// <summary>
    /// The escaped form must be present as well, since output that left the text out would pass the
    /// first two checks.
    /// </summary>
    private static void AssertEscaped(string output)
    {
        Assert.DoesNotContain('\u001b', output);
        Assert.DoesNotContain('\u0007', output);
        Assert.Contains(Escaped, output, StringComparison.Ordinal);
    }

    [Fact]
    public void From_a_store()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "store.txt"), $"plumora-store 1\n{Evil} one=1\nend\n");

        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", data, "--frames", "3"]);

        Assert.True(code == 0, output);
        AssertEscaped(output);
    }

    [Fact]
    public void From_a_record()
    {
        var record = Path.Combine(dir, "run.rec");
        var (recorded, said) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "5", "--seed", "1", "--record", record]);
        Assert.True(recorded == 0, said);
        var text = File.ReadAllText(record);
        // Replace changes nothing when the line is absent, so its presence is checked first;
        // otherwise an unaltered record would be replayed.
        Assert.Contains("\nseed 1\n", text, StringComparison.Ordinal);
        File.WriteAllText(record, text.Replace("\nseed 1\n", $"\nseed {Evil}\n", StringComparison.Ordinal), new UTF8Encoding(false));

        var (code, output) = ProgramRun.Run(["--headless", "--replay", record]);

        Assert.True(code == 2, output);
        AssertEscaped(output);
    }

    [Fact]
    public void From_the_settings()
    {
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(Path.Combine(config, "plumora"));
        File.WriteAllText(Path.Combine(config, "plumora", "settings"), $"window.width = {Evil}\nwindow.height = 600\n");

        var (code, output) = Plumora.RunWithConfig(display, config, "--frames", "3", "--mute");

        Assert.True(code == 0, output);
        AssertEscaped(output);
    }
}
