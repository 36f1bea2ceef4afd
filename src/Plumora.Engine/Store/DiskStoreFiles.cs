using System.Runtime.InteropServices;

namespace Plumora.Engine.Store;

internal sealed class DiskStoreFiles : IStoreFiles
{
    // Anything under the name, a dangling link included.
    private static bool Occupied(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public bool Exists(string path) => File.Exists(path);

    public bool IsDirectory(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path, long maxBytes) => ReadBounded(path, maxBytes);

    public string? LinkedFile(string path) => FileBehindLink(path);

    /// <summary>
    /// Reads a small file, through a link if it is one. A pipe or a device reports no size and is read as empty
    /// without being opened (opening a pipe waits for a writer; a device may never end); a file over the limit
    /// is not read at all. <paramref name="what"/> names the file's kind in the message about its size.
    /// </summary>
    public static byte[] ReadBounded(string path, long maxBytes, string what = "a store")
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            // A link's own size is that of the name it holds: the size that counts is the file it leads to.
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final is not null && Directory.Exists(final.FullName))
                throw new IOException($"it is a link to the folder {final.FullName}");
            if (final is null || !final.Exists)
                throw new IOException($"it is a link to {final?.FullName ?? info.LinkTarget}, which is missing");
            info = new FileInfo(final.FullName);
        }
        var size = info.Length;
        if (size == 0)
            return [];
        if (size > maxBytes)
            throw new IOException($"it holds {size} bytes, more than the {maxBytes} {what} can");
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var bytes = new byte[size];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
                return bytes[..read];
            read += n;
        }
        // grown since it was measured: only a little more is allowed
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
            throw new IOException("it grew while it was read");
        return bytes;
    }

    /// <summary>
    /// The file a link under <paramref name="path"/> leads to, through any chain of links, when that is a file
    /// with something in it; null when the name is no link, or leads nowhere, to a folder, or to a pipe or
    /// device (which report no size), or to an empty file: those are never written through.
    /// </summary>
    public static string? FileBehindLink(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null)
                return null;
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } final || Directory.Exists(final.FullName))
                return null;
            return final.Length > 0 ? final.FullName : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a loop of links, or one that cannot be followed
            return null;
        }
    }

    public IStoreFileWriter? CreateNew(string path)
    {
        var stream = OpenNew(path);
        return stream is null ? null : new Writer(stream);
    }

    /// <summary>
    /// Opens a new file with O_CREAT|O_EXCL: a link planted under the name is not followed and a pipe is not
    /// opened. Null when something stands there.
    /// </summary>
    public static FileStream? OpenNew(string path)
    {
        try
        {
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException) when (Occupied(path))
        {
            return null;
        }
    }

    /// <summary>A new file under the name, removing a leftover file, link or pipe first (a folder stays and fails).</summary>
    public static FileStream CreateReplacing(string path)
    {
        if (OpenNew(path) is { } stream)
            return stream;
        if (Directory.Exists(path))
            throw new IOException($"a folder is in the way at {path}");
        File.Delete(path);
        return OpenNew(path) ?? throw new IOException($"{path} came back while it was replaced");
    }

    public void Delete(string path)
    {
        if (!Directory.Exists(path))
            File.Delete(path);
    }

    // On Unix this hard-links the old file to the backup and renames the new one over it,
    // so the store's name never points at a missing or partial file.
    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    public bool TryMoveNoReplace(string source, string destination)
    {
        if (Occupied(destination))
            return false;
        try
        {
            File.Move(source, destination, overwrite: false);
            return true;
        }
        catch (IOException) when (Occupied(destination))
        {
            return false;
        }
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return;
        try
        {
            var fd = Native.open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
                return;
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
