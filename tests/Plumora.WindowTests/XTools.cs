using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>The X tools (xdotool, xprop, import) run against the test display, for what only a real window shows.</summary>
internal static class XTools
{
    public static string Xdotool(DisplayFixture display, params string[] args) => Xdotool(display.Display, args);

    public static string Xdotool(string display, params string[] args) =>
        Run(display, "xdotool", args, _ => $"xdotool {string.Join(' ', args)} failed");

    public static string Run(DisplayFixture display, string program, params string[] args) => Run(display.Display, program, args);

    public static string Run(string display, string program, params string[] args) =>
        Run(display, program, args, code => string.Create(CultureInfo.InvariantCulture, $"{program} {string.Join(' ', args)} failed ({code})"));

    /// <summary>Runs an X tool that may fail (a window not there yet): its exit code and what it printed.</summary>
    public static (int Code, string Output) TryRun(string display, string program, params string[] args)
    {
        using var p = Start(display, program, args);
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }

    /// <summary>Moves the pointer to <paramref name="at"/> in the window, lets the program see it there, then clicks.</summary>
    public static void Click(DisplayFixture display, string window, (int X, int Y) at) => Click(display.Display, window, at);

    /// <inheritdoc cref="Click(DisplayFixture, string, ValueTuple{int, int})"/>
    public static void Click(string display, string window, (int X, int Y) at)
    {
        Xdotool(display, "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool(display, "click", "1");
    }

    public static SKBitmap Capture(DisplayFixture display, string window) => Capture(display.Display, window);

    /// <summary>
    /// What the window shows on the display now, read back from the X server (ImageMagick's import, as a PPM: no
    /// compression to wait for). Null when the server will not read it (gone, unmapped, reaching past the screen).
    /// </summary>
    public static SKBitmap? TryCapture(string display, string window)
    {
        using var p = Start(display, "import", ["-silent", "-window", window, "-depth", "8", "ppm:-"], stderr: true);
        var error = p.StandardError.ReadToEndAsync();
        using var ppm = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ppm);
        p.WaitForExit();
        error.Wait();
        return p.ExitCode == 0 ? Ppm(ppm.ToArray()) : null;
    }

    /// <summary>What the window shows on the display now, read back from the X server.</summary>
    public static SKBitmap Capture(string display, string window) =>
        TryCapture(display, window) ?? throw new InvalidOperationException($"import -window {window} on {display} gave no picture");

    /// <summary>A binary PPM (P6, 8 bits a channel) as an opaque RGBA bitmap.</summary>
    private static SKBitmap? Ppm(byte[] ppm)
    {
        var at = 0;
        string Field()
        {
            while (at < ppm.Length && char.IsWhiteSpace((char)ppm[at]))
                at++;
            var start = at;
            while (at < ppm.Length && !char.IsWhiteSpace((char)ppm[at]))
                at++;
            return System.Text.Encoding.ASCII.GetString(ppm, start, at - start);
        }
        if (Field() != "P6" || !int.TryParse(Field(), CultureInfo.InvariantCulture, out var width) || !int.TryParse(Field(), CultureInfo.InvariantCulture, out var height)
            || Field() != "255" || width < 1 || height < 1)
            return null;
        // One whitespace byte ends the header.
        var rgb = ppm.AsSpan(at + 1);
        if (rgb.Length < width * height * 3)
            return null;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var pixels = bitmap.GetPixelSpan();
        for (int i = 0, o = 0; i < width * height * 3; i += 3, o += 4)
        {
            pixels[o] = rgb[i];
            pixels[o + 1] = rgb[i + 1];
            pixels[o + 2] = rgb[i + 2];
            pixels[o + 3] = 255;
        }
        return bitmap;
    }

    private static Process Start(string display, string program, string[] args, bool stderr = false)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = stderr, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    private static string Run(string display, string program, string[] args, Func<int, string> failure)
    {
        var (code, text) = TryRun(display, program, args);
        Assert.True(code == 0, failure(code));
        return text;
    }
}
