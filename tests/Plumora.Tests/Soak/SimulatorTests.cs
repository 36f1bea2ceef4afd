/*
 * Runs the economy simulator for short game times and checks what it returns, the files it writes
 * and the charts drawn from its result. The first test reads the CSV files and the picture back
 * from a temporary folder and repeats the run with the same seed. The second plays two game hours
 * to see how the greedy strategy spreads its purchases over the bird families, then inspects the
 * plots in memory.
 */
using System.Globalization;
using Plumora.Bots;
using Plumora.Sim;

namespace Plumora.Tests.Soak;

public sealed class SimulatorTests
{
    [Fact]
    public void A_run_writes_a_row_per_game_minute_when_each_bird_came_and_a_chart_and_replays_alike()
    {
        // The random name keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "plumora-sim-" + Guid.NewGuid().ToString("N"));
        try
        {
            var progress = new List<SimProgress>();
            // 0.1 hours are 360 game seconds, which gives the six minutes, the last time of 360
            // and the progress reports checked below.
            var options = new SimOptions { Hours = 0.1, Strategy = Strategy.Greedy, Seed = 5, OutDir = dir, Progress = progress.Add };
            var result = Simulator.Run(options);

            var rows = File.ReadAllLines(Path.Combine(dir, "stocks.csv"));
            // header, minute 0, then minutes 1 to 6
            Assert.Equal(8, rows.Length);
            Assert.StartsWith("time_s,stock0,stock1,stock2,stock3,rate0,", rows[0], StringComparison.Ordinal);
            Assert.Equal(result.Minutes.Count, rows.Length - 1);
            var last = rows[^1].Split(',');
            Assert.Equal(360, double.Parse(last[0], CultureInfo.InvariantCulture));
            // Columns: 0 is the time, 1 to 4 the stocks, 5 the first rate, 9 to 12 the birds by
            // group and 13 their total. A column added in between shifts these indexes.
            var total = double.Parse(last[13], CultureInfo.InvariantCulture);
            var byGroup = Enumerable.Range(9, 4).Sum(i => double.Parse(last[i], CultureInfo.InvariantCulture));
            Assert.Equal(total, byGroup);
            Assert.True(total >= 5, rows[^1]);
            Assert.True(double.Parse(last[5], CultureInfo.InvariantCulture) >= total, "each bird lays at least an egg a second");

            var first = File.ReadAllLines(Path.Combine(dir, "first-owned.csv"));
            // A header and one line for each of the 32 birds; the third field stays empty for a
            // bird that was never bought.
            Assert.Equal(33, first.Length);
            // bird 0 is the first bought, within seconds of the start
            var bird0 = first[1].Split(',');
            Assert.InRange(double.Parse(bird0[2], CultureInfo.InvariantCulture), 0, 5);
            Assert.Equal(result.FirstOwned.Count(t => t is not null), first.Skip(1).Count(l => l.Split(',')[2].Length > 0));

            var png = File.ReadAllBytes(Path.Combine(dir, "chart.png"));
            Assert.True(png.Length > 10_000);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

            // once a game minute and once at the end
            Assert.Equal([60.0, 120, 180, 240, 300, 360, 360], progress.Select(p => p.GameSeconds));
            Assert.Equal(1, progress[^1].Fraction);

            // This run gets no folder and no progress callback, so equal text also shows that
            // neither affects the game.
            var again = Simulator.Run(new SimOptions { Hours = 0.1, Strategy = Strategy.Greedy, Seed = 5 });
            Assert.Equal(Simulator.StocksCsv(result), Simulator.StocksCsv(again));
        }
        finally
        {
            // The folder is missing if the run failed before creating it, and deleting it then
            // would throw and hide the real error.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_greedy_player_saves_for_the_best_value_of_any_family_and_the_chart_shows_its_run_from_the_start()
    {
        var result = Simulator.Run(new SimOptions { Hours = 2, Strategy = Strategy.Greedy, Seed = 1 });

        // the first family's last bird is paid in the next egg, and that family's birds follow
        Assert.NotNull(result.FirstOwned[7]);
        // Families hold eight birds, so bird 7 ends the first and bird 8 opens the second.
        Assert.True(result.FirstOwned[8] is not null && result.Last.BirdsByGroup[1] > 0, "it goes on to the second family");
        Assert.True(result.Last.BirdsByGroup[0] < 5000, $"{result.Last.BirdsByGroup[0]} birds of the first family");

        var (stocks, birds) = Chart.Plots(result);
        foreach (var plot in new[] { stocks, birds })
            Assert.Equal(0, plot.Axes.GetLimits().Left);
        // only what has data has a line and a place in the legend: no egg of type 2 or 3, no bird of groups 2 and 3
        Assert.Equal(["eggs of type 0", "eggs of type 1"], Legend(stocks));
        Assert.Equal(["birds of group 0", "birds of group 1", "all birds"], Legend(birds));
    }

    /// <summary>
    /// Takes every scatter line in the order it was added, so an extra, missing, unnamed or
    /// reordered line fails the comparison.
    /// </summary>
    private static string[] Legend(ScottPlot.Plot plot) =>
        [.. plot.GetPlottables<ScottPlot.Plottables.Scatter>().Select(s => s.LegendText)];
}
