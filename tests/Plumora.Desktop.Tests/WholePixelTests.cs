using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Kinds;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Plumora.Desktop.Tests;

/// <summary>
/// A sprite drawn at its raster's size goes on whole pixels, texel for pixel: pictures laid side by side (the
/// farm's regions) still meet on the screen wherever they stand, and each shows its own texels from its left edge.
/// </summary>
public sealed class WholePixelTests
{
    public static TheoryData<int, float> Tiles => new()
    {
        // A farm region at 1080 rows (drawn 1328.04 pixels wide), at 720 rows (885.36), and a small picture
        // drawn a little narrower than its raster.
        { 1328, 1328.04f },
        { 885, 885.36f },
        { 40, 39.6f },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Pictures_side_by_side_meet_wherever_they_stand(int raster, float drawn)
    {
        // A row of six, scrolled through every sixty-fourth of a pixel, as a dragged farm is.
        for (var step = 0; step < 64; step++)
        {
            var first = 300.25f + step / 64f;
            var previous = Rectangle.Empty;
            for (var k = 0; k < 6; k++)
            {
                var centre = first + k * drawn;
                var box = SpriteDraw.PixelBox(centre, 500f, drawn, raster);
                Assert.InRange(box.Width, raster - 1, raster + 1);
                Assert.Equal(raster, box.Height);
                if (k > 0)
                    Assert.True(previous.Right == box.Left, $"tile {k - 1} ends at {previous.Right}, tile {k} starts at {box.Left} (first centre {first})");
                previous = box;
            }
        }
    }

    [Theory]
    [InlineData(SpriteEffects.None)]
    [InlineData(SpriteEffects.FlipHorizontally)]
    public void The_raster_starts_at_the_left_edge_and_only_its_own_edge_is_repeated(SpriteEffects effects)
    {
        // A raster of ten texels at 21..30 of a page, framed by a copy of its edge at 20 and 31.
        var source = new Rectangle(21, 0, 10, 1);
        var flipped = effects == SpriteEffects.FlipHorizontally;
        foreach (var width in new[] { 9, 10, 11 })
        {
            var texels = SpriteDraw.Texels(source, width, 1, effects);
            for (var i = 0; i < width; i++)
            {
                var shown = Sampled(texels, width, i, flipped);
                // Pixel i shows the raster's i-th texel from its screen-left end; the one past the raster's size,
                // the frame beside the raster's screen-right end.
                var expected = flipped ? source.Right - 1 - i : source.X + i;
                Assert.True(expected == shown, $"{effects}, {width} pixels: pixel {i} shows texel {shown}, not {expected}");
            }
        }
    }

    /// <summary>The texel the sprite shader samples at pixel <paramref name="i"/> of a quad <paramref name="width"/> wide over <paramref name="texels"/>, mirrored as a flip mirrors it.</summary>
    private static int Sampled(Rectangle texels, int width, int i, bool flipped)
    {
        var (u0, u1) = flipped ? (texels.Right, texels.Left) : (texels.Left, texels.Right);
        return (int)MathF.Floor(u0 + (u1 - u0) * (i + 0.5f) / width);
    }
}
