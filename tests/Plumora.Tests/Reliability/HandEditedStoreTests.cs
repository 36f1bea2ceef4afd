/*
 * Plays the game on stores with one edited key and checks that it stays usable. HandEdits.For
 * turns keys into cases of key, form and value; the theories pass them to HandEditCheck.Run, which
 * edits a mid-game store, lets GameRun play on it and then checks collecting, tabs and saving. The
 * language theory does the same job on the menu scene with a host of its own. ScriptedPlayTests
 * runs the script on an unedited store and proves that it really buys, draws and upgrades, without
 * which the edited runs could pass while doing nothing.
 */
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Tests.Exchange;
using Plumora.Tests.Store;
using Plumora.Texts;

namespace Plumora.Tests.Reliability;

/// <summary>
/// A store edited by hand, one key at a time: the game starts, a thousand frames of play go by without a
/// fault or a hang, the labels stay readable, the controls still work and what is saved reads back.
/// </summary>
internal static class HandEditCheck
{
    public const int Frames = 1000;

    // Far more than a thousand frames take; only a loop that never ends reaches it.
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(1);

    private static readonly ListLog Quiet = new() { Keep = false };

    /// <summary>
    /// The body runs on a pool thread, so an endless loop becomes a failed assertion instead of a
    /// stalled test run. The stuck task is not cancelled.
    /// </summary>
    public static void WithoutHanging(Action body)
    {
        var run = Task.Run(body);
        // WaitAny gives index 0 once the task ends, even by an exception, and -1 when the limit
        // passes.
        Assert.True(Task.WaitAny([run], HangLimit) == 0, "the run never finished");
        // Rethrows the body's own exception, so a failed assertion inside it is reported as itself
        // and not wrapped in an AggregateException.
        run.GetAwaiter().GetResult();
    }

    public static void Run(string key, string form, string value) => WithoutHanging(() =>
    {
        var prefs = HandEdits.MidGame();
        HandEdits.Apply(prefs, key, form, value);
        var what = $"{key} {form} {value}";

        var run = GameRun.Start(prefs);
        run.Host.Step();
        // Noted before play: a stock that already starts as NaN or infinite is excused below,
        // while a finite one must stay finite unless the edited value is wild.
        var finite = run.Stocks().Select(float.IsFinite).ToArray();
        run.Play(Frames);
        run.AssertLabelsSane();
        var stocks = run.Stocks();
        // a NaN or infinite warehouse slot is collected into its stock like any other; that is the edit's doing
        for (var k = 0; k < 4; k++)
            Assert.True(!finite[k] || float.IsFinite(stocks[k]) || HandEdits.IsWild(value), $"{what}: stock {k} became {stocks[k]}");

        // The save check shuts the host down, so it has to come last.
        AssertCollectStillCollects(run, what);
        AssertTabsStillSwitch(run);
        AssertSaveReadsBack(run, prefs, what);
    });

    /// <summary>
    /// Weights that put the four stocks on one scale, counted in units of the first: 5000 of the
    /// first and 2 of the second are worth 5000 + 2e8. The total can then be compared even if a
    /// collection moves worth between stocks.
    /// </summary>
    private static readonly double[] Worth = [1, 1e8, 1e17, 1e27];

