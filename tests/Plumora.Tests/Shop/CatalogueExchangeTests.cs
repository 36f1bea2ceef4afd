/*
 * Runs the catalogue and the exchange together and checks that rows show the exchange's prices,
 * outputs and egg types, and that taps move its stocks and counts. CatalogueFixture builds both,
 * and one frame is stepped before a test reads or touches a row. Expected texts come mainly from
 * the exchange itself, so the tests hold the two in agreement.
 */
using Plumora.Exchange;

namespace Plumora.Tests.Shop;

/// <summary>The catalogue against the real exchange: a new game starts with 10 eggs of the first type.</summary>
public sealed class CatalogueExchangeTests
{
    /// <summary>
    /// Builds a new array on each call, so a result taken before a purchase can be compared with
    /// one taken after it.
    /// </summary>
    private static float[] Stocks(CatalogueFixture f) => [.. Enumerable.Range(0, 4).Select(f.Exchange.getDengi)];
    private static float[] Counts(CatalogueFixture f) => [.. Enumerable.Range(0, 32).Select(f.Exchange.GetKolvo)];

    /// <summary>
    /// Expects the row to show the bird's current price and output in the short wording, the egg it
    /// is paid in, found through cenaID, and its own picture.
    /// </summary>
    private static void AssertRowShowsItsBird(CatalogueFixture f, int row, int bird)
    {
        var b = f.Row(row);
        Assert.Equal(BigNumbers.Short(f.Exchange.getCena(bird), f.Texts), b.Cena!.Text);
        Assert.Equal(BigNumbers.Short(f.Exchange.gproiz(bird), f.Texts), b.Proizvodit!.Text);
        Assert.Same(f.Eggs[f.Exchange.cenaID[bird]], b.Yayco!.Picture);
        Assert.Same(f.Birds[bird], b.Kurica!.Picture);
    }

    [Fact]
    public void An_affordable_row_has_its_overlay_out_of_sight_and_the_others_over_them()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        // 10 eggs: bird 0 costs 5, bird 1 costs 68
        Assert.True(f.Exchange.virtPokupka(0));
        // The overlay's x tells whether a row can be paid for: world x -20 when it can, local x 0,
        // right over the row, when it cannot.
        Assert.Equal(-20f, f.Row(0).Setka!.GameObject.WorldPosition.X);
        for (var i = 1; i < 8; i++)
            Assert.Equal(0f, f.Row(i).Setka!.GameObject.LocalPosition.X);
        // only x moves
        Assert.Equal(CatalogueFixture.ListY + 0.05f * 1f, f.Row(0).Setka!.GameObject.WorldPosition.Y, 4);
    }

    [Fact]
    public void A_tap_on_an_affordable_row_buys_its_bird_and_rewords_the_row()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        Assert.Equal("5", f.Row(0).Cena!.Text);

        // A press without movement counts as a tap. Of the 10 eggs 5 are spent, and the next bird
        // of the kind costs 8.
        f.PressMoveRelease(0, 0, 0);

        Assert.Equal(1f, f.Exchange.GetKolvo(0));
        Assert.Equal(5f, f.Exchange.getDengi(0));
        Assert.Equal("8", f.Row(0).Cena!.Text);
        // 5 eggs left no longer pay for the next one
        Assert.Equal(0f, f.Row(0).Setka!.GameObject.LocalPosition.X);
    }

    [Fact]
    public void A_scroll_on_an_affordable_row_buys_nothing()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        // 15 pixels is the shortest vertical move tested that turns a press into a scroll; 14
        // still buys.
        f.PressMoveRelease(0, 0, 15);
        Assert.Equal(0f, f.Exchange.GetKolvo(0));
        Assert.Equal(10f, f.Exchange.getDengi(0));
    }

    [Fact]
    public void A_refused_purchase_changes_no_stock_and_no_count()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        var stocks = Stocks(f);
        var counts = Counts(f);

        f.PressMoveRelease(3, 0, 0);

        Assert.Equal(stocks, Stocks(f));
        Assert.Equal(counts, Counts(f));
        AssertRowShowsItsBird(f, 3, 3);
        Assert.Equal(0f, f.Row(3).Setka!.GameObject.LocalPosition.X);
    }

    [Fact]
    public void Rows_filled_before_the_bird_table_existed_show_it_after_the_first_frame()
    {
        // The catalogue starts first here, so its rows are filled before there are prices to show;
        // the first frame has to fill them again.
        var f = new CatalogueFixture(shopFirst: true);
        f.Host.Step();
        for (var i = 0; i < 8; i++)
            AssertRowShowsItsBird(f, i, i);
        // bird 7 is the one of the first tab paid in the second egg type
        Assert.Same(f.Eggs[1], f.Row(7).Yayco!.Picture);
        Assert.Equal(-20f, f.Row(0).Setka!.GameObject.WorldPosition.X);
    }

    [Fact]
    public void A_tab_change_shows_the_prices_and_outputs_of_its_birds()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        f.Host.Tap(f.Tabs[3]);
        // The fourth tab starts at bird 3 × 8 = 24, so its rows run from bird 24 to bird 31.
        for (var i = 0; i < 8; i++)
            AssertRowShowsItsBird(f, i, 24 + i);
    }
}
