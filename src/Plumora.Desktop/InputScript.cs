using System.Globalization;
using Plumora.Engine;
using Plumora.Engine.Files;

namespace Plumora.Desktop;

/// <summary>
/// Input read from a file and delivered at given frames, for tests of the real window. One event a line:
/// <c>FRAME down|up|move X Y</c>, <c>FRAME wheel X Y NOTCHES</c>, <c>FRAME key|keyup CODE</c>
/// (positions in reference pixels, y up; '#' starts a comment).
/// </summary>
internal sealed class InputScript
{
    private readonly List<(long Frame, InputEvent Event)> events;
    private int cursor;

    private InputScript(List<(long, InputEvent)> events) => this.events = events;

    /// <summary>The script in a file; null, with why in <paramref name="problem"/>, when it cannot be read or is not a script.</summary>
    public static InputScript? Load(string path, out string problem)
    {
        // A script is a few thousand lines at most; a larger file is not one.
        const long Limit = 64L << 20;
        if (InputFiles.Read(path, Limit, out problem) is not { } bytes)
            return null;
        try
        {
            return Parse(System.Text.Encoding.UTF8.GetString(bytes).Split('\n'));
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var events = new List<(long, InputEvent)>();
        var number = 0;
        var current = "";
        foreach (var raw in lines)
        {
            number++;
            current = raw;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame))
                throw Bad(number, raw);
            var e = parts[1].ToLowerInvariant() switch
            {
                "down" when parts.Length == 4 => new InputEvent(InputKind.PointerDown, F(parts[2]), F(parts[3])),
                "up" when parts.Length == 4 => new InputEvent(InputKind.PointerUp, F(parts[2]), F(parts[3])),
                "move" when parts.Length == 4 => new InputEvent(InputKind.PointerMove, F(parts[2]), F(parts[3])),
                "wheel" when parts.Length == 5 => new InputEvent(InputKind.Wheel, F(parts[2]), F(parts[3]), I(parts[4])),
                "key" when parts.Length == 3 => new InputEvent(InputKind.KeyDown, 0, 0, I(parts[2])),
                "keyup" when parts.Length == 3 => new InputEvent(InputKind.KeyUp, 0, 0, I(parts[2])),
                _ => throw Bad(number, raw),
            };
            events.Add((frame, e));
        }
        // Stable by frame, so events of one frame keep the file's order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Item1).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(sorted);

        float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad(number, current);
        int I(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Bad(number, current);
        static FormatException Bad(int number, string raw) =>
            new($"line {number.ToString(CultureInfo.InvariantCulture)} is not 'FRAME down|up|move X Y', 'FRAME wheel X Y NOTCHES' or 'FRAME key|keyup CODE': {Printable.Quote(raw.Length > 80 ? raw[..80] + "…" : raw.TrimEnd('\r'))}");
    }

    /// <summary>Queues the events due at or before <paramref name="frame"/> (frames count from 1).</summary>
    public void Deliver(long frame, IInputSink engine)
    {
        while (cursor < events.Count && events[cursor].Frame <= frame)
            engine.Enqueue(events[cursor++].Event);
    }
}
