namespace Plumora.Engine.Store;

/// <summary>
/// The running game's store and statistics as the game may hand them on or take them in: one line for another
/// machine (<see cref="GameTransfer"/>), and a game from one put in their place.
/// </summary>
public sealed class SavedGame(MemoryPreferences store, MemoryPreferences stats, bool canReplace)
{
    /// <summary>
    /// False in a recorded or replayed run: the record starts from the store it found, and a game put in its place
    /// midway could not be played back.
    /// </summary>
    public bool CanReplace { get; } = canReplace;

    /// <summary>The game as it stands in memory (what was last saved, in the menu) as one line.</summary>
    public string Line() =>
        GameTransfer.Encode(StoreFormat.Write(store.Entries()), stats.Count == 0 ? null : StoreFormat.Write(stats.Entries()));

    /// <summary>
    /// <paramref name="game"/> in place of the store and the statistics, kept on disk with the ones it replaces as
    /// their before-import files. False, with nothing replaced, where it cannot be.
    /// </summary>
    public bool Replace(TransferredGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!CanReplace || !store.ReplaceAll(game.StoreEntries))
            return false;
        // The statistics follow their game: none sent, none kept, and counting starts again from here.
        stats.ReplaceAll(game.StatsEntries);
        replaced = true;
        return true;
    }

    private bool replaced;

    /// <summary>Whether a game was put in place since this was last asked (the menu, built again, says so once).</summary>
    public bool TakeReplaced()
    {
        var was = replaced;
        replaced = false;
        return was;
    }
}
