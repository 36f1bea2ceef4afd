using System.Runtime.InteropServices;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP ask for the orderly exit; a second signal, if it does not come, ends the process.
/// An orderly exit that has not saved the game <see cref="Patience"/> after the first signal (a save stuck on
/// a frozen file system, a write to a disk that no longer answers) is cut short: the program says what was
/// not saved and ends with exit code 1. One that has saved it is given <see cref="Grace"/> more to finish.
/// </summary>
internal sealed partial class ExitSignals : IDisposable
{
    /// <summary>How long the store may take for its last save once a signal asked for the exit.</summary>
    public static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(1.5);

    /// <summary>After this, nothing more is waited for while the game is not saved.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2.5);

    /// <summary>And this much more for the rest of the exit, once it is.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Func<string?>? unsaved;
    private Timer? watchdog;
    private int count;
    private long signalledAt;

    /// <param name="log">Told when there are no signals to be had here.</param>
    /// <param name="unsaved">Asked, if the exit is cut short, for what is left unsaved (null: nothing).</param>
    public ExitSignals(ILog log, Func<string?>? unsaved = null)
    {
        this.unsaved = unsaved;
        void Handler(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref count) != 1)
                return;
            context.Cancel = true;
            Volatile.Write(ref signalledAt, System.Diagnostics.Stopwatch.GetTimestamp());
            watchdog = new Timer(_ => CutShort(), null, Patience, Timeout.InfiniteTimeSpan);
        }
        try
        {
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler));
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler));
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handler));
        }
        catch (PlatformNotSupportedException)
        {
            log.Debug("signals are not available here");
        }
    }

    public bool Signalled => Volatile.Read(ref count) > 0;

    /// <summary>What is left of <see cref="Patience"/> for the exit's last writes, with a margin, since the first signal.</summary>
    public TimeSpan Left
    {
        get
        {
            if (!Signalled)
                return Timeout.InfiniteTimeSpan;
            var at = Volatile.Read(ref signalledAt);
            var since = at == 0 ? TimeSpan.Zero : System.Diagnostics.Stopwatch.GetElapsedTime(at);
            return TimeSpan.FromTicks(Math.Max(0, (Patience - TimeSpan.FromSeconds(0.25) - since).Ticks));
        }
    }

    private bool graceGiven;

    private void CutShort()
    {
        string? why = null;
        try
        {
            why = unsaved?.Invoke();
        }
#pragma warning disable CA1031 // the process ends either way; what it says must not stop that
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        if (why is null && !graceGiven)
        {
            graceGiven = true;
            watchdog?.Change(Grace, Timeout.InfiniteTimeSpan);
            return;
        }
        Console.Error.WriteLine(why is null
            ? $"the program did not finish its exit within {(Patience + Grace).TotalSeconds:0.#} s of the signal; it ends here"
            : $"the game could not be saved: {why}");
        Console.Error.Flush();
        // Nothing else is waited for: not the stuck thread, not the runtime's own shutdown.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            _exit(1);
        Environment.Exit(1);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void _exit(int code);

    public void Dispose()
    {
        watchdog?.Dispose();
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
