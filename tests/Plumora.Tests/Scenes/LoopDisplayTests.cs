using System.Numerics;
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
    private static HeadlessHost Game(MemoryPreferences prefs, ulong seed = 1)
    {
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, seed, prefs);
        host.Load(GameScenes.Game);
        host.Step(3);
        return host;
    }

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

        host.Step(60);
        Assert.Equal("2 / 5", gauge.Fill.Text);
        Assert.Equal(0f, glow.Tint.A);
        Assert.Equal(Vector3.Zero, gauge.CollectHalo!.LocalScale);

        host.Step(120);
        Assert.True(gauge.IsFull);
        Assert.Equal("5 / 5", gauge.Fill.Text);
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
        string Row(int i) => shop.GetRow(i)!.FindChild(OwnedCounts.RowLabelName)!.GetComponent<TextLabel>()!.Text;

        Assert.Equal(["×1", "", "×12", ""], [Row(0), Row(1), Row(2), Row(3)]);
        Assert.Equal(["", "", "×12"], [counts.Nests[0]!.Text, counts.Nests[1]!.Text, counts.Nests[2]!.Text]);

        host.Tap(shop.GetRow(0)!);
        host.Step(10);
        Assert.Equal("×2", Row(0));
        Assert.Equal("×2", counts.Nests[0]!.Text);

        // another tab shows its own birds
        host.PressKey(KeyCodes.D2);
        Assert.Equal("", Row(0));
    }

    [Fact]
    public void A_prize_is_revealed_large_over_the_reel_for_about_two_seconds()
    {
        var host = Game(PreparedGames.Store([1000, 0, 0, 0], [(0, 3)], 0, 5, [0, 0, 0, 0]), seed: 3);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var reveal = host.Scene.FindComponent<WinReveal>()!;
        host.PressKey(KeyCodes.L);
        host.Step(30);
        host.Tap(birsa.LotoBut1!.GameObject);
        var frames = 0;
        while (birsa.Prizes == 0 && frames++ < 2000)
        {
            Assert.False(reveal.Showing);
            host.Step();
        }
        host.Step();
        Assert.True(reveal.Showing);
        Assert.Equal(GameScene.BirdPictures[birsa.LastPrize], reveal.Bird!.Picture!.Name);
        Assert.EndsWith(" /sec", reveal.Output!.Text, StringComparison.Ordinal);
        Assert.StartsWith("+", reveal.Output.Text, StringComparison.Ordinal);
        host.Step(60);
        Assert.True(reveal.Showing);
        Assert.Equal(Vector3.One, reveal.GameObject.LocalScale);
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
        Assert.Equal(20f, farm.WindLoto!.LocalPosition.X);
        Assert.Equal(Vector3.One, placeholder.LocalScale);

        host.Tap(Find(host, "lottery close"));
        host.Step(30);
        Assert.Equal(0f, farm.WindLoto.LocalPosition.X);

        host.PressKey(KeyCodes.L);
        host.Step(30);
        host.Tap(host.Scene.FindComponent<Birsa>()!.LotoBut1!.GameObject);
        Assert.Equal(Vector3.Zero, placeholder.LocalScale);
    }

    [Theory]
    [InlineData(GameScenes.Game)]
    [InlineData(GameScenes.Menu)]
    public void The_speaker_button_switches_the_sound_and_shows_which(int scene)
    {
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
        host.Step();
        Assert.Equal("ui/icon_sound_on", sound.Icon.Picture!.Name);
    }

    [Fact]
    public void The_countdown_before_an_ad_carries_a_screen()
    {
        var host = Game(new MemoryPreferences());
        var countdown = host.Scene.Instantiate(host.Scene.FindComponent<Plumora.Ads.ReklamManager>()!.RP!);
        Assert.NotNull(countdown.FindChild("countdown screen")?.GetComponent<SpriteRenderer>());
        Assert.NotNull(countdown.FindComponent<Plumora.Ads.ReklamPanel>());
    }
}
