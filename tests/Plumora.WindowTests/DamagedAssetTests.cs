using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>The program's own files spoiled where it is installed: a damaged font, pictures that point outside themselves.</summary>
[Collection("window")]
public sealed class DamagedAssetTests(DisplayFixture display) : ScratchFolderTests("plumora-assets-")
{
    /// <summary>
    /// A copy of the built program with copies of its fonts and pictures that a test may spoil. Its own files
    /// are copied, for the program finds its assets beside the real path of its assembly; its folders of
    /// native and translated libraries are linked.
    /// </summary>
    private string Install()
    {
        var built = Path.GetDirectoryName(ProgramProcess.ProgramPath)!;
        var install = Path.Combine(dir, "install");
        Directory.CreateDirectory(Path.Combine(install, "assets"));
        foreach (var file in Directory.EnumerateFiles(built))
            File.Copy(file, Path.Combine(install, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(built))
        {
            if (Path.GetFileName(folder) != "assets")
                Directory.CreateSymbolicLink(Path.Combine(install, Path.GetFileName(folder)), folder);
        }
        Directory.CreateSymbolicLink(Path.Combine(install, "assets", "sounds"), Path.Combine(built, "assets", "sounds"));
        foreach (var folder in new[] { "fonts", "pictures" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(built, "assets", folder), "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(install, "assets", folder, Path.GetRelativePath(Path.Combine(built, "assets", folder), file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
        return install;
    }

    private (int Code, string Output, SKBitmap? Shot) RunMenu(string install)
    {
        var shot = Path.Combine(dir, "menu.png");
        using var run = new ProgramProcess(["--data-dir", Path.Combine(dir, "data"), "--frames", "10", "--screenshot", shot, "--mute", "--seed", "1"],
            new Dictionary<string, string>
            {
                ["DISPLAY"] = display.Display,
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                // Rasters kept from an earlier run would spare the program reading the pictures at all.
                ["XDG_CACHE_HOME"] = Path.Combine(dir, "cache"),
            }, program: Path.Combine(install, Path.GetFileName(ProgramProcess.ProgramPath)));
        var code = run.WaitForExit(TimeSpan.FromSeconds(60));
        return (code, run.Output, File.Exists(shot) ? SKBitmap.Decode(shot) : null);
    }

    /// <summary>Pixels of the menu's title ribbon and buttons: red and blue, in the middle of the window.</summary>
    private static int MenuPixels(SKBitmap shot) =>
        HouseAdWindowTests.Count(shot, shot.Width / 4, shot.Width * 3 / 4, shot.Height / 8, shot.Height * 7 / 8,
            c => (c.Blue > 150 && c.Blue > c.Red + 60) || (c.Red > 120 && c.Red > c.Green + 60));

    [Fact]
    public void The_fonts_as_shipped_pass_the_check()
    {
        var (code, output, shot) = RunMenu(Install());

        shot?.Dispose();
        Assert.True(code == 0, output);
        Assert.DoesNotContain("font ", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("DejaVuSans-Bold.ttf", "flipped")]
    [InlineData("DejaVuSans-Bold.ttf", "cut")]
    [InlineData("DejaVuSans-Bold.ttf", "zeroed")]
    [InlineData("DejaVuSans.ttf", "garbage")]
    [InlineData("DroidSansFallback-subset.ttf", "cut")]
    public void A_damaged_font_is_set_aside_like_a_missing_one(string face, string damage)
    {
        var install = Install();
        var font = Path.Combine(install, "assets", "fonts", face);
        var bytes = File.ReadAllBytes(font);
        switch (damage)
        {
            case "flipped":
                // Inside the glyph data, far from the table directory: only a check of the contents sees it.
                for (var i = bytes.Length / 2; i < bytes.Length / 2 + 64; i++)
                    bytes[i] ^= 0x5A;
                break;
            case "cut":
                bytes = bytes[..(bytes.Length / 3)];
                break;
            case "zeroed":
                Array.Clear(bytes, 12, 200);
                break;
            default:
                bytes = [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3))];
                break;
        }
        File.WriteAllBytes(font, bytes);

        var (code, output, shot) = RunMenu(install);

        Assert.True(code == 0, output);
        Assert.Contains($"font {Path.Combine(install, "assets", "fonts", face)} is damaged", output, StringComparison.Ordinal);
        Assert.NotNull(shot);
        using (shot)
            Assert.True(MenuPixels(shot) > 10_000, "the menu is not drawn");
    }

    [Fact]
    public async Task A_picture_that_points_at_a_file_or_an_address_opens_neither()
    {
        var install = Install();
        var pipe = Path.Combine(dir, "secret.png");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])!)
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var outside = $"<image href=\"file://{pipe}\" width=\"10\" height=\"10\"/><image href=\"http://127.0.0.1:{port}/x.png\" width=\"10\" height=\"10\"/>"
            + $"<use href=\"file://{pipe}#a\"/>";
        foreach (var svg in Directory.EnumerateFiles(Path.Combine(install, "assets", "pictures"), "*.svg", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(svg);
            File.WriteAllText(svg, text.Replace("</svg>", outside + "</svg>", StringComparison.Ordinal));
        }
        // Whoever opens the pipe to read it lets this writer through.
        var opened = Task.Run(() =>
        {
            using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            return true;
        });
        var connected = listener.AcceptTcpClientAsync();

        var (code, output, shot) = RunMenu(install);

        Assert.True(code == 0, output);
        await Task.WhenAny(Task.WhenAll(opened, connected), Task.Delay(500));
        Assert.False(opened.IsCompleted, "a picture opened the file it points at");
        Assert.False(connected.IsCompleted, "a picture connected to the address it points at");
        Assert.NotNull(shot);
        using (shot)
            Assert.True(MenuPixels(shot) > 10_000, "the menu is not drawn");
        // Let the waiting writer go.
        using (new FileStream(pipe, FileMode.Open, FileAccess.Read))
        {
        }
    }
}
