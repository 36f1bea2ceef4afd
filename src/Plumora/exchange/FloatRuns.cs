namespace Plumora.Exchange;

/// <summary>
/// The results of the exchange's one-egg-at-a-time float loops without taking the steps one by one. A late game
/// holds stocks that take tens of millions of steps, and every step rounds to the float's grid, so the results
/// differ from plain multiplication. Within one binade each step moves by the same rounded amount, so a run of
/// steps can be taken at once and the result is still the loop's, bit for bit.
/// </summary>
internal static class FloatRuns
{
    /// <summary>
    /// What <c>while (a &gt; p) a -= p;</c> leaves in <paramref name="a"/>, and how many steps it took; -1 (and
    /// <paramref name="a"/> untouched) when the loop would never end because subtracting p no longer changes a.
    /// p must be positive and finite.
    /// </summary>
    public static long SubtractWhileAbove(ref float a, float p)
    {
        long steps = 0;
        var x = a;
        while (x > p)
        {
            var x1 = x - p;
            if (x1 == x)
                return -1; // a fixed point: only from the start, as smaller values have a finer grid
            if (x1 > p)
            {
                var run = ConstantRun(x, x1, p);
                if (run > 1)
                {
                    x = (float)(x - (double)run * ((double)x - x1));
                    steps += run;
                    continue;
                }
            }
            x = x1;
            steps++;
        }
        a = x;
        return steps;
    }

    // How many steps from x, first step landing on x1, all subtract the same amount: none of them leaves x's
    // binade (the grid stays the same) and each starts above p. Ties round to even, so the first step can
    // differ from the rest; a second probe step shows whether it does. 0 when no run can be vouched for.
    private static long ConstantRun(float x, float x1, float p)
    {
        var x2 = x1 - p;
        var exponent = ((BitConverter.SingleToInt32Bits(x) >> 23) & 0xFF) - 127;
        if (exponent < -126 || exponent > 127)
            return 0;
        var lo = Math.ScaleB(1.0, exponent);
        var ulp = Math.ScaleB(1.0, exponent - 23);
        var d = (double)x - x1;
        if ((double)x1 - x2 != d || x2 < lo + ulp)
            return 0;
        // Every landing stays at least one grid step above the binade's floor, so the exact difference rounds
        // on this binade's grid; values are multiples of the grid with 24 bits, so doubles hold them exactly.
        var run = (long)Math.Min(Math.Floor((x - lo - ulp) / d), Math.Ceiling((x - (double)p) / d));
        while (run > 0 && !(x - run * d >= lo + ulp && x - (run - 1) * d > p))
            run--;
        return run;
    }

    /// <summary>
    /// What adding <paramref name="unit"/> (1 or -1) to <paramref name="x"/> <paramref name="count"/> times in
    /// single precision leaves: exact while the sum keeps to the grid, then stuck where a unit is half a grid
    /// step or less.
    /// </summary>
    public static float AddRepeatedly(float x, float unit, long count)
    {
        while (count > 0)
        {
            var y = x + unit;
            if (y == x || float.IsNaN(y))
                return y; // stuck for good
            x = y;
            count--;
            if (count == 0 || !float.IsNormal(x))
                continue;
            var exponent = ((BitConverter.SingleToInt32Bits(x) >> 23) & 0xFF) - 127;
            if (exponent > 23)
                continue; // the grid is coarser than a unit: a step or two more, then stuck
            var size = Math.Abs((double)x);
            // Growing, the sum is exact up to the next power of two; shrinking, all the way down to zero.
            var run = Math.Sign(x) == Math.Sign(unit)
                ? (long)Math.Ceiling(Math.ScaleB(1.0, exponent + 1) - size) - 1
                : (long)Math.Floor(size);
            run = Math.Min(run, count);
            if (run > 0)
            {
                x = (float)(x + (double)run * unit);
                count -= run;
            }
        }
        return x;
    }

    /// <summary>
    /// Splits a positive finite value into whole factors p and a remainder in (0, p], as the loops leave it, in
    /// double precision: for the loops that would never end, where the float's grid is coarser than p.
    /// </summary>
    public static double WholeFactors(double value, double p, out double rest)
    {
        rest = value % p; // exact, however large the value
        if (rest <= 0)
            rest += p;
        return (value - rest) / p;
    }
}
