/*
 * Chooses a mode by the first argument: "hour" passes the rest to the timed run, "sim" plays a bot
 * game and prints a summary, and anything else goes unchanged to BenchmarkDotNet's switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Plumora.Bench;
using Plumora.Bots;
using Plumora.Sim;

if (args.Length > 0 && args[0] == "hour")
    return MeasuredHour.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "sim")
{
    var hours = 1.0;
    var strategy = Strategy.Greedy;
    ulong seed = 1;
    var outDir = "sim-out";
    // Options are read as name and value pairs: a last name without a value is ignored, an unknown
    // name is skipped with its value, and a malformed number throws.
    for (var i = 1; i + 1 < args.Length; i += 2)
    {
        switch (args[i])
        {
            case "--hours": hours = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            case "--strategy": strategy = Enum.Parse<Strategy>(args[i + 1], ignoreCase: true); break;
            case "--seed": seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            case "--out": outDir = args[i + 1]; break;
        }
    }
    var lastShown = -1;
    var r = Simulator.Run(new SimOptions
    {
        Hours = hours,
        Strategy = strategy,
        Seed = seed,
        OutDir = outDir,
        Progress = p =>
        {
            var pct = (int)(p.Fraction * 100);
            // Integer division groups percentages by fives: after 10 is shown, 11 to 14 stay
            // silent and 15 prints.
            if (pct / 5 != lastShown / 5)
            {
                lastShown = pct;
                Console.Error.Write($"\r{pct,3}%  {p.GameSeconds / 3600:0.00} h  {p.Birds:0} birds  {p.WallSeconds:0.0} s");
            }
        },
    });
    // Ends the progress line, which each update overwrites through its carriage return.
    Console.Error.WriteLine();
    Console.WriteLine($"{r.GameSeconds / 3600:0.##} game hours in {r.WallSeconds:0.00} s ({r.WallSecondsPerGameHour:0.00} s per game hour); " +
        $"{r.Last.Birds:0} birds, {r.Collections} collections, {r.Upgrades} upgrades, {r.BuyTaps} buy taps, {r.DrawTaps} draws; written to {outDir}");
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
