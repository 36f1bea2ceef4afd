using System.Globalization;
using Plumora.Engine.Files;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>Where and how big the window was: the windowed size, its place (if known) and whether it was fullscreen.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const int MaxSide = 16384;
    /// <summary>A window remembered smaller than this (collapsed, or a slip of the mouse) would open unusable.</summary>
    public const int MinWidth = 160;
    public const int MinHeight = 90;
    /// <summary>Positions beyond this are no desktop's.</summary>
    public const int MaxCoordinate = 65536;
}

/// <summary>
/// The program's settings: the file shipped beside the program (<c>plumora.settings</c>), overridden key by
/// key by the player's own (<c>$XDG_CONFIG_HOME/plumora/settings</c>, by default <c>~/.config/plumora/settings</c>).
/// The player's file also remembers the window and the mute state; it is written at exit. A value that
/// makes no sense is ignored with a log line.
/// </summary>
internal sealed class Settings
{
    public const string ShippedName = "plumora.settings";

    public const string GameIdKey = "ads.game-id";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string FullscreenKey = "window.fullscreen";
    public const string MutedKey = "sound.muted";
    public const string NotifyFullKey = "notify.full";

    private readonly SettingsFile shipped;
    private readonly SettingsFile user;
    private readonly ILog log;

    private Settings(SettingsFile shipped, SettingsFile user, ILog log)
    {
        this.shipped = shipped;
        this.user = user;
        this.log = log;
    }

    public string UserPath => user.Path;

    public static Settings Load(ILog log) =>
        Load(System.IO.Path.Combine(AppContext.BaseDirectory, ShippedName), UserFilePath(), log);

    /// <param name="shippedPath">The settings shipped beside the program.</param>
    /// <param name="userPath">Null when the player has no configuration folder: nothing is read or remembered.</param>
    /// <param name="log">Where a settings file that cannot be read is told of.</param>
    public static Settings Load(string shippedPath, string? userPath, ILog log)
    {
        var shipped = SettingsFile.Read(shippedPath, log);
        var user = userPath is null ? SettingsFile.Empty("") : SettingsFile.Read(userPath, log);
        return new Settings(shipped, user, log);
    }

    /// <summary>$XDG_CONFIG_HOME/plumora/settings, else ~/.config/plumora/settings (or the platform's own folder).</summary>
    public static string UserFilePath() => System.IO.Path.Combine(UserFolders.Config(), "settings");

    /// <summary>The player's value, else the shipped one; empty when neither has it.</summary>
    public string GameId => user.Get(GameIdKey) ?? shipped.Get(GameIdKey) ?? "";

    /// <summary>The remembered mute state, or null when none is remembered (or it is nonsense).</summary>
    public bool? Muted => Flag(MutedKey);

    /// <summary>The remembered window, or null when there is no sensible size in the file.</summary>
    public WindowPlacement? Window
    {
        get
        {
            var width = Number(WidthKey, WindowPlacement.MinWidth, WindowPlacement.MaxSide);
            var height = Number(HeightKey, WindowPlacement.MinHeight, WindowPlacement.MaxSide);
            if (width is null || height is null)
                return null;
            var x = Number(XKey, -WindowPlacement.MaxCoordinate, WindowPlacement.MaxCoordinate);
            var y = Number(YKey, -WindowPlacement.MaxCoordinate, WindowPlacement.MaxCoordinate);
            if (x is null || y is null)
                x = y = null;
            return new WindowPlacement(width.Value, height.Value, x, y, Flag(FullscreenKey) ?? false);
        }
    }

    /// <param name="window">The window as it is now.</param>
    /// <param name="withSize">False keeps the size remembered before (one given with --size is for that run alone).</param>
    public void RememberWindow(WindowPlacement window, bool withSize)
    {
        if (withSize && window.Width >= WindowPlacement.MinWidth && window.Height >= WindowPlacement.MinHeight)
        {
            user.Set(WidthKey, Text(window.Width));
            user.Set(HeightKey, Text(window.Height));
        }
        if (window.X is { } x && window.Y is { } y)
        {
            user.Set(XKey, Text(x));
            user.Set(YKey, Text(y));
        }
        user.Set(FullscreenKey, window.Fullscreen ? "true" : "false");
    }

    public void RememberMuted(bool muted) => user.Set(MutedKey, muted ? "true" : "false");

    /// <summary>Whether a full warehouse is told of on the desktop: on unless the file says false.</summary>
    public bool NotifyFull => Flag(NotifyFullKey) ?? true;

    public void RememberNotifyFull(bool on) => user.Set(NotifyFullKey, on ? "true" : "false");

    /// <summary>A whole number the game keeps in the player's file under <c>game.KEY</c>; 0 when absent or nonsense.</summary>
    public int GameNumber(string key) => Number(GamePrefix + key, int.MinValue, int.MaxValue) ?? 0;

    public void RememberGameNumber(string key, int value) => user.Set(GamePrefix + key, Text(value));

    private const string GamePrefix = "game.";

    /// <summary>Writes the player's file (at exit), if anything in it changed.</summary>
    public bool Save() => !user.Changed || user.Path.Length == 0 || user.Write(log);

    private int? Number(string key, int min, int max)
    {
        var text = user.Get(key);
        if (text is null)
            return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        log.Info($"settings {Printable.Quote(user.Path)}: {key} = {Printable.Quote(text)} is not a whole number from {min} to {max}; ignored");
        return null;
    }

    private bool? Flag(string key)
    {
        var text = user.Get(key);
        if (text is null)
            return null;
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
            return false;
        log.Info($"settings {Printable.Quote(user.Path)}: {key} = {Printable.Quote(text)} is neither true nor false; ignored");
        return null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
