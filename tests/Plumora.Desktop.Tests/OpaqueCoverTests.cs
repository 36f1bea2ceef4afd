using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing;
using Plumora.Drawing.Kinds;
using Plumora.Drawing.Planning;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Desktop.Tests;

/// <summary>
/// What an opaque picture covers is not drawn under it: each raster's largest opaque rectangle, where it lands
/// on screen, and which items it hides.
/// </summary>
public sealed class OpaqueCoverTests
{
    public static TheoryData<string, string[], Rectangle> Rasters => new()
    {
        // '#' opaque, '+' half see-through, '.' empty.
        { "fully opaque", ["####", "####", "####"], new Rectangle(0, 0, 4, 3) },
        // Wide enough for whole vectors of pixels and a tail; one pixel short of opaque at the very end.
        { "opaque but the last pixel", [new('#', 20), new('#', 20), new string('#', 19) + "+"], new Rectangle(0, 0, 19, 3) },
        { "opaque but one pixel inside a vector", [new('#', 20), new string('#', 3) + "+" + new string('#', 16)], new Rectangle(4, 0, 16, 2) },
        { "soft edge", ["+++++", "+###+", "+###+", "+++++"], new Rectangle(1, 1, 3, 2) },
        // Left of the hole two rows of five; right of it three columns of four, the larger.
        { "a hole", ["#####", "#.###", "#####", "#####"], new Rectangle(2, 0, 3, 4) },
        { "an L, the larger arm", ["##.....", "##.....", "#######"], new Rectangle(0, 2, 7, 1) },
        { "none", ["+++", "+.+", "+++"], Rectangle.Empty },
    };

