/*
 * Puts debug and info lines, with no mark of their level, into one concurrent queue trimmed to
 * MaxLines.
 */
using System.Collections.Concurrent;
using Plumora.Engine.Services;

namespace Plumora.Engine.Testing;

/// <summary>A log that keeps its lines (tests) and can pass them on.</summary>
public sealed class ListLog : ILog
{
    private readonly ConcurrentQueue<string> lines = new();
    public bool Keep { get; set; } = true;
    public int MaxLines { get; set; } = 10_000;
    public IReadOnlyCollection<string> Lines => lines;

    public void Debug(string line) => Add(line);
    public void Info(string line) => Add(line);

    private void Add(string line)
    {
        if (!Keep)
            return;
        lines.Enqueue(line);
        // The oldest lines go first; a lowered MaxLines takes effect only here, at the next kept
        // line.
        while (lines.Count > MaxLines)
            lines.TryDequeue(out _);
    }
}
