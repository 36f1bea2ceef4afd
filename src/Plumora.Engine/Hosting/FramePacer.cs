namespace Plumora.Engine.Hosting;

/// <summary>
/// The window's schedule: the game steps 60 times a second of real time, each step 1/60 s of game time,
/// whatever the display's refresh rate, so the same input leaves the same game on any screen. The host
/// asks how many steps are due (a late wake runs several, at most a third of a second's worth; beyond that
/// the time is dropped, as <see cref="Engine.MaxDeltaTime"/> drops it for one long frame), sleeps until
/// <see cref="WakeAt"/> and may draw only when <see cref="MayDraw"/> says so. Times are seconds on any
/// monotonic clock.
/// </summary>
public sealed class FramePacer
{
    public const int StepsPerSecond = 60;
    public const float StepSeconds = GameHost.FixedFrameTime;
    private const double Period = 1.0 / StepsPerSecond;

    /// <summary>At most this many steps on one wake: the catch-up a stalled machine gets.</summary>
    public const int MaxCatchUpSteps = (int)(Engine.MaxDeltaTime * StepsPerSecond + 0.5f);

    /// <summary>In the background (unfocused, minimised) the loop wakes and draws at most this often.</summary>
    public const double BackgroundInterval = 0.1;

    private double next;
    private double lastWake;
    private double lastDraw = double.NegativeInfinity;
    private bool started;

    /// <summary>Steps dropped because a wake came more than <see cref="MaxCatchUpSteps"/> late.</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Whether the window is in the background: it wakes and draws at most ten times a second.</summary>
    public bool Background { get; set; }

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
        if (behind > MaxCatchUpSteps)
        {
            DroppedSteps += behind - MaxCatchUpSteps;
            next = now + Period;
            return MaxCatchUpSteps;
        }
        next += behind * Period;
        return (int)behind;
    }

    /// <summary>When the next step falls due; in the background, no sooner than a tenth of a second after the last wake.</summary>
    public double WakeAt => Background ? Math.Max(next, lastWake + BackgroundInterval) : next;

    /// <summary>Whether a frame may be drawn at <paramref name="now"/>: always in front, ten times a second behind.</summary>
    public bool MayDraw(double now) => !Background || now - lastDraw >= BackgroundInterval - Period * 0.5;

    /// <summary>A frame was drawn at <paramref name="now"/>.</summary>
    public void Drew(double now) => lastDraw = now;
}
