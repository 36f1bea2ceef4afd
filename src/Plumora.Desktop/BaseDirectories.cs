namespace Plumora.Desktop;

/// <summary>
/// The player's folders as the base-directory convention gives them: an XDG_* variable when it holds an
/// absolute path, else the default under the home folder. A relative value in any of them (HOME too) is
/// ignored, so the game never saves into whatever folder it happened to be started from.
/// </summary>
internal static partial class BaseDirectories
{
    private static readonly string[] Variables = ["HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME", "XDG_RUNTIME_DIR"];

    /// <summary>
    /// Unsets every folder variable that holds a relative path, for this program and the libraries it loads
    /// (the graphics driver keeps a shader cache, for one), before any of them reads it.
    /// </summary>
    public static void IgnoreRelative()
    {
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

    /// <summary>The home folder, or null when there is none with an absolute path.</summary>
    public static string? Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            // Without a usable HOME the runtime asks the user database instead.
            var fromHome = home;
            Environment.SetEnvironmentVariable("HOME", null);
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Environment.SetEnvironmentVariable("HOME", fromHome);
        }
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? home : null;
    }

    /// <summary><paramref name="variable"/> if absolute, else <paramref name="underHome"/> in the home folder; null when neither is known.</summary>
    public static string? Get(string variable, string underHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
            return value;
        return Home() is { } home ? Path.Combine(home, underHome) : null;
    }

    public static string? Data() => Get("XDG_DATA_HOME", Path.Combine(".local", "share"));

    public static string? Config() => Get("XDG_CONFIG_HOME", ".config");

    public static string? Cache() => Get("XDG_CACHE_HOME", ".cache");
}
