using System.Numerics;

namespace Plumora.Drawing.Planning;

/// <summary>A stretch of items drawn from one key, in one draw call unless the batch fills.</summary>
internal struct Run
{
    public object? Key;
    /// <summary>The first item; <see cref="RunList.Next"/> goes on to the rest, in the frame's order.</summary>
    public int First;
    public int Last;
    /// <summary>The union of its items' boxes.</summary>
    public Vector4 Box;
    /// <summary>Every item in it is exact: it is drawn without filtering.</summary>
    public bool Exact;
}

/// <summary>
/// The frame's items gathered into runs that share a key, an item moving forward past others only when it
/// overlaps none of them on screen: the picture is the same as drawing strictly far to near, with far fewer
/// texture switches.
/// </summary>
internal sealed class RunList
{
    /// <summary>How many runs back an item looks for one it may join; beyond that it counts as covered.</summary>
    private const int LookBack = 32;

    private Run[] runs = new Run[256];
    private int[] next = [];
    private DrawItem[] grouped = [];

    public int Count { get; private set; }

    public ref readonly Run this[int index] => ref runs[index];

    /// <summary>The item after <paramref name="item"/> in its run; -1 after the last.</summary>
    public int Next(int item) => next[item];

    /// <summary>
    /// Gathers the drawn items; with <paramref name="split"/>, large exact items join only runs of their own key
    /// (<see cref="DrawItem.SplitKey"/>), drawn without filtering.
    /// </summary>
    public void Group(DrawItem[] items, int count, bool split)
    {
        if (next.Length < items.Length)
            next = new int[items.Length];
        grouped = items;
        Count = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.Drawn)
                continue;
            var key = split ? item.SplitKey ?? item.Key : item.Key;
            var join = -1;
            var stop = Math.Max(0, Count - LookBack);
            for (var g = Count - 1; g >= stop; g--)
            {
                ref readonly var run = ref runs[g];
                if (ReferenceEquals(run.Key, key))
                    join = g;
                if (Overlaps(in run, item.Box))
                    break;
            }
            // Ran out of look-back without meeting an overlap: only runs seen may be joined, and that is what join holds.
            next[i] = -1;
            if (join >= 0)
            {
                ref var run = ref runs[join];
                next[run.Last] = i;
                run.Last = i;
                run.Box = Boxes.Union(run.Box, item.Box);
                run.Exact &= item.Exact;
                continue;
            }
            if (Count == runs.Length)
                Array.Resize(ref runs, runs.Length * 2);
            runs[Count++] = new Run { Key = key, First = i, Last = i, Box = item.Box, Exact = item.Exact };
        }
    }

    /// <summary>
    /// Whether some item of the run overlaps the box. A run's items may lie far apart, so its union saying
    /// yes only sends the question on to them.
    /// </summary>
    private bool Overlaps(in Run run, Vector4 box)
    {
        if (!Boxes.Overlap(run.Box, box))
            return false;
        var items = grouped;
        for (var i = run.First; i >= 0; i = next[i])
        {
            if (Boxes.Overlap(items[i].Box, box))
                return true;
        }
        return false;
    }
}
