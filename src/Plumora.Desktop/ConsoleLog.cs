using System.Diagnostics;
using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>Log lines to the console; the game's debug lines only when asked for.</summary>
internal sealed class ConsoleLog(bool verbose) : ILog
{
    private readonly Lock gate = new();

    public bool Verbose { get; } = verbose;

    public void Debug(string line)
    {
        if (!Verbose)
            return;
        lock (gate)
            Console.Out.WriteLine(line);
    }

    public void Info(string line)
    {
        lock (gate)
            Console.Out.WriteLine(line);
    }
}

/// <summary>What the game may ask of the desktop: quitting and opening a web page.</summary>
internal sealed class DesktopShell(ILog log) : IShell
{
    public bool QuitAsked { get; private set; }

    public void Quit() => QuitAsked = true;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Info($"not opening '{url}': only web addresses are opened");
            return;
        }
        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdg-open", uri.AbsoluteUri) { UseShellExecute = false });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }
}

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

internal static class DataFolder
{
    /// <summary>--data-dir, else $XDG_DATA_HOME/plumora, else ~/.local/share/plumora; created if missing.</summary>
    public static string Resolve(string? fromCommandLine, ILog log)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            dir = fromCommandLine;
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is to be ignored.
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(baseDir, "plumora");
        }
        dir = Path.GetFullPath(dir);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Info($"cannot create the data folder {dir}: {ex.Message}");
        }
        return dir;
    }
}
