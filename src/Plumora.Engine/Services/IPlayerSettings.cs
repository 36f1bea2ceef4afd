namespace Plumora.Engine.Services;

/// <summary>
/// The player's own settings, kept apart from the game's store: the sound switch and small numbers such as how
/// far the first-game hints have got. Nothing here is progress, so an old store or record never meets it.
/// </summary>
public interface IPlayerSettings
{
    bool SoundOn { get; set; }
    /// <summary>Whether a full warehouse is told of outside the window while the player looks elsewhere.</summary>
    bool NotifyWhenFull { get; set; }
    /// <summary>A remembered whole number; 0 when none is remembered.</summary>
    int GetInt(string key);
    void SetInt(string key, int value);
}
