using System.Diagnostics;
using System.Globalization;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>The X tools (xdotool, xprop, import) run against the test display, for what only a real window shows.</summary>
internal static class XTools
{
    public static string Xdotool(DisplayFixture display, params string[] args) => Xdotool(display.Display, args);

    /// <summary>As <see cref="Xdotool(DisplayFixture, string[])"/>, on the display named <paramref name="display"/>.</summary>
    public static string Xdotool(string display, params string[] args) =>
        Run(display, "xdotool", args, _ => $"xdotool {string.Join(' ', args)} failed");

    public static string Run(DisplayFixture display, string program, params string[] args) =>
        Run(display.Display, program, args, code => string.Create(CultureInfo.InvariantCulture, $"{program} {string.Join(' ', args)} failed ({code})"));

    /// <summary>Moves the pointer to <paramref name="at"/> in the window, lets the program see it there, then clicks.</summary>
    public static void Click(DisplayFixture display, string window, (int X, int Y) at)
    {
        Xdotool(display, "mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Xdotool(display, "click", "1");
    }

    /// <summary>What the window shows on the display now, read back from the X server (ImageMagick's import).</summary>
    public static SKBitmap Capture(DisplayFixture display, string window) => Capture(display.Display, window);

    /// <summary>As <see cref="Capture(DisplayFixture, string)"/>, on the display named <paramref name="display"/>.</summary>
    public static SKBitmap Capture(string display, string window)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-window", window, "png:-" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        using var png = new MemoryStream();
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(png);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"import -window {window} failed ({p.ExitCode}): {error.Result}");
        png.Position = 0;
        return SKBitmap.Decode(png) ?? throw new InvalidOperationException($"import -window {window} gave no picture");
    }

    private static string Run(string display, string program, string[] args, Func<int, string> failure)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, failure(p.ExitCode));
        return text;
    }
}
