using CsCheck;
using Plumora.Exchange;

namespace Plumora.Tests.Exchange;

/// <summary>
/// Late-game stocks: conversion and change-making give what the one-egg-at-a-time float loops give, bit for bit,
/// wherever those loops end, and a sensible finite result where they would never end.
/// </summary>
public sealed class LateGameConversionTests
{
    private static readonly float[] Factors = [1f, 100_000_000f, 1_000_000_000f, 10_000_000_000f];

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static float[] Stocks(ExchangeRig rig) => [rig.Stock(0), rig.Stock(1), rig.Stock(2), rig.Stock(3)];

    // The conversion as a loop over single eggs; only for stocks on which it ends.
    private static float[] ConvertStepByStep(float[] stocks)
    {
        var s = (float[])stocks.Clone();
        for (var k = 0; k < 3; k++)
        {
            while (s[k] > Factors[k + 1])
            {
                s[k] -= Factors[k + 1];
                s[k + 1] += 1f;
            }
        }
        return s;
    }

    // Paying and making change one egg at a time; only for deficits on which it ends.
    private static float[] PayStepByStep(float[] stocks, int type, float price)
    {
        var s = (float[])stocks.Clone();
        s[type] -= price;
        for (var i = 0; i < 3; i++)
        {
            while (s[i] < 0)
            {
                s[i] += Factors[i + 1];
                s[i + 1] -= 1f;
            }
        }
        if (s[3] < 0)
            s[3] = 0;
        return s;
    }

    public static TheoryData<float, float, float> ConversionStocks => new()
    {
        { 1e13f, 0, 0 },
        { 5e13f, 7, 0 },
        { 1.05e14f, 0, 0 },
        { 1.1e14f, 0, 0 },   // the landed game gave 1,100,000 eggs of type 1, the loop gives 1,094,215
        { 3e14f, 0, 0 },
        { 8e14f, 0, 0 },     // 8,000,000 against 9,126,189
        { 1e15f, 123.5f, 0 },
        { 1.5e15f, 0, 0 },   // 14,041,088 / 15,000,000 against 83,072,260 / 16,769,739
        { 2e15f, 0, 0 },     // type 1 stops counting at 2^24
        { 2.2e15f, 2e15f, 3e15f },
        { 0, 3e15f, 0 },     // breaking into type 2 in runs of rounded steps
        { 0, 1.7e16f, 3e15f },
    };

