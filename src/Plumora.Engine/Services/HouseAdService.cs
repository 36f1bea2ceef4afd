namespace Plumora.Engine.Services;

/// <summary>
/// The program's own advertising where there is no ad network: full-window poster cards with a countdown
/// and a close button, put up as a modal layer of the scene (<see cref="HouseAdCard"/>), under which the game
/// stands still. The engine steps it every frame, so it keeps time while the game's own clock stands.
/// </summary>
public sealed class HouseAdService : IAdvertising, ISteppedService
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";

    public const int CardCount = 3;

    /// <summary>How long a placement "loads" after start-up and after each card, so cards never come back to back.</summary>
    public const float LoadSeconds = 4f;
    public const float VideoSeconds = 5f;
    public const float VideoSkipAfter = 3f;
    public const float RewardedSeconds = 8f;

    /// <summary>After the countdown the card stays this long with its close button before it goes by itself.</summary>
    public const float LingerSeconds = 1.5f;

    /// <summary>The click that closes a card, or a second impatient one, must not land on the game beneath.</summary>
    public const float SwallowSeconds = 0.5f;

    /// <summary>A stalled frame (a dragged window, a suspended machine) must not run a whole card off unseen.</summary>
    public const float MaxStepSeconds = 1f;

    private readonly ILog log;
    private readonly bool disabled;

    private readonly HouseAdCard card;
    private bool initialized;
    private bool rejectionLogged;
    private bool pointerHeld;
    private float loadLeft;
    /// <summary>The engine that steps the service: its scene is where a card goes up.</summary>
    private Engine? engine;

    private string? shownPlacement;
    private float shownFor;
    private float length;
    private float skipAfter;
    private int nextCard;

    public HouseAdService(ILog log, bool disabled = false)
    {
        this.log = log;
        this.disabled = disabled;
        card = new HouseAdCard(this);
    }

    public bool IsShowing => shownPlacement is not null;

    /// <summary>The placement being shown, or null.</summary>
    public string? ShownPlacement => shownPlacement;

    /// <summary>Which card (0..<see cref="CardCount"/> − 1) is up; meaningful while showing.</summary>
    public int ShownCard { get; private set; }

    /// <summary>Seconds left on the card's countdown; 0 once it has run out.</summary>
    public float SecondsLeft => IsShowing ? MathF.Max(0f, length - shownFor) : 0f;

    /// <summary>The whole number the countdown shows (5, 4, … 1); 0 when it shows nothing.</summary>
    public int CountdownNumber => (int)MathF.Ceiling(SecondsLeft);

    public bool CloseVisible => IsShowing && shownFor >= skipAfter;

    public void Initialize(string gameId, bool testMode)
    {
        if (initialized)
            return;
        if (!IsGameId(gameId))
        {
            if (!rejectionLogged)
            {
                rejectionLogged = true;
                log.Info($"house ads: game id \"{gameId}\" is not seven digits; no ads will be shown");
            }
            return;
        }
        initialized = true;
        loadLeft = LoadSeconds;
    }

    public bool IsReady(string placement) =>
        !disabled && initialized && !IsShowing && loadLeft <= 0f && !pointerHeld && IsPlacement(placement);

    public void Show(string placement)
    {
        if (!IsReady(placement))
            return;
        var rewarded = string.Equals(placement, RewardedVideo, StringComparison.Ordinal);
        shownPlacement = rewarded ? RewardedVideo : Video;
        length = rewarded ? RewardedSeconds : VideoSeconds;
        skipAfter = rewarded ? RewardedSeconds : VideoSkipAfter;
        shownFor = 0f;
        ShownCard = nextCard;
        nextCard = (nextCard + 1) % CardCount;
        // Up at once, so the frame that asked for it is drawn with it; the game's frame goes on beneath.
        if (engine?.Scene is { } scene)
            card.Follow(scene);
    }

    /// <summary>
    /// The engine's step, before the scene's frame: the time to the card and the loading, with whether the game
    /// held a press as the frame began (a press that starts in it may still ask for an ad: the advertised draw).
    /// </summary>
    public void Step(Engine engine, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        Update(deltaTime, engine.Input.PointerHeld);
        if (IsShowing && engine.Scene is { } scene)
            card.Follow(scene);
    }

    /// <summary>Once a frame, with the time since the last one and whether the pointer is down.</summary>
    public void Update(float seconds, bool pointerHeld)
    {
        var dt = float.IsFinite(seconds) && seconds > 0f ? MathF.Min(seconds, MaxStepSeconds) : 0f;
        this.pointerHeld = pointerHeld;
        if (IsShowing)
        {
            shownFor += dt;
            if (shownFor >= length + LingerSeconds)
                Close();
            return;
        }
        loadLeft = MathF.Max(0f, loadLeft - dt);
    }

    /// <summary>The card's close button was pressed: true when it closed the card (it shows only once it may).</summary>
    public bool CloseByButton()
    {
        if (!CloseVisible)
            return false;
        log.Debug("house ad closed by its button");
        Close();
        return true;
    }

    private void Close()
    {
        shownPlacement = null;
        loadLeft = LoadSeconds;
        card.TakeDown();
    }

    private static bool IsPlacement(string placement) =>
        string.Equals(placement, Video, StringComparison.Ordinal)
        || string.Equals(placement, RewardedVideo, StringComparison.Ordinal);

    private static bool IsGameId(string? id)
    {
        if (id is null || id.Length != 7)
            return false;
        foreach (var c in id)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
