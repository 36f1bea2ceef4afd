using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Plumora.Desktop;

/// <summary>
/// What the window costs, for --stats FILE: after a warm-up of game steps, the process CPU time per step,
/// per presented frame and per second, draw calls and texture switches per presented frame, main-thread
/// allocations per step, the gen-0 collections over the measured stretch, the context switches of all its
/// threads a second, the time from process start to the first presented frame and the peak resident memory;
/// and where the measured stretch lies on the system's monotonic clock, so that a caller can measure what
/// other processes (the X server) spent over the same seconds.
/// Written as "key value" lines when the window closes. Nothing here allocates between the first and
/// the last measured frame, so the allocation figure is the loop's own.
/// </summary>
/// <remarks>Shared as source with the empty comparison window, so both measure the same way.</remarks>
internal sealed class FrameStats
{
    private readonly string file;
    private readonly int warmup;
    private readonly DateTime processStart;

    private long presented;
    private long stepped;
    private double firstFrameMs = -1;

    private bool measuring;
    private long measuredFrames;
    private long measuredPresents;
    private long draws;
    private long textures;
    private long sprites;
    private long maxDraws;
    private long maxTextures;
    private long pendingDraws;
    private long pendingTextures;
    private long pendingSprites;
    private TimeSpan cpuStart;
    private long wallStart;
    private long allocStart;
    private int gen0Start;
    private long allocEnd;
    private int gen0End;
    private TimeSpan cpuEnd;
    private long wallEnd;
    private long switchesStart;
    private long switchesEnd;
    private long stopAt;
    private bool written;
    private bool stopped;

    public FrameStats(string file, int warmup)
    {
        this.file = file;
        this.warmup = Math.Max(0, warmup);
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
    }

    /// <summary>The frame's drawing is done and about to be presented; the device's counters still hold it.</summary>
    public void BeforePresent(in GraphicsMetrics metrics)
    {
        pendingDraws = metrics.DrawCount;
        pendingTextures = metrics.TextureCount;
        pendingSprites = metrics.SpriteCount;
    }

    /// <summary>The frame is on screen.</summary>
    public void AfterPresent()
    {
        presented++;
        if (firstFrameMs < 0)
#pragma warning disable RS0030 // the process's start is known only by the wall clock; a statistic, not the game's time
            firstFrameMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
#pragma warning restore RS0030
        if (!measuring)
            return;
        measuredPresents++;
        draws += pendingDraws;
        textures += pendingTextures;
        sprites += pendingSprites;
        maxDraws = Math.Max(maxDraws, pendingDraws);
        maxTextures = Math.Max(maxTextures, pendingTextures);
        Mark();
    }

    /// <summary>One game step ran (drawn or not).</summary>
    public void Stepped()
    {
        stepped++;
        if (measuring)
        {
            measuredFrames++;
            Mark();
        }
        else if (!stopped && stepped >= Math.Max(1, warmup))
        {
            // The measured stretch starts after this frame; CPU time is read first so its own cost falls outside.
            switchesStart = ContextSwitches();
            cpuStart = ProcessCpu();
            wallStart = Stopwatch.GetTimestamp();
            gen0Start = GC.CollectionCount(0);
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            allocEnd = allocStart;
            gen0End = gen0Start;
            wallEnd = wallStart;
            measuring = true;
        }
    }

    // Kept up to date every step, so the figures stand wherever the run ends.
    private void Mark()
    {
        allocEnd = GC.GetAllocatedBytesForCurrentThread();
        gen0End = GC.CollectionCount(0);
        wallEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Ends the measured stretch before the frame being drawn: the last frame of a --frames run does the
    /// exit's work (log lines, a screenshot), which is not what a frame of play costs.
    /// </summary>
    public void Stop()
    {
        if (!measuring)
            return;
        measuring = false;
        stopped = true;
        cpuEnd = ProcessCpu();
        stopAt = Stopwatch.GetTimestamp();
        switchesEnd = ContextSwitches();
    }

    /// <summary>Writes the figures (once); called when the window closes. False, with one line said, when they could not be written.</summary>
    public bool Write()
    {
        if (written)
            return true;
        written = true;
        if (!stopped)
        {
            cpuEnd = ProcessCpu();
            stopAt = Stopwatch.GetTimestamp();
            switchesEnd = ContextSwitches();
        }
        var n = Math.Max(1, measuredFrames);
        var shown = Math.Max(1, measuredPresents);
        var cpuMs = measuredFrames > 0 ? (cpuEnd - cpuStart).TotalMilliseconds : 0;
        var wallMs = measuredFrames > 0 ? Stopwatch.GetElapsedTime(wallStart, wallEnd).TotalMilliseconds : 0;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        void Line(string key, double value, string format) => text.Append(key).Append(' ').Append(value.ToString(format, c)).Append('\n');
        Line("frames_presented", presented, "0");
        Line("frames_measured", measuredFrames, "0");
        Line("frames_presented_measured", measuredPresents, "0");
        Line("cpu_ms_per_frame", cpuMs / n, "0.000");
        Line("cpu_ms_per_presented_frame", measuredPresents > 0 ? cpuMs / shown : 0, "0.000");
        Line("cpu_percent", wallMs > 0 ? 100 * cpuMs / wallMs : 0, "0.00");
        Line("wall_ms_per_frame", wallMs / n, "0.000");
        Line("draw_calls_per_frame", (double)draws / shown, "0.00");
        Line("draw_calls_max", maxDraws, "0");
        Line("texture_switches_per_frame", (double)textures / shown, "0.00");
        Line("texture_switches_max", maxTextures, "0");
        Line("sprites_per_frame", (double)sprites / shown, "0.0");
        Line("alloc_bytes_per_frame", (double)(allocEnd - allocStart) / n, "0.0");
        Line("alloc_bytes", allocEnd - allocStart, "0");
        Line("gen0_collections", gen0End - gen0Start, "0");
        var spanSeconds = measuredFrames > 0 ? Stopwatch.GetElapsedTime(wallStart, stopAt).TotalSeconds : 0;
        Line("wakeups_per_second", spanSeconds > 0 && switchesStart >= 0 && switchesEnd >= 0 ? (switchesEnd - switchesStart) / spanSeconds : -1, "0.0");
        // Stopwatch reads the monotonic clock, which every process on the machine shares.
        Line("measured_from_ns", measuredFrames > 0 ? Nanoseconds(wallStart) : -1, "0");
        Line("measured_to_ns", measuredFrames > 0 ? Nanoseconds(stopAt) : -1, "0");
        Line("first_frame_ms", firstFrameMs, "0");
        Line("peak_rss_kb", PeakResidentKb(), "0");
        try
        {
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            File.WriteAllText(full, text.ToString());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not write the frame statistics to {file}: {ex.Message}");
            return false;
        }
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static double Nanoseconds(long timestamp) => timestamp * (1e9 / Stopwatch.Frequency);

    /// <summary>
    /// The voluntary and involuntary context switches of every thread of the process, each a time it stopped
    /// running and was woken again; -1 where /proc is not there. A thread that ended meanwhile takes its count
    /// with it, so this errs low.
    /// </summary>
    internal static long ContextSwitches()
    {
        try
        {
            long total = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                    {
                        if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal) || line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                            total += long.TryParse(line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The thread ended between the listing and the read.
                }
            }
            return total;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>VmHWM, the high-water mark of resident memory, in kB; -1 where /proc is not there.</summary>
    internal static long PeakResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    continue;
                var digits = line.AsSpan(6).Trim();
                var space = digits.IndexOf(' ');
                if (space > 0)
                    digits = digits[..space];
                return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return -1;
    }
}
