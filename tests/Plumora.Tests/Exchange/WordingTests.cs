/*
 * Fixes the exact text `BigNumbers` gives for labels, in Russian and with no language chosen.
 * `Short` and `Long` are called on `Languages` objects made by hand, with `NoLang` set directly,
 * so no host or stored preference is involved. The tables hold ordinary values, rounding edges,
 * Russian plural forms and values that cannot be written in figures; the last test limits what a
 * call may allocate. Trailing spaces in the expected words are part of the text and must be kept.
 */
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Tests.Exchange;

public sealed class WordingTests
{
    // input, short (Russian and no language), long Russian, long with no language chosen
    public static TheoryData<float, string, string, string> Table => new()
    {
        { 0.85f, "0", "0", "0" },
        { 0.95f, "1", "1", "1" },
        { 12.7f, "12", "12", "12" },
        { 999f, "999", "999", "999" },
        { 999.85f, "0,99 тыс", "0,99 тысяч  ", "0,99 тысяча" },
        { 1000f, "1 тыс", "1 тысяча", "1 тысяча" },
        { 1010f, "1,01 тыс", "1,01 тысяча", "1,01 тысяча" },
        { 1050f, "1,05 тыс", "1,05 тысяч  ", "1,05 тысяча" },
        { 1234f, "1,23 тыс", "1,23 тысячи", "1,23 тысяча" },
        { 1500f, "1,5 тыс", "1,5 тысяч  ", "1,5 тысяча" },
        { 2000f, "2 тыс", "2 тысячи", "2 тысяча" },
        { 5000f, "5 тыс", "5 тысяч  ", "5 тысяча" },
        { 9999f, "9,99 тыс", "9,99 тысяч  ", "9,99 тысяча" },
        { 10500f, "10,5 тыс", "10,5 тысяч  ", "10,5 тысяча" },
        { 21000f, "21 тыс", "21 тысяча", "21 тысяча" },
        { 122000f, "122 тыс", "122 тысячи", "122 тысяча" },
        { 155500f, "155,5 тыс", "155,5 тысяч  ", "155,5 тысяча" },
        { 199999f, "199,9 тыс", "199,9 тысяч  ", "199,9 тысяча" },
        { 250500f, "250 тыс", "250 тысяч  ", "250 тысяча" },
        { 1000000f, "1 млн", "1 миллион    ", "1 миллион" },
        { 1234567f, "1,23 млн", "1,23 миллиона  ", "1,23 миллион" },
        { 2100000f, "2,09 млн", "2,09 миллионов", "2,09 миллион" },
        { 5000000f, "5 млн", "5 миллионов", "5 миллион" },
        { 21000000f, "21 млн", "21 миллион    ", "21 миллион" },
        { 1e9f, "1 млр", "1 миллиард    ", "1 миллиард" },
        { 1e12f, "1 трл", "1 триллион    ", "1 триллион" },
        { 2.5e15f, "2,5 *10^15", "2,5 *10^15", "2,5 *10^15" },
        { 7e18f, "7 *10^18", "7 *10^18", "7 *10^18" },
        { 1e21f, "1", "1", "1" },
        { -5f, "-4", "-4", "-4" },
        { float.NaN, "0", "0", "0" },
        { 3e9f, "3 млр", "3 миллиарда  ", "3 миллиард" },
        { 115e9f, "115 млр", "115 миллиардов", "115 миллиард" },
        { float.MaxValue, "340", "340", "340" },
    };

    /// <summary>
    /// Small values read as if a little were added before the fraction is cut: 0.85 gives 0, 0.95
    /// gives 1, 12.7 gives 12 and -5 gives -4. The switch to thousands comes just before 1000, so
    /// 999.85 reads 0,99.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Numbers_read_as_the_labels_show_them(float chi, string shortText, string longRussian, string longNone)
    {
        var none = new Languages { NoLang = 0 };
        var russian = new Languages { NoLang = 1 };
        Assert.Equal(shortText, BigNumbers.Short(chi, none));
        Assert.Equal(shortText, BigNumbers.Short(chi, russian));
        // Russian bends the word to the count, while with no language chosen one form serves all
        // counts: 5000 is `5 тысяч  ` against `5 тысяча`.
        Assert.Equal(longRussian, BigNumbers.Long(chi, russian));
        Assert.Equal(longNone, BigNumbers.Long(chi, none));
    }

