using System.Runtime.InteropServices;

namespace Plumora.Desktop;

/// <summary>
/// On Windows the program is a windowed one, so that a start from Explorer opens no console window beside the
/// game's. Windows then gives it no standard output of its own: started from a console, --help and the one-line
/// errors would go nowhere. This joins the console of the process that started it, when that process has one,
/// and only for the streams that were not already handed over (redirected to a file or a pipe, they stay so).
/// A start without a console behind it stays without one: nothing here makes a console.
/// </summary>
internal static partial class ParentConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint FileTypeUnknown = 0;
    private const int ErrorAccessDenied = 5;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    private const uint ShareReadWrite = 3, OpenExisting = 3;

    /// <summary>Before anything writes to the console: the runtime takes the standard handles on first use.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
            return;
        var output = Missing(StdOutput);
        var error = Missing(StdError);
        if (!output && !error)
            return;
        // Refused as access denied, the process is on a console already (Wine puts a windowed program started
        // from a console program on that console): that one serves as well.
        if (!AttachConsole(AttachParentProcess) && Marshal.GetLastPInvokeError() != ErrorAccessDenied)
            return;
        // Joining a console normally hands its handles to the streams that had none; where it does not, the
        // console's output buffer is opened by its name.
        if (output && Missing(StdOutput))
            UseConsoleOutput(StdOutput);
        if (error && Missing(StdError))
            UseConsoleOutput(StdError);
    }

    private static bool Missing(int stream)
    {
        var handle = GetStdHandle(stream);
        return handle == 0 || handle == -1 || GetFileType(handle) == FileTypeUnknown;
    }

    private static void UseConsoleOutput(int stream)
    {
        var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (handle != -1)
            SetStdHandle(stream, handle);
    }

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32", SetLastError = true)]
    private static partial nint GetStdHandle(int stream);

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, nint handle);

    [LibraryImport("kernel32")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
