using System.Globalization;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Shop;

namespace Plumora.Scenes;

/// <summary>
/// How many of each bird the player owns: "×12" on each catalogue row of the open tab, and on each nest of the
/// farm once there is more than one. A text is made only when its count changes.
/// </summary>
public sealed class OwnedCounts : FrameStepComponent
{
    public const string RowLabelName = "row owned";

    public Birsa? Birsa1;
    public InterSpawn? Shop;
    /// <summary>The nest badges, by bird.</summary>
    public TextLabel?[] Nests = new TextLabel?[Flock.Kinds];

    private readonly TextLabel?[] rowLabels = new TextLabel?[8];
    private readonly int[] rowShown = new int[8];
    private readonly int[] nestShown = new int[Flock.Kinds];
    private bool rowsFound;
    private int shownTab = -1;
    private int lookAgain;

    // Counts change only at a purchase or a prize: a few looks a second are enough, and a tab change is shown at once.
    private const int LookEvery = 6;

    protected override void OnStart()
    {
        Array.Fill(rowShown, -1);
        Array.Fill(nestShown, -1);
        foreach (var nest in Nests)
        {
            if (nest is not null)
                nest.Ahead = Figures;
        }
    }

    protected override void OnFrame()
    {
        if (Birsa1 is null)
            return;
        if (!rowsFound && Shop is not null)
            FindRows();
        var tab = Shop?.ActiveTab ?? 0;
        if (lookAgain-- > 0 && tab == shownTab)
            return;
        lookAgain = LookEvery;
        shownTab = tab;
        for (var i = 0; i < rowLabels.Length; i++)
        {
            if (rowLabels[i] is { } label)
                Show(label, ref rowShown[i], Count(8 * tab + i), 1);
        }
        for (var id = 0; id < Nests.Length; id++)
        {
            if (Nests[id] is { } label)
                Show(label, ref nestShown[id], Count(id), 2);
        }
    }

    private int Count(int id)
    {
        var n = Birsa1!.GetKolvo(id);
        return n >= int.MaxValue ? int.MaxValue : n > 0 ? (int)n : 0;
    }

    private static void Show(TextLabel label, ref int shown, int count, int from)
    {
        var n = count >= from ? count : 0;
        if (n == shown)
            return;
        shown = n;
        label.Text = n == 0 ? "" : Text(n);
    }

    // Counts a player reaches are worded once, so a prize or a purchase makes no new text.
    private static readonly string[] Small = MakeSmall(1000);
    // Every figure a count is written with: their glyphs are made before a prize or a purchase shows a new one.
    private static readonly string[] Figures = Small[..10];

    public static string Text(int count) =>
        (uint)count < (uint)Small.Length ? Small[count] : "×" + count.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeSmall(int n)
    {
        var texts = new string[n];
        for (var i = 0; i < n; i++)
            texts[i] = "×" + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private void FindRows()
    {
        for (var i = 0; i < rowLabels.Length; i++)
        {
            var row = Shop!.GetRow(i);
            if (row is null)
                return;
            rowLabels[i] = row.FindChild(RowLabelName)?.GetComponent<TextLabel>();
            if (rowLabels[i] is { } label)
                label.Ahead = Figures;
        }
        rowsFound = true;
    }
}
