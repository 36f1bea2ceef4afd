using System.Runtime.InteropServices;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>SIGINT, SIGTERM and SIGHUP ask for the orderly exit; a second signal, if it does not come, ends the process.</summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int count;

    public ExitSignals(ILog log)
    {
        void Handler(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref count) == 1)
                context.Cancel = true;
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

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
