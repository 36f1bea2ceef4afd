using System.Numerics;
using Plumora.Ads;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Lottery;
using Plumora.Scenes;
using Plumora.Tests.Exchange;

namespace Plumora.Tests.Lottery;

/// <summary>The three draws in the real game scene, with the unit draws scripted where a case needs it.</summary>
public sealed class DrawTests
{
    private const int Unit = 100_000_000;

    /// <summary>Unit draws come from the script while it lasts, then from a seeded source like every other draw.</summary>
    private sealed class ScriptedRandom(ulong seed) : IRandomSource
    {
        private readonly SeededRandom rest = new(seed);
        public readonly Queue<int> Script = new();

        public int Range(int lo, int hi) =>
            lo == 0 && hi == Unit && Script.TryDequeue(out var v) ? v : rest.Range(lo, hi);

        /// <summary>The plan's length draw, then <paramref name="cells"/> cells that are neither jackpots nor lowered.</summary>
        public void PlainCells(int cells, int lengthDraw = 0)
        {
            Script.Enqueue(lengthDraw);
            for (var i = 0; i < 3 * cells; i++)
                Script.Enqueue(99_000_000);     // d 0.99, r 0.99, u 0.99
        }
    }

    private sealed class Game
    {
        public readonly ScriptedRandom Random;
        public readonly FakeAdvertising Ads = new();
        public readonly Plumora.Engine.Engine Engine;
        public readonly Birsa Birsa;
        public readonly Loto Reel;
        public readonly ReklamManager Adverts;

        public Game(MemoryPreferences prefs, ulong seed = 1)
        {
            Random = new ScriptedRandom(seed);
            Engine = new GameHost(new GameSetup
            {
                Scenes = GameScenes.Build,
                Store = prefs,
                Random = Random,
                Log = new ListLog(),
                Ads = Ads,
                Audio = new FakeAudio(),
                Shell = new FakeShell(),
            }).Engine;
            Engine.LoadSceneNow(GameScenes.Game);
            Birsa = Engine.Scene!.FindComponent<Birsa>()!;
            Reel = Engine.Scene.FindComponent<Loto>()!;
            Adverts = Engine.Scene.FindComponent<ReklamManager>()!;
            Step();
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Engine.Step(1f / 60f);
        }

        public int Winner => Reel.WinningCellPlusOne - 1;
        public int WinnerBird => Reel.PlannedBird(Winner);

        public void Settle()
        {
            var frames = 0;
            while (Reel.Running && frames++ < 5000)
                Step();
            Assert.False(Reel.Running);
        }

        public float[] Counts()
        {
            var counts = new float[32];
            for (var i = 0; i < 32; i++)
                counts[i] = Birsa.GetKolvo(i);
            return counts;
        }
    }

    private static MemoryPreferences Owning(int bird, float[]? magnat = null) =>
        bird < 0 ? ExchangeRig.Saved(magnat: magnat) : ExchangeRig.Saved(magnat: magnat, birds: [(bird, 1)]);

    // A free draw with length draw 0 plans 37 cells and wins on cell 30; the winner's own draws follow
    // thirty plain cells: d, then r (and f before it for a jackpot), then the step-down's u draws.
    [Theory]
    [InlineData(-1, new[] { 50_000_000, 50_000_000, 99_000_000 }, 0)]                  // nothing owned: bird 0
    [InlineData(-1, new[] { 99_999_999, 50_000_000, 50_000_000 }, 1)]                  // jackpot: one higher
    [InlineData(-1, new[] { 50_000_000, 50_000_000, 0, 0, 0 }, 0)]                     // lowered below 0: stays 0
    [InlineData(0, new[] { 50_000_000, 0, 10_000_000, 50_000_000 }, 31)]               // r 0 runs to 32, lowered once
    [InlineData(0, new[] { 50_000_000, 0, 10_000_000, 10_000_000, 0 }, 30)]            // lowered twice, then no more
    [InlineData(0, new[] { 50_000_000, 1, 99_000_000 }, 7)]                            // bird 7's price counts in type 0
    [InlineData(24, new[] { 50_000_000, 50_000_000, 99_000_000 }, 24)]                 // picks start at the top group
    [InlineData(31, new[] { 50_000_000, 10_000, 10_000_000, 50_000_000 }, 31)]         // at bird 30 the factor is 1
    public void The_free_draws_winner_is_picked_from_the_top_group_and_paid(int owned, int[] winnerDraws, int expected)
    {
        var game = new Game(Owning(owned));
        var before = game.Counts();
        game.Random.PlainCells(30);
        foreach (var v in winnerDraws)
            game.Random.Script.Enqueue(v);
        game.Birsa.LotoBut1!.OnDown = true;
        game.Step();

        Assert.False(game.Birsa.LotoBut1.OnDown);
        Assert.Equal(30, game.Winner);
        Assert.Equal(expected, game.WinnerBird);
        game.Settle();
        var after = game.Counts();
        for (var i = 0; i < 32; i++)
            Assert.Equal(before[i] + (i == expected ? 1 : 0), after[i]);
    }

