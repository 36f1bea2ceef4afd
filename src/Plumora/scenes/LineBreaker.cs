using System.Text;
using Plumora.Platform;

namespace Plumora.Scenes;

/// <summary>
/// Shows a long text with its lines broken at spaces, so that it keeps a legible size instead of shrinking
/// to the width of its longest line. The source label stays unchanged (and undrawn) because the relabelling
/// looks labels up by their text; this object's label shows the broken copy.
/// </summary>
public sealed class LineBreaker : Component
{
    public TextLabel? Source;
    /// <summary>A glyph's mean advance as a share of the label's size: about that of the Cyrillic font, a little wider than the Latin.</summary>
    public float CharWidth = 0.47f;

    private string? shown;
    private TextLabel? target;

    protected internal override void OnStart()
    {
        target = GameObject.GetComponent<TextLabel>();
        Apply();
    }

    protected internal override void OnFrame() => Apply();

    private void Apply()
    {
        if (Source is null || target is null || ReferenceEquals(Source.Text, shown))
            return;
        shown = Source.Text;
        var limit = target.MaxWidth > 0f && target.Size > 0f ? (int)(target.MaxWidth / (target.Size * CharWidth)) : 0;
        target.Text = limit > 8 ? Break(shown, limit) : shown;
    }

    /// <summary>
    /// Breaks every line longer than <paramref name="limit"/> characters at spaces into as few pieces as it
    /// needs, of about equal length, so that no short word is left alone on a line.
    /// </summary>
    public static string Break(string text, int limit)
    {
        var sb = new StringBuilder(text.Length + 16);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
                sb.Append('\n');
            var line = lines[i].TrimEnd('\r');
            // a broken line keeps the indent of the line it came from
            var indent = 0;
            while (indent < line.Length && line[indent] == ' ')
                indent++;
            var start = 0;
            while (line.Length - start > limit)
            {
                var rest = line.Length - start;
                var pieces = (rest + limit - 1) / limit;
                var want = start + rest / pieces;
                var cut = NearestSpace(line, want, start + indent + 1, start + limit);
                if (cut < 0)
                    break;
                sb.Append(line, start, cut - start).Append('\n').Append(' ', indent);
                start = cut + 1;
            }
            sb.Append(line, start, line.Length - start);
        }
        return sb.ToString();
    }

    private static int NearestSpace(string line, int want, int lo, int hi)
    {
        hi = Math.Min(hi, line.Length - 1);
        for (var d = 0; want - d >= lo || want + d <= hi; d++)
        {
            if (want + d <= hi && want + d >= lo && line[want + d] == ' ')
                return want + d;
            if (want - d >= lo && want - d <= hi && line[want - d] == ' ')
                return want - d;
        }
        return -1;
    }
}
