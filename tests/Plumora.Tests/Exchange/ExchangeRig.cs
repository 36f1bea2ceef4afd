/*
 * Builds the scene and the saved stores that tests of Birsa run on. Create wires one Birsa to a
 * farm, a reel, an advertising manager, buttons and labels, then hands out the parts that tests
 * press or read. Birsa holds its amounts in a guarded form, so Saved encodes plain numbers on the
 * way into a store and Slot and Capacity decode them on the way out. A test usually passes the
 * result of Saved to Create, steps the host and compares plain values.
 */
using System.Numerics;
using Plumora.Ads;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Lottery;
using Plumora.Texts;

namespace Plumora.Tests.Exchange;

/// <summary>A small scene around the exchange: its buttons, labels, bar and the components it talks to.</summary>
internal sealed class ExchangeRig
{
    /// <summary>
    /// Belongs to no scene and serves only for its sifr and unsifr methods, so stores can be
    /// prepared before any host exists.
    /// </summary>
    private static readonly Birsa Codec = new();

    public required HeadlessHost Host;
    public required Birsa Birsa;
    public required Languages Languages;
    public required Click1 Collect, Draw1, Draw2, Draw3, UpgradeClick;
    public required GameObject Upgrade, Bar;
    public required TextLabel[] Stocks, Rates;
    public required TextLabel UpgradePrice;

