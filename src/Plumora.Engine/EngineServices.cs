using Plumora.Engine.Services;
using Plumora.Engine.Store;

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
    /// <summary>The player's statistics, kept beside the store and never in it.</summary>
    public IPreferences Stats { get; init; } = new MemoryPreferences();
    public ICalendar Calendar { get; init; } = new NoCalendar();
    public INotices Notices { get; init; } = new NoNotices();
    public IClipboard Clipboard { get; init; } = new NoClipboard();
    public SavedGame? SavedGame { get; init; }
    /// <summary>Services the engine steps at the start of every frame, in this order.</summary>
    public ISteppedService[] Stepped { get; init; } = [];
}
