using Plumora.Engine.Services;

namespace Plumora.Engine;

/// <summary>The services a host hands to the engine.</summary>
public sealed class EngineServices
{
    public required IPreferences Prefs { get; init; }
    public required IRandomSource Random { get; init; }
    public required ILog Log { get; init; }
    public required IAdvertising Ads { get; init; }
    public required IAudio Audio { get; init; }
    public required IShell Shell { get; init; }
    public AdSettings AdSettings { get; init; } = new();
    public IPlayerSettings Settings { get; init; } = new MemorySettings();
}
