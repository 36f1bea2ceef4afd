/*
 * Starts the exchange from stores with out-of-range, infinite or NaN values and checks that it
 * still loads, runs and shows usable output. Most tests take a valid store from ExchangeRig.Saved,
 * overwrite single keys, and then step the rig.
 */
using Plumora.Exchange;

namespace Plumora.Tests.Exchange;

public sealed class DamagedStoreTests
{
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    [InlineData(int.MinValue, 0)]
    public void A_warehouse_type_out_of_range_is_clamped(int stored, int loaded)
    {
        var prefs = ExchangeRig.Saved(magnat: [100, 100, 100, 100]);
        prefs.SetInt("skladID", stored);
        var rig = ExchangeRig.Create(prefs);
        rig.Host.Step(10);
        Assert.Equal(loaded, rig.Birsa.skladID);
    }

    [Fact]
    public void A_capacity_of_zero_shows_an_empty_bar()
    {
        // Content and capacity are both zero, and a plain 0 / 0 would give NaN as the bar's scale.
        var rig = ExchangeRig.Create(ExchangeRig.Saved(maxsklad: 0, skladm: [0, 0, 0, 0]));
        rig.Host.Step(3);
        Assert.Equal(0f, rig.Bar.LocalScale.X);
    }

    public static TheoryData<float> Wild => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1e30f, 1e30f, float.MaxValue, 1e17f };

    [Theory]
    [MemberData(nameof(Wild))]
    public void Wild_stored_values_neither_crash_nor_hang(float stored)
    {
        var prefs = ExchangeRig.Saved(birds: [(6, 3), (30, 2)]);
        // These values go in raw, without ExchangeRig.Guard, so what the exchange decodes from
        // them can differ from the listed number.
        foreach (var key in new[] { "magnat0", "magnat1", "magnat2", "magnat3", "skladm0", "skladm1", "skladm2", "skladm3", "Maxsklad" })
            prefs.SetFloat(key, stored);
        prefs.SetInt("kolvo6", int.MaxValue);
        prefs.SetInt("kolvo22", int.MinValue);
        var rig = ExchangeRig.Create(prefs);
        for (var i = 0; i < 12; i++)
        {
            // Collecting, upgrading and buying all happen in every round, so the damaged values
            // pass through each calculation repeatedly.
            rig.Collect.OnDown = true;
            rig.UpgradeClick.OnDown = true;
            rig.Host.Step();
            rig.Birsa.pokupka(i % 32);
            rig.Birsa.pokupka(22);
        }
        var bar = rig.Bar.LocalScale.X;
        // NaN fails this check too, because it sorts below every number.
        Assert.InRange(bar, 0f, 1f);
        Assert.All(rig.Stocks, s => Assert.False(string.IsNullOrEmpty(s.Text)));
    }

    [Fact]
    public void A_huge_surplus_converts_in_one_step()
    {
        var prefs = ExchangeRig.Saved(magnat: [1e17f, 0, 0, 0], maxsklad: 5);
        var rig = ExchangeRig.Create(prefs);
        rig.Host.Step();
        Assert.True(rig.Birsa.Obmen());
        Assert.InRange(rig.Stock(0), 0f, 1e8f);
        Assert.True(rig.Stock(0) > 0);
        // 1e17 eggs at 1e8 to one give 1e9 of type 1. Those may convert further at 1e9 to one, so
        // type 2 is weighted back; the tolerance of 1000 covers float rounding.
        Assert.Equal(1e9f, rig.Stock(1) + 1e9f * rig.Stock(2), 1e9f * 1e-6f);
    }

    [Fact]
    public void Infinite_values_in_labels_read_as_the_fixed_text()
    {
        var prefs = ExchangeRig.Saved();
        prefs.SetFloat("magnat2", float.PositiveInfinity);
        var rig = ExchangeRig.Create(prefs);
        rig.Host.Step();
        Assert.Equal(BigNumbers.TooLarge, rig.Stocks[2].Text);
    }
}
