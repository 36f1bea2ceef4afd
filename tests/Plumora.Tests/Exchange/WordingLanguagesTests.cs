/*
 * Checks how `BigNumbers` words large numbers in languages other than Russian. `Started` runs a
 * `Languages` component in a small host so that it takes its language from the `IdLanguage`
 * preference, and the tests pass that component to `Short` and `Long`.
 */
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Tests.Exchange;

public sealed class WordingLanguagesTests
{
    private static Languages Started(int language)
    {
        Languages? languages = null;
        var prefs = new MemoryPreferences();
        // Must be stored before the host steps, because the component picks its language up from
        // there during start-up.
        prefs.SetInt("IdLanguage", language);
        var host = HeadlessHost.ForScene(s => languages = s.CreateObject("languages").AddComponent<Languages>(), prefs: prefs);
        host.Step();
        return languages!;
    }

    // input, short English, long English
    public static TheoryData<float, string, string> English => new()
    {
        { 999f, "999", "999" },
        { 999.85f, "0,99 kilo", "0,99 thousand" },
        { 1000f, "1 kilo", "1 thousand" },
        { 1234f, "1,23 kilo", "1,23 thousand" },
        { 1500f, "1,5 kilo", "1,5 thousand" },
        { 10500f, "10,5 kilo", "10,5 thousand" },
        { 199999f, "199,9 kilo", "199,9 thousand" },
        { 250500f, "250 kilo", "250 thousand" },
        { 1000000f, "1 mega", "1 million" },
        { 2100000f, "2,09 mega", "2,09 million" },
        { 21000000f, "21 mega", "21 million" },
        { 1e9f, "1 giga", "1 billion" },
        { 1e12f, "1 tera", "1 trillion" },
        { 2.5e15f, "2,5 *10^15", "2,5 *10^15" },
        { 7e18f, "7 *10^18", "7 *10^18" },
        { 1e21f, "1", "1" },
    };

    /// <summary>
    /// Decimals are cut, not rounded: 199,999 reads 199,9. 2,100,000 reads 2,09 because the float
    /// quotient falls just under 2.1. From 1e15 both forms show a power of ten, and 1e21 is left
    /// without any suffix.
    /// </summary>
    [Theory]
    [MemberData(nameof(English))]
    public void English_numbers_use_the_english_suffixes_and_words(float chi, string shortText, string longText)
    {
        var english = Started(2);
        Assert.Equal(shortText, BigNumbers.Short(chi, english));
        Assert.Equal(longText, BigNumbers.Long(chi, english));
    }

    /// <summary>
    /// The long words follow each language's own scale: 2.5e12 is `billions` in French, where
    /// English says trillion.
    /// </summary>
    [Theory]
    [InlineData(5, 1500f, "1,5 kilo", "1,5 mille")]
    [InlineData(5, 2.5e12f, "2,5 téra", "2,5 billions")]
    [InlineData(6, 1500f, "1,5千", "1,5千")]
    [InlineData(3, 2000f, "2 Kilo", "2 tausend")]
    [InlineData(6, 1e12f, "1兆", "1兆")]
    public void Chinese_suffixes_touch_the_number_and_the_others_stand_apart(int language, float chi, string shortText, string longText)
    {
        var languages = Started(language);
        Assert.Equal(shortText, BigNumbers.Short(chi, languages));
        Assert.Equal(longText, BigNumbers.Long(chi, languages));
    }
}
