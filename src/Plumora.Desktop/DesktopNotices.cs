using Plumora.Engine.Services;
using Tmds.DBus.Protocol;

namespace Plumora.Desktop;

/// <summary>
/// The game's word to the player while its window is in the background: a desktop notification through the
/// freedesktop Notifications service on the session bus, and, where no such service answers, the window marked
/// as wanting attention. The frame never waits for it: a notice is handed to a thread of its own, which gives
/// the bus a few seconds at most. A notice while the window is in front is dropped (the player sees the game).
/// </summary>
internal sealed class DesktopNotices : INotices, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    /// <summary>The longest a notice may take to reach the service: connecting and the call together.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    private readonly Func<string?> busAddress;
    private readonly Func<IntPtr, bool> flash;
    private readonly ILog log;
    private readonly object gate = new();
    private readonly Queue<(string Summary, string Body)> waiting = new();
    private Thread? sender;
    private bool stopping;
    private volatile bool background;
    private int flashes;
    private bool toldNoService;

    /// <param name="busAddress">The session bus's address when a notice goes out (null: there is none).</param>
    /// <param name="log">Where a notice that could not be shown is told of, once.</param>
    /// <param name="flash">Marks the window as wanting attention (SDL's, unless a test gives its own).</param>
    public DesktopNotices(Func<string?> busAddress, ILog log, Func<IntPtr, bool>? flash = null)
    {
        this.busAddress = busAddress;
        this.log = log;
        this.flash = flash ?? SdlDesktop.Flash;
    }

    /// <summary>The session bus as the desktop gives it.</summary>
    public static DesktopNotices ForSession(ILog log) => new(() => DBusAddress.Session, log);

    /// <summary>Notices sent and answered by the service.</summary>
    public int Delivered { get; private set; }

    /// <summary>Notices handed to the sending thread and not yet done with.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return waiting.Count + (busy ? 1 : 0);
        }
    }

    private bool busy;

    /// <summary>Whether the window is unfocused or minimised; set by the window's loop every wake.</summary>
    public bool Background
    {
        get => background;
        set => background = value;
    }

    /// <summary>
    /// The window's loop, once a wake: where no service answered a notice, the window is marked as wanting attention
    /// (SDL's window calls belong on the thread that made the window). True when it did so.
    /// </summary>
    public bool FlashIfAsked(IntPtr window)
    {
        if (Volatile.Read(ref flashes) == 0 || Interlocked.Exchange(ref flashes, 0) == 0)
            return false;
        flash(window);
        return true;
    }

    /// <summary>Whether a flash is waiting for the window's loop.</summary>
    public bool FlashAsked => Volatile.Read(ref flashes) != 0;

    public void Tell(string summary, string body)
    {
        if (!background)
            return;
        lock (gate)
        {
            waiting.Enqueue((summary, body));
            if (sender is null)
            {
                sender = new Thread(SendLoop) { IsBackground = true, Name = "desktop notices" };
                sender.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    private void SendLoop()
    {
        while (true)
        {
            (string Summary, string Body) notice;
            lock (gate)
            {
                while (waiting.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (waiting.Count == 0)
                    return;
                notice = waiting.Dequeue();
                busy = true;
            }
            var why = Send(notice.Summary, notice.Body);
            lock (gate)
            {
                busy = false;
                if (why is null)
                    Delivered++;
            }
            if (why is null)
                continue;
            Interlocked.Exchange(ref flashes, 1);
            if (!toldNoService)
                log.Info($"no desktop notification ({why}); the window asks for attention instead");
            toldNoService = true;
        }
    }

    /// <summary>Null once the service has taken the notice; else why not.</summary>
    private string? Send(string summary, string body)
    {
        var address = busAddress();
        if (string.IsNullOrEmpty(address))
            return "there is no session bus";
        try
        {
            using var cancel = new CancellationTokenSource(Timeout);
            return SendAsync(address, summary, body, cancel.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return $"the session bus did not answer within {Timeout.TotalSeconds:0} s";
        }
#pragma warning disable CA1031 // whatever the bus does, the game goes on without its notice
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Printable.Text(e.Message);
        }
    }

    private static async Task<string?> SendAsync(string address, string summary, string body, CancellationToken cancel)
    {
        using var connection = new DBusConnection(new DBusConnectionOptions(address) { AutoConnect = false });
        await connection.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
            writer.WriteString("Plumora");
            writer.WriteUInt32(0);
            writer.WriteString("plumora");
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null).WaitAsync(cancel).ConfigureAwait(false);
        return null;
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            t = sender;
            Monitor.PulseAll(gate);
        }
        // A notice on its way has its few seconds; the program does not wait longer for it.
        t?.Join(Timeout);
    }
}
