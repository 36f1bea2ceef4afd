using System.Globalization;
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Scenes;
using Plumora.Shop;

namespace Plumora.WindowTests;

/// <summary>A first session played through the real window by a script, then the program started again.</summary>
[Collection("window")]
public sealed class RecordPlayTests(DisplayFixture display) : ScratchFolderTests("plumora-play-")
{
    /// <summary>
    /// The session, in frames: English in the picker, Play, buy bird 0 from the catalogue, the second tab,
    /// collect, open the lottery and take the free draw, back to the menu and out by its exit button.
    /// The places come from the scenes built headless; the same script is rehearsed headless first, so a
    /// moved control or a slower reel shows up as a rehearsal that fails, not as a mystery in the window.
    /// </summary>
    internal static List<(long Frame, InputEvent Event)> FirstSession(out int lastFrame)
    {
        var menu = Layout.Host(GameScenes.Menu);
        var english = menu.ScreenPoint(Layout.Find(menu.Scene, "pick 1"));
        var play = menu.ScreenPoint(Layout.Find(menu.Scene, "play"));
        var exit = menu.ScreenPoint(Layout.Find(menu.Scene, "exit"));
        var game = Layout.Host(GameScenes.Game);
        var shop = game.Scene.FindComponent<InterSpawn>()!;
        var row0 = game.ScreenPoint(shop.GetRow(0)!);
        var tab1 = game.ScreenPoint(shop.ButtonKatalog[1].GameObject);

        var events = new List<(long, InputEvent)>();
        void Tap(long f, Vector2 p)
        {
            events.Add((f, new InputEvent(InputKind.PointerDown, p.X, p.Y)));
            events.Add((f + 3, new InputEvent(InputKind.PointerUp, p.X, p.Y)));
        }
        void Key(long f, int code)
        {
            events.Add((f, new InputEvent(InputKind.KeyDown, 0, 0, code)));
            events.Add((f + 2, new InputEvent(InputKind.KeyUp, 0, 0, code)));
        }
        Tap(6, english);
        Tap(20, play);
        Tap(45, row0);
        Tap(65, tab1);
        Key(85, KeyCodes.C);
        Key(100, KeyCodes.L);
        // The window slides in frame by frame; its free-draw button is found where it comes to rest.
        var rehearsal = Rehearse(events, 100 + 90);
        var farm = rehearsal.Scene.FindComponent<MapManager>()!;
        Assert.True(farm.WindLoto!.LocalPosition.X >= 19.99f, "the lottery window has not opened in 90 frames");
        var free = rehearsal.ScreenPoint(rehearsal.Scene.FindComponent<Birsa>()!.LotoBut1!.GameObject);
        Tap(195, free);
        var drawn = Rehearse(events, 635);
        var birsa = drawn.Scene.FindComponent<Birsa>()!;
        Assert.True(Enumerable.Range(0, 32).Sum(birsa.GetKolvo) >= 2, $"the rehearsed draw paid no bird by frame 635 ({Enumerable.Range(0, 32).Sum(birsa.GetKolvo)} birds)");
        Key(640, KeyCodes.Escape);
        Tap(665, exit);
        lastFrame = 680;

        var done = Rehearse(events, lastFrame);
        Assert.True(done.Shell.QuitAsked, "the rehearsal did not reach the exit button");
        return events;
    }

    private static HeadlessHost Rehearse(List<(long Frame, InputEvent Event)> events, long frames)
    {
        var host = new HeadlessHost(GameScenes.Build, 1);
        host.Load(GameScenes.Menu);
        for (long f = 1; f <= frames && !host.Engine.QuitRequested; f++)
        {
            foreach (var (at, e) in events)
            {
                if (at == f)
                    host.Engine.Enqueue(e);
            }
            host.Step();
        }
        return host;
    }

    internal static string[] Script(List<(long Frame, InputEvent Event)> events) =>
        [.. events.OrderBy(e => e.Frame).Select(e => Line(e.Frame, e.Event))];

    private static string Line(long frame, InputEvent e)
    {
        var c = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            InputKind.PointerDown => string.Create(c, $"{frame} down {e.X} {e.Y}"),
            InputKind.PointerUp => string.Create(c, $"{frame} up {e.X} {e.Y}"),
            InputKind.PointerMove => string.Create(c, $"{frame} move {e.X} {e.Y}"),
            InputKind.KeyDown => string.Create(c, $"{frame} key {e.Code}"),
            InputKind.KeyUp => string.Create(c, $"{frame} keyup {e.Code}"),
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    private Dictionary<string, string> Environment(string wave) => new()
    {
        ["DISPLAY"] = display.Display,
        ["ALSOFT_CONF"] = WaveConfig(dir, wave),
    };

    internal static string WaveConfig(string dir, string wave)
    {
        var conf = Path.Combine(dir, Path.GetFileNameWithoutExtension(wave) + ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        return conf;
    }

    [Fact]
    public void A_first_session_in_the_window_is_all_there_when_the_program_starts_again()
    {
        var events = FirstSession(out var last);
        var input = Path.Combine(dir, "session.txt");
        File.WriteAllLines(input, Script(events));
        var data = Path.Combine(dir, "data");
        var record = Path.Combine(dir, "session.rec");

        // Out by the menu's exit button, well before the frame limit.
        var (code, said) = ProgramRun.Run(["--data-dir", data, "--input", input, "--seed", "1", "--frames", (last + 400).ToString(CultureInfo.InvariantCulture), "--record", record],
            Environment(Path.Combine(dir, "first.wav")));
        Assert.True(code == 0, said);
        var run = RecordedRun.Read(record);
        Assert.InRange(run.FrameCount, 665, last);

        var first = SavedGame.Read(data);
        Assert.True(first.Started, said);
        Assert.Equal(2, first.Int("IdLanguage"));
        Assert.Equal(1, first.Int(InterSpawn.TabKey));
        Assert.True(first.Birds(0) >= 1, "bird 0 was not bought");
        Assert.True(first.TotalBirds >= 2, "the free draw paid no bird");
        Assert.True(first.Stock(0) > 0 || first.Slot(0) > 0 || first.Stock(1) > 0, "no eggs at all");

        // Again, straight into the game for a moment: it comes up with that game and saves it unchanged.
        var (again, said2) = ProgramRun.Run(["--data-dir", data, "--scene", "1", "--frames", "20", "--mute"], Environment(Path.Combine(dir, "second.wav")));
        Assert.True(again == 0, said2);
        Assert.DoesNotContain("Preferences:", said2, StringComparison.Ordinal);
        var second = SavedGame.Read(data);
        for (var i = 0; i < 32; i++)
            Assert.Equal(first.Birds(i), second.Birds(i));
        for (var t = 0; t < 4; t++)
            Assert.Equal(first.Stock(t), second.Stock(t));
        Assert.Equal(first.Int(InterSpawn.TabKey), second.Int(InterSpawn.TabKey));
        Assert.Equal(first.Int("IdLanguage"), second.Int("IdLanguage"));
    }
}
