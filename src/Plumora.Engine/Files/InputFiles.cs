using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Plumora.Engine.Files;

/// <summary>
/// Reads a file named on the command line without trusting it: a folder, a pipe with no writer or a device
/// that never ends must give an error, never a program that waits forever or fills its memory.
/// </summary>
public static partial class InputFiles
{
    /// <summary>The whole file, or null with <paramref name="problem"/> saying why not (one line, without the file's name).</summary>
    public static byte[]? Read(string path, long limit, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "it is a folder";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "there is no such file";
            return null;
        }
        try
        {
            using var stream = Open(path, out problem);
            if (stream is null)
                return null;
            // A file that says its length is read into an array of that length, not one grown by doubling and
            // copied out: large reads (the fonts) would otherwise leave several times their size as garbage.
            var expected = stream.CanSeek ? stream.Length : 0;
            using var bytes = new MemoryStream(expected > 0 && expected <= limit ? (int)expected : 0);
            var buffer = new byte[1 << 16];
            while (true)
            {
                var n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, limit + 1 - bytes.Length));
                if (n == 0)
                    break;
                bytes.Write(buffer, 0, n);
                if (bytes.Length > limit)
                {
                    problem = $"it is larger than {limit / (1 << 20)} MB (or a device without end)";
                    return null;
                }
            }
            return bytes.Length == bytes.Capacity ? bytes.GetBuffer() : bytes.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"it cannot be read ({ex.Message})";
            return null;
        }
    }

    /// <summary>Whether two paths name the same file, through links and relative parts (either may not exist yet).</summary>
    public static bool SameFile(string a, string b)
    {
        try
        {
            return string.Equals(Real(a), Real(b), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return false;
        }
    }

    private static string Real(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
            return full.ToUpperInvariant();
        if (RealPath(full) is { } whole)
            return whole;
        // Not there yet: the folder it would go in, resolved, and its name.
        var dir = Path.GetDirectoryName(full);
        var realDir = dir is null ? null : RealPath(dir);
        return realDir is null ? full : Path.Combine(realDir, Path.GetFileName(full));
    }

    private static string? RealPath(string path)
    {
        var p = realpath(path, IntPtr.Zero);
        if (p == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            free(p);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport("libc")]
    private static partial void free(IntPtr p);

    /// <summary>
    /// Opened without waiting: on Linux and macOS non-blocking, so a pipe nobody writes to answers at once
    /// instead of holding the start (Windows has no such files in its folders).
    /// </summary>
    private static FileStream? Open(string path, out string problem)
    {
        problem = "";
        int flags;
        if (OperatingSystem.IsLinux())
            flags = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        else if (OperatingSystem.IsMacOS())
            flags = 0x4 | 0x1000000;
        else
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var fd = open(path, flags);
        if (fd < 0)
        {
            problem = $"it cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})";
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 0);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
}
