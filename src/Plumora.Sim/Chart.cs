/*
 * Turns a finished run into two line plots and a PNG of both. Save gets the plots from Plots, has
 * DrawAt render each onto its own strip of one surface, then encodes and writes the picture. Plots
 * only reads the result, and needs at least one minute row because the time axis ends at the last
 * one. Both plots share that axis, its unit and the colours, so type 0 eggs and group 0 birds look
 * alike.
 */
using System.Globalization;
using ScottPlot;
using ScottPlot.TickGenerators;
using SkiaSharp;

namespace Plumora.Sim;

/// <summary>The run on one picture: the four stocks on a log scale above, birds owned below.</summary>
public static class Chart
{
    public const int Width = 1400;
    public const int Height = 1000;

    private static readonly string[] StockNames = ["eggs of type 0", "eggs of type 1", "eggs of type 2", "eggs of type 3"];
    /// <summary>
    /// Indexed by egg type and by bird group; the fifth colour is for the line of all birds.
    /// </summary>
    private static readonly Color[] Colors =
    [
        new(0xC0, 0x8A, 0x3E), new(0x3E, 0x8E, 0xC0), new(0x4C, 0xA8, 0x4C), new(0xB0, 0x4C, 0xC0), new(0x30, 0x30, 0x30),
    ];

    /// <summary>
    /// Replaces a picture already at the path, but the folder must exist, which Simulator.Write
    /// sees to.
    /// </summary>
    public static void Save(SimResult result, string path)
    {
        var (stocks, birds) = Plots(result);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        // Whole pixels: 1000 * 3 / 5 gives 600 for the stocks, and the birds take the remaining
        // 400, so the strips meet without a gap.
        var split = Height * 3 / 5;
        // each plot clears the whole canvas it is given, so each gets its own
        DrawAt(surface.Canvas, stocks, 0, split);
        DrawAt(surface.Canvas, birds, split, Height - split);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>The two plots of the picture: the stocks above, the birds below, over the run's time from its start.</summary>
    public static (Plot Stocks, Plot Birds) Plots(SimResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var rows = result.Minutes;
        // Exactly two hours still counts in minutes, 0 to 120; only a longer run switches to
        // hours.
        var hours = result.GameSeconds > 2 * 3600;
        var unit = hours ? 3600.0 : 60.0;
        var timeLabel = hours ? "game time (hours)" : "game time (minutes)";
        var o = result.Options;

        var stocks = new Plot();
        stocks.Title($"Plumora balance run: {o.Strategy.ToString().ToLowerInvariant()}, seed {o.Seed}, {result.GameSeconds / 3600:0.##} h");
        for (var t = 0; t < 4; t++)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (var r in rows)
            {
                // a log scale has no room for an empty stock
                if (r.Stocks[t] >= 1)
                {
                    xs.Add(r.Seconds / unit);
                    // The axis itself is linear, so the logarithm is plotted: a stock of 1000
                    // stands at 3, and PowerOfTen words that tick as 1k.
                    ys.Add(Math.Log10(r.Stocks[t]));
                }
            }
            // A stock that was below 1 in all rows gets neither a line nor a legend entry.
            if (xs.Count == 0)
                continue;
            var line = stocks.Add.ScatterLine(xs.ToArray(), ys.ToArray());
            line.LegendText = StockNames[t];
            line.Color = Colors[t];
            line.LineWidth = 2;
        }
        stocks.Axes.Left.TickGenerator = new NumericAutomatic
        {
            IntegerTicksOnly = true,
            MinorTickGenerator = new LogMinorTickGenerator(),
            LabelFormatter = PowerOfTen,
        };
        stocks.Grid.MinorLineWidth = 1;
        stocks.YLabel("stock (log scale)");
        stocks.XLabel(timeLabel);
        stocks.ShowLegend(Alignment.UpperLeft);
        // the run's time from its start, not from where the data's margin would put it
        var end = Math.Max(rows[^1].Seconds / unit, 1e-9);
        // Scales both axes, so it has to come before the time limits, which it would otherwise
        // overwrite.
        stocks.Axes.AutoScale();
        stocks.Axes.SetLimitsX(0, end);

        var birds = new Plot();
        // Passes 0 to 3 draw the groups; pass 4 draws the total, thicker and dashed, even when it
        // stays at zero.
        for (var g = 0; g <= 4; g++)
        {
            var xs = new double[rows.Count];
            var ys = new double[rows.Count];
            var any = false;
            for (var i = 0; i < rows.Count; i++)
            {
                xs[i] = rows[i].Seconds / unit;
                ys[i] = g < 4 ? rows[i].BirdsByGroup[g] : rows[i].Birds;
                any |= ys[i] > 0;
            }
            // a group never owned has nothing to show, nor a place in the legend
            if (g < 4 && !any)
                continue;
            var line = birds.Add.ScatterLine(xs, ys);
            line.LegendText = g < 4 ? $"birds of group {g}" : "all birds";
            line.Color = Colors[g];
            line.LineWidth = g < 4 ? 2 : 3;
            if (g == 4)
                line.LinePattern = LinePattern.Dashed;
        }
        birds.Title("Birds owned");
        birds.YLabel("birds");
        birds.XLabel(timeLabel);
        // Leaves 8% above the final total, so 100 birds give a top of 108; with no birds the top
        // is 1.08 rather than 0.
        birds.Axes.SetLimitsY(0, Math.Max(1, rows[^1].Birds) * 1.08);
        birds.Axes.SetLimitsX(0, end);
        birds.ShowLegend(Alignment.UpperLeft);
        return (stocks, birds);
    }

    private static void DrawAt(SKCanvas canvas, Plot plot, int top, int height)
    {
        using var part = SKSurface.Create(new SKImageInfo(Width, height));
        // Pixel rows count downwards, so the bottom edge is the height and the top edge is 0.
        plot.Render(part.Canvas, new PixelRect(0, Width, height, 0));
        using var image = part.Snapshot();
        canvas.DrawImage(image, 0, top);
    }

    private static readonly string[] Suffixes = ["", "k", "M", "G", "T"];

    private static string PowerOfTen(double exponent)
    {
        // Exponent 4 gives lead 10 and suffix k, so 10k. Below 0, or from 15 on where the suffixes
        // run out, the label is written like 1e15.
        var e = (int)Math.Round(exponent);
        if (e < 0 || e / 3 >= Suffixes.Length)
            return "1e" + e.ToString(CultureInfo.InvariantCulture);
        var lead = (e % 3) switch { 0 => "1", 1 => "10", _ => "100" };
        return lead + Suffixes[e / 3];
    }
}