    [Theory]
    [MemberData(nameof(Rasters))]
    public void The_largest_rectangle_of_opaque_pixels_is_found(string what, string[] rows, Rectangle expected)
    {
        // Each row is followed by two opaque pixels outside the raster, as in a buffer with a frame: the stride
        // keeps them out.
        var width = rows[0].Length;
        var stride = (width + 2) * 4;
        var pixels = new byte[stride * rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < width + 2; x++)
                pixels[y * stride + x * 4 + 3] = (byte)(x >= width ? 255 : rows[y][x] switch { '#' => 255, '+' => 128, _ => 0 });
        }
        Assert.True(expected == OpaqueArea.Find(pixels, width, rows.Length, stride), what);
    }

    public static TheoryData<int, Vector4, bool> Items => new()
    {
        // Under the cover (index 5, box 10..50 each way), drawn before it: exactly inside, or well inside.
        { 3, new Vector4(10, 10, 50, 50), true },
        { 3, new Vector4(20, 30, 40, 45), true },
        // Peeking out by a pixel on one side.
        { 3, new Vector4(9, 10, 50, 50), false },
        { 3, new Vector4(20, 20, 30, 51), false },
        // Inside only an opaque box drawn before it (index 2, box 60..100).
        { 3, new Vector4(70, 70, 80, 80), false },
        // The cover itself, and what is drawn over it.
        { 5, new Vector4(20, 20, 30, 30), false },
        { 7, new Vector4(20, 20, 30, 30), false },
        // The backdrop of a dirty rectangle, drawn before every item.
        { -1, new Vector4(12, 12, 48, 48), true },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Only_what_opaque_boxes_drawn_later_wholly_cover_is_hidden(int index, Vector4 box, bool hidden)
    {
        Cover[] covers = [new(2, new Vector4(60, 60, 100, 100)), new(5, new Vector4(10, 10, 50, 50))];
        Assert.Equal(hidden, !OpaqueCovers.Uncover(index, ref box, covers));
    }

    [Fact]
    public void What_covers_an_item_from_side_to_side_is_cut_off_it_to_the_pixels_left_showing()
    {
        // A bar across the top (it spans the sky only once the panel has taken its left part) and a panel down the left.
        Cover[] covers = [new(6, new Vector4(20, -1, 101, 40.6f)), new(5, new Vector4(-5, -5, 30.4f, 120))];
        var sky = new Vector4(0, 0, 100, 100);
        Assert.True(OpaqueCovers.Uncover(0, ref sky, covers));
        Assert.Equal(new Vector4(30.4f, 40.6f, 100, 100), sky);
        // Pixel column 30 and row 40 have their centres beyond the covers: drawn.
        Assert.Equal(new Rectangle(30, 40, 70, 60), OpaqueCovers.Within(new Rectangle(0, 0, 100, 100), sky));

        // Covered only in part along every side: kept whole.
        var beside = new Vector4(0, 0, 100, 100);
        Assert.True(OpaqueCovers.Uncover(0, ref beside, [new(5, new Vector4(10, 10, 50, 50))]));
        Assert.Equal(new Vector4(0, 0, 100, 100), beside);
    }

    public static TheoryData<SpriteEffects, float, bool, Vector4> Placements => new()
    {
        // A 100x50 raster opaque in x 10..30, y 5..35, centred at (200, 100).
        { SpriteEffects.None, 1f, true, new Vector4(160, 80, 180, 110) },
        { SpriteEffects.FlipHorizontally, 1f, true, new Vector4(220, 80, 240, 110) },
        { SpriteEffects.FlipVertically, 1f, true, new Vector4(160, 90, 180, 120) },
        // Filtered: a pixel and a half less on every side, half a texel more when enlarged.
        { SpriteEffects.None, 1f, false, new Vector4(161.5f, 81.5f, 178.5f, 108.5f) },
        { SpriteEffects.None, 2f, false, new Vector4(123, 63, 157, 117) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_opaque_part_is_placed_as_the_sprite_is_drawn(SpriteEffects effects, float scale, bool exact, Vector4 expected)
    {
        var box = SpriteDraw.OpaqueBox(new XnaVector2(200, 100), new XnaVector2(50, 25), new XnaVector2(scale), effects,
            new Rectangle(300, 400, 100, 50), new Rectangle(10, 5, 20, 30), exact);
        Assert.Equal(expected, box);
    }

    public static TheoryData<string, Vector4[], Vector4[]> Hidden => new()
    {
        // The field's box (0..400 x 100..300) under a panel down the left that spans it: only the right shows.
        { "spanned", [new(-5, 0, 150, 310)], [new(150, 100, 400, 300)] },
        // A panel that ends above the box's bottom: the band below it and the part beside it.
        { "short of the bottom", [new(-5, 0, 150, 280)], [new(0, 280, 400, 300), new(150, 100, 400, 280)] },
        // Edges between pixels: the pixels it covers only in part still show.
        { "part pixels", [new(-5, 0, 150.5f, 279.5f)], [new(0, 279, 400, 300), new(150, 100, 400, 279)] },
        // Hidden whole, and not at all.
        { "all", [new(-5, 0, 410, 310)], [] },
        { "beside", [new(400, 0, 500, 310)], [new(0, 100, 400, 300)] },
        // A small picture in the middle would cut the box into four for little: it stays whole.
        { "small", [new(100, 150, 150, 200)], [new(0, 100, 400, 300)] },
        // A large one in the middle leaves the four bands around it.
        { "large", [new(100, 150, 300, 250)], [new(0, 100, 400, 150), new(0, 250, 400, 300), new(0, 150, 100, 250), new(300, 150, 400, 250)] },
        // A panel and a bar across the top of what it leaves.
        { "two", [new(-5, 0, 150, 310), new(140, 90, 500, 130)], [new(150, 130, 400, 300)] },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void What_opaque_pictures_over_a_box_hide_is_cut_out_of_it(string what, Vector4[] hiders, Vector4[] expected)
    {
        var pieces = new Vector4[16];
        var n = OpaqueCovers.Exposed(new Vector4(0, 100, 400, 300), hiders, pieces);
        static string Sorted(IEnumerable<Vector4> boxes) => string.Join(" ", boxes.Select(b => b.ToString()).Order(StringComparer.Ordinal));
        Assert.True(Sorted(expected) == Sorted(pieces.Take(n)), $"{what}: {Sorted(pieces.Take(n))}");
    }

    [Fact]
    public void A_box_cut_by_many_pictures_keeps_what_it_has_no_room_to_cut()
    {
        // A row of large pictures, each of which would cut each piece into three: the pieces stay within their
        // room, apart, and together with the whole pixels hidden they make up the box.
        var hiders = Enumerable.Range(0, 12).Select(i => new Vector4(10 + 80 * i, 120, 70 + 80 * i, 280)).ToArray();
        var box = new Vector4(0, 100, 1000, 300);
        var pieces = new Vector4[16];
        var n = OpaqueCovers.Exposed(box, hiders, pieces);
        Assert.InRange(n, 1, 16);
        var shown = 0f;
        for (var a = 0; a < n; a++)
        {
            shown += (pieces[a].Z - pieces[a].X) * (pieces[a].W - pieces[a].Y);
            for (var b = a + 1; b < n; b++)
                Assert.False(pieces[a].X < pieces[b].Z && pieces[b].X < pieces[a].Z && pieces[a].Y < pieces[b].W && pieces[b].Y < pieces[a].W);
        }
        var cut = hiders.Count(h => pieces.Take(n).All(p => !(p.X < h.Z && h.X < p.Z && p.Y < h.W && h.Y < p.W)));
        Assert.True(cut > 0);
        Assert.Equal(200f * 1000f - cut * 60f * 160f, shown);
    }
}
