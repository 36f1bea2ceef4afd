namespace Plumora.Engine.Services;

/// <summary>
/// The day as the player's machine has it, for the statistics' "since" alone: never for a rule, and never in the
/// store or a record, so that a game plays and replays the same on any day.
/// </summary>
public interface ICalendar
{
    /// <summary>Today, or null where no calendar is known (a test, a host without one).</summary>
    DateOnly? Today { get; }
}

/// <summary>A host that knows no day.</summary>
public sealed class NoCalendar : ICalendar
{
    public DateOnly? Today => null;
}
