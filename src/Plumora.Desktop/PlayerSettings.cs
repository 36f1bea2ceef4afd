using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>The game's view of the player's settings file: the sound switch (the same as M) and its own small numbers.</summary>
internal sealed class PlayerSettings(Settings settings, DesktopAudio audio, ILog log) : IPlayerSettings
{
    // The game asks every frame; the file is only touched when a value changes.
    private readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    public bool SoundOn
    {
        get => !audio.Muted;
        set
        {
            if (value == !audio.Muted)
                return;
            audio.Muted = !value;
            settings.RememberMuted(audio.Muted);
            log.Debug(audio.Muted ? "sound off" : "sound on");
        }
    }

    // Asked every frame by the game; the file is read once.
    private bool? notifyWhenFull;

    public bool NotifyWhenFull
    {
        get => notifyWhenFull ??= settings.NotifyFull;
        set
        {
            if (value == NotifyWhenFull)
                return;
            notifyWhenFull = value;
            settings.RememberNotifyFull(value);
            log.Debug(value ? "a full warehouse is told of" : "a full warehouse is not told of");
        }
    }

    public int GetInt(string key)
    {
        if (!numbers.TryGetValue(key, out var value))
        {
            value = settings.GameNumber(key);
            numbers[key] = value;
        }
        return value;
    }

    public void SetInt(string key, int value)
    {
        if (GetInt(key) == value)
            return;
        numbers[key] = value;
        settings.RememberGameNumber(key, value);
    }
}