    [Theory]
    [MemberData(nameof(ConversionStocks))]
    public void Conversion_of_late_game_stocks_matches_the_loop_over_single_eggs(float eggs0, float eggs1, float eggs2)
    {
        float[] before = [eggs0, eggs1, eggs2, 5];
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: before, maxsklad: 1e9f));
        rig.Host.Step();
        Assert.True(rig.Birsa.Obmen());
        Assert.Equal(ConvertStepByStep(before).Select(Bits), Stocks(rig).Select(Bits));
    }

    public static TheoryData<int, int, float, float, float> Purchases => new()
    {
        // bird, count owned, stocks of types 0..2; the price (paid in the bird's egg type) is far above its stock
        { 6, 444_442, 3, 5e7f, 0 },          // a price of 1e13 eggs of type 0
        { 6, 4_888_887, 0, 2e7f, 1 },        // 1.1e14
        { 6, 22_222_220, 12, 3e7f, 0 },      // 5e14
        { 6, 66_666_664, 0, 1_000, 4e6f },   // 1.5e15, and the type 1 deficit breaks eggs of type 2
        { 6, 99_000_000, 0, 5e7f, 0 },       // about 2.2e15, where type 1's count is above 2^24
        { 14, 17_391_302, 0, 0, 2e6f },      // 1e15 eggs of type 1
        { 22, 4_444_442, 0, 0, 0 },          // 1e15 eggs of type 2, paid with type 3
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_far_beyond_the_stock_makes_change_as_the_loop_over_single_eggs(
        int bird, int owned, float eggs0, float eggs1, float eggs2)
    {
        float[] before = [eggs0, eggs1, eggs2, 3e6f];
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: before, birds: [(bird, owned)], maxsklad: 1e9f));
        rig.Host.Step();
        var type = rig.Birsa.cenaID[bird];
        var price = rig.Birsa.getCena(bird);
        var count = rig.Birsa.GetKolvo(bird);
        Assert.True(price > 9e12f);
        rig.Birsa.pokupka(bird);
        Assert.Equal(count + 1, rig.Birsa.GetKolvo(bird));
        Assert.Equal(PayStepByStep(before, type, price).Select(Bits), Stocks(rig).Select(Bits));
    }

    public static TheoryData<int, float> Stalled => new()
    {
        // stocks so large that taking one factor off no longer changes the float
        { 0, 2.5e15f },
        { 0, 3e15f },
        { 1, 3e16f },
        { 2, 5e17f },
        { 0, 1e37f },
        { 0, 3_355_443_200_000_000f },   // a whole number of factors: the loop would leave a full factor
    };

    [Theory]
    [MemberData(nameof(Stalled))]
    public void Stocks_the_loop_would_never_finish_convert_in_one_go_to_finite_values(int type, float eggs)
    {
        var before = new float[4];
        before[type] = eggs;
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: before, maxsklad: 1e9f));
        rig.Host.Step();
        Assert.True(rig.Birsa.Obmen());
        var after = Stocks(rig);
        Assert.All(after, s => Assert.True(float.IsFinite(s) && s >= 0, $"stock {s}"));
        Assert.InRange(after[type], float.Epsilon, Factors[type + 1]);
        // the value held stays what it was, to float precision
        double worth = 0, unit = 1;
        for (var k = type; k < 4; k++)
        {
            worth += after[k] * unit;
            if (k < 3)
                unit *= Factors[k + 1];
        }
        Assert.Equal(1, worth / eggs, 6);
    }

    [Fact]
    public void A_purchase_whose_change_the_loop_would_never_finish_pays_in_one_go()
    {
        // bird 6 at 133,333,332 owned costs 3e15 eggs of type 0, paid with 3e7 eggs of type 1 and 1 of type 2
        var rig = ExchangeRig.Create(ExchangeRig.Saved(magnat: [0, 3e7f, 1, 0], birds: [(6, 133_333_332)], maxsklad: 1e9f));
        rig.Host.Step();
        var price = rig.Birsa.getCena(6);
        Assert.True(price > 2.5e15f);
        rig.Birsa.pokupka(6);
        var after = Stocks(rig);
        Assert.All(after, s => Assert.True(float.IsFinite(s) && s >= 0, $"stock {s}"));
        Assert.InRange(after[0], 0f, 1e8f);
        Assert.Equal(1f, after[2]);
        // every egg broken is counted: what was taken is the price to the egg
        Assert.Equal((double)price, (3e7 - after[1]) * 1e8 - after[0]);
    }

    [Fact]
    public void Runs_of_subtracted_factors_end_where_the_single_steps_end()
    {
        // up to a hundred thousand steps from anywhere in a binade, ties and binade edges included
        var gen = Gen.Select(Gen.OneOf(Gen.Const(1e8f), Gen.Const(1e9f), Gen.Const(1e10f)), Gen.Double[1, 100_000], Gen.Int[-3, 3]);
        gen.Sample((p, times, nudge) =>
        {
            var a = BitConverter.Int32BitsToSingle(Bits((float)(p * times)) + nudge);
            var expected = a;
            long steps = 0;
            while (expected > p)
            {
                expected -= p;
                steps++;
            }
            var actual = a;
            Assert.Equal(steps, FloatRuns.SubtractWhileAbove(ref actual, p));
            Assert.Equal(Bits(expected), Bits(actual));
        }, iter: 2_000);
    }

    [Fact]
    public void Adding_one_many_times_gives_the_single_steps_sum()
    {
        var start = Gen.OneOf(
            Gen.Float[-100, 100],
            Gen.Int[-20_000_000, 20_000_000].Select(i => (float)i),
            Gen.Int[-8, 8].Select(i => 16_777_216f + 2 * i),
            Gen.Int[-8, 8].Select(i => -16_777_216f + 2 * i));
        Gen.Select(start, Gen.OneOf(Gen.Const(1f), Gen.Const(-1f)), Gen.Long[0, 200_000]).Sample((x, unit, count) =>
        {
            var expected = x;
            for (var i = 0L; i < count; i++)
                expected += unit;
            Assert.Equal(Bits(expected), Bits(FloatRuns.AddRepeatedly(x, unit, count)));
        }, iter: 2_000);
    }
}
