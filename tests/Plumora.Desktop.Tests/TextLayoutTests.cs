using Plumora.Drawing;
using Plumora.Engine;
using Plumora.Engine.Testing;

namespace Plumora.Desktop.Tests;

/// <summary>Labels measured again (a new size, a new count) reuse what they had and still show their own text.</summary>
public sealed class TextLayoutTests : IDisposable
{
    private readonly TextCache texts = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), new ListLog());

    public void Dispose() => texts.Dispose();

    private static string[] Lines(TextLayout layout) => layout.Lines[..layout.LineCount];

    [Fact]
    public void A_wrapping_label_resized_keeps_its_lines_and_allocates_nothing_once_its_glyphs_exist()
    {
        var label = new TextLabel { Text = "Birds lay eggs into the warehouse\nCollect them to buy more birds", Wrap = true, MaxWidth = 1f };
        // Sizes a pop-in passes through, each seen once so that its glyphs exist.
        float[] sizes = [30f, 31f, 32f, 33f];
        foreach (var size in sizes)
            texts.Layout(label, size, 9f * size, 0f);
        var first = texts.Layout(label, sizes[0], 9f * sizes[0], 0f);
        var lines = Lines(first);
        Assert.True(lines.Length >= 3, string.Join(" | ", lines));

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var size in sizes)
            texts.Layout(label, size, 9f * size, 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var again = texts.Layout(label, sizes[0], 9f * sizes[0], 0f);
        Assert.Equal(0, allocated);
        Assert.Equal(lines, Lines(again));
        for (var i = 0; i < lines.Length; i++)
            Assert.Same(lines[i], again.Lines[i]);
    }

    [Theory]
    // The warehouse's fill, a rate, a count and a chance, ticking up through figures the label has not shown yet.
    [InlineData("{0},{1} kilo / 102,6 kilo", true, 20.16f)]
    [InlineData("+{0}{1} /sec", false, 24f)]
    [InlineData("×{1}{0}", true, 20.83f)]
    [InlineData("Luck {0}.{1}%", true, 23.04f)]
    public void A_number_label_ticking_through_new_figures_allocates_nothing(string format, bool bold, float size)
    {
        var label = new TextLabel { Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 33, 8), Bold = bold };
        texts.Layout(label, size, 0f, 0f);
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 33, 9);
        texts.Layout(label, size, 0f, 0f);
        // The font keeps each pair of glyphs it has spaced in a table that grows: "34", "4,", ",5" and so on,
        // met one by one as the number grows, each cost a little the first time.
        var shown = Enumerable.Range(340, 60).Select(v => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, v / 10 * 7 % 100, v % 10)).ToArray();
        var allocated = 0L;
        foreach (var text in shown)
        {
            label.Text = text;
            var before = GC.GetAllocatedBytesForCurrentThread();
            texts.Layout(label, size, 0f, 0f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Theory]
    // A count that changes keeps a one-line label on one line; a new text in a block is split anew.
    [InlineData("×8", "×12", false)]
    [InlineData("Cheap\nGood", "Cheap\nBetter\nBest", false)]
    [InlineData("one two three four five six seven", "seven six five\r\nfour", true)]
    public void A_label_given_a_new_text_shows_the_new_text(string was, string now, bool wrap)
    {
        var label = new TextLabel { Text = was, Wrap = wrap, MaxWidth = wrap ? 1f : 0f };
        texts.Layout(label, 24f, wrap ? 150f : 0f, 0f);
        label.Text = now;
        var layout = texts.Layout(label, 24f, wrap ? 150f : 0f, 0f);

        var words = string.Join(" ", Lines(layout)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(now.Replace("\r", "", StringComparison.Ordinal).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries), words);
        Assert.All(Lines(layout), l => Assert.DoesNotContain('\r', l));
    }
}

