/*
 * Carries out the preference store's file operations on the real disk, through System.IO and, for
 * syncing a folder, libc. FilePreferences fills a temp file through Create, syncs and disposes it,
 * renames it with Replace or Move, then calls SyncDirectory. Failed writes and renames in that
 * sequence throw to the caller.
 */
using System.Runtime.InteropServices;

namespace Plumora.Platform;

internal sealed class DiskStoreFiles : IStoreFiles
{
    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// A buffer size of 1 turns off FileStream's own buffering; FileMode.Create empties a temp file
    /// left by an interrupted write.
    /// </summary>
    public IStoreFileWriter Create(string path) => new Writer(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None));

    // On Unix this hard-links the old file to the backup and renames the new one over it,
    // so the store's name never points at a missing or partial file.
    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public bool TryMoveNoReplace(string source, string destination)
    {
        // With store.txt.damaged-1 already present this returns false, and MoveAside goes on to
        // damaged-2.
        if (File.Exists(destination) || Directory.Exists(destination))
            return false;
        try
        {
            File.Move(source, destination, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(destination))
        {
            // The name was taken after the check above; other IOExceptions pass through and end
            // MoveAside's search.
            return false;
        }
    }

    public void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            var fd = Native.open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
            // Best effort: the renames are already done, so a failed sync is not reported.
            _ = Native.fsync(fd);
            _ = Native.close(fd);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    private sealed class Writer(FileStream stream) : IStoreFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);
        /// <summary>
        /// Must come before the rename, or a crash could leave the store's name on incomplete
        /// contents.
        /// </summary>
        public void Sync() => stream.Flush(flushToDisk: true);
        public void Dispose() => stream.Dispose();
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
