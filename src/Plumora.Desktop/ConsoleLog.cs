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
    /// <summary>Why a folder given with --data-dir cannot hold the game (null: it can), checked before anything is made.</summary>
    public static string? Unusable(string? given)
    {
        if (string.IsNullOrWhiteSpace(given))
            return "wants a folder; got an empty value";
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{Printable.Quote(given)} is not a usable path";
        }
        if (File.Exists(full))
            return $"{Printable.Quote(given)} is a file, not a folder";
        // The nearest part of the path that exists must be a folder too.
        for (var up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up))
                break;
            if (File.Exists(up))
                return $"{Printable.Quote(given)} is under {Printable.Quote(up)}, which is a file";
        }
        return null;
    }

    /// <summary>Makes the data folder if it is missing; false, with one line on the error output, when it cannot be.</summary>
    public static bool Create(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot create the data folder {Printable.Quote(dir)}: {ex.Message}");
            return false;
        }
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/plumora, else ~/.local/share/plumora; null when there is no home folder to hold it.</summary>
    public static string? Choose(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        return BaseDirectories.Data() is { } data ? Path.Combine(data, "plumora") : null;
    }

    /// <summary>The chosen data folder (see <see cref="Choose"/>), created if missing.</summary>
    public static string Resolve(string? fromCommandLine, ILog log)
    {
        var dir = Choose(fromCommandLine) ?? throw new InvalidOperationException("no data folder: there is no home folder");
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
