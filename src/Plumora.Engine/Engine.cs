using Plumora.Engine.Services;

namespace Plumora.Engine;

internal enum GuardStep { Start, Frame, Press, Release, End }

/// <summary>Builds scene number N into an empty scene; false when there is no such scene.</summary>
public delegate bool SceneBuilder(int number, Scene scene);

/// <summary>
/// Owns the current scene and runs the frame loop for a host: input in, one frame, scene switch.
/// The host draws afterwards from <see cref="Scene"/>.
/// </summary>
public sealed class Engine : IInputSink
{
    /// <summary>No frame credits more than this, so a stall or a sleep never pays out a burst of time.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private readonly EngineServices services;
    private readonly SceneBuilder builder;
    private readonly List<InputEvent> queued = [];
    private readonly List<InputEvent> delivering = [];
    private readonly HashSet<string> reportedFaults = new(StringComparer.Ordinal);
    private int? requestedScene;

    public Engine(EngineServices services, SceneBuilder builder)
    {
        this.services = services;
        this.builder = builder;
    }

    public Input Input { get; } = new();
    public IPreferences Prefs => services.Prefs;
    public IRandomSource Random => services.Random;
    public ILog Log => services.Log;
    public IAdvertising Ads => services.Ads;
    public IAudio Audio => services.Audio;
    internal AdSettings AdSettings => services.AdSettings;
    public IPlayerSettings Settings => services.Settings;
    public IPreferences Stats => services.Stats;
    public ICalendar Calendar => services.Calendar;
    public INotices Notices => services.Notices;
    public IClipboard Clipboard => services.Clipboard;
    public Store.SavedGame? SavedGame => services.SavedGame;

    public Scene? Scene { get; private set; }
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool QuitRequested { get; private set; }
    /// <summary>Frames the game ran: those a modal layer stood through do not count.</summary>
    public long FrameCount { get; private set; }
    /// <summary>Seconds of game time in all, over every scene: the frame times as the frames took them.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>
    /// When set, an exception in a component is logged once and the game goes on; a test host leaves it
    /// off so that a fault fails the test.
    /// </summary>
    public bool ContainFaults { get; set; }

    /// <summary>Called after every frame the game ran with the frame's delta time and the events it delivered (recording).</summary>
    public Action<long, float, List<InputEvent>>? FrameObserver { get; set; }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Input.ReferenceWidth = ScreenWidth * (Input.ReferenceHeight / ScreenHeight);
    }

    public void Enqueue(in InputEvent e) => queued.Add(e);

    /// <summary>
    /// Leaves the current scene (if any) and builds scene <paramref name="number"/> now: for hosts, before the
    /// first frame. Components ask through <see cref="Scene.LoadScene"/>, which waits for the end of the frame.
    /// </summary>
    internal bool LoadSceneNow(int number)
    {
        var next = new Scene(this, number);
        if (!builder(number, next))
        {
            Log.Info($"there is no scene {number}");
            return false;
        }
        Scene?.End();
        Scene = next;
        return true;
    }

    internal void RequestScene(int number) => requestedScene = number;
    internal void RequestQuit()
    {
        QuitRequested = true;
        services.Shell.Quit();
    }

    internal void OpenUrl(string url) => services.Shell.OpenUrl(url);

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (negative or NaN counts as 0, long ones are capped):
    /// the stepped services first, then the scene. A frame a modal layer stands through is not the game's: it is
    /// neither counted nor observed.
    /// </summary>
    public void Step(float deltaTime)
    {
        var dt = float.IsFinite(deltaTime) && deltaTime > 0 ? MathF.Min(deltaTime, MaxDeltaTime) : 0f;
        if (Scene is null)
            LoadSceneNow(0);
        var stepped = services.Stepped;
        for (var i = 0; i < stepped.Length; i++)
            stepped[i].Step(this, dt);
        var scene = Scene!;

        delivering.Clear();
        delivering.AddRange(queued);
        queued.Clear();

        if (scene.Frame(dt, delivering))
        {
            FrameCount++;
            GameSeconds += dt;
            FrameObserver?.Invoke(FrameCount, dt, delivering);
        }

        if (requestedScene is { } n)
        {
            requestedScene = null;
            LoadSceneNow(n);
        }
    }

    /// <summary>The program is closing: the scene's components get their last word (a final save).</summary>
    public void Shutdown()
    {
        Scene?.End();
        Scene = null;
    }

    internal void Guard(Component c, GuardStep step)
    {
        if (!ContainFaults)
        {
            Run(c, step);
            return;
        }
        try
        {
            Run(c, step);
        }
        catch (Exception ex)
        {
            var key = c.GetType().Name + step;
            if (reportedFaults.Add(key))
                Log.Info($"{c.GetType().Name} failed in its {step} step and goes on: {ex}");
        }
    }

    private static void Run(Component c, GuardStep step)
    {
        switch (step)
        {
            case GuardStep.Start: c.OnStart(); break;
            case GuardStep.Frame: ((FrameStepComponent)c).OnFrame(); break;
            case GuardStep.Press: c.OnPointerPress(); break;
            case GuardStep.Release: c.OnPointerRelease(); break;
            case GuardStep.End: c.OnSceneEnd(); break;
        }
    }
}
