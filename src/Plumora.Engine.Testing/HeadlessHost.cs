using System.Numerics;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;

namespace Plumora.Engine.Testing;

/// <summary>
/// The game host of tests, benchmarks and the simulator: the one host with a frame time of its own (fixed, or
/// whatever a test sets), scripted pointer and keys, the memory store, a seeded random source and fakes that
/// remember what the game asked of them.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private double gameSeconds;

    /// <summary>A host of <paramref name="builder"/>'s scenes; <paramref name="stepped"/> are services the engine steps every frame (the house ads).</summary>
    public HeadlessHost(SceneBuilder builder, ulong seed = 1, MemoryPreferences? prefs = null, float frameTime = FixedFrameTime,
        ISteppedService[]? stepped = null)
        : this(builder, seed, prefs ?? new MemoryPreferences(), frameTime, new ListLog(), new FakeAdvertising(), new FakeAudio(), new FakeShell(),
            new MemorySettings(), new Desktop(new MemoryPreferences(), new FakeCalendar(), new FakeNotices(), new FakeClipboard()), stepped ?? [])
    {
    }

    /// <summary>What the program around the game would give it beside the store: the statistics, the day, the notices, the clipboard.</summary>
    private sealed record Desktop(MemoryPreferences Stats, FakeCalendar Calendar, FakeNotices Notices, FakeClipboard Clipboard);

    private HeadlessHost(SceneBuilder builder, ulong seed, MemoryPreferences prefs, float frameTime,
        ListLog log, FakeAdvertising ads, FakeAudio audio, FakeShell shell, MemorySettings settings, Desktop desktop, ISteppedService[] stepped)
        : base(new GameSetup
        {
            Scenes = builder, Store = prefs, Seed = seed, Log = log, Ads = ads, Audio = audio, Shell = shell, Settings = settings,
            Stats = desktop.Stats, Calendar = desktop.Calendar, Notices = desktop.Notices, Clipboard = desktop.Clipboard, Stepped = stepped,
        })
    {
        Log = log;
        Ads = ads;
        Audio = audio;
        Shell = shell;
        Settings = settings;
        Calendar = desktop.Calendar;
        Notices = desktop.Notices;
        Clipboard = desktop.Clipboard;
        FrameTime = frameTime;
        Engine.SetScreenSize(1280, 720);
    }

    /// <summary>A host whose scene 0 is built by <paramref name="build"/> (for tests of single components).</summary>
    public static HeadlessHost ForScene(Action<Scene> build, ulong seed = 1, MemoryPreferences? prefs = null) =>
        new((n, s) =>
        {
            if (n != 0)
                return false;
            build(s);
            return true;
        }, seed, prefs);

    public MemoryPreferences Prefs => Store;
    public SeededRandom Random => (SeededRandom)Engine.Random;
    public ListLog Log { get; }
    public FakeAdvertising Ads { get; }
    public FakeAudio Audio { get; }
    public FakeShell Shell { get; }
    public MemorySettings Settings { get; }
    public FakeCalendar Calendar { get; }
    public FakeNotices Notices { get; }
    public FakeClipboard Clipboard { get; }
    public float FrameTime { get; set; }

    // The store's cadence runs on game time: a test's frames take no time at all.
    protected override double ClockSeconds => gameSeconds;

    public Scene Scene
    {
        get
        {
            if (Engine.Scene is null)
                Engine.LoadSceneNow(0);
            return Engine.Scene!;
        }
    }

    public void Load(int scene) => Engine.LoadSceneNow(scene);

    /// <summary>The step being readied: the test's input and a bot's plan go here, and <see cref="Step"/> hands it over.</summary>
    public FrameInput Next { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Next.DeltaTime = FrameTime;
            gameSeconds += FrameTime;
            RunFrame(Next);
        }
    }

    public void PointerDown(float x, float y) => Next.Enqueue(new InputEvent(InputKind.PointerDown, x, y));
    public void PointerMove(float x, float y) => Next.Enqueue(new InputEvent(InputKind.PointerMove, x, y));
    public void PointerUp(float x, float y) => Next.Enqueue(new InputEvent(InputKind.PointerUp, x, y));
    public void KeyDown(int code) => Next.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, code));
    public void KeyUp(int code) => Next.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, code));

    /// <summary>A key pressed for one frame and released on the next.</summary>
    public void PressKey(int code)
    {
        KeyDown(code);
        Step();
        KeyUp(code);
        Step();
    }
    public void Wheel(float x, float y, int notches) => Next.Enqueue(new InputEvent(InputKind.Wheel, x, y, notches));

    /// <summary>Where an object stands on the screen, in reference pixels.</summary>
    public Vector2 ScreenPoint(GameObject obj)
    {
        var w = obj.WorldPosition;
        return Engine.Input.ToReference(new Vector2(w.X, w.Y));
    }

    /// <summary>Presses the pointer on an object (queued for the next frame).</summary>
    public Vector2 PressOn(GameObject obj)
    {
        var p = ScreenPoint(obj);
        PointerDown(p.X, p.Y);
        return p;
    }

    /// <summary>Press on the object, one frame, release where it was pressed, one frame.</summary>
    public void Tap(GameObject obj)
    {
        var p = PressOn(obj);
        Step();
        PointerUp(p.X, p.Y);
        Step();
    }

    /// <summary>The program's way out: the scene's last save, then the store closed.</summary>
    public void Shutdown() => Finish();
}
