using System.Numerics;

namespace Plumora.Platform;

/// <summary>
/// The frame loop without a window: a fixed frame time, scripted pointer and keys, the memory store,
/// a seeded random source and the fake advertising service. Tests, benchmarks and the simulator use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneBuilder builder, ulong seed = 1, MemoryPreferences? prefs = null, float frameTime = 1f / 60f)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Random = new SeededRandom(seed);
        FrameTime = frameTime;
        Engine = new Engine(new EngineServices
        {
            Prefs = Prefs,
            Random = Random,
            Log = Log,
            Ads = Ads,
            Audio = Audio,
            Shell = Shell,
        }, builder);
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

    public Engine Engine { get; }
    public MemoryPreferences Prefs { get; }
    public SeededRandom Random { get; }
    public ListLog Log { get; } = new();
    public FakeAdvertising Ads { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingShell Shell { get; } = new();
    public float FrameTime { get; set; }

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

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(FrameTime);
    }

    public void PointerDown(float x, float y) => Engine.Enqueue(new InputEvent(InputKind.PointerDown, x, y));
    public void PointerMove(float x, float y) => Engine.Enqueue(new InputEvent(InputKind.PointerMove, x, y));
    public void PointerUp(float x, float y) => Engine.Enqueue(new InputEvent(InputKind.PointerUp, x, y));
    public void KeyDown(int code) => Engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, code));
    public void KeyUp(int code) => Engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, code));
    public void Wheel(float x, float y, int notches) => Engine.Enqueue(new InputEvent(InputKind.Wheel, x, y, notches));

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

    public void Shutdown() => Engine.Shutdown();
}
