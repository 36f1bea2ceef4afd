using System.Diagnostics;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.WindowTests;

/// <summary>The menu's "copy my game" and "paste a game" through the X server's clipboard, read and set with xclip.</summary>
[Collection("window")]
public sealed class ClipboardWindowTests(DisplayFixture display) : ScratchFolderTests("plumora-clipboard-")
{
    private const string Copy = "copy game";
    private const string Paste = "paste game";

    private static System.Numerics.Vector2 Where(string name)
    {
        var host = Layout.Host(GameScenes.Menu);
        return host.ScreenPoint(Layout.Find(host.Scene, name));
    }

    /// <summary>Where the question's Replace button stands once a game is offered.</summary>
    private static System.Numerics.Vector2 ReplaceButton(string line)
    {
        // a language chosen, so that no picker covers the menu
        var store = new MemoryPreferences();
        store.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, 1, store);
        host.Load(GameScenes.Menu);
        host.Step(3);
        host.Clipboard.Text = line;
        host.Tap(Layout.Find(host.Scene, Paste));
        return host.ScreenPoint(Layout.Find(host.Scene, "replace"));
    }

    private Process Xclip(params string[] args)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Display;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>What the clipboard holds now (empty when no one holds it).</summary>
    private string ClipboardText()
    {
        using var read = Xclip("-selection", "clipboard", "-o");
        read.StandardInput.Close();
        var text = read.StandardOutput.ReadToEnd();
        read.WaitForExit(10_000);
        return text;
    }

    /// <summary>xclip holding <paramref name="text"/> on the clipboard until it is ended.</summary>
    private Process Offer(string text)
    {
        var offer = Xclip("-selection", "clipboard", "-i", "-quiet");
        offer.StandardInput.Write(text);
        offer.StandardInput.Close();
        var clock = Stopwatch.StartNew();
        while (ClipboardText() != text)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "xclip did not take the clipboard");
            Thread.Sleep(50);
        }
        return offer;
    }

    private static void End(Process? p)
    {
        if (p is null)
            return;
        if (!p.HasExited)
            p.Kill();
        p.WaitForExit();
        p.Dispose();
    }

    /// <summary>The program on the test's display, on <paramref name="data"/>, for <paramref name="frames"/> frames with a script's input.</summary>
    private ProgramProcess Start(string data, int frames, string script, bool verbose = false)
    {
        var alsoft = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(alsoft, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(dir, "sound.wav")}\n");
        string[] args = ["--data-dir", data, "--size", "1280x720", "--mute", "--no-ads", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, .. verbose ? new[] { "--verbose" } : []];
        return new ProgramProcess(args, new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["ALSOFT_CONF"] = alsoft,
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
        });
    }

    private (int Code, string Output) Run(string data, int frames, string script, bool verbose = false)
    {
        using var run = Start(data, frames, script, verbose);
        var code = run.WaitForExit(TimeSpan.FromSeconds(90));
        return (code, run.Output);
    }

    /// <summary>The entries of a store file, read as the game reads them.</summary>
    private Dictionary<string, (bool IsFloat, int Bits)> Entries(byte[] storeFile)
    {
        var folder = Directory.CreateTempSubdirectory("plumora-entries-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, FilePreferences.StoreFileName), storeFile);
            return SavedGame.Read(folder).Entries;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private string Script(params string[][] events)
    {
        var path = Path.Combine(dir, "input.txt");
        File.WriteAllLines(path, events.SelectMany(e => e));
        return path;
    }

    [Fact]
    public void Copy_my_game_puts_the_line_an_export_writes_on_the_clipboard()
    {
        var (data, _) = LateGame();
        var export = Path.Combine(dir, "game.txt");
        Assert.Equal(0, ProgramRun.Run(["export", export, "--data-dir", data]).Code);
        // what the menu copies is the store as the game holds it: the same entries the export reads
        using var run = Start(data, 1800, Script(Layout.Tap(30, Where(Copy))));
        var clock = Stopwatch.StartNew();
        string copied;
        while (!(copied = ClipboardText()).StartsWith(GameTransfer.Header, StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30) && !run.HasExited, "nothing copied: " + run.Output);
            Thread.Sleep(100);
        }
        run.KillHard();

        Assert.True(GameTransfer.TryDecode(copied, Birsa.FindStoreDamage, out var game, out var why), why);
        Assert.True(GameTransfer.TryDecode(File.ReadAllBytes(export), Birsa.FindStoreDamage, out var exported, out why), why);
        Assert.Equal(exported.StoreEntries, game.StoreEntries);
    }

    [Fact]
    public void A_pasted_game_replaces_the_saved_one_once_confirmed_and_the_replaced_one_is_kept()
    {
        var (data, _) = LateGame();
        var original = File.ReadAllBytes(Path.Combine(data, "store.txt"));
        // a first game, exported from a folder of its own
        var other = Path.Combine(dir, "other");
        Directory.CreateDirectory(other);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "first.txt"), Path.Combine(other, "store.txt"));
        var export = Path.Combine(dir, "first-game.txt");
        Assert.Equal(0, ProgramRun.Run(["export", export, "--data-dir", other]).Code);
        var line = File.ReadAllText(export).TrimEnd();
        var offer = Offer(line);
        try
        {
            var (code, output) = Run(data, 120, Script(Layout.Tap(20, Where(Paste)), Layout.Tap(60, ReplaceButton(line))));
            Assert.True(code == 0, output);
        }
        finally
        {
            End(offer);
        }

        // the game it replaced, as the game had saved it at start (with its check line)
        Assert.Equal(Entries(original), Entries(File.ReadAllBytes(Path.Combine(data, "store.before-import"))));
        Assert.Equal(SavedGame.Read(other).Entries, SavedGame.Read(data).Entries);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("plumora-game 1 cGx1bW9yYQ== - 0123456789ABCDEF")]
    public void A_clipboard_with_no_game_changes_nothing(string? text)
    {
        var (data, _) = LateGame();
        var before = SavedGame.Read(data).Entries;
        // With nothing offered, whoever held the clipboard last lets go of it.
        Process? offer = Offer(text ?? "");
        if (text is null)
        {
            End(offer);
            offer = null;
        }
        try
        {
            var (code, output) = Run(data, 90, Script(Layout.Tap(20, Where(Paste))), verbose: true);
            Assert.True(code == 0, output);
            Assert.Contains("the clipboard holds no game", output, StringComparison.Ordinal);
        }
        finally
        {
            End(offer);
        }

        Assert.False(File.Exists(Path.Combine(data, "store.before-import")));
        Assert.Equal(before, SavedGame.Read(data).Entries);
    }
}
