using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Drawing.Interop;
using Plumora.Engine.Services;
using SkiaSharp;

namespace Plumora.Desktop;

/// <summary>
/// --screenshot FILE: the last frame of a --frames run as a PNG. It is what the window shows once that frame is
/// presented, as the X server holds it, so that a frame the player did not see is never what the picture shows;
/// where the window system cannot say, the frame read back from the back buffer before the present.
/// </summary>
internal sealed class ScreenshotProbe(string file, GraphicsDevice device, IntPtr window, ILog log) : IWindowProbe
{
    private (byte[]? Pixels, int Width, int Height)? drawn;

    public bool Failed { get; private set; }

    public void Drawn(in DrawnInfo frame)
    {
        if (frame.Last)
            drawn = ReadBackBuffer(frame.Width, frame.Height);
    }

    public void Presented()
    {
        if (drawn is not { } frame)
            return;
        drawn = null;
        Save(frame);
    }

    private (byte[]? Pixels, int Width, int Height) ReadBackBuffer(int width, int height)
    {
        try
        {
            var pixels = new Color[width * height];
            device.GetBackBufferData(pixels);
            return (MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray(), width, height);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            log.Debug($"the frame could not be read back: {ex.Message}");
            return (null, width, height);
        }
    }

    private void Save((byte[]? Pixels, int Width, int Height) frame)
    {
        var (pixels, width, height) = frame;
        var source = "the back buffer";
        var shown = new byte[width * height * 4];
        if (WindowSurface.TryRead(window, width, height, shown))
            (pixels, source) = (shown, "the window");
        try
        {
            if (pixels is null)
                throw new InvalidOperationException("neither the window nor the back buffer could be read");
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            var span = bitmap.GetPixelSpan();
            pixels.CopyTo(span);
            // What is on screen is opaque, whatever the blending left in the alpha channel.
            for (var i = 3; i < span.Length; i += 4)
                span[i] = 255;
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = File.Create(full))
                data.SaveTo(stream);
            log.Info($"screenshot {full} ({width}x{height}, from {source})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            log.Info($"could not save the screenshot {file}: {ex.Message}");
            Failed = true;
        }
    }
}