    private static void AssertCollectStillCollects(GameRun run, string what)
    {
        var b = run.Birsa;
        // no production in these frames, so a collection moves eggs and creates none
        run.Host.FrameTime = 0;
        run.Host.Step();
        double before = 0;
        var plain = true;
        for (var k = 0; k < 4; k++)
        {
            var m = b.getDengi(k);
            var s = b.unsifr(b.skladm[k]);
            // One negative, NaN or infinite amount in any of the four stocks or slots turns this
            // off for good, and the comparison of worth is then skipped.
            plain &= float.IsFinite(m) && float.IsFinite(s) && m >= 0 && s >= 0;
            before += (m + (double)s) * Worth[k];
        }

        run.Press(KeyCodes.C);
        for (var k = 0; k < 4; k++)
        {
            // Holds for edited slots as well: NaN == 0 is false, so a NaN left behind fails here.
            Assert.True(b.unsifr(b.skladm[k]) == 0, $"{what}: slot {k} holds {b.unsifr(b.skladm[k])} after a collection");
            Assert.Equal(BigNumbers.Long(b.getDengi(k), run.Languages), b.kolvoTX[k].Text);
        }
        if (plain && before < 1e35)
        {
            var after = Enumerable.Range(0, 4).Sum(k => b.getDengi(k) * Worth[k]);
            // The amounts are floats, so a small relative error is allowed, plus 1 for small
            // totals. For a worth of 2e8 the margin is 2001.
            Assert.True(Math.Abs(after - before) <= 1e-5 * before + 1, $"{what}: worth {before} before the collection, {after} after");
        }
        run.Host.FrameTime = 1f / 60f;
    }

    private static void AssertTabsStillSwitch(GameRun run)
    {
        // Tabs 0 and 3 each differ from the one pressed before, so those presses must really
        // switch.
        foreach (var tab in new[] { 2, 0, 3 })
        {
            run.Press(KeyCodes.D1 + tab);
            Assert.Equal(tab, run.Shop.ActiveTab);
            Assert.Equal(tab, run.Host.Prefs.GetInt(Plumora.Shop.InterSpawn.TabKey));
            // A tab covers eight birds, so its first row shows picture 8 * tab, index 16 for tab
            // 2.
            Assert.Equal(GameScene.BirdPictures[8 * tab], run.Shop.GetRow(0)!.FindChild("row bird")!.GetComponent<SpriteRenderer>()!.Picture!.Name);
        }
    }

    private static string State(GameRun run) =>
        $"{ExchangeRig.Snapshot(run.Birsa)}\ntab {run.Shop.ActiveTab}\nlanguage {run.Languages.NoLang}";

    private static void AssertSaveReadsBack(GameRun run, MemoryPreferences prefs, string what)
    {
        // With no time passing, nothing is produced between taking the state and saving it.
        run.Host.FrameTime = 0;
        run.Host.Step();
        // Has to be read while the host still runs; the store is copied only after the shutdown.
        var state = State(run);
        run.Host.Shutdown();

        // through the file the desktop build keeps, bit for bit
        var files = new RecordingFiles();
        using (var disk = FilePreferences.Open("store", Quiet, files))
        {
            foreach (var (k, isFloat, bits) in prefs.Entries())
            {
                // Entries carry floats as bit patterns, so the comparison below also works for
                // NaN, which is not equal to itself as a float.
                if (isFloat)
                    disk.SetFloat(k, BitConverter.Int32BitsToSingle(bits));
                else
                    disk.SetInt(k, bits);
            }
        }
        var reopened = FilePreferences.Open("store", Quiet, files);
        Assert.Equal(prefs.Entries(), reopened.Entries());

        var again = GameRun.Start(reopened);
        // Time stands still until the states are compared, since production would make them
        // differ.
        again.Host.FrameTime = 0;
        again.Host.Step();
        Assert.True(state == State(again), $"{what}: saved\n{state}\nread back\n{State(again)}");
        again.Host.FrameTime = 1f / 60f;
        again.Host.Step(30);
        again.AssertLabelsSane();
    }
}

public sealed class HandEditedMoneyTests
{
    /// <summary>
    /// Nine guarded keys with 9 raw, 9 guarded and 3 integer edits each, plus 12 for the plain
    /// float key: 201 cases.
    /// </summary>
    public static TheoryData<string, string, string> Cases => HandEdits.For([.. HandEdits.GuardedFloatKeys, HandEdits.PlainFloatKey]);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hand_edited_stock_warehouse_or_clock_leaves_the_game_playable(string key, string form, string value) =>
        HandEditCheck.Run(key, form, value);
}

