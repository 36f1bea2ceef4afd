using Plumora.Texts;

namespace Plumora.Exchange;

/// <summary>
/// Turns egg counts into label text: scaled by thousands, at most two decimals after a comma (cut, not
/// rounded), then a suffix or word for the power. All of it in single precision, because that is what the
/// labels have always shown (2,100,000 reads "2,09 млн", not "2,1 млн").
/// </summary>
public static class BigNumbers
{
    // Shown for values no label can hold (infinite, or a negative too large for the figures); ASCII only,
    // so every font has the glyphs.
    public const string TooLarge = "9999 *10^18+";
    public const string TooSmall = "-9999 *10^18+";

    private const string Pow15 = " *10^15";
    private const string Pow18 = " *10^18";

    private static readonly string[] ShortKeys = [" тыс", " млн", " млр", " трл"];
    private static readonly string[] LongKeys = [" тысяча", " миллион", " миллиард", " триллион"];

    // Russian plural forms, appended as they stand; the trailing spaces keep the labels' width steady.
    private static readonly string[] RuOne = [" тысяча", " миллион    ", " миллиард    ", " триллион    "];
    private static readonly string[] RuFew = [" тысячи", " миллиона  ", " миллиарда  ", " триллиона  "];
    private static readonly string[] RuMany = [" тысяч  ", " миллионов", " миллиардов", " триллионов"];

    /// <summary>The short wording: figures and a suffix from the label table.</summary>
    public static string Short(float chi, Languages? languages)
    {
        Span<char> figures = stackalloc char[16];
        if (!Figures(chi, figures, out var len, out var step, out _))
            return chi > 0 ? TooLarge : TooSmall;
        ReadOnlySpan<char> suffix = step switch
        {
            >= 1 and <= 4 => Lookup(languages, ShortKeys[step - 1]),
            5 => Pow15,
            6 => Pow18,
            _ => default,
        };
        return Join(figures[..len], suffix);
    }

    /// <summary>The long wording: figures and a whole word, with Russian plurals when Russian is chosen.</summary>
    public static string Long(float chi, Languages? languages)
    {
        Span<char> figures = stackalloc char[16];
        if (!Figures(chi, figures, out var len, out var step, out var count))
            return chi > 0 ? TooLarge : TooSmall;
        ReadOnlySpan<char> suffix = default;
        if (step == 5)
            suffix = Pow15;
        else if (step == 6)
            suffix = Pow18;
        else if (step is >= 1 and <= 4)
        {
            if (languages is { NoLang: 1 })
                suffix = RussianForm(count)[step - 1];
            else
                suffix = Lookup(languages, LongKeys[step - 1]);
        }
        return Join(figures[..len], suffix);
    }

    private static string[] RussianForm(int c)
    {
        var h = c % 100;
        if (h is >= 5 and <= 20)
            return RuMany;
        var u = c % 10;
        if (u is >= 2 and <= 4)
            return RuFew;
        return u == 1 ? RuOne : RuMany;
    }

    private static string Lookup(Languages? languages, string key) => languages is null ? key : languages.GetLabel(key);

    private static string Join(ReadOnlySpan<char> figures, ReadOnlySpan<char> suffix) =>
        suffix.IsEmpty ? new string(figures) : string.Concat(figures, suffix);

    /// <summary>
    /// Writes the figures of <paramref name="chi"/>; gives the scale step and the grammar count (the last
    /// figures shown). False when the value has no figures (infinite, or below the int range).
    /// </summary>
    private static bool Figures(float chi, Span<char> into, out int len, out int step, out int count)
    {
        len = 0;
        step = 0;
        count = 0;
        var x = chi + 0.1f;
        if (float.IsNaN(x))
            x = 0f;
        if (float.IsInfinity(x) || x < int.MinValue)
            return false;
        while (x > 999.9f)
        {
            x /= 1000f;
            step++;
        }
        var whole = (int)x;
        var hundredths = step == 0 ? 0 : (int)((x - whole) * 100f);

        len = WriteInt(whole, into);
        count = whole;
        if (whole <= 9)
        {
            if (hundredths >= 1)
            {
                into[len++] = ',';
                into[len++] = (char)('0' + hundredths / 10);
                if (hundredths % 10 != 0)
                    into[len++] = (char)('0' + hundredths % 10);
                count = hundredths;
            }
        }
        else if (whole <= 199)
        {
            var tenths = hundredths / 10;
            if (hundredths >= 10)
            {
                into[len++] = ',';
                into[len++] = (char)('0' + tenths);
            }
            if (tenths != 0)
                count = tenths;
        }
        return true;
    }

    private static int WriteInt(int value, Span<char> into)
    {
        var n = 0;
        long v = value;
        if (v < 0)
        {
            into[n++] = '-';
            v = -v;
        }
        var start = n;
        do
        {
            into[n++] = (char)('0' + (int)(v % 10));
            v /= 10;
        } while (v != 0);
        into[start..n].Reverse();
        return n;
    }
}

/// <summary>
/// What a label last showed (the value's bits and the language), so that a steady frame does not word it again.
/// </summary>
public struct LabelWording
{
    private int bits;
    private int language;
    private bool set;

    /// <summary>True, and remembers the new pair, when <paramref name="value"/> or the language differ from the last call.</summary>
    public bool Changed(float value, int lang)
    {
        if (Holds(value, lang))
            return false;
        set = true;
        bits = BitConverter.SingleToInt32Bits(value);
        language = lang;
        return true;
    }

    /// <summary>Whether the pair remembered is this one.</summary>
    public readonly bool Holds(float value, int lang) => set && BitConverter.SingleToInt32Bits(value) == bits && lang == language;

    public void Reset() => set = false;
}

/// <summary>
/// A label's wording of a value it is expected to show next, made before that value comes (a prize's new rates
/// when its draw is planned), so that the frame it comes in makes no string. Taken only for that very value and
/// language; anything else is worded as it comes.
/// </summary>
public struct WordingAhead
{
    private int bits;
    private int language;
    private string? text;

    public void Keep(float value, int lang, string wording)
    {
        bits = BitConverter.SingleToInt32Bits(value);
        language = lang;
        text = wording;
    }

    /// <summary>The wording made ahead for this value and language, or null.</summary>
    public readonly string? For(float value, int lang) =>
        text is not null && BitConverter.SingleToInt32Bits(value) == bits && lang == language ? text : null;
}
