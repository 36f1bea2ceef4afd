namespace Plumora.Engine.Services;

/// <summary>Player settings that live as long as the object (tests, the headless run).</summary>
public sealed class MemorySettings : IPlayerSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public bool SoundOn { get; set; } = true;
    public bool NotifyWhenFull { get; set; } = true;
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => values[key] = value;
}
