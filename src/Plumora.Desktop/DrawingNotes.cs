using System.Diagnostics;
using Plumora.Drawing;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// With --verbose, how the window draws: the time to the first frame, each new scene's first frame, and at the
/// last frame of a --frames run what that frame cost and where the main thread's time went on the way; at the
/// close, the textures the caches still hold.
/// </summary>
internal sealed class DrawingNotes(ILog log, long startedTimestamp, SceneDrawer drawer, PictureCache pictures, TextCache texts,
    RenderList renderList, FramePacer pacer) : IWindowProbe
{
    private long wakes, stepTicks, listTicks, lateTicks, drawTicks, drawnFrames, dirtyPixels;
    private bool drewOnce;

    public void Woke(in WakeTimes times)
    {
        wakes++;
        stepTicks += times.Steps;
        listTicks += times.List;
        lateTicks += times.Late;
    }

    public void Drawn(in DrawnInfo drawn)
    {
        drawTicks += drawn.Ticks;
        drawnFrames++;
        dirtyPixels += drawer.LastDirtyPixels;
        if (!drewOnce)
        {
            drewOnce = true;
            log.Debug($"first frame after {Stopwatch.GetElapsedTime(startedTimestamp).TotalMilliseconds:0} ms");
        }
        if (drawn.FirstOfScene)
            log.Debug($"frame {drawn.Frame}: {drawn.DrawCalls} draw calls, {renderList.Count} items, {drawer.LastRunCount} runs, {pictures.PageCount} picture pages");
        if (!drawn.Last)
            return;
        log.Debug($"frame {drawn.Frame}: {drawn.DrawCalls} draw calls, {renderList.Count} items, {drawer.LastRunCount} runs, {drawer.LastDirtyPixels} pixels drawn again, {drawer.LastHiddenCount} hidden items left out ({drawer.LastHiddenPixels} pixels; {drawer.LastBoxPixels} drawn); {pacer.DroppedSteps} steps dropped by a late loop");
        log.Debug(drawer.DescribeRuns());
        log.Debug(texts.DescribePage());
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, wakes);
        log.Debug($"a wake of {wakes}: steps {Us(stepTicks):0} us, render list and comparison {Us(listTicks):0} us, woke {Us(lateTicks):0} us late; {drawnFrames} frames drawn, {dirtyPixels / Math.Max(1, drawnFrames)} pixels and {drawTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, drawnFrames):0} us each");
    }

    public void Closed() =>
        log.Debug($"textures held at the end: pictures {pictures.HeldBytes >> 10} kB, glyphs {texts.HeldBytes >> 10} kB");
}
