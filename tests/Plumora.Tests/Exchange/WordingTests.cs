/*
 * Checks the number wording of BigNumbers directly, with no scene: each Languages object is made
 * by hand with only NoLang set. The table covers ordinary and odd values, and further tests cover
 * values that get a fixed text, the lowest negative still written in figures, and the memory a
 * call takes.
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
    /// The long Russian ending goes with the last digit shown: 1,01 takes the form of 1, 1,23 that
    /// of 3 and 1,05 that of 5. Trailing spaces are part of the text and are compared too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Numbers_read_as_the_labels_show_them(float chi, string shortText, string longRussian, string longNone)
    {
        var none = new Languages { NoLang = 0 };
        var russian = new Languages { NoLang = 1 };
        Assert.Equal(shortText, BigNumbers.Short(chi, none));
        // The short text is the same with NoLang 0 and 1, so one column serves both.
        Assert.Equal(shortText, BigNumbers.Short(chi, russian));
        Assert.Equal(longRussian, BigNumbers.Long(chi, russian));
        // With no language chosen the noun stays in one form: 5000 gives "5 тысяча", where Russian
        // gives "5 тысяч" and two spaces.
        Assert.Equal(longNone, BigNumbers.Long(chi, none));
    }

    /// <summary>
    /// Only infinity is too large, as float.MaxValue still yields "340" in the table. Below zero
    /// the limit comes sooner: -3e9 is already under the int range.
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
        // This is int.MinValue, which a float holds exactly. It gets no suffix, and a null
        // language is accepted here.
        Assert.Equal("-2147483648", BigNumbers.Short(-2147483648f, null));
    }

    [Fact]
    public void Wording_allocates_only_its_result()
    {
        var russian = new Languages { NoLang = 1 };
        // The first calls may allocate for one-time set-up, so both methods run once before
        // anything is measured.
        _ = BigNumbers.Long(1_234_567f, russian);
        _ = BigNumbers.Short(1_234_567f, russian);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var a = BigNumbers.Long(1_234_567f, russian);
        // One reading ends the first measurement and starts the second.
        var mid = GC.GetAllocatedBytesForCurrentThread();
        var b = BigNumbers.Short(155_500f, russian);
        var after = GC.GetAllocatedBytesForCurrentThread();
        // one string: a 24-byte header with the length and terminator, two bytes a char, rounded to 8
        Assert.InRange(mid - before, 1, 32 + 2 * a.Length);
        // For the 9 characters of "155,5 тыс" the limit is 50 bytes, too little for the string and
        // a second object. The lower bound of 1 shows that a new string is made.
        Assert.InRange(after - mid, 1, 32 + 2 * b.Length);
    }
}
