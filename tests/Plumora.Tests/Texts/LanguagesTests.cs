/*
 * Runs Languages in a headless scene to check its text lookup, its first-run picker, its language
 * buttons and the stored choice. Build sets up the scene and Started also runs the first frame,
 * which fills the lookup table and either applies the stored language or shows the picker. The
 * tests then press buttons, step frames and read NoLang, the "IdLanguage" preference and the label
 * texts. Languages are numbered 1 to 6, one more than their row in the table, and 0 means none is
 * chosen.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Texts;

namespace Plumora.Tests.Texts;

public sealed class LanguagesTests
{
    /// <summary>
    /// Handles on the parts of one built scene. The picker members are filled by the template's own
    /// code, so they stay empty until Languages makes a picker.
    /// </summary>
    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required Languages Lang;
        public required TextLabel[] Labels;
        public required Click1[] Buttons;
        /// <summary>
        /// Counts runs of the picker template; 0 after the first frame means that start-up went
        /// without a picker.
        /// </summary>
        public int PickersMade;
        public GameObject? Picker;
        /// <summary>
        /// Kept in the order the buttons should be counted, not the order they were made: item k
        /// stands for language k + 1.
        /// </summary>
        public List<Click1> PickerButtons = [];

        /// <summary>
        /// Read afresh from the preferences on each use. Tests that must show nothing was written
        /// ask HasKey instead.
        /// </summary>
        public int Stored => Host.Prefs.GetInt("IdLanguage");
    }

    /// <summary>
    /// A scene with a <see cref="Languages"/>, a few scene labels and language buttons, and (optionally) a
    /// picker template placed off centre whose buttons are nested so that hierarchy order matters.
    /// </summary>
    private static Rig Build(int? stored = null, bool picker = true, int pickerButtons = 6, int languageButtons = 0, params string[] labels)
    {
        // With no stored number the key is left out altogether, which is what a first run looks
        // like.
        var prefs = new MemoryPreferences();
        if (stored is { } n)
            prefs.SetInt("IdLanguage", n);
        // Assigned inside the scene callback, which has to run before the method can return it;
        // reading host.Scene further down makes that happen.
        Rig? rig = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var o = s.CreateObject("languages");
            var lang = o.AddComponent<Languages>();
            lang.SetTextLang = labels.Select((t, i) =>
            {
                var l = s.CreateObject("label" + i).AddComponent<TextLabel>();
                l.Text = t;
                return l;
            }).ToArray();
            lang.LanguagesBut = Enumerable.Range(0, languageButtons).Select(i =>
            {
                // Buttons stand 1.5 apart from x = -6, so the sixth is at 1.5. Their row at y = -5
                // keeps clear of the picker's row at y = 2.
                var b = s.CreateObject("lang" + i);
                b.LocalPosition = new Vector3(-6 + i * 1.5f, -5, 0);
                b.AddComponent(new HitArea());
                return b.AddComponent<Click1>();
            }).ToArray();
            // The host is still being constructed at this point, so its field is filled in once
            // the scene is built.
            rig = new Rig { Host = null!, Lang = lang, Labels = lang.SetTextLang, Buttons = lang.LanguagesBut };
            if (picker)
            {
                // This body runs only when a picker is made from the template, by which time rig
                // has been assigned.
                lang.PlaneLanguage = new Template("picker", ps =>
                {
                    rig.PickersMade++;
                    var root = ps.CreateObject("picker");
                    // Away from the origin, so that a picker found at zero must have been moved
                    // there when it was shown.
                    root.LocalPosition = new Vector3(3, 4, 0);
                    // buttons 1 and 2 sit in a group after button 0 but are made last, so only
                    // hierarchy order puts them second and third
                    var made = new Click1[pickerButtons];
                    GameObject? group = null;
                    for (var k = 0; k < pickerButtons; k++)
                    {
                        if (k == 1)
                            group = ps.CreateObject("group", root);
                        // With six buttons the order of making is 0, 3, 4, 5, 1, 2, while the
                        // hierarchy reads 0, group (1, 2), 3, 4, 5, because the group is created
                        // before button 3.
                        if (k is not (1 or 2))
                            made[k] = PickerButton(ps, k, root);
                    }
                    // The second bound allows pickers of fewer than three buttons. With only one,
                    // no group exists and this loop does not run, so group is not null wherever it
                    // is used.
                    for (var k = 1; k <= 2 && k < pickerButtons; k++)
                        made[k] = PickerButton(ps, k, group!);
                    rig.PickerButtons.AddRange(made);
                    rig.Picker = root;
                    return root;
                });
            }
        }, prefs: prefs);
        _ = host.Scene; // builds the scene now
        rig!.Host = host;
        return rig;
    }

    private static Click1 PickerButton(Scene s, int k, GameObject parent)
    {
        var b = s.CreateObject("pick" + k, parent);
        b.LocalPosition = new Vector3(-6 + k * 1.5f, 2, 0);
        b.AddComponent(new HitArea());
        return b.AddComponent<Click1>();
    }

    /// <summary>
    /// Build plus one frame. Use Build alone where the test has to hold the scene before start-up
    /// has run.
    /// </summary>
    private static Rig Started(int? stored = null, bool picker = true, int pickerButtons = 6, int languageButtons = 0, params string[] labels)
    {
        var rig = Build(stored, picker, pickerButtons, languageButtons, labels);
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// The key may come from any row; its label number then picks the answer from row language - 1.
    /// "Buy" is label 21, so language 3 answers with row 2, label 21: "Kaufen".
    /// </summary>
    [Theory]
    [InlineData(3, "Buy", "Kaufen")]
    [InlineData(4, "Купить", "Comprar")]
    [InlineData(6, "Купить", "买")]
    [InlineData(1, "Kaufen", "Купить")]
    [InlineData(2, "Glück 2.000%   Anzeigen", "Luck 2,000%   Ads")]
    [InlineData(5, " млн", " méga")]
    [InlineData(3, "sec", " sek")]
    [InlineData(2, "秒", "sec")]
    // a text under two labels answers with the lower one
    [InlineData(2, "规则", "MANUAL")]
    [InlineData(1, "千", " тыс")]
    [InlineData(2, "十亿", " giga")]
    // exact match only: case, surrounding spaces and the empty text find nothing
    [InlineData(2, "купить", "купить")]
    [InlineData(2, "Купить ", "Купить ")]
    [InlineData(2, "тыс", "тыс")]
    [InlineData(2, "", "")]
    public void A_text_of_any_row_answers_in_the_current_language(int language, string key, string expected)
    {
        var rig = Started(stored: language);
        Assert.Equal(expected, rig.Lang.GetLabel(key));
    }

    [Fact]
    public void A_text_outside_the_table_and_any_text_with_no_language_come_back_unchanged()
    {
        // Nothing stored and no picker to ask with leaves NoLang at 0, where even texts that are
        // in the table are not translated.
        var rig = Started(picker: false);
        // Same compares references: the caller gets back the very string it passed, not an equal
        // copy.
        foreach (var key in new[] { " тысяча", "Купить", "规则", " *10^15" })
            Assert.Same(key, rig.Lang.GetLabel(key));
        // GetLabel goes by NoLang at the time of the call, so setting the field is enough to
        // switch language here, with no button or frame.
        for (var language = 1; language <= 6; language++)
        {
            rig.Lang.NoLang = language;
            Assert.Equal(" *10^15", rig.Lang.GetLabel(" *10^15"));
            Assert.Equal("Купить ", rig.Lang.GetLabel("Купить "));
        }
        // before its start-up step the table is empty
        Assert.Equal("Купить", new Languages { NoLang = 2 }.GetLabel("Купить"));
    }

    [Fact]
    public void Every_text_resolves_to_its_own_label_except_those_under_two_labels()
    {
        var rig = Started(stored: 1);
        // Texts that stand under two labels, with the lower one, which wins. All five are Chinese:
        // "规则" is label 2 and 5, and "千" is 13 and 17.
        var shared = new Dictionary<string, int>(StringComparer.Ordinal) { ["规则"] = 2, ["千"] = 13, ["百万"] = 14, ["十亿"] = 15, ["兆"] = 16 };
        var sharedSeen = new HashSet<string>(StringComparer.Ordinal);
        for (var target = 1; target <= 6; target++)
        {
            rig.Lang.NoLang = target;
            for (var row = 0; row < 6; row++)
            {
                for (var label = 0; label < 30; label++)
                {
                    var text = Languages.Label(row, label);
                    // The label whose translation is expected. For "千" read at label 17 it becomes
                    // 13, so English must answer " kilo" and not " thousand".
                    var answersFrom = label;
                    if (shared.TryGetValue(text, out var lower) && lower != label)
                    {
                        answersFrom = lower;
                        sharedSeen.Add(text);
                    }
                    Assert.Equal(Languages.Label(target - 1, answersFrom), rig.Lang.GetLabel(text));
                }
            }
        }
        // Every listed text must have been met at its higher label too; otherwise an entry that is
        // no longer shared would go unnoticed.
        Assert.Equal(shared.Count, sharedSeen.Count);
    }

    [Fact]
    public void First_run_shows_the_picker_at_the_origin_and_its_second_button_chooses_English()
    {
        var rig = Started(labels: ["Правила", "Купить"]);

        Assert.Equal(1, rig.PickersMade);
        Assert.Equal(Vector3.Zero, rig.Picker!.WorldPosition);
        Assert.Equal(0, rig.Lang.NoLang);
        Assert.Equal(["Правила", "Купить"], rig.Labels.Select(l => l.Text));
        Assert.Equal("Купить", rig.Lang.GetLabel("Купить"));
        // Showing the picker stores nothing, so leaving without choosing would ask again at the
        // next start.
        Assert.False(rig.Host.Prefs.HasKey("IdLanguage"));

        // The press only takes effect in the frame that follows, which polls the picker, stores
        // the choice, removes the picker and relabels the scene.
        rig.Host.PressOn(rig.PickerButtons[1].GameObject);
        rig.Host.Step();

        Assert.Equal(2, rig.Stored);
        Assert.Equal(2, rig.Lang.NoLang);
        Assert.False(rig.Picker.IsAlive);
        Assert.Equal(["Manual", "Buy"], rig.Labels.Select(l => l.Text));
        Assert.Equal("Buy", rig.Lang.GetLabel("Купить"));

        // Three more frames must add no line, since the picker is gone. The choice frame logs "2"
        // because the number is written after the buttons were polled.
        rig.Host.Step(3);
        // one line per frame that began with the picker shown, the frame of the choice included
        Assert.Equal(["0", "2"], rig.Host.Log.Lines);
    }

    [Fact]
    public void The_picker_counts_its_buttons_in_hierarchy_order()
    {
        var rig = Started();
        // Button 2 is the last one made, so counting in order of making would give language 6
        // instead of 3.
        rig.Host.PressOn(rig.PickerButtons[2].GameObject);
        rig.Host.Step();
        Assert.Equal(3, rig.Lang.NoLang);
    }

    [Fact]
    public void A_stored_choice_relabels_at_start_up_without_a_picker()
    {
        // The last label is in no row of the table, so relabelling has to leave it as it stands.
        var rig = Build(stored: 2, labels: ["Играть", "Удача 200%", "not a label"]);
        rig.Host.Step();
        Assert.Equal(0, rig.PickersMade);
        Assert.Equal(2, rig.Lang.NoLang);
        Assert.Equal(["Play", "Luck 200%", "not a label"], rig.Labels.Select(l => l.Text));
        // Log lines come only from frames with a picker being polled, so an empty log shows that
        // none was.
        rig.Host.Step(2);
        Assert.Empty(rig.Host.Log.Lines);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    public void A_stored_number_that_is_no_language_reads_as_no_choice(int stored)
    {
        // Numbers outside 1 to 6 must not reach the table as a row index; they count as 0, which
        // brings up the picker just as on a first run.
        var rig = Started(stored: stored, labels: ["Купить"]);
        Assert.Equal(0, rig.Lang.NoLang);
        Assert.Equal(1, rig.PickersMade);
        Assert.Equal("Купить", rig.Lang.GetLabel("Купить"));
        rig.Host.Step(2);
        Assert.Equal("Купить", rig.Labels[0].Text);

        // The same without a picker template: there is nothing to show, and the frames must still
        // run without failing.
        var bare = Started(stored: stored, picker: false, labels: ["Купить"]);
        bare.Host.Step(2);
        Assert.Equal(0, bare.Lang.NoLang);
        Assert.Equal("Купить", bare.Labels[0].Text);
    }

    [Fact]
    public void Picker_and_language_buttons_beyond_the_sixth_choose_nothing()
    {
        // Eight of each, so that indexes 6 and 7 would stand for languages 7 and 8, which have no
        // row.
        var rig = Started(pickerButtons: 8, languageButtons: 8);
        // Setting OnDown directly skips the pointer and hit testing, so only the reaction to a
        // pressed button is tested.
        rig.PickerButtons[6].OnDown = true;
        rig.PickerButtons[7].OnDown = true;
        rig.Buttons[6].OnDown = true;
        rig.Buttons[7].OnDown = true;
        rig.Host.Step(2);
        Assert.Equal(0, rig.Lang.NoLang);
        Assert.False(rig.Host.Prefs.HasKey("IdLanguage"));
        Assert.True(rig.Picker!.IsAlive);

        // Index 5 is language 6, the last valid one. It still works in an array that is too long.
        rig.Buttons[5].OnDown = true;
        rig.Host.Step();
        Assert.Equal(6, rig.Lang.NoLang);
        Assert.Equal(6, rig.Stored);
    }

    [Fact]
    public void A_language_button_while_the_picker_shows_leaves_the_picker_unpolled()
    {
        var rig = Started(languageButtons: 6, labels: ["Выход"]);
        // The picker is polled and logs before the language button is applied, which is why this
        // frame's log line below is "0" and not "1".
        rig.Host.PressOn(rig.Buttons[0].GameObject);
        rig.Host.Step();

        Assert.Equal(1, rig.Lang.NoLang);
        Assert.Equal(1, rig.Stored);
        Assert.False(rig.Buttons[0].OnDown);
        Assert.True(rig.Picker!.IsAlive);
        // Language 1 is Russian and the label is already Russian, so relabelling gives the same
        // text.
        Assert.Equal("Выход", rig.Labels[0].Text);

        // This would choose language 5 if the picker were still polled. It stays on screen, but is
        // read only while no language is chosen.
        rig.PickerButtons[4].OnDown = true;
        rig.Host.Step(2);
        Assert.Equal(1, rig.Lang.NoLang);
        Assert.True(rig.Picker.IsAlive);
        // the frame of the press began with the picker polled: it logs "0", then nothing more
        Assert.Equal(["0", "0"], rig.Host.Log.Lines);
    }

    [Fact]
    public void Two_language_buttons_down_in_one_frame_apply_in_turn_and_the_higher_decides()
    {
        var rig = Started(stored: 2, picker: false, languageButtons: 6, labels: ["Manual"]);
        // The version goes up with each write, so two more than this shows that both buttons
        // stored their number, 1 and then 4.
        var writes = rig.Host.Prefs.Version;
        rig.Buttons[0].OnDown = true;
        rig.Buttons[3].OnDown = true;
        rig.Host.Step();

        Assert.Equal(4, rig.Lang.NoLang);
        Assert.Equal(4, rig.Stored);
        Assert.Equal(writes + 2, rig.Host.Prefs.Version);
        Assert.False(rig.Buttons[0].OnDown);
        Assert.False(rig.Buttons[3].OnDown);
        // "Manual" is label 5 in both English and Portuguese, so the text ends as it began
        // although the language went from 2 to 4.
        Assert.Equal("Manual", rig.Labels[0].Text);
    }

    [Fact]
    public void A_scene_label_relabels_from_whatever_language_it_shows()
    {
        // Relabelling looks up the text a label shows now, not a remembered label number.
        // "Plumora" is the same in all six rows and so never changes.
        var rig = Started(stored: 1, languageButtons: 6, labels: ["Правила", LabelTable.Label(0, 4), "Plumora"]);
        Assert.Equal("Правила", rig.Labels[0].Text);

        rig.Host.Tap(rig.Buttons[5].GameObject);
        Assert.Equal(["规则", LabelTable.Label(5, 4), "Plumora"], rig.Labels.Select(l => l.Text));

        rig.Host.Tap(rig.Buttons[1].GameObject);
        // "规则" is first found as label 2, so the rules caption comes back in capitals
        Assert.Equal(["MANUAL", LabelTable.Label(1, 4), "Plumora"], rig.Labels.Select(l => l.Text));
        Assert.Equal(2, rig.Stored);
    }

    [Fact]
    public void The_lookup_and_the_picker_frame_allocate_nothing()
    {
        var rig = Started();
        // Kept log lines would take memory of their own and spoil the measurement.
        rig.Host.Log.Keep = false;
        var keys = new[] { "Купить", " тыс", "Jackpot !!!", " *10^15", "规则", LabelTable.Label(3, 4) };
        rig.Lang.NoLang = 2;
        // Looks up each key once before measuring, so that one-time costs of a first call are not
        // counted.
        foreach (var k in keys)
            rig.Lang.GetLabel(k);
        // The counter covers this thread alone, so work on other threads cannot upset the exact
        // comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            foreach (var k in keys)
                rig.Lang.GetLabel(k);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // Back to no language, so that the picker still on screen is polled again; the step runs
        // such a frame once before measuring.
        rig.Lang.NoLang = 0;
        rig.Host.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, so that only the work of Languages is measured and not the rest of the
        // host's frame.
        for (var i = 0; i < 100; i++)
            rig.Lang.OnFrame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Had the picker gone, the loop would have measured frames with nothing to poll.
        Assert.True(rig.Picker!.IsAlive);
    }
}
