namespace Plumora.Engine.Files;

/// <summary>
/// Where the player's own files go, each platform's way: the XDG folders on Linux (and other Unix desktops),
/// Application Support and Caches on macOS, the application-data folders on Windows. An XDG variable that
/// is set wins everywhere, so a test or a portable setup can move them.
/// </summary>
public static class UserFolders
{
    /// <summary>The saved game's folder: $XDG_DATA_HOME/plumora, by default ~/.local/share/plumora.</summary>
    public static string Data() =>
        Resolve("XDG_DATA_HOME", [".local", "share"], ["Library", "Application Support"], Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The settings' folder: $XDG_CONFIG_HOME/plumora, by default ~/.config/plumora.</summary>
    public static string Config() =>
        Resolve("XDG_CONFIG_HOME", [".config"], ["Library", "Application Support"], Environment.SpecialFolder.ApplicationData);

    /// <summary>Where the saved game goes unless told otherwise, as --help puts it on this platform.</summary>
    public static string DataDescription =>
        OperatingSystem.IsWindows() ? @"%LOCALAPPDATA%\Plumora"
        : OperatingSystem.IsMacOS() ? "~/Library/Application Support/Plumora"
        : "$XDG_DATA_HOME/plumora or ~/.local/share/plumora";

    /// <summary>The cache's folder: $XDG_CACHE_HOME/plumora, by default ~/.cache/plumora; null when there is no home to put it in.</summary>
    public static string? Cache()
    {
        var xdg = Xdg("XDG_CACHE_HOME");
        if (xdg is not null)
            return Path.Combine(xdg, "plumora");
        if (OperatingSystem.IsWindows())
            return Beside(Environment.SpecialFolder.LocalApplicationData, "Plumora", "cache");
        var home = Home();
        if (string.IsNullOrEmpty(home))
            return null;
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Caches", "Plumora")
            : Path.Combine(home, ".cache", "plumora");
    }

    private static string Resolve(string variable, string[] unix, string[] mac, Environment.SpecialFolder windows)
    {
        var xdg = Xdg(variable);
        if (xdg is not null)
            return Path.Combine(xdg, "plumora");
        if (OperatingSystem.IsWindows())
            return Beside(windows, "Plumora") ?? Path.Combine(AppContext.BaseDirectory, "Plumora");
        var home = Home();
        return OperatingSystem.IsMacOS()
            ? Path.Combine([home, .. mac, "Plumora"])
            : Path.Combine([home, .. unix, "plumora"]);
    }

    /// <summary>
    /// The home folder, also when it does not exist yet (the runtime would answer "" for that, and the folders
    /// below it would become relative to wherever the program was started).
    /// </summary>
    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The variable's value, if it is set and absolute: the XDG rules say a relative one is to be ignored.</summary>
    private static string? Xdg(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
    }

    private static string? Beside(Environment.SpecialFolder folder, params string[] parts)
    {
        var root = Environment.GetFolderPath(folder);
        return string.IsNullOrEmpty(root) ? null : Path.Combine([root, .. parts]);
    }
}
