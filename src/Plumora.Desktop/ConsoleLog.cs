using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Log lines to the console; the game's debug lines only when asked for. Lines often quote what came from
/// outside (a store, a record, the settings), so control characters in them are printed as escapes.
/// </summary>
internal sealed class ConsoleLog(bool verbose) : ILog
{
    private readonly Lock gate = new();

    public bool Verbose { get; } = verbose;

    public void Debug(string line)
    {
        if (!Verbose)
            return;
        lock (gate)
            Console.Out.WriteLine(Printable.Text(line));
    }

    public void Info(string line)
    {
        lock (gate)
            Console.Out.WriteLine(Printable.Text(line));
    }
}
