/*
 * Checks what a frame step does to warehouse slots, capacity, labels, buttons and saves, and what
 * collecting, upgrading and converting do to the stocks. The first step loads the prepared save
 * and already counts as a frame: it lays eggs and advances the periodic work. A FrameTime of 0.25
 * makes the output easy to add up, and 0 keeps production out. Buttons are driven by taps on the
 * host or by raising OnDown directly, which the next step reads.
 */
namespace Plumora.Tests.Exchange;

public sealed class TickTests
{
    [Fact]
    public void A_slot_exactly_full_still_lets_other_types_grow_and_one_frame_later_production_stops()
    {
        // bird 8 lays one egg of type 1 a second, bird 0 one of type 0; frames of a quarter second
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 1), (8, 1)], skladId: 1, maxsklad: 10, skladm: [0, 9.75f, 0, 0]));
        rig.Host.FrameTime = 0.25f;
        rig.Host.Step();
        // The check for a full slot comes before laying: 9.75 has room, so this frame adds 0.25 to
        // both slots and brings slot 1 exactly to 10.
        Assert.Equal(10f, rig.Slot(1));
        Assert.Equal(0.25f, rig.Slot(0));
        Assert.Equal(1f, rig.Bar.LocalScale.X);
        rig.Host.Step();
        // Slot 1, the current one, is now full, and that stops type 0 as well.
        Assert.Equal(10f, rig.Slot(1));
        Assert.Equal(0.25f, rig.Slot(0));
    }

    [Fact]
    public void While_the_current_slot_has_room_the_others_grow_without_limit()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 4), (8, 1)], skladId: 1, maxsklad: 1000, skladm: [5000, 0, 0, 0]));
        rig.Host.FrameTime = 0.25f;
        rig.Host.Step(4);
        // The capacity of 1000 binds only slot 1, the current one: slot 0 starts at 5000 and still
        // gains 4 * 0.25 * 4 = 4.
        Assert.Equal(5004f, rig.Slot(0));
        Assert.Equal(1f, rig.Slot(1));
        Assert.Equal(0.001f, rig.Bar.LocalScale.X, 6);
    }

    [Fact]
    public void Owning_a_bird_of_a_higher_type_advances_the_warehouse_and_resets_its_capacity()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(8, 1)], maxsklad: 45, magnat: [0, 31, 0, 0], skladm: [3, 50, 0, 0]));
        rig.Host.FrameTime = 0;
        rig.Host.Step();
        Assert.Equal(1, rig.Birsa.skladID);
        // Bird 8 lays type 1, so the saved capacity of 45 gives way to 10, and the 50 eggs in slot
        // 1 are cut to that. The button shows because 31 eggs of type 1 exceed 3 * 10.
        Assert.Equal(10f, rig.Capacity);
        Assert.Equal(10f, rig.Slot(1));
        Assert.True(rig.UpgradeShown);
        Assert.Equal("30", rig.UpgradePrice.Text);
    }

    /// <summary>
    /// The comparison is strict: 15 is exactly 3 * 5 and keeps the button hidden.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(16f, true)]
    public void The_upgrade_button_shows_only_when_the_stock_exceeds_three_capacities(float eggs, bool shown)
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [eggs, 0, 0, 0], maxsklad: 5));
        rig.Host.Step();
        Assert.Equal(shown, rig.UpgradeShown);
    }

    [Fact]
    public void An_upgrade_costs_three_capacities_and_triples_the_capacity()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [20, 0, 0, 0], maxsklad: 5));
        rig.Host.Step();
        Assert.True(rig.UpgradeShown);
        Assert.Equal("15", rig.UpgradePrice.Text);
        rig.Host.Tap(rig.Upgrade);
        Assert.Equal(5f, rig.Stock(0));
        Assert.Equal(15f, rig.Capacity);
        Assert.Equal("45", rig.UpgradePrice.Text);
        Assert.False(rig.UpgradeShown);
        Assert.Contains("upgrade", rig.Host.Audio.Played);

        // a press that is no longer affordable only refreshes the label
        rig.UpgradeClick.OnDown = true;
        rig.Host.Step();
        Assert.Equal(5f, rig.Stock(0));
        Assert.Equal(15f, rig.Capacity);
        Assert.False(rig.UpgradeClick.OnDown);
    }

    [Fact]
    public void Collecting_moves_every_slot_into_the_stocks_and_converts_the_surplus_upward()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [200_000_000, 5, 0, 0], maxsklad: 1e9f, skladm: [50_000_000, 2, 7, 1]));
        rig.Host.Step();
        rig.Host.Tap(rig.Collect.GameObject);
        // Type 0 reaches 200,000,000 + 50,000,000 and gives up 100,000,000 twice, leaving
        // 50,000,000; type 1 becomes 5 + 2 + 2 = 9.
        Assert.Equal([50_000_000f, 9f, 7f, 1f], [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)]);
        Assert.Equal([0f, 0f, 0f, 0f], [rig.Slot(0), rig.Slot(1), rig.Slot(2), rig.Slot(3)]);
        Assert.Equal(0f, rig.Bar.LocalScale.X);
        Assert.Contains("collect", rig.Host.Audio.Played);
    }

    [Fact]
    public void A_held_collect_press_collects_once()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 60)], maxsklad: 1000));
        rig.Host.Step();
        var at = rig.Host.PressOn(rig.Collect.GameObject);
        // The pointer stays down through six frames; collecting on each would play the sound again
        // and keep emptying the slot.
        rig.Host.Step(6);
        rig.Host.PointerUp(at.X, at.Y);
        rig.Host.Step();
        Assert.Single(rig.Host.Audio.Played, "collect");
        // the production of the frames after the press stays in the warehouse
        Assert.True(rig.Slot(0) > 4f);
    }

    [Fact]
    public void Conversion_passes_upward_in_one_call_with_single_precision_sums()
    {
        // the egg added to 1,000,000,064 is lost in single precision; that stock then converts in turn
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [200_000_000, 1_000_000_064, 0, 0], maxsklad: 1e9f));
        rig.Host.Step();
        Assert.True(rig.Birsa.Obmen());
        // Type 0 stops at 100,000,000 because only a stock above the factor converts; type 1 gives
        // up 1e9 once, keeps 64 and passes 1 up.
        Assert.Equal([100_000_000f, 64f, 1f, 0f], [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)]);
    }

    /// <summary>
    /// The second row sits exactly on the factor and stays whole; 100,000,008 is the next float
    /// above it and converts once.
    /// </summary>
    [Theory]
    [InlineData(250_000_000f, 50_000_000f, 2f)]
    [InlineData(100_000_000f, 100_000_000f, 0f)]
    [InlineData(100_000_008f, 8f, 1f)]
    public void Conversion_keeps_what_does_not_exceed_the_factor(float eggs, float left, float up)
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [eggs, 0, 0, 0], maxsklad: 1e9f));
        rig.Host.Step();
        Assert.Equal(up > 0, rig.Birsa.Obmen());
        Assert.Equal(left, rig.Stock(0));
        Assert.Equal(up, rig.Stock(1));
    }

    [Fact]
    public void Output_labels_show_the_rate_per_second_of_each_type()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 2), (1, 1), (26, 3), (31, 1)]));
        rig.Host.Step();
        // Type 0 makes 2 * 1 + 9 = 11. Type 3 makes 3 * 85 + 10,000,000 = 10,000,255, which the
        // label shortens.
        Assert.Equal(["11 /сек", "0 /сек", "0 /сек", "10 млн /сек"], rig.Rates.Select(r => r.Text));
    }

    [Fact]
    public void Stock_labels_follow_the_value_and_the_language()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [5000, 21, 0, 1_234_567]));
        rig.Host.Step();
        Assert.Equal(["5 тысяча", "21", "0", "1,23 миллион"], rig.Stocks.Select(s => s.Text));
        // No amount changes here, so the labels must be rebuilt on a language change alone.
        rig.Languages.NoLang = 1;
        rig.Host.Step();
        Assert.Equal(["5 тысяч  ", "21", "0", "1,23 миллиона  "], rig.Stocks.Select(s => s.Text));
    }

    [Fact]
    public void The_first_save_is_on_the_fifth_frame_step_and_then_every_fourth()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved());
        var saved = new List<int>();
        for (var frame = 1; frame <= 21; frame++)
        {
            // Emptying the store before each step means a key found afterwards was written by that
            // very frame.
            rig.Host.Prefs.Clear();
            rig.Host.Step();
            if (rig.Host.Prefs.HasKey("magnat0"))
                saved.Add(frame);
        }
        Assert.Equal([5, 9, 13, 17, 21], saved);
    }

    [Fact]
    public void Draw_buttons_hide_while_unavailable_and_output_labels_are_rebuilt_on_the_third_frame()
    {
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 1)]));
        rig.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(1000, 0, 0), rig.Draw2.GameObject.LocalPosition);
        rig.Rates[0].Text = "stale";
        rig.Host.Step();
        // Frames 2 and 4 leave the planted text alone; frame 3 between them rewrites it.
        Assert.Equal("stale", rig.Rates[0].Text);
        rig.Host.Step();
        Assert.Equal("1 /сек", rig.Rates[0].Text);
        rig.Rates[0].Text = "stale";
        rig.Host.Step();
        Assert.Equal("stale", rig.Rates[0].Text);
        Assert.True(rig.Draw3.GameObject.LocalPosition.X < 999);   // where the scene put it
        rig.Host.Step();                 // the fifth: no placement is ready
        // Draw2 is already parked after the first step, Draw3 only on the fifth, when the periodic
        // work first runs.
        Assert.Equal(new System.Numerics.Vector3(1000, 1000, 100), rig.Draw3.GameObject.LocalPosition);
    }

    [Fact]
    public void Draw_presses_are_consumed_except_an_unaffordable_paid_one_which_stays_held()
    {
        // One bird and no eggs: the paid draw costs 20 and cannot be paid.
        var rig = ExchangeRig.Create(ExchangeRig.Saved(birds: [(0, 1)]));
        rig.Host.Step();
        // All three go down together, which also shows that the held Draw2 does not keep the
        // others from being read.
        rig.Draw1.OnDown = rig.Draw2.OnDown = rig.Draw3.OnDown = true;
        rig.Host.Step();
        Assert.False(rig.Draw1.OnDown);
        Assert.True(rig.Draw2.OnDown);
        Assert.False(rig.Draw3.OnDown);
    }
}
