/*
 * Starts the real program on the fixture's display and judges it from outside: by its exit code,
 * its printed lines, the size and colours of a screenshot, and the settings file it leaves behind.
 * A test may plant that file with Remember, then run the program, often through ShotSize, which
 * hands back the size the window really had. Runs within one test share a config folder, so what
 * one run writes the next one reads, and the order of the runs matters. Nothing passes between
 * tests, since xUnit builds a new instance, and with it a new scratch folder, for each.
 */
using System.Globalization;
using SkiaSharp;

namespace Plumora.WindowTests;

/// <summary>What the program remembers in the player's settings file, the mute key, the icon and the command's name.</summary>
[Collection("window")]
public sealed class SettingsWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-settings-")
{
    private string Config => Path.Combine(dir, "config");
    private string SettingsFile => Path.Combine(Config, "plumora", "settings");

    /// <summary>
    /// Measures the window by its picture: five frames, a screenshot, and the decoded bitmap's
    /// width and height. The old screenshot is deleted first, because several calls in one test use
    /// the same path and a run that wrote none would otherwise be measured by its predecessor's.
    /// </summary>
    private (int Width, int Height) ShotSize(params string[] args)
    {
        var shot = Path.Combine(dir, "shot.png");
        File.Delete(shot);
        var (code, output) = Plumora.RunWithConfig(display, Config, [.. args, "--frames", "5", "--screenshot", shot]);
        Assert.True(code == 0, output);
        using var bitmap = SKBitmap.Decode(shot);
        return (bitmap.Width, bitmap.Height);
    }

