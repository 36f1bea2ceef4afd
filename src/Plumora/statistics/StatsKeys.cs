using System.Globalization;

namespace Plumora.Statistics;

/// <summary>
/// The keys of the statistics file. Whole counts are ints; egg counts are floats, as the store's eggs are; the time
/// played is whole seconds with the rest of a second beside them.
/// </summary>
public static class StatsKeys
{
    public const string Seconds = "time.seconds";
    public const string SecondsRest = "time.rest";
    public static readonly string[] Laid = Numbered("eggs.laid", 4);
    public static readonly string[] Collected = Numbered("eggs.collected", 4);
    /// <summary>The egg type of the largest single collection (by type, then by count) and its count.</summary>
    public const string LargestType = "largest.type";
    public const string LargestEggs = "largest.eggs";
    public static readonly string[] Bought = Numbered("birds.bought", 4);
    public static readonly string[] Won = Numbered("birds.won", 4);
    /// <summary>Seconds of play when each family's first bird came; <see cref="BeforeCounting"/> for one owned before counting began.</summary>
    public static readonly string[] FirstBird = Numbered("first.bird", 4);
    public const int BeforeCounting = -1;
    /// <summary>Free, paid and advertised draws, in the exchange's order of draw kinds.</summary>
    public static readonly string[] Draws = ["draws.free", "draws.paid", "draws.advertised"];
    /// <summary>The best bird won, as its index plus one (0: none yet).</summary>
    public const string BestWon = "best.won";
    public const string Upgrades = "upgrades";
    /// <summary>The first day counted, as yyyymmdd (0: not known), and 1 beside it when counting began on a game already under way.</summary>
    public const string Since = "since";
    public const string SinceLate = "since.late";

    private static string[] Numbered(string stem, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
            keys[i] = stem + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    public static int DayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The day a yyyymmdd number stands for, or null when it is none.</summary>
    public static DateOnly? Day(int number)
    {
        int year = number / 10000, month = number / 100 % 100, dayOfMonth = number % 100;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month))
            return null;
        return new DateOnly(year, month, dayOfMonth);
    }
}
