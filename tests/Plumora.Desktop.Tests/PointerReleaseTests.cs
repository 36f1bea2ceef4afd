/*
 * Runs the game scene headless and sends a press and a release on the first shop row through the
 * desktop input, to tell a click from a drag. Pointer data takes two routes: a queue of button
 * reports with their own positions, and the mouse state passed to each poll. Each case queues the
 * same reports, but the queue's active flag and the polled release position differ. A release in
 * place must buy one and leave the list still; one 200 px away must buy nothing and move it.
 */
using Microsoft.Xna.Framework.Input;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Shop;

namespace Plumora.Desktop.Tests;

public sealed class PointerReleaseTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>Presses and releases as the window system reports them, each with its own position.</summary>
    private sealed class ReportedButtons(bool active) : IMouseButtonEvents
    {
        private readonly Queue<(bool Down, int X, int Y)> queue = new();

        public bool Active => active;

        public void Add(bool down, int x, int y) => queue.Enqueue((down, x, y));

        public bool TryTake(out bool down, out int x, out int y)
        {
            // On an empty queue the tuple is default, so the caller gets false, 0 and 0 along with
            // a false result.
            var any = queue.TryDequeue(out var e);
            (down, x, y) = e;
            return any;
        }
    }

    private static MouseState Mouse(int x, int y, bool pressed) =>
        new(x, y, 0, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 200, false)]
    [InlineData(false, 0, true)]
    [InlineData(false, 200, false)]
    public void A_release_away_from_the_press_on_a_shop_row_is_a_drag_that_scrolls_and_buys_nothing(bool reported, int away, bool buys)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Engine.SetScreenSize(Width, Height);
        host.Load(GameScenes.Game);
        host.Step(6);
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var row = host.ScreenPoint(shop.GetRow(0)!);
        var (x, y) = ((int)row.X, Height - (int)row.Y); // window pixels, y down
        // Read before any input, as the baseline for the scroll check at the end.
        var listAt = shop.Katalog!.LocalPosition.Y;

        var buttons = new ReportedButtons(reported);
        var input = new DesktopInput(buttons, new KeyEvents());
        var sink = new EngineSink(host.Engine);
        void Poll(MouseState mouse)
        {
            // Input goes in before the step, so each poll is followed by one frame of the scene.
            input.Poll(sink, Width, Height, true, mouse);
            host.Step();
        }

        Poll(Mouse(x, y, false));
        buttons.Add(true, x, y);
        Poll(Mouse(x, y, true));
        // The release is reported 200 px higher; a tablet or a remote desktop may never report the way there,
        // and a polled pointer is first seen there in the poll of the release.
        buttons.Add(false, x, y - away);
        // With reports active the polled mouse stays at the press point, so only the queued
        // release carries the distance.
        Poll(reported ? Mouse(x, y, false) : Mouse(x, y - away, false));
        for (var i = 0; i < 5; i++)
            Poll(reported ? Mouse(x, y, false) : Mouse(x, y - away, false));

        Assert.Equal(buys ? 1f : 0f, birsa.GetKolvo(0));
        Assert.Equal(!buys, shop.Katalog.LocalPosition.Y != listAt);
    }
}
