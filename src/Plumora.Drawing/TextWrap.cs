using System.Text;
using FontStashSharp;

namespace Plumora.Drawing;

/// <summary>
/// Breaks a label's lines at spaces so that each fits a width, measured with the font that draws them.
/// Runs only when a layout is measured, never in a steady frame. Lines come out in the caller's array, and a
/// line that reads as the one already at its place there is kept, so breaking the same text again at another
/// size makes no new strings.
/// </summary>
internal sealed class TextWrap
{
    private const int BalanceSteps = 12;

    private readonly StringBuilder probe = new();
    private string[] lines = [];
    private int emitted;
    private SpriteFontBase? font;
    private FontSystemEffect effect;
    private int effectAmount;

    /// <summary>
    /// The lines of <paramref name="source"/> with every one wider than <paramref name="limit"/> (font pixels)
    /// broken at spaces. A word wider than the limit stays whole on its own line.
    /// </summary>
    /// <returns>How many lines <paramref name="into"/> now holds (it grows when they do not fit).</returns>
    public int Break(string[] source, int sourceCount, SpriteFontBase measuring, float limit, FontSystemEffect fx, int fxAmount, ref string[] into)
    {
        font = measuring;
        effect = fx;
        effectAmount = fxAmount;
        lines = into;
        emitted = 0;
        for (var i = 0; i < sourceCount; i++)
        {
            var line = source[i];
            var end = line.Length;
            // Trailing spaces draw nothing but would count against the width.
            while (end > 0 && line[end - 1] == ' ')
                end--;
            if (end == 0 || Width(line, 0, end) <= limit)
            {
                Emit(line, 0, end, true);
                continue;
            }
            // As few lines as greedy breaking needs, then the narrowest width that still needs no more,
            // so the last line is not left with a lone word.
            var least = Lay(line, end, limit, false);
            var lo = 0f;
            var hi = limit;
            for (var step = 0; step < BalanceSteps; step++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Lay(line, end, mid, false) <= least)
                    hi = mid;
                else
                    lo = mid;
            }
            Lay(line, end, hi, true);
        }
        font = null;
        into = lines;
        lines = [];
        return emitted;
    }

    /// <summary>Greedy breaking of <paramref name="line"/> up to <paramref name="end"/>: how many lines it makes.</summary>
    private int Lay(string line, int end, float limit, bool emit)
    {
        var count = 0;
        var start = 0;
        while (true)
        {
            count++;
            if (Width(line, start, end) <= limit)
            {
                Emit(line, start, end, emit);
                return count;
            }
            // A cut is the first space of a run that follows some text of this piece; the indent is not a cut.
            var cut = -1;
            var seenText = false;
            for (var i = start; i < end; i++)
            {
                if (line[i] != ' ')
                {
                    seenText = true;
                    continue;
                }
                if (!seenText || line[i - 1] == ' ')
                    continue;
                if (Width(line, start, i) <= limit)
                {
                    cut = i;
                    continue;
                }
                // The first cut is taken even when too wide: an overlong word stays whole.
                if (cut < 0)
                    cut = i;
                break;
            }
            if (cut < 0)
            {
                Emit(line, start, end, emit);
                return count;
            }
            Emit(line, start, cut, emit);
            start = cut;
            while (start < end && line[start] == ' ')
                start++;
        }
    }

    private void Emit(string line, int start, int end, bool emit)
    {
        if (!emit)
            return;
        if (emitted == lines.Length)
            Array.Resize(ref lines, Math.Max(4, emitted * 2));
        var kept = lines[emitted];
        var length = end - start;
        if (kept is null || kept.Length != length || string.CompareOrdinal(kept, 0, line, start, length) != 0)
            lines[emitted] = start == 0 && end == line.Length ? line : line[start..end];
        emitted++;
    }

    private float Width(string line, int start, int end)
    {
        probe.Clear().Append(line, start, end - start);
        return font!.MeasureString(probe, null, 0f, 0f, effect, effectAmount).X;
    }
}
