/*
 * Gives desktop notification tests a real D-Bus to talk over, apart from the bus of the user's
 * session. SessionBus starts the daemon and reads the address it prints; NotifyListener.Start
 * connects to that address and claims the service's name, so the bus must be up first. From then
 * on the connection calls HandleMethodAsync for messages to the listener's path, which adds to the
 * list that a test reads back through Calls, both under one lock.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Plumora.Desktop.Tests;

/// <summary>A private session bus of the test's own: dbus-daemon in the foreground, ended with the test.</summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process daemon;

    public SessionBus()
    {
        var start = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With --nofork the process started here is the daemon itself, so killing it ends the bus;
        // --print-address makes it write its address to standard output.
        foreach (var arg in new[] { "--session", "--nofork", "--print-address" })
            start.ArgumentList.Add(arg);
        daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        var reading = daemon.StandardOutput.ReadLineAsync();
        // Result is read only after Wait has returned true, so it cannot block. The line is null
        // when the daemon closes its output without having printed an address.
        if (!reading.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(reading.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address: " + daemon.StandardError.ReadToEnd());
        }
        Address = reading.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited)
                daemon.Kill();
            // Waits until the daemon is really gone, so no bus outlives Dispose.
            daemon.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        daemon.Dispose();
    }
}

/// <summary>
/// The desktop's notification service as far as a test needs it: it owns the service's name on a bus and records
/// every Notify call. A silent one takes the calls and never answers.
/// </summary>
internal sealed class NotifyListener : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private readonly bool silent;
    private readonly List<(string App, string Summary, string Body)> calls = [];
    /// <summary>
    /// The last id handed out, guarded by the lock on calls.
    /// </summary>
    private uint next;

    private NotifyListener(DBusConnection connection, bool silent)
    {
        this.connection = connection;
        this.silent = silent;
    }

    public static NotifyListener Start(string address, bool silent = false)
    {
        var connection = new DBusConnection(address);
        connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(20));
        var listener = new NotifyListener(connection, silent);
        // The handler is in place before the name is requested, so a client that finds the service
        // by name also finds its object.
        connection.AddMethodHandler(listener);
        connection.RequestNameAsync(DesktopNotices.Service, RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(20));
        return listener;
    }

    public IReadOnlyList<(string App, string Summary, string Body)> Calls
    {
        get
        {
            lock (calls)
                return [.. calls];
        }
    }

    public string Path => DesktopNotices.ObjectPath;
    public bool HandlesChildPaths => false;

    public async ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The one string serves both as the bus name requested in Start and as the interface name
        // expected here.
        if (request.InterfaceAsString != DesktopNotices.Service || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return;
        }
        var body = request.GetBodyReader();
        var app = body.ReadString();
        // The arguments have to be read in the order Notify sends them: this number and the string
        // after it are read only to reach the summary. What follows the body text is left unread.
        body.ReadUInt32();
        body.ReadString();
        var summary = body.ReadString();
        var text = body.ReadString();
        uint id;
        lock (calls)
        {
            calls.Add((app, summary, text));
            // Raised before use, so the first id is 1; zero is not a valid notification id.
            id = ++next;
        }
        if (silent)
        {
            // as a service that has hung
            await Task.Delay(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
            return;
        }
        using var reply = context.CreateReplyWriter("u");
        reply.WriteUInt32(id);
        context.Reply(reply.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
