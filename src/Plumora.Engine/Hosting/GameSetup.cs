using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Store;

namespace Plumora.Engine.Hosting;

/// <summary>What a running game is put together from; <see cref="GameHost"/> assembles it.</summary>
public sealed class GameSetup
{
    public required SceneBuilder Scenes { get; init; }
    /// <summary>The preference store: the file in the data folder, or one in memory.</summary>
    public required MemoryPreferences Store { get; init; }
    public ulong Seed { get; init; }
    /// <summary>A random source of the caller's own; without one the game draws from one seeded with <see cref="Seed"/>.</summary>
    public IRandomSource? Random { get; init; }
    public required ILog Log { get; init; }
    public required IAdvertising Ads { get; init; }
    public required IAudio Audio { get; init; }
    public required IShell Shell { get; init; }
    public AdSettings AdSettings { get; init; } = new();
    /// <summary>The player's settings beside the store: the sound switch and what the first game has shown.</summary>
    public IPlayerSettings Settings { get; init; } = new MemorySettings();
    /// <summary>The player's statistics: their file in the data folder, or a store in memory.</summary>
    public MemoryPreferences Stats { get; init; } = new();
    public ICalendar Calendar { get; init; } = new NoCalendar();
    public INotices Notices { get; init; } = new NoNotices();
    public IClipboard Clipboard { get; init; } = new NoClipboard();
    /// <summary>Services the engine steps every frame (the house ads), whether the game runs in it or not.</summary>
    public ISteppedService[] Stepped { get; init; } = [];
    /// <summary>A component's exception is logged once and the game goes on (the program); tests want it thrown.</summary>
    public bool ContainFaults { get; init; }
    /// <summary>Every frame goes into this record.</summary>
    public RecordWriter? Recorder { get; init; }
    /// <summary>Frames, input, screen size and the advertising answers come from this record instead.</summary>
    public RecordPlayer? Replay { get; init; }
}
