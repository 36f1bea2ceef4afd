using Plumora.Engine.Files;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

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

    /// <summary>--data-dir, else the platform's data folder (see <see cref="UserFolders.Data"/>); null when there is no home folder to hold it.</summary>
    public static string? Choose(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        var data = UserFolders.Data();
        return Path.IsPathRooted(data) ? data : null;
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
