namespace Plumora.Desktop;

/// <summary>
/// The base-directory convention says a folder variable holding a relative path is to be ignored; HOME is
/// treated the same, so the game never saves into whatever folder it happened to be started from.
/// </summary>
internal static partial class BaseDirectories
{
    private static readonly string[] Variables = ["HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_RUNTIME_DIR"];

    /// <summary>
    /// Unsets every folder variable that holds a relative path, for this program and the libraries it loads
    /// (the graphics driver keeps a shader cache, for one), before any of them reads it. Without HOME the
    /// runtime asks the user database for the home folder.
    /// </summary>
    public static void IgnoreRelative()
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var name in Variables)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(value) || Path.IsPathRooted(value))
                continue;
            Environment.SetEnvironmentVariable(name, null);
            // The runtime keeps its own copy of the environment; native code reads the process's.
            try
            {
                unsetenv(name);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
