/*
 * Starts the game scene from prepared saves and compares labels, tints, scales and positions with
 * what the state of the game calls for. Nearly every test goes through Game, which stores a
 * language, loads the scene and lets it settle; keys, taps and counted steps then move it on, at
 * 60 steps to the second. Things out of sight are mostly recognised by a scale of zero or by being
 * parked, not by being absent. PreparedGames.Store takes the stocks, the birds as kind and count,
 * the warehouse's egg type, its capacity and its contents by egg type.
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

/// <summary>What the game scene shows of its own loop: warehouse count, gains, owned counts, the reveal, the small controls.</summary>
public sealed class LoopDisplayTests
{
    /// <summary>
    /// Writes language 2 into the given preferences, so that captions can be compared in English,
    /// and steps three times before any test looks at the scene. The seed fixes the random draws.
    /// </summary>
    private static HeadlessHost Game(MemoryPreferences prefs, ulong seed = 1)
    {
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, seed, prefs);
        host.Load(GameScenes.Game);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Tries each root itself and then what lies below it, and throws when nothing fits, so callers
    /// need no null check.
    /// </summary>
    private static GameObject Find(HeadlessHost host, string name)
    {
        for (var i = 0; i < host.Scene.RootCount; i++)
        {
            var root = host.Scene.GetRoot(i);
            if (root.Name == name)
                return root;
            if (root.FindChild(name) is { } found)
                return found;
        }
        throw new InvalidOperationException("no object " + name);
    }

    [Fact]
    public void The_warehouse_counts_up_glows_when_full_and_its_collection_flies_to_the_stocks()
    {
        var host = Game(PreparedGames.Store([0, 0, 0, 0], [(0, 2)], 0, 5, [0, 0, 0, 0]));
        var gauge = host.Scene.FindComponent<WarehouseGauge>()!;
        var glow = gauge.Glow!;
        Assert.Equal("0 / 5", gauge.Fill!.Text);
        Assert.False(gauge.IsFull);

        // Two birds of kind 0 lay one egg a second each, so 60 steps bring 2. The next 120 steps
        // would make it 6, but the warehouse stops at its capacity of 5.
        host.Step(60);
        Assert.Equal("2 / 5", gauge.Fill.Text);
        Assert.Equal(0f, glow.Tint.A);
        Assert.Equal(Vector3.Zero, gauge.CollectHalo!.LocalScale);

        host.Step(120);
        Assert.True(gauge.IsFull);
        Assert.Equal("5 / 5", gauge.Fill.Text);
        // Distinct scales are gathered over two seconds; a steady light would leave a single value
        // in the set.
        var scales = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.True(glow.Tint.A > 0.3f);
            scales.Add(gauge.CollectHalo.LocalScale.X);
        }
        Assert.True(scales.Count >= 3, "the light behind Collect pulses");

        host.PressKey(KeyCodes.C);
        Assert.True(gauge.GainShowing);
        Assert.Equal("+5", gauge.GainText!.Text);
        Assert.Equal("0 / 5", gauge.Fill.Text);
        Assert.Equal(0f, glow.Tint.A);
        Assert.Equal(Vector3.Zero, gauge.CollectHalo.LocalScale);
        var start = gauge.Gain!.WorldPosition;
        // Half a second in, the gain is still on its way; the 32 steps further down take it past
        // its end, where it is hidden by a zero scale.
        host.Step(30);
        var row = host.Scene.FindComponent<MapManager>()!.LineMagnat[0];
        Assert.True(gauge.Gain.WorldPosition.Y > start.Y + 3f, "it rises toward the stock row");
        Assert.True(gauge.GainText.Color.A < 1f, "and fades");
        host.Step(32);
        Assert.False(gauge.GainShowing);
        Assert.Equal(Vector3.Zero, gauge.Gain.LocalScale);
        Assert.True(row.WorldPosition.Y > start.Y);
    }

    [Theory]
    // the widths the window drew the two rows' figures at: its own the longer, the other's, and none (a host that
    // draws nothing guesses them from the texts)
    [InlineData(2.6f, 0.5f)]
    [InlineData(1.0f, 2.6f)]
    [InlineData(0f, 0f)]
    public void A_collections_gain_lands_beside_the_stock_figures_not_on_them(float ownWidth, float otherWidth)
    {
        // The long stock figure puts the first row's right edge far out, and the five eggs waiting
        // in the warehouse give C something to collect.
        var host = Game(PreparedGames.Store([1_234_000, 0, 0, 0], [(0, 2)], 0, 5, [5, 0, 0, 0]));
        var gauge = host.Scene.FindComponent<WarehouseGauge>()!;
        // Sets the width as a drawing window would and returns the figure's right edge in world
        // units. Without a drawn width each character counts as half the text size: ten characters
        // at size 0.4 make 10 × 0.4 × 0.5 = 2, before the object's scale.
        float Right(TextLabel figure, float drawn)
        {
            figure.DrawnWidth = drawn;
            var width = drawn > 0 ? drawn : figure.Text.Length * figure.Size * 0.5f;
            return figure.GameObject.WorldPosition.X + width * figure.GameObject.WorldMatrix.M11;
        }
        var figure = gauge.StockFigures[0]!;
        // The further of the two right edges counts, since a wide figure in the second row must
        // push the landing place out as well, though the gain belongs to the first.
        var figuresRight = MathF.Max(Right(figure, ownWidth), Right(gauge.StockFigures[1]!, otherWidth));

        host.PressKey(KeyCodes.C);
        Assert.True(gauge.GainShowing);
        // At 95 % of its flight the gain is almost at rest but not yet hidden, so its landing
        // place can still be measured.
        host.Step((int)(0.95f * WarehouseGauge.GainSeconds * 60));
        Assert.True(gauge.GainShowing);
        var egg = gauge.GainEgg!;
        // The egg's position is its centre; half its scaled width to the left is the edge that
        // could touch the figures.
        var eggLeft = egg.GameObject.WorldPosition.X - egg.Width / 2 * egg.GameObject.WorldMatrix.M11;
        Assert.InRange(eggLeft, figuresRight, figuresRight + 1.2f);
        Assert.Equal(figure.GameObject.WorldPosition.Y, gauge.Gain!.WorldPosition.Y, 0.15f);
    }

    [Fact]
    public void Improve_stands_in_dim_with_its_price_while_the_upgrade_is_not_affordable()
    {
        // capacity 5: the upgrade costs 15 eggs, and 20 pay for it
        var host = Game(PreparedGames.Store([20, 0, 0, 0], [(0, 1)], 0, 5, [0, 0, 0, 0]));
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var standIn = host.Scene.FindComponent<UpgradeStandIn>()!;
        var button = birsa.ButUbgradeKorm!;
        Assert.False(Parking.IsParked(button));
        Assert.Equal(Vector3.Zero, standIn.GameObject.LocalScale);

        host.PressKey(KeyCodes.U);
        host.Step();
        // 5 eggs left, capacity 15: the next upgrade costs 45, beyond reach, so Improve stands in where it was
        Assert.True(Parking.IsParked(button));
        Assert.Equal(Vector3.One, standIn.GameObject.LocalScale);
        Assert.Equal(button.Parent, standIn.GameObject.Parent);
        // The prices in this test are three times the capacity: 15 for 5, 45 for 15 and 30 for 10.
        Assert.Equal("45", standIn.Price!.Text);
        Assert.Equal("Improve", Find(host, "upgrade stand-in caption").GetComponent<TextLabel>()!.Text);
        Assert.True(standIn.GameObject.GetComponent<SpriteRenderer>()!.Tint.A < 1f);
        Assert.Null(standIn.GameObject.GetComponent<HitArea>());

        // A bird of the next egg makes that egg's warehouse, of 10: the price follows it at once, though the
        // button's own label is only worded again as the button shows.
        var next = Game(PreparedGames.Store([10, 0, 0, 0], [(0, 1), (8, 1)], 0, 5, [0, 0, 0, 0]));
        var nextStandIn = next.Scene.FindComponent<UpgradeStandIn>()!;
        Assert.Equal("30", nextStandIn.Price!.Text);
        Assert.Equal(GameScene.EggPictures[1], nextStandIn.Egg!.Picture!.Name);
    }

    [Fact]
    public void The_unaffordable_paid_draw_stands_in_dim_with_its_price()
    {
        // one chicken: the paid draw costs 20 seconds of it, 20 eggs
        var host = Game(PreparedGames.Store([5, 0, 0, 0], [(0, 1)], 0, 5, [0, 0, 0, 0]));
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var standIn = Find(host, "paid draw stand-in");
        var price = Find(host, "paid draw stand-in price").GetComponent<TextLabel>()!;
        host.Step();
        Assert.True(Parking.IsParked(birsa.LotoBut2!.GameObject));
        Assert.Equal(Vector3.One, standIn.LocalScale);
        Assert.Equal("20", price.Text);
        Assert.Same(birsa.TextLotoCena!.Text, price.Text);
        Assert.True(price.Color.A < 1f);
        Assert.Equal("Luck 200%", Find(host, "paid draw stand-in caption").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// The contents are rounded down. With a capacity of 10 million the step is 50,000: 49,999
    /// still reads 0, and 9,999,999 drops to 9,950,000. Only contents equal to the capacity read as
    /// full.
    /// </summary>
    [Theory]
    [InlineData(1e7f, 0f, "0 / 10 mega")]
    [InlineData(1e7f, 49_999f, "0 / 10 mega")]
    [InlineData(1e7f, 50_000f, "50 kilo / 10 mega")]
    // single precision wording cuts 9.95 to "9,94", as every label does
    [InlineData(1e7f, 9_999_999f, "9,94 mega / 10 mega")]
    [InlineData(1e7f, 1e7f, "10 mega / 10 mega")]
    [InlineData(45f, 44.9f, "44 / 45")]
    public void The_count_is_worded_like_the_prices_in_steps_that_never_claim_a_full_warehouse_early(float capacity, float contents, string shown)
    {
        // type 1, so that no bird lays into it meanwhile
        var host = Game(PreparedGames.Store([0, 0, 0, 0], [], 1, capacity, [0, contents, 0, 0]));
        Assert.Equal(shown, host.Scene.FindComponent<WarehouseGauge>()!.Fill!.Text);
    }

    [Fact]
    public void Rows_count_every_bird_owned_and_nests_count_from_two()
    {
        var host = Game(PreparedGames.Store([100, 0, 0, 0], [(0, 1), (2, 12)], 0, 5, [0, 0, 0, 0]));
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var counts = host.Scene.FindComponent<OwnedCounts>()!;
        // Looks the label up at each call, so the same helper sees the new count after a purchase
        // or a change of tab.
        string Row(int i) => shop.GetRow(i)!.FindChild(OwnedCounts.RowLabelName)!.GetComponent<TextLabel>()!.Text;

        Assert.Equal(["×1", "", "×12", ""], [Row(0), Row(1), Row(2), Row(3)]);
        // One bird of kind 0 is written in the shop row but left blank at its nest; twelve of kind
        // 2 are written in both.
        Assert.Equal(["", "", "×12"], [counts.Nests[0]!.Text, counts.Nests[1]!.Text, counts.Nests[2]!.Text]);
        // A nest's count stands in a corner of the bird's picture, growing inward, off the bird's face.
        var badge = counts.Nests[2]!;
        var picture = badge.GameObject.Parent!.GetComponent<SpriteRenderer>()!;
        var at = badge.GameObject.LocalPosition;
        // Compares the badge's distance from the picture's centre with half the picture's size,
        // whichever corner it is in. For a picture 2 wide and a badge at X = -0.95 the difference
        // is 0.05, within the 0.1 allowed.
        Assert.True(MathF.Abs(MathF.Abs(at.X) - picture.Width / 2) < 0.1f && MathF.Abs(MathF.Abs(at.Y) - picture.Height / 2) < 0.15f, $"the badge at {at}");
        // Text in a left corner has to start there and run right, and the reverse in a right
        // corner, to grow inward.
        Assert.Equal(at.X < 0 ? TextAlign.Left : TextAlign.Right, badge.Align);

        // A tap on the row buys one more of kind 0, and with the second bird its nest starts to
        // show a count.
        host.Tap(shop.GetRow(0)!);
        host.Step(10);
        Assert.Equal("×2", Row(0));
        Assert.Equal("×2", counts.Nests[0]!.Text);

        // another tab shows its own birds
        host.PressKey(KeyCodes.D2);
        // The same row now stands for a bird of the second tab, of which none is owned.
        Assert.Equal("", Row(0));
    }

    [Fact]
    public void A_prize_is_revealed_large_over_the_reel_for_about_two_seconds()
    {
        var host = Game(PreparedGames.Store([1000, 0, 0, 0], [(0, 3)], 0, 5, [0, 0, 0, 0]), seed: 3);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var reveal = host.Scene.FindComponent<WinReveal>()!;
        host.PressKey(KeyCodes.L);
        // Half a second lets the lottery window slide in before its button is tapped.
        host.Step(30);
        host.Tap(birsa.LotoBut1!.GameObject);
        var frames = 0;
        // Steps until the draw has given its prize, checking each time that the reveal does not
        // give it away early. The limit of 2000 steps keeps a draw that never ends from hanging
        // the test.
        while (birsa.Prizes == 0 && frames++ < 2000)
        {
            Assert.False(reveal.Showing);
            host.Step();
        }
        // One step more gives the reveal its turn to notice the new prize.
        host.Step();
        Assert.True(reveal.Showing);
        Assert.Equal(GameScene.BirdPictures[birsa.LastPrize], reveal.Bird!.Picture!.Name);
        Assert.EndsWith(" /sec", reveal.Output!.Text, StringComparison.Ordinal);
        Assert.StartsWith("+", reveal.Output.Text, StringComparison.Ordinal);
        host.Step(60);
        Assert.True(reveal.Showing);
        Assert.Equal(Vector3.One, reveal.GameObject.LocalScale);
        // Still at full size after one second and gone 80 steps later, so the reveal ends between
        // 1 and about 2.4 seconds.
        host.Step(80);
        Assert.False(reveal.Showing);
        Assert.Equal(Vector3.Zero, reveal.GameObject.LocalScale);
    }

    [Fact]
    public void The_lottery_window_closes_with_its_own_button_and_shows_dim_cells_until_the_first_draw()
    {
        var host = Game(PreparedGames.Store([1000, 0, 0, 0], [(0, 3)], 0, 5, [0, 0, 0, 0]));
        var farm = host.Scene.FindComponent<MapManager>()!;
        var placeholder = host.Scene.FindComponent<ReelPlaceholder>()!.GameObject;
        host.PressKey(KeyCodes.L);
        host.Step(30);
        // The window's own X tells its state: 20 when slid open, 0 when closed.
        Assert.Equal(20f, farm.WindLoto!.LocalPosition.X);
        Assert.Equal(Vector3.One, placeholder.LocalScale);

        host.Tap(Find(host, "lottery close"));
        host.Step(30);
        Assert.Equal(0f, farm.WindLoto.LocalPosition.X);

        host.PressKey(KeyCodes.L);
        host.Step(30);
        host.Tap(host.Scene.FindComponent<Birsa>()!.LotoBut1!.GameObject);
        // The dim cells must be gone as soon as the draw's button is tapped, before the reel has
        // come to rest.
        Assert.Equal(Vector3.Zero, placeholder.LocalScale);
    }

    [Theory]
    [InlineData(GameScenes.Game)]
    [InlineData(GameScenes.Menu)]
    public void The_speaker_button_switches_the_sound_and_shows_which(int scene)
    {
        // Sets the host up by itself because Game loads only the game scene, and the button is
        // tested in the menu too.
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Load(scene);
        host.Step(2);
        var sound = host.Scene.FindComponent<SoundSwitch>()!;
        Assert.Equal("ui/icon_sound_on", sound.Icon!.Picture!.Name);

        host.Tap(sound.GameObject);
        Assert.False(host.Settings.SoundOn);
        Assert.Equal("ui/icon_sound_off", sound.Icon.Picture!.Name);

        // the M key of the program flips the same setting; the button follows it
        host.Settings.SoundOn = true;
        // The setting was changed behind the button's back, so it needs a step to catch up; after
        // a tap the icon is right without one.
        host.Step();
        Assert.Equal("ui/icon_sound_on", sound.Icon.Picture!.Name);
    }

    [Fact]
    public void The_countdown_before_an_ad_carries_a_screen()
    {
        var host = Game(new MemoryPreferences());
        // The manager holds the countdown as a template, so the test builds one itself to look
        // inside instead of waiting for an ad.
        var countdown = host.Scene.Instantiate(host.Scene.FindComponent<Plumora.Ads.ReklamManager>()!.RP!);
        Assert.NotNull(countdown.FindChild("countdown screen")?.GetComponent<SpriteRenderer>());
        Assert.NotNull(countdown.FindComponent<Plumora.Ads.ReklamPanel>());
    }
}