public sealed class HandEditedBirdCountTests
{
    /// <summary>
    /// 32 keys with 3 raw, 4 guarded and 9 float edits each: 512 cases.
    /// </summary>
    public static TheoryData<string, string, string> Cases => HandEdits.For(HandEdits.CountKeys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hand_edited_bird_count_leaves_the_game_playable(string key, string form, string value) =>
        HandEditCheck.Run(key, form, value);
}

public sealed class HandEditedChoiceTests
{
    /// <summary>
    /// IdLanguage is among these keys, so its edits are played in the game scene here and in the
    /// menu by the theory below.
    /// </summary>
    public static TheoryData<string, string, string> Cases => HandEdits.For(HandEdits.PlainIntKeys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hand_edited_choice_or_flag_leaves_the_game_playable(string key, string form, string value) =>
        HandEditCheck.Run(key, form, value);

    public static TheoryData<string, string, string> Languages => HandEdits.For("IdLanguage");

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_hand_edited_language_leaves_the_menu_usable_and_a_language_can_still_be_chosen(string key, string form, string value) =>
        HandEditCheck.WithoutHanging(() =>
        {
            var prefs = HandEdits.MidGame();
            HandEdits.Apply(prefs, key, form, value);
            var host = new HeadlessHost(GameScenes.Build, 3, prefs);
            host.Load(GameScenes.Menu);
            host.Step(HandEditCheck.Frames);
            var languages = host.Scene.FindComponent<Languages>()!;
            // An index past the end, such as 7 or 100, must not survive loading.
            Assert.InRange(languages.NoLang, 0, 6);

            // the picker, when it shows, covers the flags: its second button picks English, else the second flag
            GameObject? picker = null;
            for (var i = 0; i < host.Scene.RootCount; i++)
            {
                // Asking for IsAlive skips a picker that has already been destroyed.
                if (host.Scene.GetRoot(i) is { Name: "language picker", IsAlive: true } root)
                    picker = root;
            }
            var button = picker is null
                ? languages.LanguagesBut[1].GameObject
                : picker.FindChild("pick 1")!;
            host.Tap(button);
            host.Step(10);
            // The stored number is one above the button's index, so index 1 gives 2, while
            // LabelTable below takes the zero-based 1.
            Assert.Equal(2, languages.NoLang);
            Assert.Equal(2, prefs.GetInt("IdLanguage"));
            var labels = new List<TextLabel>();
            for (var i = 0; i < host.Scene.RootCount; i++)
                host.Scene.GetRoot(i).CollectComponents(labels);
            Assert.All(labels, l => Assert.InRange(l.Text.Length, 0, GameRun.LongestLabel - 1));
            // the play button now reads in English
            Assert.Contains(labels, l => l.Text == LabelTable.Label(1, 1));
        });
}

public sealed class ScriptedPlayTests
{
    [Fact]
    public void On_an_unedited_store_the_script_buys_draws_collects_and_upgrades() => HandEditCheck.WithoutHanging(() =>
    {
        var run = GameRun.Start(HandEdits.MidGame());
        run.Host.Step();
        // Read before play, because an upgrade shows only as a capacity above this one.
        var capacity = run.Birsa.unsifr(run.Birsa.Maxsklad);
        run.Play(HandEditCheck.Frames);
        Assert.True(run.Purchases >= 1, $"{run.Purchases} purchases");
        // Play makes at least three rounds and taps the free, the paid and the advertised draw in
        // turn.
        Assert.True(run.DrawsStarted >= 3, $"{run.DrawsStarted} draws");
        Assert.Contains("rewardedVideo", run.Host.Ads.Shown);
        Assert.True(run.Birsa.unsifr(run.Birsa.Maxsklad) > capacity, "no upgrade");
        Assert.Contains("collect", run.Host.Audio.Played);
    });
}
