/*
 * Drives the shop catalogue in a headless scene with pointer and wheel input and reads the outcome
 * from the rows, the marker and the stored tab. Each test builds its own fixture and steps it
 * first, so that the rows are filled, then steps again after input to let it take effect. A
 * purchase is seen indirectly: a price type changed in the exchange's table reaches the row only
 * when the rows are refilled. A timer refills them every fifty frames too, so a test about buying
 * has to end before that timer runs.
 */
using System.Numerics;
using Plumora.Engine.Store;
using Plumora.Shop;

namespace Plumora.Tests.Shop;

public sealed class CatalogueTests
{
    // The exchange's price-type table is public; changing one entry and seeing it on the row tells
    // whether the catalogue refilled its rows since.
    private static void MarkForRefill(CatalogueFixture f, int bird) => f.Exchange.cenaID[bird] = 3;
    /// <summary>
    /// Takes a row, while MarkForRefill takes a bird: the two numbers agree only in tab 0, and in
    /// tab 2 row 4 is bird 2 * 8 + 4 = 20. The result means something only if the bird did not have
    /// price type 3 before.
    /// </summary>
    private static bool Refilled(CatalogueFixture f, int row) => f.Row(row).Yayco!.Picture == f.Eggs[3];

    /// <summary>
    /// The template stands at (40, 40, 0) with scale 3, so these values hold only if the catalogue
    /// resets both after parenting the row. Row 7, for example, ends at local y -1.15 * 7 = -8.05.
    /// </summary>
    [Fact]
    public void Rows_are_placed_under_the_list_one_after_another_at_scale_one()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        for (var i = 0; i < 8; i++)
        {
            var row = f.Shop.GetRow(i)!;
            Assert.Same(f.Katalog, row.Parent);
            Assert.Equal(Vector3.One, row.LocalScale);
            // the row's own button nudges it by a hair along x as it starts
            Assert.Equal(0f, row.LocalPosition.X, 3);
            Assert.Equal(new Vector2(-1.15f * i, 0), new Vector2(row.LocalPosition.Y, row.LocalPosition.Z));
            Assert.Equal("Купить", f.Row(i).Kupit!.Text);
        }
    }

    /// <summary>
    /// Valid tabs are 0 to 3, so 4 is the first value past the end. int.MaxValue times eight birds
    /// a tab would wrap to -8, which is why the tab itself has to be checked and not the bird
    /// number made from it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Without_a_usable_stored_tab_the_first_tab_shows(int? stored)
    {
        var prefs = new MemoryPreferences();
        if (stored is { } v)
            prefs.SetInt(InterSpawn.TabKey, v);
        var f = new CatalogueFixture(prefs);
        f.Host.Step();

        Assert.Equal(0, f.Shop.ActiveTab);
        Assert.Equal(CatalogueFixture.TabX[0], f.Marker.WorldPosition.X, 3);
        // Only x follows the tab; y and z stay where the fixture put the marker.
        Assert.Equal(new Vector2(6.2f, 0.5f), new Vector2(f.Marker.WorldPosition.Y, f.Marker.WorldPosition.Z));
        for (var i = 0; i < 8; i++)
            Assert.Same(f.Birds[i], f.Row(i).Kurica!.Picture);
    }

    [Fact]
    public void The_stored_tab_is_shown_at_start()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(InterSpawn.TabKey, 3);
        var f = new CatalogueFixture(prefs);
        f.Host.Step();
        Assert.Equal(3, f.Shop.ActiveTab);
        Assert.Equal(CatalogueFixture.TabX[3], f.Marker.WorldPosition.X, 3);
        // Tab 3 starts at bird 3 * 8 = 24, so its row 7 shows bird 31, the last one.
        Assert.Same(f.Birds[31], f.Row(7).Kurica!.Picture);
    }

    /// <summary>
    /// Only vertical travel counts against the slop: 14 pixels still buy and 15 scroll, while 200
    /// pixels sideways buy even though the release is then beyond the row's edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 14f, true)]
    [InlineData(0f, -14f, true)]
    [InlineData(200f, 0f, true)]
    [InlineData(0f, 15f, false)]
    [InlineData(0f, -15f, false)]
    public void A_press_that_moves_more_than_the_slop_scrolls_instead_of_buying(float dx, float dy, bool buys)
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        MarkForRefill(f, 2);

        f.PressMoveRelease(2, dx, dy);

        // A new game cannot pay for bird 2, so the refill shows that the tap was handled as a
        // purchase, not that a bird was gained.
        Assert.Equal(buys, Refilled(f, 2));
        if (buys)
            Assert.Equal(CatalogueFixture.ListY, f.ListYNow);
        else
            Assert.Equal(CatalogueFixture.ListY + dy / 48f / 2.17f, f.ListYNow, 4);
    }

    [Fact]
    public void A_held_row_buys_in_the_first_frame_after_the_release_and_not_before()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        MarkForRefill(f, 5);
        var p = f.RowPoint(5);

        f.Host.PointerDown(p.X, p.Y);
        // Forty frames stay short of the fifty-frame refill, so a changed picture here could come
        // only from buying too early.
        f.Host.Step(40);
        Assert.False(Refilled(f, 5));

        // released over another row: the row pressed is the one bought
        var other = f.RowPoint(1);
        // Row 1 is four rows up, about 4 * 1.15 * 48 = 221 pixels and far over the slop, but the
        // pointer gets there only with the release, so the press still counts as a tap.
        f.Host.PointerUp(other.X, other.Y + 5);
        f.Host.Step();
        Assert.True(Refilled(f, 5));
    }

    [Fact]
    public void A_drag_begun_on_the_background_never_buys_even_released_over_a_row()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        MarkForRefill(f, 0);
        // beside the rows, still on the background
        var row = f.RowPoint(0);
        // Four units right of the row's centre at 48 pixels a unit: past the row's half width of 3
        // and inside the background's half width of 5.
        var start = new Vector2(row.X + 4 * 48, row.Y);

        f.Host.PointerDown(start.X, start.Y);
        f.Host.Step();
        f.Host.PointerMove(row.X, row.Y);
        f.Host.Step();
        f.Host.PointerUp(row.X, row.Y);
        f.Host.Step();

        Assert.False(Refilled(f, 0));
        Assert.Equal(CatalogueFixture.ListY, f.ListYNow);

        // a vertical one moves the list with the pointer, 2.17 units of pointer per unit of list
        f.Host.PointerDown(start.X, start.Y);
        f.Host.Step();
        f.Host.PointerMove(start.X, start.Y + 48);
        f.Host.Step();
        f.Host.PointerUp(start.X, start.Y + 48);
        f.Host.Step();
        Assert.False(Refilled(f, 0));
        Assert.Equal(CatalogueFixture.ListY + 1f / 2.17f, f.ListYNow, 4);
    }

    /// <summary>
    /// Each of the ten moves is 200 pixels, or 200 / 48 / 2.17 = 1.92 list units, so from y 3
    /// either end is reached on the second move and the other eight push against it.
    /// </summary>
    [Theory]
    [InlineData(2000f, 6.47f)]
    [InlineData(-2000f, 0.96f)]
    public void Dragging_past_the_range_stops_at_its_end(float dy, float end)
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        var p = f.RowPoint(3);
        f.Host.PointerDown(p.X, p.Y);
        f.Host.Step();
        for (var k = 1; k <= 10; k++)
        {
            f.Host.PointerMove(p.X, p.Y + dy * k / 10);
            f.Host.Step();
        }
        Assert.Equal(end, f.ListYNow);

        // coming back, the list follows at once from the end, not from where it would have been
        f.Host.PointerMove(p.X, p.Y + dy - MathF.Sign(dy) * 48);
        f.Host.Step();
        // One unit of pointer back gives 1 / 2.17 = 0.46, so the list stands at about 6.01 or
        // 1.42. If the overshoot were kept, it would still be at the end.
        Assert.Equal(end - MathF.Sign(dy) / 2.17f, f.ListYNow, 4);
    }

    [Fact]
    public void The_wheel_over_the_list_scrolls_half_a_unit_a_notch_within_the_range()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        var over = f.Host.ScreenPoint(f.Background);

        f.Host.Wheel(over.X, over.Y, -1);
        f.Host.Step();
        Assert.Equal(CatalogueFixture.ListY + 0.5f, f.ListYNow, 4);

        f.Host.Wheel(over.X, over.Y, 2);
        f.Host.Step();
        Assert.Equal(CatalogueFixture.ListY - 0.5f, f.ListYNow, 4);

        f.Host.Wheel(over.X, over.Y, -40);
        f.Host.Step();
        Assert.Equal(6.47f, f.ListYNow);
        f.Host.Wheel(over.X, over.Y, 40);
        f.Host.Step();
        Assert.Equal(0.96f, f.ListYNow);

        // away from the list nothing moves
        f.Host.Wheel(over.X + 12 * 48, over.Y, -3);
        f.Host.Step();
        // The list rests at its lower end, and three notches of -1 would lift it by 1.5. Notches
        // the other way would be clamped and prove nothing.
        Assert.Equal(0.96f, f.ListYNow);
    }

    [Fact]
    public void A_tab_press_moves_the_marker_shows_its_birds_and_is_stored()
    {
        var f = new CatalogueFixture();
        f.Host.Step();

        f.Host.PressOn(f.Tabs[2]);
        f.Host.Step();
        Assert.Equal(2, f.Shop.ActiveTab);
        Assert.Equal(CatalogueFixture.TabX[2], f.Marker.WorldPosition.X, 3);
        Assert.Equal(6.2f, f.Marker.WorldPosition.Y, 4);
        Assert.Equal(2, f.Host.Prefs.GetInt(InterSpawn.TabKey));
        for (var i = 0; i < 8; i++)
            Assert.Same(f.Birds[16 + i], f.Row(i).Kurica!.Picture);
        // consumed: holding it does nothing more
        Assert.False(f.Shop.ButtonKatalog[2].OnDown);

        // a tap now buys in the active tab
        MarkForRefill(f, 16 + 4);
        // The tab press is still held, so it has to be released before the row can get a press of
        // its own.
        f.Host.PointerUp(0, 0);
        f.Host.Step();
        f.PressMoveRelease(4, 0, 0);
        Assert.True(Refilled(f, 4));

        // and the choice survives into the next run
        var again = new CatalogueFixture(f.Host.Prefs);
        again.Host.Step();
        Assert.Equal(2, again.Shop.ActiveTab);
    }

    [Fact]
    public void Rows_filled_before_the_exchange_table_existed_are_corrected_in_the_first_frame()
    {
        // The late step changes the table after the catalogue has filled its rows at start, and a
        // single frame is too short for the timer, so the first frame has to refill by itself.
        var f = new CatalogueFixture(lateStart: b => b.cenaID[6] = 3);
        f.Host.Step();
        Assert.True(Refilled(f, 6));
    }

    [Fact]
    public void The_rows_are_refilled_every_fifty_frames()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        MarkForRefill(f, 1);
        // The first Step already refilled the rows, so the count runs from there: 49 frames change
        // nothing and the 50th does.
        f.Host.Step(49);
        Assert.False(Refilled(f, 1));
        f.Host.Step();
        Assert.True(Refilled(f, 1));
    }

    [Fact]
    public void An_unaffordable_row_has_its_overlay_over_it()
    {
        var f = new CatalogueFixture();
        f.Host.Step();
        // a new game cannot pay for any of these
        for (var i = 1; i < 8; i++)
        {
            // The template parks the overlay at x 5; x 0 means the catalogue has moved it over the
            // row, with y and z kept.
            var overlay = f.Row(i).Setka!.GameObject.LocalPosition;
            Assert.Equal(new Vector3(0, 0.05f, -0.1f), overlay);
        }
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var f = new CatalogueFixture();
        // Sixty frames take in the start and one timed refill, so one-time allocations are over
        // before measuring. The 200 measured frames contain four more refills, which must not
        // allocate either.
        f.Host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(200);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
