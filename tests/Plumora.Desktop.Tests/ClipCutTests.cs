using Plumora.Drawing;

namespace Plumora.Desktop.Tests;

/// <summary>
/// Items in a clip are cut to it geometrically, their texture coordinates moved with the cut, instead of being
/// kept to it by a scissor; and both text faces share one glyph page, each in a band of its own.
/// </summary>
public sealed class ClipCutTests
{
    public static TheoryData<float, float, float, float, bool, float, float, float, float> Edges => new()
    {
        // a, b, ta, tb (an edge carrying a texture coordinate), kept?, and what is left of it, cut to [10, 20].
        // Inside: exactly as it was, so what a clip does not reach draws as it would unclipped.
        { 12.3f, 17.7f, 0.25f, 0.5f, true, 12.3f, 17.7f, 0.25f, 0.5f },
        // Over both sides: the coordinates follow the cut along the edge.
        { 0f, 40f, 0f, 1f, true, 10f, 20f, 0.25f, 0.5f },
        // Over one side only.
        { 15f, 25f, 0.5f, 1f, true, 15f, 20f, 0.5f, 0.75f },
        // A mirrored edge (from right to left) is cut at the same places.
        { 40f, 0f, 0f, 1f, true, 20f, 10f, 0.5f, 0.75f },
        // Wholly outside, or touching the clip only at its edge: nothing is left.
        { 21f, 30f, 0f, 1f, false, 0f, 0f, 0f, 0f },
        { 0f, 10f, 0f, 1f, false, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void An_edge_is_cut_to_the_clip_with_its_texture_coordinates(float a, float b, float ta, float tb, bool kept, float ea, float eb, float eta, float etb)
    {
        Assert.Equal(kept, QuadBatch.Cut(ref a, ref b, ref ta, ref tb, 10f, 20f));
        if (!kept)
            return;
        Assert.Equal((ea, eb), (a, b));
        Assert.Equal(eta, ta, 1e-6f);
        Assert.Equal(etb, tb, 1e-6f);
    }

    [Theory]
    [InlineData(450)]
    [InlineData(720)]
    [InlineData(1440)]
    [InlineData(4320)]
    public void Each_face_fills_only_its_own_band_of_the_shared_glyph_page(int windowHeight)
    {
        var (regular, bold) = TextCache.BandRows(windowHeight);
        var (upper, lower) = TextCache.Bands(null, regular, bold);
        foreach (var (atlas, top, rows) in new[] { (upper, 0, regular), (lower, regular, bold) })
        {
            // Glyph-sized boxes of assorted sizes until the band is full: then the face goes on to a page of its own.
            var placed = 0;
            for (var i = 0; ; i++)
            {
                var (w, h) = (12 + i * 37 % 90, 16 + i * 53 % 80);
                var (x, y) = (0, 0);
                if (!atlas.AddRect(w, h, ref x, ref y))
                    break;
                Assert.InRange(x, 0, TextCache.BandSize - w);
                Assert.InRange(y, top, top + rows - h);
                placed++;
            }
            Assert.True(placed > 10, $"only {placed} glyphs fit a band of {rows} rows");
        }
    }
}
