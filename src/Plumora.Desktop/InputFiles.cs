using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Plumora.Desktop;

/// <summary>
/// Reads a file named on the command line without trusting it: a folder, a pipe with no writer or a device
/// that never ends must give an error, never a program that waits forever or fills its memory.
/// </summary>
internal static partial class InputFiles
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
        // Non-blocking, so a pipe nobody writes to answers at once instead of holding the start.
        var fd = open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            problem = $"it cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})";
            return null;
        }
        try
        {
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            using var stream = new FileStream(handle, FileAccess.Read, 0);
            using var bytes = new MemoryStream();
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
            return bytes.ToArray();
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

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
}
