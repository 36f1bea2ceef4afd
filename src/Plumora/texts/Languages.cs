using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;

namespace Plumora.Texts;

/// <summary>
/// The label table in six languages, the lookup the other components translate through, the stored
/// language choice, the first-run picker and the relabelling of the scene's texts.
/// </summary>
public sealed class Languages : FrameStepComponent
{
    public Template? PlaneLanguage;
    public int NoLang;
    private GameObject? PlaneTem;
    private bool PlaBool;
    // Room for 50 labels a row; only the first kolPer are filled and searched.
    private readonly string?[,] Lang = new string?[6, 50];
    private const int kolPer = 30;
    private const int kolLang = 6;
    public TextLabel[] SetTextLang = [];
    public Click1[] LanguagesBut = [];

    private const string IdLanguageKey = "IdLanguage";

    // The picker's log line is written every frame; its texts are made once.
    private static readonly string[] NumberTexts = ["0", "1", "2", "3", "4", "5", "6"];

    private readonly List<Click1> pickerButtons = [];

    /// <summary>The text of label <paramref name="label"/> in table row <paramref name="row"/>.</summary>
    public static string Label(int row, int label) => LabelTable.Label(row, label);

    /// <summary>
    /// The same label as <paramref name="s"/> (a text of any language) in the current language;
    /// <paramref name="s"/> itself when no language is chosen or the text is not in the table.
    /// </summary>
    public string GetLabel(string s)
    {
        // A number outside 1..6 has no row to answer from: it reads as no choice.
        if (NoLang < 1 || NoLang > kolLang)
            return s;
        for (var i = 0; i < kolLang; i++)
        {
            for (var j = 0; j < kolPer; j++)
            {
                var cell = Lang[i, j];
                if (cell is not null && string.Equals(cell, s, StringComparison.Ordinal))
                    return Lang[NoLang - 1, j] ?? s;
            }
        }
        return s;
    }

    private void setPerevod()
    {
        for (var i = 0; i < LabelTable.Rows; i++)
        {
            for (var j = 0; j < LabelTable.LabelsPerRow; j++)
                Lang[i, j] = LabelTable.Label(i, j);
        }
    }

    private void SetTekstx()
    {
        for (var i = 0; i < SetTextLang.Length; i++)
        {
            var label = SetTextLang[i];
            if (label is not null)
                label.Text = GetLabel(label.Text);
        }
    }

    protected override void OnStart()
    {
        setPerevod();
        NoLang = Scene.Prefs.GetInt(IdLanguageKey);
        // A damaged or edited store may hold any number; anything but a language reads as no choice.
        if (NoLang < 0 || NoLang > kolLang)
            NoLang = 0;
        if (NoLang != 0 || PlaneLanguage is null)
        {
            SetTekstx();
            return;
        }
        PlaneTem = Scene.Instantiate(PlaneLanguage);
        PlaneTem.WorldPosition = Vector3.Zero;
        PlaBool = true;
    }

    protected override void OnFrame()
    {
        if (PlaBool)
        {
            if (PlaneTem is { } picker)
            {
                pickerButtons.Clear();
                picker.CollectComponents(pickerButtons);
                // There are six languages; further buttons in the picker choose nothing.
                var count = Math.Min(pickerButtons.Count, kolLang);
                for (var k = 0; k < count; k++)
                {
                    if (!pickerButtons[k].OnDown)
                        continue;
                    Choose(k + 1);
                    Scene.Destroy(picker);
                    PlaneTem = null;
                    break;
                }
                pickerButtons.Clear();
            }
            Scene.Log.Debug(NoLang >= 0 && NoLang < NumberTexts.Length ? NumberTexts[NoLang] : NoLang.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var buttons = Math.Min(LanguagesBut.Length, kolLang);
        for (var k = 0; k < buttons; k++)
        {
            var button = LanguagesBut[k];
            if (button is null || !button.OnDown)
                continue;
            button.OnDown = false;
            Choose(k + 1);
        }
    }

    private void Choose(int language)
    {
        Scene.Prefs.SetInt(IdLanguageKey, language);
        NoLang = language;
        PlaBool = false;
        SetTekstx();
    }
}
