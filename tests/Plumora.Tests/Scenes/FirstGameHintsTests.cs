/*
 * Plays the real game scenes headlessly and checks where the hint hand stands, and when. Each test
 * prepares a store and perhaps some hint progress, loads the game scene, advances it by a number
 * of frames (60 to the second) and presses keys or taps as a player would. Progress runs from Buy
 * through Collect and Lottery to Done and is kept in the host's settings, apart from the game's
 * own store. The hint at Improve has a settings key of its own and can still appear once progress
 * is Done.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Sim;

namespace Plumora.Tests.Scenes;

public sealed class FirstGameHintsTests
{
    // Every key the game keeps in its store; the hints must add none.
    private static readonly HashSet<string> GameKeys = BuildGameKeys();

    private static HashSet<string> BuildGameKeys()
    {
        // Comes to 47 keys: the seven named here, four each of magnat and skladm, and kolvo0 to
        // kolvo31. A new key in the game's store has to be added here if the first-game test can
        // cause it to be written.
        var keys = new HashSet<string>(StringComparer.Ordinal) { "Maxsklad", "skladID", "one", "IdLanguage", "ActivKtlP", "TimeFree", "ReklamGo" };
        for (var k = 0; k < 4; k++)
        {
            keys.Add("magnat" + k);
            keys.Add("skladm" + k);
        }
        for (var i = 0; i < 32; i++)
            keys.Add("kolvo" + i);
        return keys;
    }

    /// <summary>
    /// A hidden hand is one scaled to zero, so its object can still be found and asked for its
    /// step.
    /// </summary>
    private static bool Shown(FirstGameHints hints) => hints.GameObject.LocalScale != Vector3.Zero;

    /// <summary>
    /// Checks the chosen target and also where the hand really is: within 1.5 units of it in x and
    /// y, with depth left out.
    /// </summary>
    private static void AssertPointsAt(FirstGameHints hints, GameObject target)
    {
        Assert.Same(target, hints.Target);
        Assert.True(Shown(hints));
        var hand = hints.GameObject.WorldPosition;
        var at = target.WorldPosition;
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(at.X, at.Y)) < 1.5f, $"the hand at {hand} stands by {at}");
    }

    [Fact]
    public void A_first_game_is_shown_buy_then_collect_then_the_lottery_once_and_no_game_key_is_written_for_it()
    {
        // The language is the only thing stored, and that alone does not make it a game already
        // played: the hints still begin at Buy.
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Load(GameScenes.Game);
        host.Step(3);
        var scene = host.Scene;
        var hints = scene.FindComponent<FirstGameHints>()!;
        var shop = scene.FindComponent<InterSpawn>()!;
        var birsa = scene.FindComponent<Birsa>()!;
        var farm = scene.FindComponent<MapManager>()!;

        Assert.Equal(FirstGameHints.Buy, hints.Step);
        AssertPointsAt(hints, shop.GetRow(0)!.FindChild(FirstGameHints.BuyButtonName)!);

        host.Tap(shop.GetRow(0)!);
        // the hand looks for its next target a few times a second
        host.Step(10);
        Assert.Equal(1f, birsa.GetKolvo(0));
        Assert.Equal(FirstGameHints.Collect, hints.Step);
        Assert.Equal(FirstGameHints.Collect, host.Settings.GetInt(FirstGameHints.SettingsKey));
        // nothing to point at until the warehouse is full
        host.Step(120);
        // About 130 frames after the purchase the single bird has not filled the warehouse; 200
        // frames later it has.
        Assert.False(Shown(hints));
        host.Step(200);
        AssertPointsAt(hints, birsa.SborSklad!.GameObject);

        host.PressKey(KeyCodes.C);
        host.Step(10);
        Assert.Equal(FirstGameHints.Lottery, hints.Step);
        AssertPointsAt(hints, farm.LotButGo!.GameObject);
        // Ten seconds is too short for the hint at Improve, which needs a warehouse full for about
        // fifteen, so the hand must still be at the lottery.
        host.Step(600);
        AssertPointsAt(hints, farm.LotButGo.GameObject);

        host.PressKey(KeyCodes.L);
        host.Step(10);
        Assert.Equal(FirstGameHints.Done, hints.Step);
        Assert.False(Shown(hints));
        Assert.Equal(FirstGameHints.Done, host.Settings.GetInt(FirstGameHints.SettingsKey));

        // the next scene, with a full warehouse and a bird to buy, points at nothing
        host.Load(GameScenes.Game);
        // Under seven seconds, again too soon for the hint at Improve, which Done does not rule
        // out.
        host.Step(400);
        var again = host.Scene.FindComponent<FirstGameHints>()!;
        Assert.Equal(FirstGameHints.Done, again.Step);
        Assert.False(Shown(again));

        // Shut down first, so that anything the game stores on its way out is checked too.
        host.Shutdown();
        foreach (var (key, _, _) in prefs.Entries())
            Assert.Contains(key, GameKeys);
    }

    /// <summary>A game of three chickens and a warehouse of 5, its hints as far as <paramref name="hints"/>.</summary>
    private static HeadlessHost ThreeChickens(float eggs, int hints)
    {
        // Progress is set before the scene loads, so the hints find it when they start.
        var host = new HeadlessHost(GameScenes.Build, 1, PreparedGames.Store([eggs, 0, 0, 0], [(0, 3)], 0, 5, [0, 0, 0, 0]));
        host.Settings.SetInt(FirstGameHints.SettingsKey, hints);
        host.Load(GameScenes.Game);
        return host;
    }

    [Fact]
    public void A_warehouse_left_full_for_a_while_after_the_first_collection_has_the_hand_at_Improve_once()
    {
        // three chickens fill the warehouse of 5 in under two seconds; the upgrade's 15 eggs are not there
        var host = ThreeChickens(eggs: 0, FirstGameHints.Collect);
        host.Step(3);
        var hints = host.Scene.FindComponent<FirstGameHints>()!;
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var lottery = host.Scene.FindComponent<MapManager>()!.LotButGo!.GameObject;
        var improve = host.Scene.FindComponent<UpgradeStandIn>()!.GameObject;

        // before the first collection a full warehouse only ever has the hand at Collect
        host.Step(30 * 60);
        AssertPointsAt(hints, birsa.SborSklad!.GameObject);
        host.PressKey(KeyCodes.C);
        host.Step(10);
        AssertPointsAt(hints, lottery);

        // full again within two seconds, and for fifteen all told: the hand goes to Improve, and stays a few seconds
        host.Step(12 * 60);
        // Counted from the collection, this is about 12 seconds: filling takes up to two, so the
        // warehouse has been full for only ten or so. The next check, at about 17 seconds, is past
        // the fifteen. The hand is still at Improve at 24 seconds and back at the lottery by 26.
        AssertPointsAt(hints, lottery);
        host.Step(5 * 60);
        AssertPointsAt(hints, improve);
        Assert.Equal(1, host.Settings.GetInt(FirstGameHints.UpgradeKey));
        host.Step(7 * 60);
        AssertPointsAt(hints, improve);
        host.Step(2 * 60);
        AssertPointsAt(hints, lottery);

        // once only, in this game and the next
        host.Step(60 * 60);
        AssertPointsAt(hints, lottery);
        // The note that the hint was given is in the settings, which outlive the scene, so a whole
        // minute with a full warehouse does not bring it back.
        host.Load(GameScenes.Game);
        host.Step(60 * 60);
        AssertPointsAt(host.Scene.FindComponent<FirstGameHints>()!, host.Scene.FindComponent<MapManager>()!.LotButGo!.GameObject);
    }

    [Fact]
    public void An_upgrade_takes_the_hand_off_Improve_at_once()
    {
        // 40 eggs cover the upgrade's 15. With progress at Done there is no lottery hint to fall
        // back on, so the hand has to vanish and not just move.
        var host = ThreeChickens(eggs: 40, FirstGameHints.Done);
        host.Step(17 * 60);
        var hints = host.Scene.FindComponent<FirstGameHints>()!;
        // affordable, so the real button stands where the stand-in would
        Assert.False(Parking.IsParked(host.Scene.FindComponent<Birsa>()!.ButUbgradeKorm!));
        AssertPointsAt(hints, host.Scene.FindComponent<UpgradeStandIn>()!.GameObject);

        host.PressKey(KeyCodes.U);
        // Two frames are less than the hand's usual wait between looks for a target, so the
        // upgrade itself has to take it away.
        host.Step(2);
        Assert.False(Shown(hints));
        Assert.Null(hints.Target);
    }

    [Fact]
    public void A_game_played_before_the_hints_existed_is_shown_none()
    {
        // A store with birds and eggs but no hint progress in the settings: this is what sets the
        // game apart from a first one, and progress goes straight to Done.
        var prefs = PreparedGames.Store([100, 0, 0, 0], [(0, 3)], 0, 5, [5, 0, 0, 0]);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Load(GameScenes.Game);
        host.Step(60);
        var hints = host.Scene.FindComponent<FirstGameHints>()!;
        Assert.Equal(FirstGameHints.Done, hints.Step);
        Assert.False(Shown(hints));
        Assert.Equal(FirstGameHints.Done, host.Settings.GetInt(FirstGameHints.SettingsKey));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Hint_progress_out_of_range_reads_as_none_and_is_written_back_in_range(int stored)
    {
        // The empty store matters, as missing progress leads to Buy only in a first game; with a
        // played one it would lead to Done. The values lie on both sides of the range, down to the
        // smallest int.
        var host = new HeadlessHost(GameScenes.Build, 1, new MemoryPreferences());
        host.Settings.SetInt(FirstGameHints.SettingsKey, stored);
        host.Load(GameScenes.Game);
        host.Step(3);

        Assert.Equal(FirstGameHints.Buy, host.Scene.FindComponent<FirstGameHints>()!.Step);
        Assert.Equal(FirstGameHints.Buy, host.Settings.GetInt(FirstGameHints.SettingsKey));
    }
}
