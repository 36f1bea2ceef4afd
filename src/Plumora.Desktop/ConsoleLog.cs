using System.Globalization;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Log lines to the console; the game's debug lines only when asked for. Lines often quote what came from
/// outside (a store, a record, the settings), so control characters in them are printed as escapes.
/// A debug line that comes again and again (one written every frame) is printed once and then counted: the
/// count follows it when another line comes, or at <see cref="Flush"/>.
/// </summary>
internal sealed class ConsoleLog(bool verbose, TextWriter? output = null) : ILog
{
    private readonly Lock gate = new();
    private string? last;
    private int repeats;

    public bool Verbose { get; } = verbose;

    private TextWriter Output => output ?? Console.Out;

    public void Debug(string line)
    {
        if (!Verbose)
            return;
        lock (gate)
        {
            if (last is not null && string.Equals(line, last, StringComparison.Ordinal))
            {
                repeats++;
                return;
            }
            WriteRepeats();
            last = line;
            Output.WriteLine(Printable.Text(line));
        }
    }

    public void Info(string line)
    {
        lock (gate)
        {
            WriteRepeats();
            last = null;
            Output.WriteLine(Printable.Text(line));
        }
    }

    /// <summary>Says how often the last line came again, if it did (at exit).</summary>
    public void Flush()
    {
        lock (gate)
            WriteRepeats();
    }

    private void WriteRepeats()
    {
        if (repeats == 0)
            return;
        Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"… and {repeats} more {(repeats == 1 ? "time" : "times")}"));
        repeats = 0;
    }
}
