using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>The preference store the program runs with, and what the frame loop and the exit need of it.</summary>
internal interface IPreferenceStore
{
    IPreferences Prefs { get; }
    /// <summary>Called once per frame; writes to disk when there is something new, at most now and then.</summary>
    void MaybeFlush(double nowSeconds);
    /// <summary>The last write, at exit.</summary>
    void Close();
    /// <summary>Where and why the last write failed; null when it succeeded.</summary>
    string? SaveError { get; }
}

/// <summary>The saved game in the data folder, which no other game uses while this one runs.</summary>
internal sealed class FilePreferenceStore(FilePreferences file, DataFolderLock? folderLock) : IPreferenceStore
{
    public IPreferences Prefs => file;
    public void MaybeFlush(double nowSeconds) => file.MaybeFlush(nowSeconds);
    public string? SaveError => file.SaveError;

    public void Close()
    {
        file.Close();
        folderLock?.Dispose();
    }
}

/// <summary>Another game is running on the same data folder.</summary>
internal sealed class DataFolderInUseException(string directory)
    : Exception($"the data folder {directory} is in use by another game that is running; close that one first, or pass another --data-dir");

internal static class PreferenceStores
{
    /// <summary>The one place the program chooses its preference store; the file store in the data folder belongs here.</summary>
    public static IPreferenceStore Open(string dataDirectory, ILog log)
    {
        DataFolderLock? folderLock = null;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDirectory) ?? throw new DataFolderInUseException(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock file takes no save either; the save will say so.
            log.Info($"cannot lock the data folder {dataDirectory}: {e.Message}");
        }
        return new FilePreferenceStore(FilePreferences.Open(dataDirectory, log, Plumora.Exchange.Birsa.FindStoreDamage), folderLock);
    }

    /// <summary>The exit code once the store is closed: a game whose last save failed says where and why and does not end as a success.</summary>
    public static int ExitCode(IPreferenceStore store, int code)
    {
        if (store.SaveError is not { } why)
            return code;
        Console.Error.WriteLine($"the game could not be saved: {why}");
        return code == 0 ? 1 : code;
    }
}
