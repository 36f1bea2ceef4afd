namespace Plumora.Exchange;

// The three lottery draws: price of the paid one, the picks, the reel plan and the payout.
public sealed partial class Birsa
{
    private const string MarkerChicken = "Курица!";
    private const string MarkerElite = "osoba";

    // The paid draw's price label is refreshed every frame; its text is rebuilt only when the
    // price or the language changes.
    private LabelWording lotoPriceWording;
    private WordingAhead lotoPriceAhead;

    /// <summary>Pays the prize of the last planned draw; the reel calls it once the winner has settled.</summary>
    public void GoPriz()
    {
        LotoPrizId = Math.Clamp(LotoPrizId, 0, 31);
        LastPrize = LotoPrizId;
        Prizes++;
        kolvo[LotoPrizId] = WonCount(LotoPrizId);
        Manager1?.CreateCoCo(LotoPrizId, true);
        SpeadEgzeObnov();
        ReklamM1?.StartReklam(false);
    }

    private int WonCount(int id) => (int)sifr(unsifr(kolvo[id]) + 1f);

    /// <summary>
    /// Words the rates and the paid draw's price as they will read once <paramref name="prize"/> is paid, while the
    /// draw is planned: the frame the reel pays it then makes no strings. Counted as the payout counts them.
    /// </summary>
    private void WordPrizeAhead(int prize)
    {
        var id = Math.Clamp(prize, 0, 31);
        var lang = Languages1?.NoLang ?? 0;
        var owned = kolvo[id];
        kolvo[id] = WonCount(id);
        Rates(aheadRates);
        TopProduction(out _, out var s);
        kolvo[id] = owned;
        for (var k = 0; k < 4; k++)
        {
            if (rateWording[k].Holds(aheadRates[k], lang) || rateAhead[k].For(aheadRates[k], lang) is not null)
                continue;
            var text = RateText(aheadRates[k]);
            rateAhead[k].Keep(aheadRates[k], lang, text);
            // Its glyphs too: a new scale's word would otherwise make them the frame the prize is paid.
            if (k < speadTX.Length)
                speadTX[k]?.Expect(text);
        }
        var price = 20f * s;
        if (TextLotoCena is not null && !lotoPriceWording.Holds(price, lang) && lotoPriceAhead.For(price, lang) is null)
        {
            var text = BigZnach(price);
            lotoPriceAhead.Keep(price, lang, text);
            TextLotoCena.Expect(text);
        }
    }

    private float rnd() => Scene.Random.Range(0, 100000000) / 100000000f;

    // g: the highest egg type laid by an owned bird; s: eggs of that type laid per second.
    private void TopProduction(out int g, out float s)
    {
        g = 0;
        s = 0f;
        for (var i = 0; i < Flock.Kinds; i++)
        {
            var n = unsifr(kolvo[i]);
            if (n > 0.5f && proizID[i] > g)
            {
                g = proizID[i];
                s = 0f;
            }
            s += unsifr(proiz[i]) * n;
        }
    }

    private bool virtPokupkaLoto(bool pokpok)
    {
        TopProduction(out var g, out var s);
        var price = 20f * s;

        if (TextLotoCena is not null)
        {
            var lang = Languages1?.NoLang ?? 0;
            if (lotoPriceWording.Changed(price, lang))
                TextLotoCena.Text = lotoPriceAhead.For(price, lang) ?? BigZnach(price);
        }
        if (SpriteLotoType is not null)
            SpriteLotoType.Picture = EggPicture(g);

        var have = unsifr(magnat[g]);
        // The paid draw takes its eggs from the top type alone: nothing is converted down for it.
        if (price <= have && pokpok)
            magnat[g] = sifr(have - price);
        return price <= have;
    }

    private int StandartLoto(float PP)
    {
        TopProduction(out var g, out var s);
        if (PP == 0f)
            PP = 1e-12f;
        var r = Scene.Random.Range(0, 100000000);
        var x = r / 100000000f * 0.56f / PP;
        var k = 8 * g;
        var c = 1f;
        while (true)
        {
            if (c * (x * getCena(k)) >= s)
                return k;
            // From the next bird on prices are one egg type higher; c brings them back to type g.
            if (k % 8 == 6)
                c *= perevod[(k + 2) / 8];
            if (k >= 31)
                return k + 1;
            k++;
        }
    }

    private int JackpotLoto(float PP)
    {
        var f = rnd();
        return StandartLoto(50f * PP / (f * (f * f))) + 1;
    }

    private int StepDownLoto(float PP, float p)
    {
        var e = StandartLoto(PP);
        var steps = 0;
        while (true)
        {
            if (rnd() >= p)
                return e;
            if (steps == 2)
                return e;
            e--;
            steps++;
            if (e < 0)
                return 0;
        }
    }

    /// <summary>
    /// How one kind of draw fills its reel: <see cref="Cells"/> cells of which the one at <see cref="Winner"/>
    /// wins, both less the zero to nine cells skipped at random. A cell is a jackpot pick when its draw is above its
    /// jackpot odds, else a standard pick that steps down with its step-down odds; a winner that is never
    /// lowered takes the standard pick as it comes.
    /// </summary>
    private sealed record DrawOdds(int Cells, int Winner, float WinJackpot, bool WinNeverLowered, float WinStepDown,
        float OtherJackpot, float OtherStepDown, string Marker);

    private static readonly DrawOdds UnitDraw = new(Cells: 37, Winner: 30, WinJackpot: 0.999f, WinNeverLowered: false,
        WinStepDown: 0.2f, OtherJackpot: 0.997f, OtherStepDown: 0.33f, Marker: MarkerChicken);

    private static readonly DrawOdds EliteDraw = new(Cells: 52, Winner: 45, WinJackpot: 0.995f, WinNeverLowered: true,
        WinStepDown: 0f, OtherJackpot: 0.975f, OtherStepDown: 0.1f, Marker: MarkerElite);

    private void Loto1(float PPxp) => PlanReel(PPxp, UnitDraw);

    private void Loto3(float PPxp) => PlanReel(PPxp, EliteDraw);

    private void PlanReel(float PPxp, DrawOdds odds)
    {
        var s = (int)(rnd() * 10f);
        var n = odds.Cells - s;
        var w = odds.Winner - s;
        var prize = 0;
        for (var i = 0; i < n; i++)
        {
            var d = rnd();
            int id;
            if (i == w)
            {
                if (d > odds.WinJackpot)
                    id = JackpotLoto(PPxp);
                else
                    id = odds.WinNeverLowered ? StandartLoto(PPxp) : StepDownLoto(PPxp, odds.WinStepDown);
                prize = id;
            }
            else
            {
                id = d > odds.OtherJackpot ? JackpotLoto(PPxp) : StepDownLoto(PPxp, odds.OtherStepDown);
            }
            LotoM?.SetYach(i, id, odds.Marker);
        }
        LotoM?.StartRuletka(w + 1);
        LotoPrizId = prize;
        WordPrizeAhead(prize);
    }
}
