/*
 * Gives the language picker seven buttons and checks that the last one chooses nothing while the
 * sixth still works. The scene callback wires a caption and a picker template into Languages; the
 * template fills the button list when it is built, so the host must step before the list is used.
 * The seventh is tapped first, as a valid choice destroys the picker.
 */
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Texts;

namespace Plumora.Tests.Reliability;

public sealed class SevenLanguagePickerTests
{
    [Fact]
    public void A_picker_with_a_seventh_button_chooses_nothing_when_it_is_pressed_and_still_chooses_with_the_others()
    {
        var buttons = new List<Click1>();
        Languages? languages = null;
        TextLabel? caption = null;
        var host = HeadlessHost.ForScene(s =>
        {
            languages = s.CreateObject("languages").AddComponent<Languages>();
            caption = Ui.Label(s, "caption", "Купить", 0.5f, at: new(0, 6, 0));
            languages.SetTextLang = [caption];
            languages.PlaneLanguage = new Template("picker", t =>
            {
                var root = t.CreateObject("picker");
                for (var k = 0; k < 7; k++)
                    buttons.Add(Ui.Button(t, "pick " + k, "ui/button_blue", new(3f, 1.5f), root, new(-8f + 2.6f * k, 0, -9f), caption: "language " + k));
                return root;
            });
        });
        host.Step();
        // Exactly seven also shows that the template was built once.
        Assert.Equal(7, buttons.Count);
        var picker = buttons[0].GameObject.Parent!;

        host.Tap(buttons[6].GameObject);
        host.Step(3);
        Assert.Equal(0, languages!.NoLang);
        Assert.False(host.Prefs.HasKey("IdLanguage"));
        Assert.True(picker.IsAlive);
        Assert.Equal("Купить", caption!.Text);

        host.Tap(buttons[5].GameObject);
        host.Step();
        Assert.Equal(6, languages.NoLang);
        Assert.Equal(6, host.Prefs.GetInt("IdLanguage"));
        Assert.False(picker.IsAlive);
        // Button 5 stores language 6, but the table row is zero-based, hence 5.
        Assert.Equal(LabelTable.Label(5, 21), caption.Text);
    }
}
