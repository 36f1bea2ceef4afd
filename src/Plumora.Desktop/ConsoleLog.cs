using Plumora.Platform;

namespace Plumora.Desktop;

/// <summary>Log lines to the console; the game's debug lines only when asked for.</summary>
internal sealed class ConsoleLog(bool verbose) : ILog
{
    private readonly Lock gate = new();

    public bool Verbose { get; } = verbose;

    public void Debug(string line)
    {
        if (!Verbose)
            return;
        lock (gate)
            Console.Out.WriteLine(line);
    }

    public void Info(string line)
    {
        lock (gate)
            Console.Out.WriteLine(line);
    }
}
