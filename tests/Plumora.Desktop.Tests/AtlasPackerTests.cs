using Microsoft.Xna.Framework;
using Plumora.Drawing;

namespace Plumora.Desktop.Tests;

public sealed class AtlasPackerTests
{
    /// <summary>The rasters of a late game at 1280x720 with the lottery open, framed and padded: half a page, which rows of shelves did not hold.</summary>
    private static readonly (int W, int H)[] LateGame =
    [
        (111, 57), (140, 72), (28, 31), (28, 34), (28, 34), (254, 74), (29, 35), (273, 33), (33, 33), (34, 34),
        (359, 116), (39, 39), (364, 237), (388, 744), (42, 42), (465, 57), (465, 74), (465, 76), (55, 55), (55, 55),
        (57, 28), (571, 446), (60, 60), (60, 60), (62, 62), (64, 64), (82, 100), (83, 34), (87, 69), (890, 614),
        (890, 614), (94, 75), (920, 139), (100, 100), (100, 100), (100, 100), (100, 100), (103, 103), (103, 103),
        (103, 103), (103, 103), (103, 103), (103, 103), (103, 103),
    ];

    [Fact]
    public void A_late_game_fits_on_one_page_placed_tallest_first()
    {
        var packer = new AtlasPacker(2048);
        var placed = new List<Rectangle>();
        foreach (var (w, h) in LateGame.OrderByDescending(s => s.H))
        {
            Assert.True(packer.TryPlace(w, h, out var at), $"no room for {w}x{h} after {placed.Count} rasters");
            placed.Add(at);
        }
        AssertApart(placed, 2048);
    }

    [Fact]
    public void A_late_game_keeps_to_the_rows_in_use_leaving_the_bottom_of_the_page_unmade()
    {
        // A page's texture is only as tall as its slots reach: they must not spread down the page.
        var packer = new AtlasPacker(2048, 2048);
        var placed = new List<Rectangle>();
        var reach = 0;
        foreach (var (w, h) in LateGame.OrderByDescending(s => s.H))
        {
            Assert.True(packer.TryPlace(w, h, reach, out var at), $"no room for {w}x{h} after {placed.Count} rasters");
            placed.Add(at);
            reach = Math.Max(reach, at.Bottom);
        }
        AssertApart(placed, 2048);
        Assert.InRange(reach, 1, 1408);
    }

    [Fact]
    public void A_raster_goes_where_it_makes_the_page_no_taller()
    {
        var packer = new AtlasPacker(1024, 1024);
        Assert.True(packer.TryPlace(600, 300, 0, out _));
        // The snuggest fit is the strip below, but the one beside keeps the page 300 rows tall.
        Assert.True(packer.TryPlace(400, 300, 300, out var beside));
        Assert.Equal(new Rectangle(600, 0, 400, 300), beside);
        // With no room in the rows in use, as few rows below as can be.
        Assert.True(packer.TryPlace(500, 100, 300, out var below));
        Assert.Equal(300, below.Y);
    }

    [Fact]
    public void A_slot_given_back_takes_a_raster_again()
    {
        var packer = new AtlasPacker(2048);
        var slots = new Rectangle[4];
        for (var i = 0; i < 4; i++)
            Assert.True(packer.TryPlace(1024, 1024, out slots[i]));
        Assert.False(packer.TryPlace(1024, 1024, out _));
        packer.Free(slots[2]);
        Assert.True(packer.TryPlace(1000, 1000, out var again));
        Assert.Equal(slots[2].Location, again.Location);
        // What is left of the slot is a sliver too thin for anything but a sliver.
        Assert.False(packer.TryPlace(30, 30, out _));
    }

    [Fact]
    public void Pictures_growing_and_given_back_at_random_never_share_a_pixel()
    {
        var random = new Random(14);
        var packer = new AtlasPacker(1024);
        var live = new List<Rectangle>();
        for (var round = 0; round < 2000; round++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                var i = random.Next(live.Count);
                packer.Free(live[i]);
                live.RemoveAt(i);
                continue;
            }
            var (w, h) = (random.Next(8, 200), random.Next(8, 200));
            if (packer.TryPlace(w, h, out var at))
            {
                Assert.Equal((w, h), (at.Width, at.Height));
                live.Add(at);
            }
        }
        Assert.True(live.Count > 10, $"only {live.Count} rasters held");
        AssertApart(live, 1024);
    }

    private static void AssertApart(List<Rectangle> slots, int size)
    {
        var page = new Rectangle(0, 0, size, size);
        for (var i = 0; i < slots.Count; i++)
        {
            Assert.True(page.Contains(slots[i]), $"{slots[i]} is off the page");
            for (var j = i + 1; j < slots.Count; j++)
                Assert.False(slots[i].Intersects(slots[j]), $"{slots[i]} and {slots[j]} overlap");
        }
    }

    [Fact]
    public void A_framed_raster_repeats_its_edge_around_it()
    {
        // 2x2 pixels a, b / c, d in the middle of a 4x4 buffer, one byte standing for each pixel's four.
        byte a = 1, b = 2, c = 3, d = 4;
        var framed = new byte[4 * 4 * 4];
        void Set(int x, int y, byte v) => framed.AsSpan((y * 4 + x) * 4, 4).Fill(v);
        Set(1, 1, a);
        Set(2, 1, b);
        Set(1, 2, c);
        Set(2, 2, d);
        PictureCache.Frame(framed, 2, 2);
        byte[] expected = [a, a, b, b, a, a, b, b, c, c, d, d, c, c, d, d];
        for (var i = 0; i < 16; i++)
            Assert.True(framed.AsSpan(i * 4, 4).IndexOfAnyExcept(expected[i]) < 0, $"pixel {i % 4},{i / 4}");
    }
}
