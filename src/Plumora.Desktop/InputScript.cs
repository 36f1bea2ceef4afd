using System.Globalization;
using Plumora.Platform;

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

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var events = new List<(long, InputEvent)>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame))
                throw new FormatException($"input line {number}: '{raw}'");
            var e = parts[1].ToLowerInvariant() switch
            {
                "down" when parts.Length == 4 => new InputEvent(InputKind.PointerDown, F(parts[2]), F(parts[3])),
                "up" when parts.Length == 4 => new InputEvent(InputKind.PointerUp, F(parts[2]), F(parts[3])),
                "move" when parts.Length == 4 => new InputEvent(InputKind.PointerMove, F(parts[2]), F(parts[3])),
                "wheel" when parts.Length == 5 => new InputEvent(InputKind.Wheel, F(parts[2]), F(parts[3]), I(parts[4])),
                "key" when parts.Length == 3 => new InputEvent(InputKind.KeyDown, 0, 0, I(parts[2])),
                "keyup" when parts.Length == 3 => new InputEvent(InputKind.KeyUp, 0, 0, I(parts[2])),
                _ => throw new FormatException($"input line {number}: '{raw}'"),
            };
            events.Add((frame, e));
        }
        // Stable by frame, so events of one frame keep the file's order.
        var sorted = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Item1).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(sorted);

        static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Queues the events due at or before <paramref name="frame"/> (frames count from 1).</summary>
    public void Deliver(long frame, IInputSink engine)
    {
        while (cursor < events.Count && events[cursor].Frame <= frame)
            engine.Enqueue(events[cursor++].Event);
    }
}
