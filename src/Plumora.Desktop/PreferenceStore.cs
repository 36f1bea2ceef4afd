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
}

/// <summary>The saved game in the data folder.</summary>
internal sealed class FilePreferenceStore(FilePreferences file) : IPreferenceStore
{
    public IPreferences Prefs => file;
    public void MaybeFlush(double nowSeconds) => file.MaybeFlush(nowSeconds);
    public void Close() => file.Close();
}

internal static class PreferenceStores
{
    /// <summary>The one place the program chooses its preference store; the file store in the data folder belongs here.</summary>
    public static IPreferenceStore Open(string dataDirectory, ILog log) =>
        new FilePreferenceStore(FilePreferences.Open(dataDirectory, log));
}
