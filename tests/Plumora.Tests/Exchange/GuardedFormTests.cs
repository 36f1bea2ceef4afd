/*
 * Checks that sifr and unsifr undo each other for counts, table values, arbitrary floats and
 * zeros, and that decoding the extreme ints stays finite. The tests share one Birsa made without a
 * host or scene, so the pair must need no start-up.
 */
using CsCheck;
using Plumora.Exchange;

namespace Plumora.Tests.Exchange;

public sealed class GuardedFormTests
{
    private static readonly Birsa B = new();

    [Fact]
    public void Every_whole_count_and_table_value_decodes_exactly_and_both_multipliers_are_used()
    {
        var negatives = 0;
        var positives = 0;
        for (var c = 0; c <= 200_000; c++)
        {
            // Counts are stored as ints, so the encoded value has to survive the cast without
            // losing the count.
            var stored = (int)B.sifr(c);
            Assert.Equal(c, B.unsifr(stored));
            Assert.Equal(c != 0, stored != 0);
            if (stored < 0) negatives++;
            if (stored > 0) positives++;
        }
        Assert.True(negatives > 0 && positives > 0);

        float[] table = [10, 135, 1_800, 28_000, 420_000, 5_800_000, 90_000_000, 6_600_000_000, 78_000_000_000, 10_000_000, 85_000, 1e8f, 1e9f, 1e10f];
        foreach (var v in table)
            Assert.Equal(v, B.unsifr(B.sifr(v)));
    }

    [Fact]
    public void Any_non_negative_value_the_game_can_hold_round_trips_bit_for_bit()
    {
        // Comparing bit patterns demands the identical float, with no tolerance for rounding.
        Gen.Float[0f, 1e37f].Sample(x =>
            BitConverter.SingleToInt32Bits(B.unsifr(B.sifr(x))) == BitConverter.SingleToInt32Bits(x));
    }

    [Fact]
    public void Zeros_of_either_sign_decode_to_zero()
    {
        foreach (var z in new[] { 0f, -0f })
        {
            // The mask drops the sign bit, so both 0f and -0f pass.
            Assert.Equal(0, BitConverter.SingleToInt32Bits(B.unsifr(B.sifr(z))) & int.MaxValue);
            Assert.Equal(0, BitConverter.SingleToInt32Bits(B.unsifr(z)) & int.MaxValue);
        }
        Assert.Equal(0, (int)B.sifr(0));
    }

    [Fact]
    public void The_largest_count_a_store_can_hold_decodes_without_overflow()
    {
        Assert.True(float.IsFinite(B.unsifr(int.MaxValue)) && B.unsifr(int.MaxValue) > 0);
        // int.MinValue has no positive int counterpart, so negating it as an int would wrap back
        // to itself.
        Assert.True(float.IsFinite(B.unsifr(int.MinValue)) && B.unsifr(int.MinValue) > 0);
    }
}
