/*
 * Drives headless scenes by key presses alone and checks where the focus goes, when its ring is
 * drawn and what a press then does. Keys plugs Tab and Enter into the shared FocusDriver, which
 * the first-run, statistics and shop tests use to reach an object without knowing how many steps
 * away it is. Ring reads the drawn ring from a render list, so those checks rest on what would be
 * painted and not on a flag. Time passes in steps of a sixtieth of a second.
 */
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Tests.Shared;

namespace Plumora.Tests.Scenes;

public sealed class KeyboardFocusTests
{
    private sealed class Keys(HeadlessHost host) : FocusDriver(host)
    {
        public override void Next() => Host.PressKey(KeyCodes.Tab);
        public override void Press() => Host.PressKey(KeyCodes.Enter);
    }

    /// <summary>
    /// Null when nothing has the focus, as in a scene where no key has been used yet.
    /// </summary>
    private static string? FocusedName(HeadlessHost host) => host.Scene.Focused?.Name;

    [Fact]
    public void A_first_run_is_played_from_the_picker_to_a_free_draw_by_keys_alone()
    {
        FocusFirstRun.Play(new Keys(new HeadlessHost(GameScenes.Build)));
    }

    // The menu in reading order: line by line from the top, left to right; the focus starts on what Return plays.
    private static readonly string[] MenuOrder =
    [
        "play", "copy game", "rules", "paste game", "exit",
        "language 0", "language 1", "language 2", "language 3", "language 4", "language 5", "statistics", "sound",
    ];

    [Fact]
    public void Tab_and_the_arrows_walk_the_menu_in_reading_order_both_ways_round_and_a_held_key_repeats()
    {
        var host = FocusFirstRun.English(GameScenes.Menu);
        Assert.Null(host.Scene.Focused);
        host.PressKey(KeyCodes.Tab);
        Assert.Equal("play", FocusedName(host));

        // The focus is already on entry 0, so the walk starts at 1 and its last round, i = 13,
        // wraps to "play". The keys are mixed on purpose: 1 is Down, 2 is Tab, 3 is Right, which
        // shows that all three take the same single step forward.
        for (var i = 1; i <= MenuOrder.Length; i++)
        {
            host.PressKey(i % 2 == 0 ? KeyCodes.Tab : i % 3 == 0 ? KeyCodes.Right : KeyCodes.Down);
            Assert.Equal(MenuOrder[i % MenuOrder.Length], FocusedName(host));
        }
        // Shift turns Tab around but leaves Left and Up going backwards as they do without it. The
        // first step back from "play" wraps to "sound".
        host.KeyDown(KeyCodes.Shift);
        host.Step();
        for (var i = MenuOrder.Length - 1; i >= 0; i--)
        {
            host.PressKey(i % 2 == 0 ? KeyCodes.Tab : i % 3 == 0 ? KeyCodes.Left : KeyCodes.Up);
            Assert.Equal(MenuOrder[i], FocusedName(host));
        }
        host.KeyUp(KeyCodes.Shift);
        host.Step();

        // Held for 0.95 s: the press, then a repeat after 0.4 s and every 0.12 s after that; nothing once let go.
        host.KeyDown(KeyCodes.Down);
        // 57 steps are 0.95 s. The press moves once and the repeats at 0.40, 0.52, 0.64, 0.76 and
        // 0.88 s move five times more, so the focus goes from entry 0 to entry 6.
        host.Step(57);
        Assert.Equal(MenuOrder[6], FocusedName(host));
        host.KeyUp(KeyCodes.Down);
        // A whole second more would hold several repeats if the release had not ended them.
        host.Step(60);
        Assert.Equal(MenuOrder[6], FocusedName(host));
        // Nothing in the menu took the keys as its own: the scene is still the menu.
        Assert.Equal(GameScenes.Menu, host.Scene.Number);
    }

    /// <summary>
    /// Builds a fresh render list and keeps the items whose parent is the "focus ring"; an empty
    /// result means that no part of the ring is drawn.
    /// </summary>
    private static List<RenderItem> Ring(HeadlessHost host)
    {
        var list = new RenderList();
        list.Build(host.Scene);
        var ring = new List<RenderItem>();
        foreach (var item in list.Items)
        {
            if (item.Visual.GameObject.Parent?.Name == "focus ring")
                ring.Add(item);
        }
        return ring;
    }