    /// <summary>
    /// Replaces the whole settings file, so keys from an earlier run are gone. The folder is
    /// created here because the program may not have run yet.
    /// </summary>
    private void Remember(string settings)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, settings);
    }

    [Fact]
    public void The_remembered_size_opens_the_window_and_size_wins_for_its_run_only_as_mute_does()
    {
        // This run starts with no settings file and must write one, or the read below throws. The
        // next run, without options, opens at 1280x720, which shows that 900x600 did not stick.
        Assert.Equal((900, 600), ShotSize("--size", "900x600", "--mute"));
        var written = File.ReadAllText(SettingsFile);
        Assert.DoesNotContain("window.width", written, StringComparison.Ordinal);
        Assert.DoesNotContain("sound.muted", written, StringComparison.Ordinal);
        Assert.Equal((1280, 720), ShotSize());

        // The same remembered size is checked before and after a run with --size: 800x450, then
        // 1024x768 for that run, then 800x450 again.
        Remember("window.width = 800\nwindow.height = 450\n");
        Assert.Equal((800, 450), ShotSize());
        Assert.Equal((1024, 768), ShotSize("--size", "1024x768"));
        Assert.Equal((800, 450), ShotSize());
        Assert.False(File.Exists(SettingsFile + ".tmp"), "the temporary file was left behind");
    }

    /// <summary>
    /// Width and height are raised separately: 100x600 becomes 160x600, keeping its height, while
    /// 10x10 is too small both ways and becomes 160x90. The message must appear on exactly one
    /// line.
    /// </summary>
    [Theory]
    [InlineData("10x10", 160, 90)]
    [InlineData("100x600", 160, 600)]
    public void A_size_below_the_smallest_window_opens_the_smallest_and_says_so(string size, int width, int height)
    {
        var shot = Path.Combine(dir, "small.png");

        var (code, output) = Plumora.RunWithConfig(display, Config, "--size", size, "--frames", "5", "--screenshot", shot, "--mute");

        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), l => l.StartsWith($"--size {size} is smaller than the smallest window, 160x90: it opens at {width}x{height}", StringComparison.Ordinal));
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    // Text there is taller than a font page; glyphs are made smaller and drawn scaled up.
    [Theory]
    [InlineData(1280, 14000)]
    [InlineData(800, 16384)]
    public void A_very_tall_window_shows_the_menu(int width, int height)
    {
        var shot = Path.Combine(dir, "tall.png");

        var (code, output) = Plumora.Run(display, "--size", $"{width}x{height}", "--frames", "5", "--screenshot", shot, "--mute");

        Assert.True(code == 0, output);
        Assert.DoesNotContain("error", output, StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(width, bitmap.Width);
        // The height may come out lower than asked, unlike the width, so the square sampled below
        // is centred on the bitmap's own height.
        Assert.InRange(bitmap.Height, 1, height);
        // The menu's panel, cream, fills the middle of the window.
        var cream = HouseAdWindowTests.Count(bitmap, width / 2 - 20, width / 2 + 20, bitmap.Height / 2 - 20, bitmap.Height / 2 + 20,
            c => c.Red > 220 && c.Green > 210 && c.Blue > 180);
        // The threshold is 800 pixels, about half of the sampled square, so lettering over the
        // panel does not fail the test.
        Assert.True(cream > 40 * 40 / 2, $"no menu panel in the middle ({cream} pixels)");
    }

    [Fact]
    public void A_link_planted_as_the_temporary_settings_file_is_not_written_through_and_a_pipe_as_the_settings_does_not_block()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        var target = Path.Combine(dir, "not-ours");
        File.WriteAllText(target, "someone else's file");
        File.CreateSymbolicLink(SettingsFile + ".tmp", target);

        Assert.Equal((900, 600), ShotSize("--size", "900x600"));
        Assert.Equal("someone else's file", File.ReadAllText(target));
        // The size given for the run is not remembered; the window's place is.
        Assert.Contains("window.fullscreen = false", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
        // LinkTarget is read from the link itself, so a link still lying there fails the check
        // whatever it points to.
        Assert.False(File.Exists(SettingsFile + ".tmp") || new FileInfo(SettingsFile + ".tmp").LinkTarget is not null);

        // The path must be free, as mkfifo refuses an existing name. Opening a pipe to read waits
        // for a writer, and none ever comes here, so a plain read of the settings would hang the
        // run.
        File.Delete(SettingsFile);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [SettingsFile]))
            mkfifo.WaitForExit();
        // read as empty: the default size, and the pipe is replaced by a real file at exit
        Assert.Equal((1280, 720), ShotSize());
        Assert.Contains("window.width = 1280", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Some cases pair a usable value with a bad or absent one, and the default must still win as a
    /// whole: "banana" by 600 opens at 1280x720, not 1280x600, and a lone width of 640 is not used
    /// either. The twenty nines overflow even a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("window.width = banana\nwindow.height = 600\n")]
    [InlineData("window.width = -5\nwindow.height = 0\nwindow.fullscreen = maybe\nsound.muted = 2\n")]
    [InlineData("window.width = 99999999999999999999\nwindow.height = 600\nwindow.x = 1e9\nwindow.y = nothing\n")]
    [InlineData("= 3\njust words\n\u0000\u0001\u00ff binary\nwindow.width = 640\n")]
    // Too small to use: a collapsed window, or a slip of the mouse.
    [InlineData("window.width = 10\nwindow.height = 10\n")]
    [InlineData("window.width = 1280\nwindow.height = 1\n")]
    public void Nonsense_in_the_settings_is_ignored_with_a_log_line_and_the_window_opens_at_its_default(string settings)
    {
        Remember(settings);
        var shot = Path.Combine(dir, "shot.png");

        var (code, output) = Plumora.RunWithConfig(display, Config, "--frames", "5", "--screenshot", shot, "--mute");

        Assert.True(code == 0, output);
        Assert.Contains("ignored", output, StringComparison.Ordinal);
        using (var bitmap = SKBitmap.Decode(shot))
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // Written back sane at exit.
        Assert.Contains("window.width = 1280", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
    }

    [Fact]
    public void M_mutes_the_sound_the_next_run_starts_muted_and_the_window_has_its_title_and_icon()
    {
        using (var game = Plumora.StartWithConfig(display, Config, "--verbose"))
        {
            Assert.True(game.WaitForLine("scene 0", TimeSpan.FromSeconds(30)), game.Output);
            Assert.DoesNotContain("sound off", game.Output, StringComparison.Ordinal);
            var window = XTools.Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "^Plumora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

            // The icon is 2 + 256 * 256 = 65538 values of 32 bits, about 262 kB, so -len is set
            // well above that to get it untruncated. The format 32c prints plain decimal numbers,
            // which the parsing below needs.
            var icon = XTools.Run(display, "xprop", "-len", "1000000", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
            var values = icon[(icon.IndexOf('=', StringComparison.Ordinal) + 1)..]
                .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(values.Length > 2, $"no window icon: {icon}");
            // The property holds a width, a height and then the pixels row by row, and may hold
            // several icons in a row. The exact count below therefore also proves there is only
            // one.
            Assert.Equal((256u, 256u), (values[0], values[1]));
            Assert.Equal(2 + 256 * 256, values.Length);
            // ARGB: the picture's middle is opaque, and it is a picture, not one flat colour.
            Assert.Equal(0xFFu, values[2 + 128 * 256 + 128] >> 24);
            Assert.True(values.Skip(2).Distinct().Count() > 100, "the icon is nearly one colour");

            // The key counts only once the window has the focus, which a bare X server gives when it gets to it.
            XTools.Xdotool(display, "windowfocus", "--sync", window);
            var muted = false;
            // A key press sent too early can be lost, so it is repeated, with a second's wait each
            // time. The loop must stop at the first "sound off", as a further press could turn the
            // sound on again.
            for (var i = 0; i < 10 && !muted; i++)
            {
                XTools.Xdotool(display, "key", "m");
                muted = game.WaitForLine("sound off", TimeSpan.FromSeconds(1));
            }
            Assert.True(muted, game.Output);
            Assert.DoesNotContain("sound on", game.Output, StringComparison.Ordinal);

            // SIGTERM, unlike SIGKILL, can be handled, so the program gets to save its settings
            // and exit with 0. The file is read only after that exit.
            System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        }
        Assert.Contains("sound.muted = true", File.ReadAllText(SettingsFile), StringComparison.Ordinal);

        // No --mute is given, so the muted start can only come from the remembered setting.
        var (code, output) = Plumora.RunWithConfig(display, Config, "--frames", "5", "--verbose");
        Assert.True(code == 0, output);
        Assert.Contains(", sound off", output.Split('\n').First(l => l.StartsWith("data folder", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_speaker_button_and_the_first_purchase_are_remembered_in_the_settings_file_not_in_the_store()
    {
        // In the game scene at 1280x720: the speaker at the bottom right, the first catalogue row at the top left.
        var view = new View(1280, 720);
        // The speaker's x is worked out from the view's reference width, while the catalogue row
        // has a fixed place.
        var speaker = view.Reference(view.ReferenceWidth / 96f - 0.85f, -6.75f);
        var firstRow = view.Reference(-9.5f, 4.4f);
        var input = Path.Combine(dir, "input.txt");
        // Two clicks, each a press and a later release; the last step is numbered 15, well within
        // the 40 frames of the run.
        File.WriteAllLines(input, [$"5 down {speaker}", $"8 up {speaker}", $"12 down {firstRow}", $"15 up {firstRow}"]);

        using (var game = Plumora.StartWithConfig(display, Config, "--scene", "1", "--frames", "40", "--input", input, "--verbose"))
        {
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.True(Plumora.HasLine(game.Output, "sound off"), game.Output);
            // The purchase must leave its hint mark in the settings file alone, so the store is
            // searched for the word in any case.
            var store = File.ReadAllText(Path.Combine(game.WorkDirectory, "data", "store.txt"));
            Assert.DoesNotContain("hint", store, StringComparison.OrdinalIgnoreCase);
        }
        var written = File.ReadAllText(SettingsFile);
        Assert.Contains("sound.muted = true", written, StringComparison.Ordinal);
        Assert.Contains("game.hints = 1", written, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_command_plumora_and_lists_the_debug_option_too()
    {
        var (code, output) = Plumora.Run(display, "--help");

        Assert.Equal(0, code);
        // The match spans two lines, hence the normalised line endings.
        Assert.Contains("Usage:\n  plumora [", output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.DoesNotContain("Plumora.Desktop", output, StringComparison.Ordinal);
        Assert.Contains("--show-ad <PLACEMENT>", output, StringComparison.Ordinal);
    }
}
