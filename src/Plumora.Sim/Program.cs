using System.CommandLine;
using System.Globalization;
using Plumora.Bots;

namespace Plumora.Sim;

/// <summary>The balance simulator: a run of the game scene with a bot, as fast as it goes, into a CSV and a chart.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var hours = new Option<double>("--hours") { Description = "Game time to play, in hours", HelpName = "H", DefaultValueFactory = _ => 1 };
        var strategy = new Option<string>("--strategy") { Description = "How the bot plays: greedy, collector or lottery", HelpName = "NAME", DefaultValueFactory = _ => "greedy" };
        var seed = new Option<ulong>("--seed") { Description = "Seed for the game and the bot", HelpName = "N", DefaultValueFactory = _ => 1 };
        var outDir = new Option<string>("--out") { Description = "Folder for stocks.csv, first-owned.csv and chart.png", HelpName = "DIR", DefaultValueFactory = _ => "plumora-sim" };

        var command = new RootCommand("Play the game with a bot for some hours of game time and chart how the economy grows");
        command.Options.Add(hours);
        command.Options.Add(strategy);
        command.Options.Add(seed);
        command.Options.Add(outDir);
        command.SetAction(parsed =>
        {
            var h = parsed.GetValue(hours);
            if (!double.IsFinite(h) || h <= 0 || h > 10_000)
                return Fail($"--hours wants a number of hours above 0; got {h.ToString(CultureInfo.InvariantCulture)}");
            var name = parsed.GetValue(strategy)!;
            if (!Enum.TryParse<Strategy>(name, ignoreCase: true, out var s) || !Enum.IsDefined(s) || int.TryParse(name, out _))
                return Fail($"--strategy wants greedy, collector or lottery; got '{name}'");
            var given = parsed.GetValue(outDir)!;
            // Bytes that are not UTF-8 are read as U+FFFD: the folder written would be a twin of the one named.
            if (given.Contains('\uFFFD', StringComparison.Ordinal))
                return Fail($"--out '{given}' holds bytes that are not UTF-8 text, so the program cannot open it by its name; rename it, or choose another");
            var dir = Path.GetFullPath(given);
            // Found out before the hours of play, not after them.
            if (CannotWriteInto(dir) is { } why)
                return Fail($"could not write into '{dir}': {why}");
            return Run(new SimOptions { Hours = h, Strategy = s, Seed = parsed.GetValue(seed), OutDir = dir }, dir);
        });

        var result = command.Parse(args);
        // The parser's own report is a screenful of help; a mistyped option deserves one line.
        if (result.Errors.Count > 0)
            return Fail($"{result.Errors[0].Message} (--help lists the options)");
        return result.Invoke();
    }

    private static int Run(SimOptions template, string dir)
    {
        var progress = new ProgressLine(Console.Out, !Console.IsOutputRedirected);
        var options = new SimOptions
        {
            Hours = template.Hours,
            Strategy = template.Strategy,
            Seed = template.Seed,
            OutDir = template.OutDir,
            Progress = progress.Report,
        };
        SimResult result;
        try
        {
            result = Simulator.Run(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            progress.End();
            return Fail($"could not write into {dir}: {e.Message}");
        }
        progress.End();
        var c = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(c, $"{result.Last.Birds:0} birds after {result.GameSeconds / 3600:0.##} h of play ({result.WallSeconds:0.0} s): {result.Collections} collections, {result.Upgrades} upgrades, {result.BuyTaps} purchases tapped, {result.DrawTaps} draws"));
        Console.Out.WriteLine($"wrote {Path.Combine(dir, "stocks.csv")}");
        Console.Out.WriteLine($"wrote {Path.Combine(dir, "first-owned.csv")}");
        Console.Out.WriteLine($"wrote {Path.Combine(dir, "chart.png")}");
        return 0;
    }

    /// <summary>Why the results could not be written into the folder (made if missing); null when they can.</summary>
    private static string? CannotWriteInto(string dir)
    {
        var probe = Path.Combine(dir, $".plumora-sim-{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

/// <summary>
/// A run's progress: one line rewritten in place on a terminal, a plain line every tenth of the run otherwise
/// (a log file gains no flood of carriage returns).
/// </summary>
internal sealed class ProgressLine(TextWriter output, bool terminal)
{
    private int lastTenth = -1;
    private double lastWall = double.NegativeInfinity;
    private bool open;

    public void Report(SimProgress p)
    {
        var c = CultureInfo.InvariantCulture;
        var text = string.Create(c, $"{p.Fraction * 100,5:0.0}%  {p.GameSeconds / 3600:0.00} of {p.TargetSeconds / 3600:0.##} h  {p.Birds:0} birds  {p.WallSeconds:0.0} s");
        if (terminal)
        {
            // A few redraws a second are plenty; the last one always shows.
            if (p.WallSeconds - lastWall < 0.1 && p.Fraction < 1)
                return;
            lastWall = p.WallSeconds;
            output.Write('\r');
            output.Write(text);
            output.Write("\u001b[K");
            output.Flush();
            open = true;
            return;
        }
        var tenth = (int)Math.Floor(p.Fraction * 10);
        if (tenth == lastTenth)
            return;
        lastTenth = tenth;
        output.WriteLine(text);
    }

    public void End()
    {
        if (!open)
            return;
        open = false;
        output.WriteLine();
    }
}
