using Plumora.Platform;

namespace Plumora.Desktop;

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
