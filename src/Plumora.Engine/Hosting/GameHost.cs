using System.Diagnostics;
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Store;

namespace Plumora.Engine.Hosting;

/// <summary>
/// A running game, put together in this one place: its services, the engine, the preference store and the
/// one way out (the scene's last word, then the store closed). The window and the headless loops hand it
/// each step's time and input; in a replay the record supplies both.
/// </summary>
public class GameHost
{
    /// <summary>The frame of every run without a clock: 60 game steps a second.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Seconds after the last input (or the start) in which what changed is written every second.</summary>
    public const double PlayedWithin = 10.0;

    /// <summary>
    /// Seconds between two writes once no input came for <see cref="PlayedWithin"/>: the game then only goes on by
    /// itself, and each write (flushed to disk, renamed, the folder flushed) wakes the disk and the writer.
    /// </summary>
    public const double QuietWriteInterval = 10.0;

    private readonly Lock exitGate = new();
    private double lastInput;
    private readonly long started = Stopwatch.GetTimestamp();
    private bool finished;

    public GameHost(GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        Store = setup.Store;
        Stats = setup.Stats;
        Replay = setup.Replay;
        // A replay answers as the recorded service did; a recording notes every answer.
        var ads = Replay?.Ads ?? setup.Recorder?.Wrap(setup.Ads) ?? setup.Ads;
        Engine = new Engine(new EngineServices
        {
            Prefs = Store,
            Random = setup.Random ?? new SeededRandom(setup.Seed),
            Log = setup.Log,
            Ads = ads,
            Audio = setup.Audio,
            Shell = setup.Shell,
            AdSettings = setup.AdSettings,
            Settings = setup.Settings,
            Stats = setup.Stats,
            Calendar = setup.Calendar,
            Notices = setup.Notices,
            Clipboard = setup.Clipboard,
            SavedGame = new SavedGame(setup.Store, setup.Stats, canReplace: setup.Replay is null && setup.Recorder is null),
            Stepped = setup.Stepped,
        }, setup.Scenes)
        {
            ContainFaults = setup.ContainFaults,
        };
        if (Replay is { } replay)
            Engine.SetScreenSize(replay.Width, replay.Height);
        setup.Recorder?.Attach(Engine);
    }

    public Engine Engine { get; }
    public MemoryPreferences Store { get; }
    public MemoryPreferences Stats { get; }
    public RecordPlayer? Replay { get; }

    /// <summary>The game asked to quit.</summary>
    public bool QuitRequested => Engine.QuitRequested;

    /// <summary>Builds the first scene: <paramref name="scene"/>, or the menu when there is no such scene.</summary>
    public void Start(int scene)
    {
        if (!Engine.LoadSceneNow(scene))
            Engine.LoadSceneNow(0);
    }

    /// <summary>
    /// One step of the game with the time, screen size and input the loop handed it in <paramref name="frame"/>,
    /// which is left empty for the next step; in a replay the record's step takes the place of the one handed in.
    /// Then the store and the statistics go to disk if they are due: every second while the game is played, every
    /// ten seconds once no input came for a while. False when the record's frames have run out.
    /// </summary>
    public bool RunFrame(FrameInput frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (Replay is { } replay)
        {
            frame.Clear();
            if (!replay.Next(frame))
                return false;
        }
        if (frame.ScreenSize is { } size)
            Engine.SetScreenSize(size.Width, size.Height);
        var events = frame.Events;
        for (var i = 0; i < events.Count; i++)
            Engine.Enqueue(events[i]);
        var played = events.Count > 0;
        Engine.Step(frame.DeltaTime);
        frame.Clear();
        var now = ClockSeconds;
        if (played)
            lastInput = now;
        var interval = now - lastInput < PlayedWithin ? FilePreferences.FlushInterval : QuietWriteInterval;
        Store.MaybeFlush(now, interval);
        Stats.MaybeFlush(now, interval);
        return true;
    }

    /// <summary>Seconds the store's write cadence is measured in.</summary>
    protected virtual double ClockSeconds => Stopwatch.GetElapsedTime(started).TotalSeconds;

    /// <summary>The way out, taken once whatever calls it first: the scene saves, then the store is written and closed.</summary>
    /// <returns>False when it was taken before.</returns>
    public bool Finish()
    {
        lock (exitGate)
        {
            if (finished)
                return false;
            finished = true;
        }
        try
        {
            Engine.Shutdown();
        }
        finally
        {
            try
            {
                Store.Close();
            }
            finally
            {
                Stats.Close();
            }
        }
        return true;
    }
}
