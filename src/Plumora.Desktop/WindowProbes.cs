using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Watches the window's loop for something the command line asked for: statistics, a screenshot, notes on what
/// steady frames allocate and on how frames are drawn. None is there unless asked for, and none allocates in a
/// steady frame.
/// </summary>
internal interface IWindowProbe
{
    /// <summary>A game step ran; <paramref name="frame"/> counts the steps from 1.</summary>
    void Stepped(long frame)
    {
    }

    /// <summary>A wake of the loop is over: its steps are run and the next frame is drawn or left out.</summary>
    void Woke(in WakeTimes times)
    {
    }

    /// <summary>A frame was drawn and is about to be presented.</summary>
    void Drawn(in DrawnInfo drawn)
    {
    }

    /// <summary>Just before the present: the device's counters still hold the frame.</summary>
    void Presenting(in GraphicsMetrics metrics)
    {
    }

    /// <summary>The frame is on screen.</summary>
    void Presented()
    {
    }

    /// <summary>The window is closing.</summary>
    void Closed()
    {
    }

    /// <summary>What was asked for could not be done: the run does not end as a success.</summary>
    bool Failed => false;
}

/// <summary>
/// A frame as drawn: its step, size and draw calls, the Stopwatch ticks the drawing took, whether it is a new
/// scene's first, and whether it is a --frames run's last.
/// </summary>
internal readonly record struct DrawnInfo(long Frame, int Width, int Height, long DrawCalls, long Ticks, bool FirstOfScene, bool Last);

/// <summary>Where a wake's time went, in Stopwatch ticks: the steps, the render list and its comparison, and how late the sleep woke.</summary>
internal readonly record struct WakeTimes(long Steps, long List, long Late);

/// <summary>--stats FILE: the figures of <see cref="FrameStats"/>, which stop before the last frame's exit work.</summary>
internal sealed class StatsProbe(FrameStats stats) : IWindowProbe
{
    public void Stepped(long frame) => stats.Stepped();

    public void Drawn(in DrawnInfo drawn)
    {
        if (drawn.Last)
            stats.Stop();
    }

    public void Presenting(in GraphicsMetrics metrics) => stats.BeforePresent(metrics);

    public void Presented() => stats.AfterPresent();

    private bool failed;

    public void Closed() => failed = !stats.Write();

    /// <summary>Figures asked for and not written fail the run, as a failed save does.</summary>
    public bool Failed => failed;
}

/// <summary>With --verbose, what a stretch of steady frames (steps and draws) allocated on the main thread: it should be nothing.</summary>
internal sealed class AllocationProbe(ILog log) : IWindowProbe
{
    private long mark;

    public void Stepped(long frame)
    {
        if (frame == 200)
            mark = GC.GetAllocatedBytesForCurrentThread();
        else if (frame == 300)
            log.Debug($"frames 201-300 allocated {GC.GetAllocatedBytesForCurrentThread() - mark} bytes");
    }
}
