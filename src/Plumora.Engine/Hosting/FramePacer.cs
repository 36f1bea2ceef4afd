namespace Plumora.Engine.Hosting;

/// <summary>
/// The window's schedule: the game steps 60 times a second of real time, each step 1/60 s of game time,
/// whatever the display's refresh rate, so the same input leaves the same game on any screen. The host
/// asks how many steps are due (a late wake runs several, at most a third of a second's worth beyond what
/// it chose to leave for later; past that the time is dropped, as <see cref="Engine.MaxDeltaTime"/> drops it
/// for one long frame), sleeps until <see cref="WakeAt"/> or input, whichever comes first, and may draw only
/// when <see cref="MayDraw"/> says so. While the screen stands still the loop rests: it wakes once a beat
/// (<see cref="RestSteps"/> steps) and runs the steps due together, so the game is the same step for step.
/// Times are seconds on any monotonic clock.
/// </summary>
public sealed class FramePacer
{
    public const int StepsPerSecond = 60;
    public const float StepSeconds = GameHost.FixedFrameTime;
    private const double Period = 1.0 / StepsPerSecond;

    /// <summary>At most this many steps on one wake beyond those the loop left for it: the catch-up a stalled machine gets.</summary>
    public const int MaxCatchUpSteps = (int)(Engine.MaxDeltaTime * StepsPerSecond + 0.5f);

    /// <summary>In the background (unfocused, minimised) the loop wakes and draws at most this often.</summary>
    public const double BackgroundInterval = 0.1;

    /// <summary>
    /// Steps in one beat: a screen at rest is looked at once a beat (ten times a second), on the steps that end
    /// one, which is where what moves by itself on it steps.
    /// </summary>
    public const int RestSteps = 6;

    /// <summary>Wakes in a row that change nothing on screen before the loop rests: what changes every other step or so keeps its rate.</summary>
    public const int QuietWakesBeforeRest = 3;

    /// <summary>Steps between two wakes of a minimised window, which shows nothing: half a second.</summary>
    public const int MinimisedSteps = 30;

    private double next;
    private double lastWake;
    private double lastDraw = double.NegativeInfinity;
    private bool started;
    /// <summary>Steps the next wake is to find due, when the loop rests (1 when it does not).</summary>
    private int restFor = 1;
    private int quietWakes;
    private long lastBeatClock = -1;

    /// <summary>Steps dropped because a wake came more than <see cref="MaxCatchUpSteps"/> late.</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Whether the window is in the background: it wakes and draws at most ten times a second.</summary>
    public bool Background { get; set; }

    /// <summary>Whether the window is minimised: nothing shows, and the loop wakes twice a second.</summary>
    public bool Minimised { get; set; }

    /// <summary>Whether the next wake waits for more than the next step.</summary>
    public bool Resting => restFor > 1 || Minimised;

    /// <summary>How many steps to run at <paramref name="now"/>; the first call starts the schedule with one.</summary>
    public int Due(double now)
    {
        lastWake = now;
        if (!started)
        {
            started = true;
            next = now + Period;
            return 1;
        }
        if (now < next)
            return 0;
        var behind = (long)((now - next) / Period) + 1;
        var allowed = MaxCatchUpSteps + Planned - 1;
        restFor = 1;
        if (behind > allowed)
        {
            DroppedSteps += behind - allowed;
            next = now + Period;
            return allowed;
        }
        next += behind * Period;
        return (int)behind;
    }

    /// <summary>Steps the coming wake is meant to run.</summary>
    private int Planned => Minimised ? Math.Max(restFor, MinimisedSteps) : restFor;

    /// <summary>
    /// When the loop is to wake: when the next step falls due, or the step that ends a rest; in the background,
    /// no sooner than a tenth of a second after the last wake.
    /// </summary>
    public double WakeAt
    {
        get
        {
            var at = next + (Planned - 1) * Period;
            return Background ? Math.Max(at, lastWake + BackgroundInterval) : at;
        }
    }

    /// <summary>Whether a frame may be drawn at <paramref name="now"/>: always in front, ten times a second behind.</summary>
    public bool MayDraw(double now) => !Background || now - lastDraw >= BackgroundInterval - Period * 0.5;

    /// <summary>A frame was drawn at <paramref name="now"/>: something moves, and the loop wakes for every step again.</summary>
    public void Drew(double now)
    {
        lastDraw = now;
        quietWakes = 0;
        restFor = 1;
    }

    /// <summary>
    /// A wake changed nothing on screen. <paramref name="beatClock"/> counts the steps of what moves by itself (the
    /// scene's own steps, which stand still under a modal layer); once the screen has been still for a few wakes,
    /// the next wake is put off to the end of its beat, or a whole beat on when that clock stood still.
    /// </summary>
    public void Unchanged(long beatClock)
    {
        var moved = beatClock != lastBeatClock;
        lastBeatClock = beatClock;
        if (++quietWakes < QuietWakesBeforeRest)
            return;
        restFor = moved ? RestSteps - (int)(((beatClock % RestSteps) + RestSteps) % RestSteps) : RestSteps;
    }

    /// <summary>Input came (or the window system spoke) during a rest: the rest is over and the steps now due run at once.</summary>
    public void Interrupted()
    {
        quietWakes = 0;
        restFor = 1;
    }
}
