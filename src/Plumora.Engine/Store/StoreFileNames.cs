namespace Plumora.Engine.Store;

/// <summary>The files a store keeps in its folder, and how its lines in the log call it.</summary>
/// <param name="File">The store itself.</param>
/// <param name="Backup">The file before the last write.</param>
/// <param name="Temp">Where each write goes before it is renamed over <paramref name="File"/>.</param>
/// <param name="Start">The file as the last start found it.</param>
/// <param name="BeforeImport">What a game brought in from elsewhere replaced.</param>
/// <param name="Label">The store's name at the head of its log lines.</param>
/// <param name="FreshStart">What happens when nothing of it can be read.</param>
public sealed record StoreFileNames(string File, string Backup, string Temp, string Start, string BeforeImport, string Label, string FreshStart)
{
    /// <summary>The saved game.</summary>
    public static StoreFileNames Store { get; } = new(FilePreferences.StoreFileName, FilePreferences.BackupFileName, FilePreferences.TempFileName,
        FilePreferences.StartFileName, FilePreferences.BeforeImportFileName, "Preferences", "starting with a fresh store");

    /// <summary>The player's statistics, beside the saved game and never part of it.</summary>
    public static StoreFileNames Stats { get; } = new("stats", "stats.bak", "stats.tmp", "stats.start", "stats.before-import", "Statistics",
        "counting starts again from here");
}
