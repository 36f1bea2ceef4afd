using SkiaSharp;

namespace Plumora.WindowTests;

internal static class PixelDiff
{
    /// <summary>How many pixels of two same-sized pictures differ by more than <paramref name="over"/> colour levels, and by how many at most.</summary>
    public static (int Differing, int Worst) Compare(SKBitmap a, SKBitmap b, int over = 0)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        using var p = Rgba(a);
        using var q = Rgba(b);
        ReadOnlySpan<byte> x = p.Bitmap.GetPixelSpan(), y = q.Bitmap.GetPixelSpan();
        var differing = 0;
        var worst = 0;
        for (var i = 0; i < x.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(x[i] - y[i]), Math.Max(Math.Abs(x[i + 1] - y[i + 1]), Math.Abs(x[i + 2] - y[i + 2])));
            worst = Math.Max(worst, d);
            if (d > over)
                differing++;
        }
        return (differing, worst);
    }

    /// <summary>The picture as tightly packed RGBA rows: itself when it already is, else a copy to be disposed.</summary>
    private static Packed Rgba(SKBitmap bitmap) =>
        bitmap.ColorType == SKColorType.Rgba8888 && bitmap.RowBytes == bitmap.Width * 4
            ? new Packed(bitmap, false)
            : new Packed(bitmap.Copy(SKColorType.Rgba8888) ?? throw new InvalidOperationException("the picture cannot be read as RGBA"), true);

    private readonly record struct Packed(SKBitmap Bitmap, bool Owned) : IDisposable
    {
        public void Dispose()
        {
            if (Owned)
                Bitmap.Dispose();
        }
    }
}
