using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>
/// Lays the rules out from the table's text as the relabelling leaves it in <see cref="Source"/> (which is not
/// drawn itself): the opening lines from the top of the board, then the three "1 = …" lines as rows of a small
/// table with the egg that is worth it on the left and the egg it is worth on the right, then the closing line.
/// </summary>
public sealed class RulesText : FrameStepComponent
{
    public const int WorthRows = 3;
    private const int FirstWorthLine = 3;

    public TextLabel? Source;
    public TextLabel? Opening;
    public TextLabel? Closing;
    /// <summary>Per row: "1 =" and the number.</summary>
    public TextLabel?[] Ones = new TextLabel?[WorthRows];
    public TextLabel?[] Worths = new TextLabel?[WorthRows];

    private string? laidOut;

    protected override void OnFrame()
    {
        if (Source is null || ReferenceEquals(Source.Text, laidOut))
            return;
        laidOut = Source.Text;
        Lay(laidOut);
    }

    private void Lay(string text)
    {
        var lines = text.Split('\n');
        // A text of another shape is shown whole where the opening stands.
        if (lines.Length < FirstWorthLine + WorthRows)
        {
            Set(Opening, text);
            Set(Closing, "");
            for (var k = 0; k < WorthRows; k++)
            {
                Set(Ones[k], "");
                Set(Worths[k], "");
            }
            return;
        }
        Set(Opening, string.Join('\n', lines, 0, FirstWorthLine));
        for (var k = 0; k < WorthRows; k++)
        {
            var line = lines[FirstWorthLine + k].Trim();
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            Set(Ones[k], eq < 0 ? "" : line[..(eq + 1)].Trim());
            Set(Worths[k], eq < 0 ? line : line[(eq + 1)..].Trim());
        }
        Set(Closing, string.Join('\n', lines, FirstWorthLine + WorthRows, lines.Length - FirstWorthLine - WorthRows).Trim());
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
