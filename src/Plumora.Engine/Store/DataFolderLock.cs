using System.Runtime.InteropServices;

namespace Plumora.Engine.Store;

/// <summary>
/// Keeps a data folder to one running game: a lock held until disposed or the process ends (the system drops
/// the lock of a killed process, so a crash leaves nothing to clean up). On Unix the folder itself is locked,
/// opened as a folder: no link, file or folder planted in it can send the lock elsewhere, and a read-only
/// folder locks as well as any. A <see cref="FileName"/> file that earlier builds locked is honoured too, so
/// that one of them still running on the folder keeps a new one out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>What earlier builds locked (and what Windows still locks, which has no lock on a folder).</summary>
    public const string FileName = "lock";

    private readonly string directory;
    private readonly FileStream? stream;
    private int folder = -1;
    private int earlier = -1;

    private DataFolderLock(string directory, FileStream? stream)
    {
        this.directory = directory;
        this.stream = stream;
    }

    /// <summary>The lock, or null when another game holds it; an <see cref="IOException"/> when the folder cannot be locked at all.</summary>
    public static DataFolderLock? TryAcquire(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (OperatingSystem.IsWindows())
            return AcquireFile(directory);
        var held = new DataFolderLock(directory, null);
        if (!held.LockFolder(out held.folder))
            return null;
        if (!held.HonourEarlierLock())
        {
            held.Dispose();
            return null;
        }
        return held;
    }

    /// <summary>
    /// True while this game holds the folder now found at the path. A folder deleted and made again (by the
    /// player, or by the store) is not the one locked: the new one is locked in its place, and false means
    /// another game took it meanwhile, so this one must not write there.
    /// </summary>
    public bool Holds()
    {
        if (stream is not null || folder < 0 || IsFolderAtPath(folder))
            return true;
        if (!LockFolder(out var again))
            return false;
        _ = Native.close(folder);
        folder = again;
        return true;
    }

    /// <summary>Why the folder cannot be written into, when the system says it cannot (null: it can, or it cannot tell).</summary>
    public static string? WhyUnwritable(string directory)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            if (Native.access(directory, 2 /* W_OK */) == 0)
                return null;
            return Marshal.GetLastPInvokeError() == 30 /* EROFS, alike on Linux and macOS */
                ? "is on a read-only file system"
                : $"cannot be written into ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        foreach (var fd in new[] { folder, earlier })
        {
            if (fd >= 0)
                _ = Native.close(fd);
        }
        folder = earlier = -1;
    }

    private static DataFolderLock? AcquireFile(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock: a second holder is refused at once.
            return new DataFolderLock(directory, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>Opens the folder and locks it; false when another holds it. Throws when it cannot be opened or locked at all.</summary>
    private bool LockFolder(out int fd)
    {
        fd = Native.open(directory, Native.CloseOnExec);
        if (fd < 0)
            throw new IOException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        if (Native.flock(fd, Native.LockExclusive | Native.LockNonBlocking) == 0)
            return true;
        var error = Marshal.GetLastPInvokeError();
        _ = Native.close(fd);
        fd = -1;
        if (error == Native.WouldBlock)
            return false;
        throw new IOException($"it cannot be locked ({Marshal.GetPInvokeErrorMessage(error)})");
    }

    /// <summary>
    /// Takes the lock earlier builds took on the <see cref="FileName"/> file, where one stands as a plain
    /// entry: never through a link, never waiting on a pipe, never creating it. False when it is held.
    /// </summary>
    private bool HonourEarlierLock()
    {
        var path = Path.Combine(directory, FileName);
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null)
            return true;
        var fd = Native.open(path, Native.ReadNoFollow);
        if (fd < 0)
            return true;
        if (Native.flock(fd, Native.LockExclusive | Native.LockNonBlocking) == 0)
        {
            earlier = fd;
            return true;
        }
        var error = Marshal.GetLastPInvokeError();
        _ = Native.close(fd);
        return error != Native.WouldBlock;
    }

    /// <summary>Whether the open folder is still the one at the path: not deleted, not moved away with another made in its place.</summary>
    private bool IsFolderAtPath(int fd)
    {
        // Only Linux names an open file's path; elsewhere a folder taken away is found by its absence.
        if (!OperatingSystem.IsLinux())
            return Directory.Exists(directory);
        var now = Native.open(directory, Native.CloseOnExec);
        if (now < 0)
            return false;
        try
        {
            return PathOf(fd) is { } held && held == PathOf(now);
        }
        finally
        {
            _ = Native.close(now);
        }
    }

    private static string? PathOf(int fd)
    {
        try
        {
            return new FileInfo($"/proc/self/fd/{fd}").LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static class Native
    {
        public const int LockExclusive = 2;
        public const int LockNonBlocking = 4;

        public static readonly int WouldBlock = OperatingSystem.IsLinux() ? 11 : 35;

        public static readonly int CloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

        /// <summary>Read only, without following a link, blocking, or taking a terminal.</summary>
        public static readonly int ReadNoFollow = CloseOnExec | (OperatingSystem.IsLinux()
            ? 0x800 | 0x100 | (RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.X86 ? 0x20000 : 0x8000)
            : OperatingSystem.IsMacOS() ? 0x4 | 0x20000 | 0x100 : 0x4 | 0x8000 | 0x100);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
