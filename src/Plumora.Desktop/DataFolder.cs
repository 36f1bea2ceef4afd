using Plumora.Platform;

namespace Plumora.Desktop;

internal static class DataFolder
{
    /// <summary>--data-dir, else the platform's data folder (see <see cref="UserFolders.Data"/>); created if missing.</summary>
    public static string Resolve(string? fromCommandLine, ILog log)
    {
        var dir = Path.GetFullPath(string.IsNullOrWhiteSpace(fromCommandLine) ? UserFolders.Data() : fromCommandLine);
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
