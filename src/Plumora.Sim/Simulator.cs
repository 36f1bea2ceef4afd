/*
 * Plays the game scene with a bot, without a window, and records what the economy does. Run steps
 * the host frame by frame at 60 frames per game second, samples a row each game minute through
 * Sample, and checks for newly owned birds after each frame through NoteFirstOwned. It then
 * gathers the rows and the bot's counters into a SimResult, reports progress a last time and, if a
 * folder was given, has Write save two CSV files and the chart. Write and the CSV methods need
 * only a finished result, so they can also be called on their own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Plumora.Bots;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Sim;

/// <summary>One game minute of a run.</summary>
public sealed record MinuteRow(
    double Seconds, float[] Stocks, double[] Rates, double[] BirdsByGroup, double Birds, int WarehouseType, float Capacity);

/// <summary>What a run played and how long it took.</summary>
public sealed class SimResult
{
    public required SimOptions Options { get; init; }
    public required long Frames { get; init; }
    public required double GameSeconds { get; init; }
    public required double WallSeconds { get; init; }
    public required IReadOnlyList<MinuteRow> Minutes { get; init; }
    /// <summary>Game seconds at which each bird was first owned; null when never.</summary>
    public required double?[] FirstOwned { get; init; }
    public required int Collections { get; init; }
    public required int Upgrades { get; init; }
    public required int BuyTaps { get; init; }
    public required int DrawTaps { get; init; }
    /// <summary>
    /// Needs at least one row; Run adds the opening one before its loop, so its results have it.
    /// </summary>
    public MinuteRow Last => Minutes[^1];

    /// <summary>Real seconds per hour of game time.</summary>
    public double WallSecondsPerGameHour => GameSeconds > 0 ? WallSeconds / (GameSeconds / 3600) : 0;
}

/// <summary>Plays the game scene through the headless host with a bot and records how the economy grows.</summary>
public static class Simulator
{
    /// <summary>
    /// 60 frames a second for 60 seconds; rows and progress reports fall on multiples of this.
    /// </summary>
    public const int FramesPerMinute = 3600;

    public static SimResult Run(SimOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = new HeadlessHost(GameScenes.Build, options.Seed, options.Store);
        // a long run would otherwise keep every sound and log line
        host.Audio.Keep = false;
        host.Log.Keep = false;
        if (options.Strategy == Strategy.Lottery)
        {
            host.Ads.SetReady("video", true);
            host.Ads.SetReady("rewardedVideo", true);
        }
        // The scene is loaded before the bot and the view are made, since the view is built on the
        // host's current scene.
        host.Load(GameScenes.Game);
        var bot = new Bot(host.Engine, options.Strategy, options.Seed, options.ThinkFrames);
        var view = new GameView(host.Scene);

        // Half an hour gives 108,000 frames. Negative hours count as 0, and even then the one
        // start-up frame below is played.
        var totalFrames = (long)Math.Round(Math.Max(0, options.Hours) * 3600 * 60);
        // Taken from the rounded frame count rather than from the hours, so that progress ends on
        // the length really played.
        var target = totalFrames / 60.0;
        // Room for the whole minutes plus the opening row and a closing part-minute: one hour
        // reserves 62 and uses 61.
        var minutes = new List<MinuteRow>((int)(totalFrames / FramesPerMinute) + 2);
        var firstOwned = new double?[Flock.Kinds];
        // Started after loading, so the wall time leaves out building the scene.
        var clock = Stopwatch.StartNew();

        // the first frame runs the start-ups, so the opening row shows the game as loaded
        host.Step();
        // The start-up frame counts towards the total although its row is stamped 0 s; the next
        // row comes at frame 3600, stamped 60 s.
        long frames = 1;
        minutes.Add(Sample(view, 0));
        NoteFirstOwned(view, firstOwned, 0);
        while (frames < totalFrames)
        {
            // The bot plans the coming frame before the host steps through it; swapping the two
            // would make its input a frame late.
            bot.PlanFrame(host.Next);
            host.Step();
            frames++;
            var seconds = frames / 60.0;
            // Checked each frame rather than each minute, so first-owned times are exact to 1/60
            // s.
            NoteFirstOwned(view, firstOwned, seconds);
            if (frames % FramesPerMinute == 0)
            {
                minutes.Add(Sample(view, seconds));
                options.Progress?.Invoke(new SimProgress(seconds, target, clock.Elapsed.TotalSeconds, minutes[^1].Birds));
            }
        }
        // Adds the closing state of a run that ends within a minute; one ending on a whole minute
        // already has that row, and a second would repeat it.
        if (frames % FramesPerMinute != 0)
            minutes.Add(Sample(view, frames / 60.0));
        // Stopped before the shutdown and the writing of files, so neither counts as playing time.
        clock.Stop();
        host.Shutdown();

        var result = new SimResult
        {
            Options = options,
            Frames = frames,
            GameSeconds = frames / 60.0,
            WallSeconds = clock.Elapsed.TotalSeconds,
            Minutes = minutes,
            FirstOwned = firstOwned,
            Collections = bot.Collections,
            Upgrades = bot.Upgrades,
            BuyTaps = bot.BuyTaps,
            DrawTaps = bot.DrawTaps,
        };
        // A run of whole minutes reports its final game time twice, here and in the loop. This
        // call comes before the files are written, so a finished progress line does not mean they
        // exist yet.
        options.Progress?.Invoke(new SimProgress(result.GameSeconds, target, result.WallSeconds, result.Last.Birds));
        if (options.OutDir is { } dir)
            Write(result, dir);
        return result;
    }

    /// <summary>
    /// Fills only entries that are still null, so a bird lost and gained again keeps its first
    /// time. Counts are compared with 0.5, halfway between none and one.
    /// </summary>
    private static void NoteFirstOwned(GameView view, double?[] firstOwned, double seconds)
    {
        for (var i = 0; i < Flock.Kinds; i++)
        {
            if (firstOwned[i] is null && view.Owned(i) > 0.5f)
                firstOwned[i] = seconds;
        }
    }

    /// <summary>
    /// Makes new arrays for each row, so rows already recorded do not change as the game goes on.
    /// The total is the sum of the four group counts.
    /// </summary>
    private static MinuteRow Sample(GameView view, double seconds)
    {
        var stocks = new float[4];
        var rates = new double[4];
        var groups = new double[4];
        for (var t = 0; t < 4; t++)
        {
            stocks[t] = view.Stock(t);
            rates[t] = view.Rate(t);
            groups[t] = view.OwnedInGroup(t);
        }
        return new MinuteRow(seconds, stocks, rates, groups, groups.Sum(), view.WarehouseType, view.Capacity);
    }

    /// <summary>Writes stocks.csv, first-owned.csv and chart.png into <paramref name="dir"/>.</summary>
    public static void Write(SimResult result, string dir)
    {
        ArgumentNullException.ThrowIfNull(result);
        // Does nothing if the folder exists. A failure here or in a later step is left to the
        // caller, and files written before it stay.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "stocks.csv"), StocksCsv(result));
        File.WriteAllText(Path.Combine(dir, "first-owned.csv"), FirstOwnedCsv(result));
        Chart.Save(result, Path.Combine(dir, "chart.png"));
    }

    /// <summary>
    /// The values appended must keep the order of the header's 16 columns. The invariant culture
    /// keeps the decimal sign a point; a decimal comma would split a number over two columns.
    /// </summary>
    public static string StocksCsv(SimResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("time_s,stock0,stock1,stock2,stock3,rate0,rate1,rate2,rate3,birds_g0,birds_g1,birds_g2,birds_g3,birds_total,warehouse_type,capacity");
        foreach (var r in result.Minutes)
        {
            sb.Append(r.Seconds.ToString("0.##", c));
            // The R format writes digits that read back as the same float.
            foreach (var s in r.Stocks)
                sb.Append(',').Append(s.ToString("R", c));
            foreach (var p in r.Rates)
                sb.Append(',').Append(p.ToString("R", c));
            foreach (var g in r.BirdsByGroup)
                sb.Append(',').Append(g.ToString("0", c));
            sb.Append(',').Append(r.Birds.ToString("0", c));
            sb.Append(',').Append(r.WarehouseType.ToString(c));
            sb.Append(',').Append(r.Capacity.ToString("R", c));
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes a line for each kind of bird, owned or not, so FirstOwned must have Flock.Kinds
    /// entries.
    /// </summary>
    public static string FirstOwnedCsv(SimResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("bird,group,first_owned_s,first_owned_min");
        for (var i = 0; i < Flock.Kinds; i++)
        {
            // Groups are runs of eight kinds: bird 9 is in group 1. First owned at 90 s, it reads
            // 9,1,90,1.5; never owned, 9,1,, with both times empty but the four columns kept.
            sb.Append(i.ToString(c)).Append(',').Append((i / 8).ToString(c)).Append(',');
            if (result.FirstOwned[i] is { } s)
                sb.Append(s.ToString("0.##", c)).Append(',').Append((s / 60).ToString("0.##", c));
            else
                sb.Append(',');
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