    // One bird 0 owned lays 1 egg a second; bird 0 then costs 8 eggs, bird 1 68 and bird 2 900. The winner is the
    // first bird that costs at least factor / (0.56 u) seconds of that, so each u below puts one draw's threshold
    // within a few per cent of a price: a factor a tenth off picks the neighbouring bird.
    [Theory]
    [InlineData(1, 23_500_000, 0)]       // 7.6 s: 1.1 would make it 8.4 s, bird 1
    [InlineData(1, 21_000_000, 1)]       // 8.5 s: 0.9 would make it 7.7 s, bird 0
    [InlineData(2, 47_000_000, 1)]       // 8.4 s: 2.0 would make it 7.6 s, bird 0
    [InlineData(2, 6_000_000, 1)]        // 65.5 s: 2.4 would make it 71.4 s, bird 2
    [InlineData(3, 49_160_000, 1)]       // 65.4 s: 19.8 would make it 71.9 s, bird 2
    [InlineData(3, 45_380_000, 2)]       // 70.8 s: 16.2 would make it 63.7 s, bird 1
    public void Each_draws_factor_sets_how_many_seconds_of_production_its_winner_costs(int button, int r, int expected)
    {
        var game = new Game(Owning(0, [100, 0, 0, 0]));
        game.Ads.SetReady("rewardedVideo", true);
        game.Ads.SetReady("video", true);
        game.Random.PlainCells(button == 3 ? 45 : 30);
        game.Random.Script.Enqueue(50_000_000);             // not a jackpot
        game.Random.Script.Enqueue(r);
        game.Random.Script.Enqueue(99_000_000);             // not lowered
        (button switch { 1 => game.Birsa.LotoBut1, 2 => game.Birsa.LotoBut2, _ => game.Birsa.LotoBut3 })!.OnDown = true;
        game.Step();

        Assert.True(game.Reel.Running);
        Assert.Equal(expected, game.WinnerBird);
    }

