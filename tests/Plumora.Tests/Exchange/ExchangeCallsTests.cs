using Plumora.Ads;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Scenes;

namespace Plumora.Tests.Exchange;

/// <summary>
/// What the exchange tells the rest of the game scene, and when: the field's stock rows, the advertising clock,
/// the store, the advertised draw's button, the upgrade label and the field's scroller.
/// </summary>
public sealed class ExchangeCallsTests
{
    private sealed record Game(HeadlessHost Host, Birsa Birsa, MapManager Map, ReklamManager Ads);

    private static Game Start(MemoryPreferences? prefs = null)
    {
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Load(GameScenes.Game);
        var scene = host.Scene;
        return new Game(host, scene.FindComponent<Birsa>()!, scene.FindComponent<MapManager>()!, scene.FindComponent<ReklamManager>()!);
    }

    public static TheoryData<float[], float[], int, bool, int> Announcements => new()
    {
        // stocks, warehouse slots, a bird owned (-1: none), collect, the stock row that ends at the top
        { [0, 1, 0, 0], [0, 0, 0, 0], -1, false, 0 },        // a stock of type k announces type k: row k - 1
        { [0, 0, 0.5f, 0], [0, 0, 0, 0], -1, false, 0 },     // exactly half an egg is not in play
        { [0, 0, 0.75f, 0], [0, 0, 0, 0], -1, false, 1 },
        { [0, 0, 0, 1], [0, 0, 0, 0], -1, false, 2 },
        { [0, 0, 0, 0], [0, 0, 0, 0], 16, false, 1 },        // the warehouse advances to type t: row t - 1
        { [0, 0, 0, 0], [0, 0, 0, 0], 24, false, 2 },
        { [0, 0, 0, 0], [0, 2e9f, 0, 0], -1, true, 1 },      // a conversion into type k + 1: row k
        { [0, 0, 0, 0], [0, 0, 2e10f, 0], -1, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void The_exchange_brings_up_the_stock_row_of_each_egg_type_that_comes_into_play(
        float[] stocks, float[] slots, int bird, bool collect, int top)
    {
        var game = Start(ExchangeRig.Saved(magnat: stocks, skladm: slots, birds: bird < 0 ? [] : [(bird, 1)], maxsklad: 1e12f));
        var rows = game.Map.LineMagnat;
        var topY = rows[0].LocalPosition.Y;
        game.Host.Step(3);
        if (collect)
            game.Host.PressKey(KeyCodes.C);
        game.Host.Step(200);
        Assert.Equal(top, Array.FindIndex(rows, r => MathF.Abs(r.LocalPosition.Y - topY) < 1e-3f));
    }

    private static MemoryPreferences AdsDue(MemoryPreferences prefs)
    {
        prefs.SetInt("ReklamGo", 13);
        prefs.SetFloat("TimeFree", -10f);
        return prefs;
    }

    [Theory]
    [InlineData(20f, true)]   // bought
    [InlineData(2f, false)]   // not affordable
    public void Every_purchase_attempt_lets_a_due_interstitial_queue_bought_or_not(float eggs, bool bought)
    {
        var game = Start(AdsDue(ExchangeRig.Saved(magnat: [eggs, 0, 0, 0])));
        game.Host.Step();
        Assert.False(game.Ads.Pending);
        game.Birsa.pokupka(0);
        Assert.Equal(bought ? 1f : 0f, game.Birsa.GetKolvo(0));
        Assert.True(game.Ads.Pending);
    }

    [Fact]
    public void A_throttled_purchase_still_lets_a_due_interstitial_queue()
    {
        var game = Start(ExchangeRig.Saved(magnat: [100, 0, 0, 0]));
        game.Host.Step();
        game.Birsa.pokupka(0);
        Assert.False(game.Ads.Pending);   // free time left
        game.Ads.TimeFree = -10f;
        game.Birsa.pokupka(0);
        Assert.Equal(1f, game.Birsa.GetKolvo(0));
        Assert.True(game.Ads.Pending);
    }

    [Fact]
    public void A_prize_rewords_the_output_labels_at_once_and_lets_a_due_interstitial_queue()
    {
        var game = Start(AdsDue(ExchangeRig.Saved()));
        game.Host.Step(4);
        Assert.StartsWith("0 /", game.Birsa.speadTX[0].Text, StringComparison.Ordinal);
        game.Birsa.GoPriz(); // the reel's payout; no draw was planned, so the prize is bird 0
        Assert.Equal(1f, game.Birsa.GetKolvo(0));
        Assert.StartsWith("1 /", game.Birsa.speadTX[0].Text, StringComparison.Ordinal);
        Assert.True(game.Ads.Pending);
    }

    private static readonly string[] ExchangeKeys =
    [
        "one", "Maxsklad", "skladID",
        .. Enumerable.Range(0, 4).Select(k => "magnat" + k),
        .. Enumerable.Range(0, 4).Select(k => "skladm" + k),
        .. Enumerable.Range(0, 32).Select(i => "kolvo" + i),
    ];

    [Fact]
    public void Purchases_and_prizes_wait_for_the_periodic_save()
    {
        var game = Start(ExchangeRig.Saved(magnat: [100, 0, 0, 0]));
        var prefs = game.Host.Prefs;
        var shop = game.Host.Scene.FindComponent<Plumora.Shop.InterSpawn>()!;
        game.Host.Step(5);   // the first save
        prefs.Clear();
        game.Host.Tap(shop.GetRow(0)!);   // frames 6 and 7
        game.Birsa.GoPriz();
        game.Host.Step();
        Assert.Equal(2f, game.Birsa.GetKolvo(0));
        Assert.DoesNotContain(prefs.Entries(), e => ExchangeKeys.Contains(e.Key));

        game.Host.Step();    // the ninth frame step saves again
        Assert.All(ExchangeKeys, k => Assert.True(prefs.HasKey(k), k));
        Assert.Equal(ExchangeRig.GuardCount(2), prefs.GetInt("kolvo0"));
    }

    [Theory]
    [InlineData(true, "video", true)]
    [InlineData(true, "rewardedVideo", false)]
    [InlineData(false, "rewardedVideo", true)]
    [InlineData(false, "video", false)]
    public void The_advertised_draw_shows_when_the_placement_it_would_use_is_ready(bool firstRun, string ready, bool shown)
    {
        var game = Start(firstRun ? new MemoryPreferences() : ExchangeRig.Saved());
        game.Host.Ads.SetReady(ready, true);
        game.Host.Step(5);
        Assert.Equal(shown, game.Birsa.LotoBut3!.GameObject.LocalPosition.X < 999);
    }

    [Fact]
    public void The_upgrade_label_is_worded_when_the_button_shows_and_left_while_it_stays()
    {
        var game = Start(ExchangeRig.Saved(magnat: [20, 200, 0, 0], maxsklad: 5));
        var upgrade = game.Birsa.ButUbgradeKorm!;
        game.Host.Step();
        Assert.True(upgrade.LocalPosition.X < 999);
        Assert.Equal("15", game.Birsa.SkladCenaT!.Text);
        var egg = game.Birsa.TypeCenaS!.Picture;

        // A bird of type 1 advances the warehouse (capacity 10, cost 30); 125 eggs of type 1 keep the button up
        game.Birsa.pokupka(8);
        game.Host.Step(3);
        Assert.Equal(1, game.Birsa.skladID);
        Assert.True(upgrade.LocalPosition.X < 999);
        Assert.Equal("15", game.Birsa.SkladCenaT.Text);
        Assert.Same(egg, game.Birsa.TypeCenaS.Picture);
    }

    [Fact]
    public void A_new_bird_far_right_brings_the_farm_into_its_bounds_in_the_same_call()
    {
        var game = Start(ExchangeRig.Saved(magnat: [0, 0, 0, 1e12f]));
        game.Host.Step(3);
        var rool = game.Map.Rool1!;
        game.Birsa.pokupka(31);
        Assert.Equal(1f, game.Birsa.GetKolvo(31));
        // the jump to the bird lies past the left bound; the scroller's extra step clamps it before any frame
        Assert.Equal(rool.StartY - rool.Svoboda, game.Map.GameObject.LocalPosition.X);
    }
}
