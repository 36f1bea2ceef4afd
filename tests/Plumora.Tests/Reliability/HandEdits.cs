using Plumora.Engine.Store;
using Plumora.Exchange;
using Plumora.Tests.Exchange;

namespace Plumora.Tests.Reliability;

/// <summary>
/// Every key the game stores, each with the values a hand edit or a save editor might leave in it: in the
/// type the game writes, in the other type, and for the exchange's money also in its guarded form.
/// </summary>
internal static class HandEdits
{
    private static readonly Birsa Codec = new();

    public static readonly string[] GuardedFloatKeys =
        ["magnat0", "magnat1", "magnat2", "magnat3", "skladm0", "skladm1", "skladm2", "skladm3", "Maxsklad"];

    public static readonly string[] CountKeys = [.. Enumerable.Range(0, 32).Select(i => "kolvo" + i)];

    public static readonly string[] PlainIntKeys = ["skladID", "one", "IdLanguage", "ActivKtlP", "ReklamGo"];

    public const string PlainFloatKey = "TimeFree";

    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal)
    {
        ["NaN"] = float.NaN,
        ["+inf"] = float.PositiveInfinity,
        ["-inf"] = float.NegativeInfinity,
        ["-1"] = -1f,
        ["-1e30"] = -1e30f,
        ["1e30"] = 1e30f,
        ["float.MaxValue"] = float.MaxValue,
        ["int.MaxValue"] = int.MaxValue,
        ["int.MinValue"] = int.MinValue,
    };

    private static readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal)
    {
        ["-1"] = -1,
        ["int.MaxValue"] = int.MaxValue,
        ["int.MinValue"] = int.MinValue,
        ["4"] = 4,
        ["7"] = 7,
        ["100"] = 100,
        ["1e6"] = 1_000_000,
        ["1e9"] = 1_000_000_000,
    };

    // Indices one past the end and far beyond, for the keys that pick something.
    private static readonly Dictionary<string, string[]> OutOfRange = new(StringComparer.Ordinal)
    {
        ["skladID"] = ["4", "100"],
        ["IdLanguage"] = ["7", "100"],
        ["ActivKtlP"] = ["4", "100"],
        ["ReklamGo"] = ["1e9"],
    };

    private static readonly string[] AnyInt = ["-1", "int.MaxValue", "int.MinValue"];
    private static readonly string[] Counts = ["-1", "1e6", "1e9", "int.MaxValue"];

    public const string Raw = "raw";
    public const string Guarded = "guarded";
    public const string AsInt = "as int";
    public const string AsFloat = "as float";

    public static TheoryData<string, string, string> For(params string[] keys)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var key in keys)
        {
            if (GuardedFloatKeys.Contains(key) || key == PlainFloatKey)
            {
                foreach (var v in Floats.Keys)
                    data.Add(key, Raw, v);
                if (key != PlainFloatKey)
                {
                    foreach (var v in Floats.Keys)
                        data.Add(key, Guarded, v);
                }
                foreach (var v in AnyInt)
                    data.Add(key, AsInt, v);
            }
            else
            {
                foreach (var v in AnyInt.Concat(OutOfRange.GetValueOrDefault(key, [])))
                    data.Add(key, Raw, v);
                // bird counts in the count form: a negative, and counts past what the form can hold
                if (CountKeys.Contains(key))
                {
                    foreach (var v in Counts)
                        data.Add(key, Guarded, v);
                }
                foreach (var v in Floats.Keys)
                    data.Add(key, AsFloat, v);
            }
        }
        return data;
    }

    public static void Apply(MemoryPreferences prefs, string key, string form, string value)
    {
        switch (form)
        {
            case Raw when Floats.TryGetValue(value, out var f) && (GuardedFloatKeys.Contains(key) || key == PlainFloatKey):
                prefs.SetFloat(key, f);
                break;
            case Raw:
                prefs.SetInt(key, Ints[value]);
                break;
            case Guarded when CountKeys.Contains(key):
                prefs.SetInt(key, (int)Codec.sifr(Ints[value]));
                break;
            case Guarded:
                prefs.SetFloat(key, Codec.sifr(Floats[value]));
                break;
            case AsInt:
                prefs.SetInt(key, Ints[value]);
                break;
            case AsFloat:
                prefs.SetFloat(key, Floats[value]);
                break;
            default:
                throw new ArgumentException($"no edit {form} {value}");
        }
    }

    /// <summary>A mid-game store: stocks of two types, a few birds, a part-full warehouse.</summary>
    public static MemoryPreferences MidGame()
    {
        var prefs = ExchangeRig.Saved(magnat: [5000, 2, 0, 0], birds: [(0, 5), (1, 2), (2, 1)], maxsklad: 50, skladm: [20, 0, 0, 0]);
        prefs.SetInt("IdLanguage", 2);
        prefs.SetInt("ActivKtlP", 1);
        prefs.SetInt("ReklamGo", 13);
        prefs.SetFloat("TimeFree", 120f);
        return prefs;
    }

    /// <summary>Values the game cannot reach and may not carry through arithmetic unharmed.</summary>
    public static bool IsWild(string value) => value is "NaN" or "+inf" or "-inf" or "float.MaxValue" or "1e30" or "-1e30";
}
