namespace Plumora.Engine.Files;

/// <summary>How much room the disk holding a path has left.</summary>
public static class DiskSpace
{
    /// <summary>The bytes free to this user on the disk that holds <paramref name="path"/> (or would: the nearest folder above it that exists); null when that cannot be told.</summary>
    public static long? Free(string path)
    {
        try
        {
            var at = Path.GetFullPath(path);
            while (!Directory.Exists(at) && Path.GetDirectoryName(at) is { } up)
                at = up;
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(at)! : at);
            return drive.AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
