/*
 * Pins bird prices, payment in four egg types and the limit on how often `pokupka` may buy. Each
 * case builds a rig from a saved game and steps it once so that the save and the price table are
 * loaded, then calls `Birsa` directly. `virtPokupka` answers whether a bird can be paid for, while
 * `pokupka` takes the eggs and adds the bird. A second purchase in the same rig needs enough frame
 * steps in between, or it is ignored.
 */
namespace Plumora.Tests.Exchange;

public sealed class PriceTests
{
    [Theory]
    [InlineData(0, new float[] { 5, 8, 10, 13, 15 })]
    [InlineData(15, new float[] { 2, 3, 3, 4 })]
    [InlineData(23, new float[] { 1, 1, 1, 2, 2, 2, 2, 3 })]
    public void Price_grows_by_a_quarter_of_the_base_per_bird_owned(int bird, float[] prices)
    {
        for (var n = 0; n < prices.Length; n++)
        {
            // The number owned comes from the save, so each count needs its own rig. Bird 0
            // follows 5, 7.5, 10, 12.5, 15, with the halves read as 8 and 13; birds 15 and 23 rise
            // by less than one egg, so prices repeat.
            var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(bird, n)]));
            rig.Host.Step();
            Assert.Equal(prices[n], rig.Birsa.getCena(bird));
        }
    }

    [Fact]
    public void The_table_is_in_place_after_start_up()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved());
        rig.Host.Step();
        Assert.Equal(39_000_000_000f, rig.Birsa.getCena(31));
        Assert.Equal(45_000_000f, rig.Birsa.getCena(6));
        Assert.Equal(10_000_000f, rig.Birsa.gproiz(31));
        Assert.Equal(85f, rig.Birsa.gproiz(26));
        // `cenaID` gives the egg type a price is paid in: birds 0 to 6 take type 0, and bird 7 is
        // the first to take type 1.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 1], rig.Birsa.cenaID[..8]);
        Assert.Equal(3, rig.Birsa.cenaID[23]);
    }

    [Fact]
    public void Higher_eggs_pay_with_change_and_lower_eggs_never_count()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [0, 1, 0, 0]));
        rig.Host.Step();
        Assert.True(rig.Birsa.virtPokupka(6));
        rig.Birsa.pokupka(6);
        // One egg of type 1 breaks into 100,000,000 of type 0, and 45,000,000 of them pay for the
        // bird.
        Assert.Equal(55_000_000f, rig.Stock(0));
        Assert.Equal(0f, rig.Stock(1));
        Assert.Equal(1f, rig.Birsa.GetKolvo(6));
        Assert.Equal(67_500_000f, rig.Birsa.getCena(6));

        // bird 6 at three owned costs 112,500,000: one egg of type 1 and the 50,000,000 of type 0 together pay it
        var both = ExchangeRig.Create(ExchangeRig.Saved(magnat: [50_000_000, 1, 0, 0], birds: [(6, 3)]));
        both.Host.Step();
        Assert.True(both.Birsa.virtPokupka(6));
        both.Birsa.pokupka(6);
        // 50,000,000 less 112,500,000 is -62,500,000; breaking the type 1 egg adds 100,000,000.
        Assert.Equal([37_500_000f, 0f], [both.Stock(0), both.Stock(1)]);

        var poor = ExchangeRig.Create(ExchangeRig.Saved(magnat: [1e30f, 0, 0, 0]));
        poor.Host.Step();
        Assert.False(poor.Birsa.virtPokupka(7));
        poor.Birsa.pokupka(7);
        // Bird 7 is priced in type 1, so no amount of type 0 buys it, and the refused call leaves
        // the stock as it was.
        Assert.Equal(0f, poor.Birsa.GetKolvo(7));
        Assert.Equal(1e30f, poor.Stock(0));
    }

    [Fact]
    public void Change_falls_as_single_precision_makes_it_and_an_exact_payment_leaves_zero()
    {
        // bird 7 costs 6 eggs of type 1: breaking one egg of type 2 leaves 1e9 - 6, held as 1e9
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [3, 0, 1, 0]));
        rig.Host.Step();
        rig.Birsa.pokupka(7);
        // Floats near 1e9 lie 64 apart, so taking 6 away rounds back to 1e9.
        Assert.Equal([3f, 1e9f, 0f, 0f], [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)]);

        var exact = ExchangeRig.Create(ExchangeRig.Saved(magnat: [5, 0, 0, 0]));
        exact.Host.Step();
        exact.Birsa.pokupka(0);
        Assert.Equal(1f, exact.Birsa.GetKolvo(0));
        Assert.Equal(0f, exact.Stock(0));
    }

    [Fact]
    public void One_purchase_per_periodic_interval()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [1000, 0, 0, 0]));
        rig.Host.Step();                 // frame step 1; the throttle is armed from creation
        rig.Birsa.pokupka(0);
        rig.Host.Step();                 // 2
        rig.Birsa.pokupka(0);
        rig.Host.Step(2);                // 3, 4
        rig.Birsa.pokupka(0);
        Assert.Equal(1f, rig.Birsa.GetKolvo(0));
        rig.Host.Step();                 // 5: the periodic block re-arms
        rig.Birsa.pokupka(0);
        rig.Birsa.pokupka(0);
        Assert.Equal(2f, rig.Birsa.GetKolvo(0));
        // Only two purchases have paid, 5 and then 8; the calls at steps 2 and 4 and the second
        // one at step 5 took nothing.
        Assert.Equal(1000f - 5 - 8, rig.Stock(0));
        rig.Host.Step(4);                // 9
        rig.Birsa.pokupka(0);
        Assert.Equal(3f, rig.Birsa.GetKolvo(0));
    }

    [Fact]
    public void A_throttled_or_unaffordable_call_still_refreshes_the_output_labels()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [5, 0, 0, 0], birds: [(1, 1)]));
        rig.Host.Step();
        rig.Rates[0].Text = "stale";
        rig.Birsa.pokupka(0);            // affordable, bought
        Assert.Equal("10 /сек", rig.Rates[0].Text);
        // No frame runs between here and the check, so only the call itself can replace the text.
        // The 5 eggs are already spent, so this call is also short of the next price, 8.
        rig.Rates[0].Text = "stale";
        rig.Birsa.pokupka(0);            // throttled
        Assert.Equal("10 /сек", rig.Rates[0].Text);
    }
}