    // Each cell's kind is decided by unit draws against fixed bounds; walking each bound's draws just below and at it
    // pins the odds to a ten-millionth. With bird 24 owned and every output zeroed the standard pick is bird 24, so a
    // jackpot shows 25 and each step down one less. The draws: d, then f for a jackpot, r, and the step-down's u.
    [Theory]
    [InlineData(false, true, new[] { 99_900_000, 50_000_000, 99_000_000 }, 24)]              // d 0.999: no jackpot
    [InlineData(false, true, new[] { 99_900_010, 50_000_000, 50_000_000 }, 25)]              // just above: 0.1 %
    [InlineData(false, true, new[] { 50_000_000, 50_000_000, 20_000_000 }, 24)]              // u 0.2: not lowered
    [InlineData(false, true, new[] { 50_000_000, 50_000_000, 19_999_990, 20_000_000 }, 23)]  // just below: 20 %
    [InlineData(false, true, new[] { 50_000_000, 50_000_000, 19_999_990, 19_999_990 }, 22)]
    [InlineData(false, false, new[] { 99_700_000, 50_000_000, 99_000_000 }, 24)]             // d 0.997: no jackpot
    [InlineData(false, false, new[] { 99_700_010, 50_000_000, 50_000_000 }, 25)]             // just above: 0.3 %
    [InlineData(false, false, new[] { 50_000_000, 50_000_000, 33_000_000 }, 24)]             // u 0.33: not lowered
    [InlineData(false, false, new[] { 50_000_000, 50_000_000, 32_999_990, 33_000_000 }, 23)] // just below: 33 %
    [InlineData(false, false, new[] { 50_000_000, 50_000_000, 32_999_990, 32_999_990 }, 22)]
    [InlineData(true, true, new[] { 99_500_000, 50_000_000 }, 24)]                           // d 0.995: no jackpot
    [InlineData(true, true, new[] { 99_500_010, 50_000_000, 50_000_000 }, 25)]               // just above: 0.5 %
    [InlineData(true, false, new[] { 97_500_000, 50_000_000, 99_000_000 }, 24)]              // d 0.975: no jackpot
    [InlineData(true, false, new[] { 97_500_010, 50_000_000, 50_000_000 }, 25)]              // just above: 2.5 %
    [InlineData(true, false, new[] { 50_000_000, 50_000_000, 10_000_000 }, 24)]              // u 0.1: not lowered
    [InlineData(true, false, new[] { 50_000_000, 50_000_000, 9_999_990, 10_000_000 }, 23)]   // just below: 10 %
    [InlineData(true, false, new[] { 50_000_000, 50_000_000, 9_999_990, 9_999_990 }, 22)]
    public void Each_kind_of_cell_begins_exactly_at_its_bound(bool advertised, bool winner, int[] draws, int expected)
    {
        var game = new Game(Owning(24));
        game.Ads.SetReady("rewardedVideo", true);
        game.Ads.SetReady("video", true);
        for (var i = 0; i < 32; i++)
            game.Birsa.proiz[i] = 0f;
        // The winner follows the plain cells before it; any other cell is tried as the first.
        game.Random.PlainCells(winner ? (advertised ? 45 : 30) : 0);
        foreach (var v in draws)
            game.Random.Script.Enqueue(v);
        (advertised ? game.Birsa.LotoBut3 : game.Birsa.LotoBut1)!.OnDown = true;
        game.Step();

        Assert.Equal(advertised ? 45 : 30, game.Winner);
        Assert.Equal(expected, game.Reel.PlannedBird(winner ? game.Winner : 0));
    }

    [Theory]
    [InlineData(-1, 0f, true, 0f)]            // nothing owned: the draw costs nothing
    [InlineData(0, 20f, true, 0f)]           // one bird 0 lays 1 a second: 20 eggs, all of them
    [InlineData(0, 19.5f, false, 19.5f)]
    public void The_paid_draw_costs_twenty_seconds_of_top_production(int owned, float stock, bool affordable, float left)
    {
        var game = new Game(Owning(owned, [stock, 7, 0, 0]));
        game.Step();
        Assert.Equal(affordable, game.Birsa.LotoBut2!.GameObject.LocalPosition.X < 999);
        Assert.Equal(BigNumbers.Short(owned < 0 ? 0 : 20, game.Birsa.Languages1), game.Birsa.TextLotoCena!.Text);
        Assert.Same(game.Birsa.Manager1!.Agze[0], game.Birsa.SpriteLotoType!.Picture);

        game.Birsa.LotoBut2.OnDown = true;
        game.Step();
        Assert.Equal(affordable, game.Reel.Running);
        Assert.Equal(!affordable, game.Birsa.LotoBut2.OnDown);
        Assert.Equal(left, game.Birsa.getDengi(0));
        Assert.Equal(7f, game.Birsa.getDengi(1));
    }