    [Fact]
    public void The_ring_shows_around_the_focus_once_a_key_is_used_hides_at_the_next_pointer_move_and_only_then_presses()
    {
        var host = FocusFirstRun.English(GameScenes.Game);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var collect = birsa.SborSklad!.GameObject;
        Assert.Empty(Ring(host));

        // The limit of 40 presses lets an unreachable button fail at the assert below instead of
        // looping for good.
        for (var i = 0; i < 40 && host.Scene.Focused != collect; i++)
            host.PressKey(KeyCodes.Tab);
        Assert.Same(collect, host.Scene.Focused);
        var ring = Ring(host);
        Assert.Equal(8, ring.Count);
        // Every edge lies just outside the button: its bounds, a little larger.
        var at = collect.WorldPosition;
        var area = collect.GetComponent<HitArea>()!;
        foreach (var edge in ring)
        {
            var p = new Vector2(edge.World.M31, edge.World.M32);
            // dx and dy tell how far the edge piece lies beyond the button's sides, negative when
            // within them. A piece level with the centre and 0.1 past the right side has dx = 0.1
            // and a negative dy, so the larger of the two is its distance outside.
            var dx = MathF.Abs(p.X - at.X) - area.Width / 2;
            var dy = MathF.Abs(p.Y - at.Y) - area.Height / 2;
            Assert.InRange(MathF.Max(dx, dy), 0.05f, 0.3f);
        }

        var point = host.ScreenPoint(collect);
        // The move goes well to the side of the button; it hides the ring, while the focus itself
        // stays, as the Same check after Return shows.
        host.PointerMove(point.X + 200, point.Y);
        host.Step();
        Assert.False(host.Engine.Input.FocusShown);
        Assert.Empty(Ring(host));

        // With the ring hidden Return only shows it again, where it was; the next Return collects.
        var collections = birsa.Collections;
        host.PressKey(KeyCodes.Enter);
        Assert.Equal(8, Ring(host).Count);
        Assert.Same(collect, host.Scene.Focused);
        Assert.Equal(collections, birsa.Collections);
        host.PressKey(KeyCodes.Space);
        Assert.Equal(collections + 1, birsa.Collections);
    }

    [Fact]
    public void The_statistics_page_takes_the_focus_in_keeps_it_and_gives_it_back_when_it_closes()
    {
        var host = FocusFirstRun.English(GameScenes.Game);
        var keys = new Keys(host);
        var button = host.Scene.FindComponent<Plumora.Statistics.StatsPage>()!.OpenButton!.GameObject;
        keys.FocusOn(button);
        keys.Press();
        host.Step(2);
        Assert.Equal("statistics close", FocusedName(host));

        // Five moves, both forwards and backwards, must meet the page's two controls and nothing
        // of the game behind it.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 5; i++)
        {
            host.PressKey(i % 2 == 0 ? KeyCodes.Tab : KeyCodes.Up);
            seen.Add(FocusedName(host));
        }
        Assert.Equal(["notify switch", "statistics close"], seen.Order());

        host.PressKey(KeyCodes.Escape);
        host.Step(2);
        // Escape closes only the page: the focus returns to the very object that opened it, and
        // the scene has not changed.
        Assert.Same(button, host.Scene.Focused);
        Assert.Equal(GameScenes.Game, host.Scene.Number);
    }

    [Fact]
    public void Every_row_of_the_shop_is_reached_and_scrolled_whole_into_its_window()
    {
        var host = FocusFirstRun.English(GameScenes.Game);
        var shop = host.Scene.FindComponent<Plumora.Shop.InterSpawn>()!;
        // The window stays put while the rows scroll, so its rectangle is taken once; Y is its
        // lower edge and W its upper one.
        var window = shop.GameObject.FindChild("catalogue window")!.GetComponent<ClipArea>()!.WorldRect();
        var keys = new Keys(host);
        for (var r = 0; r < 8; r++)
        {
            var row = shop.GetRow(r)!;
            keys.FocusOn(row);
            var p = row.WorldPosition;
            // The hit area's height is in the row's own units, so the vertical scale M22 brings it
            // to world units before it is halved.
            var half = row.GetComponent<HitArea>()!.Height * row.WorldMatrix.M22 / 2;
            Assert.True(p.Y + half <= window.W + 1e-3f && p.Y - half >= window.Y - 1e-3f, $"row {r} at {p.Y} shows whole in {window}");
        }
        // and back up to the first
        host.KeyDown(KeyCodes.Shift);
        // With Shift still held the driver's Tab steps backwards, so the list has to scroll the
        // other way.
        keys.FocusOn(shop.GetRow(0)!);
        Assert.True(shop.GetRow(0)!.WorldPosition.Y < window.W);
    }
}
