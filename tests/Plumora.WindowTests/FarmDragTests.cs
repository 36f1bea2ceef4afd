using SkiaSharp;

namespace Plumora.WindowTests;

[Collection("window")]
public sealed class FarmDragTests(DisplayFixture display) : ScratchFolderTests("plumora-farm-")
{
    /// <summary>The field as a run of the game scene (a fresh data folder each time) shows it after <paramref name="frames"/> frames of the same scripted drag.</summary>
    private SKBitmap FieldAfter(int frames, string input)
    {
        var shot = Path.Combine(dir, $"farm-{frames}.png");
        var (code, output) = Plumora.Run(display, "--scene", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--input", input, "--seed", "3", "--no-ads");
        Assert.True(code == 0, output);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        return bitmap;
    }

    /// <summary>Pixels that differ on the field's ground (right of the catalogue, below the sky, where clouds drift of their own).</summary>
    private static int Differences(SKBitmap a, SKBitmap b)
    {
        var view = new View(a.Width, a.Height);
        var (left, top) = view.Screen(-5.2f, 0.5f);
        var n = 0;
        for (var y = top; y < a.Height; y += 2)
        {
            for (var x = left; x < a.Width; x += 2)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                    n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_drag_moves_the_field_and_it_glides_on_to_a_stop()
    {
        var view = new View(1280, 720);
        // Hold the ground, sweep three units to the left in six frames, let go.
        var lines = new List<string> { $"10 down {view.Reference(6f, -3f)}" };
        for (var i = 1; i <= 6; i++)
            lines.Add($"{10 + i} move {view.Reference(6f - 0.5f * i, -3f)}");
        lines.Add($"17 up {view.Reference(3f, -3f)}");
        var input = Path.Combine(dir, "drag.txt");
        File.WriteAllLines(input, lines);

        using var before = FieldAfter(9, input);
        using var released = FieldAfter(18, input);
        using var settled = FieldAfter(120, input);
        using var later = FieldAfter(150, input);

        Assert.True(Differences(before, released) > 1000, "the drag did not move the field");
        Assert.True(Differences(released, settled) > 1000, "the field did not glide on after the release");
        Assert.Equal(0, Differences(settled, later));
    }
}
