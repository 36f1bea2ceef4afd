/*
 * Loads the rules page in three languages and checks its split into an opening, a three-row table
 * of egg worths and a closing text.
 */
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Scenes;

public sealed class RulesTextTests
{
    [Theory]
    [InlineData(2, "Only 4 types of eggs", "100 000 000", "10 000 000 000", "More birds can be won in the lottery")]
    [InlineData(3, "Insgesamt 4 Arten von Eiern ", "100 000 000", "10 000 000 000", "Weitere Vögel können Sie im Lotto gewinnen")]
    [InlineData(6, "总共有4种蛋", "100 000 000", "10 000 000 000", "在彩票中还能赢得鸟")]
    public void The_rules_are_laid_out_as_opening_a_table_of_egg_worths_and_closing(int language, string openingEnd, string first, string last, string closing)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", language);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Load(GameScenes.Rules);
        host.Step(3);
        var rules = host.Scene.FindComponent<RulesText>()!;

        Assert.Equal(3, rules.Opening!.Text.Split('\n').Length);
        // The last of the three opening lines is compared character by character, including the
        // space that ends the German one.
        Assert.EndsWith(openingEnd, rules.Opening.Text, StringComparison.Ordinal);
        Assert.All(rules.Ones, one => Assert.Equal("1 =", one!.Text));
        Assert.Equal(first, rules.Worths[0]!.Text);
        // The middle worth reads the same in the three languages, with its leading "1000" unsplit,
        // so it is written here and not in the data.
        Assert.Equal("1000 000 000", rules.Worths[1]!.Text);
        Assert.Equal(last, rules.Worths[2]!.Text);
        Assert.Equal(closing, rules.Closing!.Text);
    }
}
