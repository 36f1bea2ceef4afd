using System.Globalization;
using System.Text.RegularExpressions;

namespace Plumora.WindowTests;

/// <summary>
/// A picture page is made as tall as its pictures reach; when the lottery's pictures make it taller, at least twice
/// as tall, as the old texture lingers beside the new one until the framework deletes it two presents later.
/// </summary>
[Collection("window")]
public sealed partial class PicturePageTests(DisplayFixture display) : ScratchFolderTests("plumora-page-")
{
    [GeneratedRegex(@"^picture page \d+ made (?<rows>\d+) rows tall for slots reaching (?<reach>\d+), (?<back>\d+) pictures put back$", RegexOptions.Multiline)]
    private static partial Regex PageMade();

    [Fact]
    public void Opening_the_lottery_makes_the_page_taller_as_few_times_as_it_can()
    {
        var (data, input) = LateGame("5 key 76", "8 keyup 76");
        // At 1920x1080 the farm's pictures take about a third of a small page, the lottery's as much again.
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "40", "--input", input,
            "--size", "1920x1080", "--no-vsync", "--seed", "7", "--mute", "--no-ads", "--verbose"],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(code == 0, output);

        var made = PageMade().Matches(output).Select(m => (Rows: Number(m, "rows"), Reach: Number(m, "reach"), Back: Number(m, "back"))).ToArray();
        Assert.Contains(made, m => m.Back > 0);
        // First what the slots reach, rounded up to a step of 128 rows; then at least twice as tall each time, and
        // the whole page (2048 rows) from three quarters of it on.
        Assert.InRange(made[0].Rows, made[0].Reach, made[0].Reach + 127);
        for (var i = 1; i < made.Length; i++)
        {
            var (rows, reach, before) = (made[i].Rows, made[i].Reach, made[i - 1].Rows);
            var doubled = Math.Max(reach, 2 * before);
            if (rows == 2048)
                Assert.True(doubled > 1536 - 128, $"made whole for slots reaching {reach}, from {before} rows");
            else
                Assert.InRange(rows, doubled, doubled + 127);
        }
    }

    [Fact]
    public void A_house_ads_poster_over_the_late_game_keeps_the_pages_small()
    {
        // The farm's big pictures and the poster together once brought in pages of 4096 pixels a side: 64 MB
        // each, held for the rest of the run, for a card that stands a few seconds.
        var (data, _) = LateGame();
        var (code, output) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "60", "--show-ad", "video",
            "--size", "1920x1080", "--no-vsync", "--seed", "7", "--mute", "--verbose"],
            new Dictionary<string, string> { ["DISPLAY"] = display.Display, ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache") });
        Assert.True(code == 0, output);
        Assert.Contains("put up at start", output, StringComparison.Ordinal);
        Assert.DoesNotContain("picture pages made 4096", output, StringComparison.Ordinal);
        Assert.All(PageMade().Matches(output), m => Assert.True(Number(m, "rows") <= 2048, m.Value));
    }

    private static int Number(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
