namespace Plumora.Engine.Services;

/// <summary>A rectangle in a card's own coordinates (0..1 across and down).</summary>
public readonly record struct CardRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;

    public bool Contains(float x, float y) => x >= Left && x <= Right && y >= Top && y <= Bottom;
}

/// <summary>
/// The program's own advertising where there is no ad network: full-window poster cards with a countdown
/// and a close button. It runs on wall time, fed by the host once a frame, because the game is paused
/// while a card is up and its frame time stops.
/// </summary>
public sealed class HouseAdService : IAdvertising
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

    // Cards are 1200x800 posters whose bottom band (y 660..800) is plain; the button sits at its right end.
    private const float PosterWidth = 1200f;
    private const float PosterHeight = 800f;
    private const float ButtonSide = 110f;
    private const float ButtonMargin = 20f;

    public static readonly CardRect CloseRect = new(
        (PosterWidth - ButtonMargin - ButtonSide) / PosterWidth,
        (660f + (140f - ButtonSide) / 2f) / PosterHeight,
        (PosterWidth - ButtonMargin) / PosterWidth,
        (660f + (140f + ButtonSide) / 2f) / PosterHeight);

    /// <summary>Where the countdown stands: the middle of the plain bottom band.</summary>
    public const float CountdownX = 0.5f;
    public const float CountdownY = 730f / PosterHeight;

    private readonly ILog log;
    private readonly bool disabled;

    private bool initialized;
    private bool rejectionLogged;
    private bool pointerHeld;
    private float loadLeft;
    private float swallowLeft;

    private string? shownPlacement;
    private float shownFor;
    private float length;
    private float skipAfter;
    private int nextCard;

    public HouseAdService(ILog log, bool disabled = false)
    {
        this.log = log;
        this.disabled = disabled;
    }

    public bool IsShowing => shownPlacement is not null;

    /// <summary>The host skips the game's frames while a card is up, as a phone game pauses under a full-screen ad.</summary>
    public bool PausesGame => IsShowing;

    /// <summary>True for a moment after a card closes: the host drops pointer presses meanwhile.</summary>
    public bool SwallowClicks => swallowLeft > 0f;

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
    }

    /// <summary>Once a host frame, with the wall time since the last one and whether the pointer is down.</summary>
    public void Update(float realSeconds, bool pointerHeld)
    {
        var dt = float.IsFinite(realSeconds) && realSeconds > 0f ? MathF.Min(realSeconds, MaxStepSeconds) : 0f;
        this.pointerHeld = pointerHeld;
        if (IsShowing)
        {
            shownFor += dt;
            if (shownFor >= length + LingerSeconds)
                Close();
            return;
        }
        loadLeft = MathF.Max(0f, loadLeft - dt);
        swallowLeft = MathF.Max(0f, swallowLeft - dt);
    }

    /// <summary>A press on the card, in its own coordinates; true when it closed the card.</summary>
    public bool PointerPressed(float x, float y)
    {
        if (!CloseVisible || !CloseRect.Contains(x, y))
            return false;
        Close();
        return true;
    }

    private void Close()
    {
        shownPlacement = null;
        loadLeft = LoadSeconds;
        swallowLeft = SwallowSeconds;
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
