using System.Globalization;
using System.Text.RegularExpressions;

namespace Plumora.WindowTests;

/// <summary>A picture page is made as tall as its pictures reach, also when the lottery's pictures make it taller.</summary>
[Collection("window")]
public sealed partial class PicturePageTests(DisplayFixture display) : ScratchFolderTests("plumora-page-")
{
    [GeneratedRegex(@"^picture page \d+ made (?<rows>\d+) rows tall for slots reaching (?<reach>\d+), (?<back>\d+) pictures put back$", RegexOptions.Multiline)]
    private static partial Regex PageMade();

    [Fact]
    public void Opening_the_lottery_makes_the_page_only_as_tall_as_its_pictures_reach()
    {
        var (data, input) = LateGame("5 key 76", "8 keyup 76");
        // At 1920x1080 the farm's pictures take about a third of a small page, the lottery's as much again.
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "40", "--input", input,
            "--size", "1920x1080", "--no-vsync", "--seed", "7", "--mute", "--no-ads", "--verbose"],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(code == 0, output);

        var made = PageMade().Matches(output).Select(m => (Rows: Number(m, "rows"), Reach: Number(m, "reach"), Back: Number(m, "back"))).ToArray();
        Assert.Contains(made, m => m.Back > 0);
        // What the slots reach and a step of 128 rows more for the next few pictures, rounded up to a step.
        Assert.All(made, m => Assert.InRange(m.Rows, m.Reach, m.Reach + 255));
    }

    private static int Number(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