    public static ExchangeRig Create(MemoryPreferences? prefs = null, ulong seed = 1)
    {
        // These locals are filled by the scene builder below and stay null until it runs.
        Birsa? birsa = null;
        Languages? languages = null;
        Click1? collect = null, d1 = null, d2 = null, d3 = null, up = null;
        GameObject? upgrade = null, bar = null;
        TextLabel[] stocks = new TextLabel[4], rates = new TextLabel[4];
        TextLabel? upgradePrice = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var map = s.CreateObject("farm").AddComponent<MapManager>();
            map.Agze = [new Sprite("egg0"), new Sprite("egg1"), new Sprite("egg2"), new Sprite("egg3")];
            var loto = s.CreateObject("reel").AddComponent<Loto>();
            var ads = s.CreateObject("ads").AddComponent<ReklamManager>();
            languages = s.CreateObject("languages").AddComponent<Languages>();
            // Each button gets its own hit area of one by one, and the positions lie at least two
            // units apart, so a press meets a single button.
            Click1 Button(string name, Vector3 at)
            {
                var o = s.CreateObject(name);
                o.LocalPosition = at;
                o.AddComponent(new HitArea { Width = 1, Height = 1 });
                return o.AddComponent<Click1>();
            }
            collect = Button("collect", new Vector3(-4, -5, 0));
            d1 = Button("draw1", new Vector3(-2, 5, 0));
            d2 = Button("draw2", new Vector3(0, 5, 0));
            d3 = Button("draw3", new Vector3(2, 5, 0));
            up = Button("upgrade", new Vector3(4, -5, 0));
            upgrade = up.GameObject;
            upgradePrice = s.CreateObject("upgrade price", upgrade).AddComponent<TextLabel>();
            var upgradeEgg = s.CreateObject("upgrade egg", upgrade).AddComponent<SpriteRenderer>();
            bar = s.CreateObject("bar");
            for (var k = 0; k < 4; k++)
            {
                stocks[k] = s.CreateObject("stock" + k).AddComponent<TextLabel>();
                rates[k] = s.CreateObject("rate" + k).AddComponent<TextLabel>();
            }
            var o = s.CreateObject("exchange");
            birsa = o.AddComponent(new Birsa
            {
                Manager1 = map,
                kolvoTX = stocks,
                speadTX = rates,
                SborSklad = collect,
                ProgressBarKorm = bar,
                ButUbgradeKorm = upgrade,
                LotoM = loto,
                TextLotoCena = s.CreateObject("draw price").AddComponent<TextLabel>(),
                SpriteLotoType = s.CreateObject("draw egg").AddComponent<SpriteRenderer>(),
                LotoBut1 = d1,
                LotoBut2 = d2,
                LotoBut3 = d3,
                SoundAdSklad = Sound("collect"),
                SoundBigSklad = Sound("upgrade"),
                SkladCenaT = upgradePrice,
                TypeCenaS = upgradeEgg,
                ReklamM1 = ads,
                Languages1 = languages,
            });
            // Puts the farm ahead of the exchange in the start order instead of leaving it to the
            // order of creation.
            s.SetStartOrder(map, birsa);
        }, seed, prefs);
        _ = host.Scene; // builds the scene now, so the rig can hand out its parts
        return new ExchangeRig
        {
            Host = host,
            Birsa = birsa!,
            Languages = languages!,
            Collect = collect!,
            Draw1 = d1!,
            Draw2 = d2!,
            Draw3 = d3!,
            UpgradeClick = up!,
            Upgrade = upgrade!,
            Bar = bar!,
            Stocks = stocks,
            Rates = rates,
            UpgradePrice = upgradePrice!,
        };
    }

    /// <summary>
    /// The clip name also names the template and the object it spawns, so a test can tell from the
    /// scene which sound was played.
    /// </summary>
    private static Template Sound(string clip) => new(clip, s =>
    {
        var o = s.CreateObject(clip);
        o.AddComponent(new SoundSource { Clip = clip });
        return o;
    });

    public static float Guard(float plain) => Codec.sifr(plain);
    public static float Plain(float guarded) => Codec.unsifr(guarded);
    /// <summary>
    /// Counts are stored as integers, so the guarded number is cut to a whole one. A test that
    /// compares a stored count must go through here and not through Guard.
    /// </summary>
    public static int GuardCount(int count) => (int)Codec.sifr(count);

    /// <summary>A store as a later run finds it, from plain values.</summary>
    public static MemoryPreferences Saved(
        float[]? magnat = null, (int Id, int Count)[]? birds = null, float maxsklad = 5, int skladId = 0, float[]? skladm = null)
    {
        var p = new MemoryPreferences();
        // Both arrays need four entries, one per egg type: a shorter one throws in the loop, and
        // extra entries are ignored.
        magnat ??= [0, 0, 0, 0];
        skladm ??= [0, 0, 0, 0];
        for (var k = 0; k < 4; k++)
        {
            p.SetFloat("magnat" + k, Guard(magnat[k]));
            p.SetFloat("skladm" + k, Guard(skladm[k]));
        }
        // Birds that are not listed get no key at all, so the exchange must cope with a missing
        // count, not with a guarded zero.
        foreach (var (id, count) in birds ?? [])
            p.SetInt("kolvo" + id, GuardCount(count));
        p.SetFloat("Maxsklad", Guard(maxsklad));
        // Stored plain, like the marker below it, while the amounts and counts are guarded.
        p.SetInt("skladID", skladId);
        // Marks the store as used before; without it the exchange would treat the run as a first
        // one.
        p.SetInt("one", 1);
        return p;
    }

    /// <summary>
    /// Asks the exchange itself for the stock, whereas Slot and Capacity decode its fields here.
    /// </summary>
    public float Stock(int k) => Birsa.getDengi(k);
    public float Slot(int k) => Plain(Birsa.skladm[k]);
    public float Capacity => Plain(Birsa.Maxsklad);
    /// <summary>
    /// The button is hidden by moving it past x 999, not by removing it. Create puts it at x 4, so
    /// this is true until the exchange first moves it away.
    /// </summary>
    public bool UpgradeShown => Upgrade.LocalPosition.X <= 999;

    /// <summary>The whole held economy, bit for bit, for comparing runs.</summary>
    public static string Snapshot(Birsa b)
    {
        // Compares the guarded floats by their bits and without decoding, so even a difference too
        // small to show in a rounded number makes two runs unequal.
        var parts = new List<string> { $"sklad {b.skladID} {BitConverter.SingleToInt32Bits(b.Maxsklad)}" };
        for (var k = 0; k < 4; k++)
            parts.Add($"{k}: {BitConverter.SingleToInt32Bits(b.magnat[k])} {BitConverter.SingleToInt32Bits(b.skladm[k])}");
        // Covers all 32 bird ids, including those with a count of zero, so two snapshots line up
        // row by row.
        for (var i = 0; i < 32; i++)
            parts.Add($"bird {i}: {b.GetKolvo(i)}");
        return string.Join("\n", parts);
    }
}
