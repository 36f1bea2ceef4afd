using System.Reflection;
using System.Runtime.InteropServices;

namespace Plumora.Drawing.Interop;

/// <summary>
/// The SDL library MonoGame ships beside the program has a different file name on each platform; the few
/// calls of our own into it name it <see cref="Name"/>, and this finds the file.
/// </summary>
internal static class SdlLibrary
{
    public const string Name = "SDL2";

    private static int installed;

    /// <summary>Once, before the first call into SDL: for the drawing's calls and for those of <paramref name="program"/>.</summary>
    public static void Install(Assembly program)
    {
        if (Interlocked.Exchange(ref installed, 1) != 0)
            return;
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
        if (program != typeof(SdlLibrary).Assembly)
            NativeLibrary.SetDllImportResolver(program, Resolve);
    }

    private static IntPtr Resolve(string library, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (library != Name)
            return IntPtr.Zero;
        var file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, searchPath, out var handle) ? handle : IntPtr.Zero;
    }
}