    // Past twenty the form follows the last two figures of the count: ending in 1 (not 11) one, in 2-4 (not 12-14)
    // few, else many. The count is the last figures shown, the hundredths of 1,21 and the 1 of 1,000,005.
    public static TheoryData<float, string> RussianCounts => new()
    {
        { 21000f, "21 тысяча" },
        { 22000f, "22 тысячи" },
        { 23000f, "23 тысячи" },
        { 24000f, "24 тысячи" },
        { 25000f, "25 тысяч  " },
        { 26000f, "26 тысяч  " },
        { 27000f, "27 тысяч  " },
        { 28000f, "28 тысяч  " },
        { 29000f, "29 тысяч  " },
        { 30000f, "30 тысяч  " },
        { 101000f, "101 тысяча" },
        { 102000f, "102 тысячи" },
        { 103000f, "103 тысячи" },
        { 104000f, "104 тысячи" },
        { 105000f, "105 тысяч  " },
        { 111000f, "111 тысяч  " },
        { 112000f, "112 тысяч  " },
        { 113000f, "113 тысяч  " },
        { 114000f, "114 тысяч  " },
        { 121000f, "121 тысяча" },
        { 1000005f, "1 миллион    " },
        { 1210f, "1,21 тысяча" },
        { 1220f, "1,22 тысячи" },
        { 1250f, "1,25 тысяч  " },
        { 1110f, "1,11 тысяч  " },
        { 1140f, "1,14 тысяч  " },
        { 22e6f, "22 миллиона  " },
        { 25e6f, "25 миллионов" },
        { 21e9f, "21 миллиард    " },
        { 24e9f, "24 миллиарда  " },
        { 111e9f, "111 миллиардов" },
    };

    /// <summary>
    /// The form depends on the figures shown, not on the input. 1,110 shows 1,11 and takes the form
    /// for many, because 11 is an exception to the rule for a final 1. In the same way 2,100,000 in
    /// the table above shows 2,09 and goes by the 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(RussianCounts))]
    public void Russian_words_past_twenty_take_the_form_of_the_counts_last_two_figures(float chi, string longRussian)
    {
        Assert.Equal(longRussian, BigNumbers.Long(chi, new Languages { NoLang = 1 }));
    }

    /// <summary>
    /// Negative numbers are not scaled to thousands or millions, so below the range of an int, as
    /// with -3e9, the fixed text takes over. On the positive side only infinity gets one here;
    /// `float.MaxValue` still reads 340.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, BigNumbers.TooLarge)]
    [InlineData(float.NegativeInfinity, BigNumbers.TooSmall)]
    [InlineData(-3e9f, BigNumbers.TooSmall)]
    public void Values_without_figures_get_a_fixed_text(float chi, string text)
    {
        var russian = new Languages { NoLang = 1 };
        Assert.Equal(text, BigNumbers.Short(chi, russian));
        Assert.Equal(text, BigNumbers.Long(chi, russian));
    }

    [Fact]
    public void The_largest_negative_with_figures_is_written_whole()
    {
        // This is -2^31, the lowest int and exactly a float. Its positive counterpart does not fit
        // an int, so code that negates before writing digits would break here. `Short` also has to
        // accept null for the languages.
        Assert.Equal("-2147483648", BigNumbers.Short(-2147483648f, null));
    }

    [Fact]
    public void Wording_allocates_only_its_result()
    {
        var russian = new Languages { NoLang = 1 };
        // One call of each beforehand keeps one-time costs, such as static set-up, out of the
        // measured calls.
        _ = BigNumbers.Long(1_234_567f, russian);
        _ = BigNumbers.Short(1_234_567f, russian);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var a = BigNumbers.Long(1_234_567f, russian);
        var mid = GC.GetAllocatedBytesForCurrentThread();
        var b = BigNumbers.Short(155_500f, russian);
        var after = GC.GetAllocatedBytesForCurrentThread();
        // one string: a 24-byte header with the length and terminator, two bytes a char, rounded to 8
        Assert.InRange(mid - before, 1, 32 + 2 * a.Length);
        Assert.InRange(after - mid, 1, 32 + 2 * b.Length);
    }
}
