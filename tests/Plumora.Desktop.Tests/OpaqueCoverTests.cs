using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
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
        SceneDrawer.Cover[] covers = [new(2, new Vector4(60, 60, 100, 100)), new(5, new Vector4(10, 10, 50, 50))];
        Assert.Equal(hidden, !SceneDrawer.Uncover(index, ref box, covers));
    }

    [Fact]
    public void What_covers_an_item_from_side_to_side_is_cut_off_it_to_the_pixels_left_showing()
    {
        // A bar across the top (it spans the sky only once the panel has taken its left part) and a panel down the left.
        SceneDrawer.Cover[] covers = [new(6, new Vector4(20, -1, 101, 40.6f)), new(5, new Vector4(-5, -5, 30.4f, 120))];
        var sky = new Vector4(0, 0, 100, 100);
        Assert.True(SceneDrawer.Uncover(0, ref sky, covers));
        Assert.Equal(new Vector4(30.4f, 40.6f, 100, 100), sky);
        // Pixel column 30 and row 40 have their centres beyond the covers: drawn.
        Assert.Equal(new Rectangle(30, 40, 70, 60), SceneDrawer.Within(new Rectangle(0, 0, 100, 100), sky));

        // Covered only in part along every side: kept whole.
        var beside = new Vector4(0, 0, 100, 100);
        Assert.True(SceneDrawer.Uncover(0, ref beside, [new(5, new Vector4(10, 10, 50, 50))]));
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
        var box = SceneDrawer.OpaqueBox(new XnaVector2(200, 100), new XnaVector2(50, 25), new XnaVector2(scale), effects,
            new Rectangle(300, 400, 100, 50), new Rectangle(10, 5, 20, 30), exact);
        Assert.Equal(expected, box);
    }
}