    [Fact]
    public void The_paid_draw_is_charged_in_the_top_egg_type_alone()
    {
        // Bird 8 lays 1 egg of type 1 a second: 20 of type 1, none converted from the 1e9 of type 0.
        var game = new Game(ExchangeRig.Saved(magnat: [1e9f, 25, 0, 0], birds: [(0, 3), (8, 1)]));
        game.Step();
        Assert.Same(game.Birsa.Manager1!.Agze[1], game.Birsa.SpriteLotoType!.Picture);
        game.Birsa.LotoBut2!.OnDown = true;
        game.Step();
        Assert.True(game.Reel.Running);
        Assert.Equal(1e9f, game.Birsa.getDengi(0));
        Assert.Equal(5f, game.Birsa.getDengi(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_advertised_draws_winner_is_never_lowered(bool advertised)
    {
        var game = new Game(Owning(24));
        game.Ads.SetReady("rewardedVideo", true);
        game.Ads.SetReady("video", true);
        game.Random.PlainCells(advertised ? 45 : 30);
        // The winner's d and r, then nothing but zeros: every step-down after them lowers.
        game.Random.Script.Enqueue(50_000_000);
        game.Random.Script.Enqueue(50_000_000);
        for (var i = 0; i < 100; i++)
            game.Random.Script.Enqueue(0);
        (advertised ? game.Birsa.LotoBut3 : game.Birsa.LotoBut1)!.OnDown = true;
        game.Step();

        Assert.Equal(advertised ? 45 : 30, game.Winner);
        Assert.Equal(advertised ? 24 : 22, game.WinnerBird);
        game.Settle();
        Assert.Equal(advertised ? 2f : 1f, game.Birsa.GetKolvo(advertised ? 24 : 22));   // one bird 24 was owned already
    }

    [Fact]
    public void An_advertised_press_without_a_ready_placement_starts_nothing_but_redraws_the_placement()
    {
        var game = new Game(Owning(0));
        game.Step(4);
        Assert.False(game.Birsa.ReklamShotForTests);
        game.Random.Script.Enqueue(0);                      // below 0.3: "video" next time
        game.Birsa.LotoBut3!.OnDown = true;
        game.Step();
        Assert.False(game.Reel.Running);
        Assert.Empty(game.Ads.Shown);
        Assert.True(game.Birsa.ReklamShotForTests);

        game.Ads.SetReady("rewardedVideo", true);           // the wrong one for the next press
        game.Random.Script.Enqueue(50_000_000);
        game.Birsa.LotoBut3.OnDown = true;
        game.Step();
        Assert.False(game.Reel.Running);
        Assert.False(game.Birsa.ReklamShotForTests);

        var freeTime = game.Adverts.TimeFree;
        game.Birsa.LotoBut3.OnDown = true;
        game.Step();
        Assert.True(game.Reel.Running);
        Assert.Equal(["rewardedVideo"], game.Ads.Shown);
        Assert.True(game.Adverts.TimeFree > freeTime + 299f);
    }

    [Fact]
    public void A_draw_started_before_the_last_one_paid_replaces_its_prize()
    {
        var game = new Game(Owning(-1));
        var before = game.Counts();
        game.Random.PlainCells(30);
        game.Random.Script.Enqueue(99_999_999);             // the first draw's winner is a jackpot: bird 1
        game.Birsa.LotoBut1!.OnDown = true;
        game.Step();
        Assert.Equal(1, game.WinnerBird);
        while (game.Reel.SettleCount < 30f)
            game.Step();

        game.Random.PlainCells(30);
        game.Random.Script.Enqueue(50_000_000);             // the second's is bird 0
        game.Birsa.LotoBut1.OnDown = true;
        game.Step();
        Assert.Equal(0, game.WinnerBird);
        game.Settle();

        var after = game.Counts();
        Assert.Equal(before[0] + 1, after[0]);
        Assert.Equal(before[1], after[1]);
    }

    // With a bird of the top group owned and every output zeroed, the standard pick is always bird 24:
    // a jackpot cell shows 25, a lowered one 23 or 22, so each cell's kind can be read off its bird.
    [Theory]
    [InlineData(false, 0.001, 0.999 * 0.8, 0.999 * 0.16, 0.999 * 0.04, 0.003, 0.997 * 0.67, 0.997 * 0.2211, 0.997 * 0.1089)]
    [InlineData(true, 0.005, 0.995, 0, 0, 0.025, 0.975 * 0.9, 0.975 * 0.09, 0.975 * 0.01)]
    public void Each_kind_of_cell_turns_up_as_often_as_the_table_says(bool advertised,
        double wJackpot, double wPlain, double wOne, double wTwo, double oJackpot, double oPlain, double oOne, double oTwo)
    {
        const int Draws = 12000;
        var game = new Game(Owning(24), seed: 11);
        game.Ads.SetReady("rewardedVideo", true);
        game.Ads.SetReady("video", true);
        for (var i = 0; i < 32; i++)
            game.Birsa.proiz[i] = 0f;

        var winner = new int[4];
        var others = new int[4];
        var lengths = new HashSet<int>();
        var button = (advertised ? game.Birsa.LotoBut3 : game.Birsa.LotoBut1)!;
        for (var draw = 0; draw < Draws; draw++)
        {
            button.OnDown = true;
            game.Step();
            var w = game.Winner;
            lengths.Add(w + 7);
            for (var i = 0; i < w + 7; i++)
            {
                var kind = game.Reel.PlannedBird(i) switch { 25 => 0, 24 => 1, 23 => 2, 22 => 3, var b => throw new InvalidOperationException("bird " + b) };
                (i == w ? winner : others)[kind]++;
            }
        }

        // The winner is the seventh cell from the end of a strip of 28 to 37 cells (43 to 52 advertised).
        Assert.Equal(Enumerable.Range(advertised ? 43 : 28, 10), lengths.Order());
        var otherCells = others.Sum();
        // Within 3.5 standard deviations, plus one cell for the rarest kinds (the seed keeps the run fixed).
        static void Near(double p, int seen, int n)
        {
            var expected = p * n;
            var tolerance = 3.5 * Math.Sqrt(n * p * (1 - p)) + 1;
            Assert.InRange(seen, expected - tolerance, expected + tolerance);
        }
        Near(wJackpot, winner[0], Draws);
        Near(wPlain, winner[1], Draws);
        Near(wOne, winner[2], Draws);
        Near(wTwo, winner[3], Draws);
        Near(oJackpot, others[0], otherCells);
        Near(oPlain, others[1], otherCells);
        Near(oOne, others[2], otherCells);
        Near(oTwo, others[3], otherCells);
    }

    [Fact]
    public void A_tap_on_the_free_draw_spins_the_reel_and_pays_the_bird_its_winning_cell_shows()
    {
        var host = new HeadlessHost(GameScenes.Build, seed: 5, prefs: ExchangeRig.Saved(magnat: [50, 0, 0, 0], birds: [(0, 2), (2, 1)]));
        host.Load(GameScenes.Game);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        var reel = host.Scene.FindComponent<Loto>()!;
        host.Step(6);
        host.KeyDown(KeyCodes.L);                           // slide the lottery window in
        host.Step();
        host.KeyUp(KeyCodes.L);
        host.Step(25);
        Assert.Equal(20f, birsa.Manager1!.WindLoto!.LocalPosition.X);
        var before = new float[32];
        for (var i = 0; i < 32; i++)
            before[i] = birsa.GetKolvo(i);

        host.Tap(birsa.LotoBut1!.GameObject);
        Assert.True(reel.Running);
        Assert.Equal(new Vector3(0, 100, 0), reel.ButtonObs!.LocalPosition);
        var prize = reel.PlannedBird(reel.WinningCellPlusOne - 1);
        var paidAt = -1f;
        while (reel.Running)
        {
            host.Step();
            if (paidAt < 0 && birsa.GetKolvo(prize) > before[prize])
                paidAt = reel.SettleCount;
        }
        Assert.Equal(40f, paidAt);

        for (var i = 0; i < 32; i++)
            Assert.Equal(before[i] + (i == prize ? 1 : 0), birsa.GetKolvo(i));
        // The framed cell, the one on the stop mark, shows the bird that was paid.
        var mark = reel.RamZak!.LocalPosition.X;
        GameObject? framed = null;
        for (var i = 0; i < reel.GameObject.ChildCount; i++)
        {
            var c = reel.GameObject.GetChild(i);
            if (c.GetComponent<Block2>() is not null && MathF.Abs(c.LocalPosition.X - mark) < 0.5f)
                framed = c;
        }
        Assert.Same(reel.Priz[prize], framed!.GetComponent<Block2>()!.MainSprite!.Picture);
        Assert.Equal(1, host.Audio.Played.Count(p => p == "finish"));
        host.Step();
        Assert.Equal(Vector3.Zero, reel.ButtonObs.LocalPosition);
    }

    [Fact]
    public void The_tier_words_take_the_language_in_force_on_the_sixth_frame_and_keep_it()
    {
        var prefs = ExchangeRig.Saved(birds: [(0, 1)]);
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Load(GameScenes.Game);
        var reel = host.Scene.FindComponent<Loto>()!;
        host.Step(5);
        Assert.Equal("Дешевый", reel.MastPobText[0]);
        host.Step();
        Assert.Equal(["Cheap", "Moderate", "Good", "Expensive", "Rare", "Zinger", "Special", "Jackpot!!!"], reel.MastPobText);

        reel.Languages1!.NoLang = 3;
        host.Step(10);
        Assert.Equal("Cheap", reel.MastPobText[0]);
        var birsa = host.Scene.FindComponent<Birsa>()!;
        birsa.LotoBut1!.OnDown = true;
        host.Step();
        Assert.Contains(reel.PlannedText(0), reel.MastPobText);
    }
}
