using SkiaSharp;

namespace Plumora.WindowTests;

internal static class PixelDiff
{
    /// <summary>How many pixels of two same-sized pictures differ by more than <paramref name="over"/> colour levels, and by how many at most.</summary>
    public static (int Differing, int Worst) Compare(SKBitmap a, SKBitmap b, int over = 0)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        var worst = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                worst = Math.Max(worst, d);
                if (d > over)
                    differing++;
            }
        }
        return (differing, worst);
    }
}
