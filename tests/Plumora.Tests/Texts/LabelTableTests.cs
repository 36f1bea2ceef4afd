/*
 * Checks LabelTable against a second copy of its texts, kept here as a quoted block. Expected
 * parses that block into a table of six language rows by thirty labels, and the first test
 * compares it cell by cell with LabelTable and then checks the flattened list. The second test
 * looks straight at a few places in the long rules text where line breaks, spaces or punctuation
 * are easily lost. A change of wording has to be made both in LabelTable and in the block, or the
 * first test fails.
 */
using System.Text.RegularExpressions;
using Plumora.Texts;

namespace Plumora.Tests.Texts;

public sealed partial class LabelTableTests
{
    // The table as the texts are quoted: label number, then Russian, English, German, Portuguese,
    // French and Chinese; \n stands for a line break.
    private const string Quoted = """
         0 "Plumora" "Plumora" "Plumora" "Plumora" "Plumora" "Plumora"
         1 "ИГРАТЬ" "PLAY" "SPIELEN" "JOGAR" "JOUER" "玩游戏"
         2 "ПРАВИЛА" "MANUAL" "HANDBUCH" "MANUAL" "RÈGLES" "规则"
         3 "Выход" "Exit" "Beenden" "Sair" "Quitter" "退出"
         4 "Цель игры - скупить всех птиц.\nПтицы несут яйца, за которые можно купить новых птиц.\nВсего 4 типа яиц\n   1 = 100 000 000\n   1 = 1000 000 000\n   1 = 10 000 000 000\nЕще птиц можно выиграть в лотерею" "The goal of the game is to buy all the birds.\nBirds lay eggs, for which you can buy new birds.\nOnly 4 types of eggs\n   1 = 100 000 000\n   1 = 1000 000 000\n   1 = 10 000 000 000\nMore birds can be won in the lottery" "Das Ziel des Spiels ist es, alle Vögel zu kaufen. \nDie Vögel legen Eier, für die Sie neue Vögel kaufen können. \nInsgesamt 4 Arten von Eiern \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \nWeitere Vögel können Sie im Lotto gewinnen " "O objetivo do jogo é comprar todos os pássaros. \nOs pássaros botam ovos, com os quais você pode comprar novas aves. \nAo todo, 4 tipos de ovos \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \nMais aves podem ser ganhas na loteria " "Le but du jeu est d'acheter tous les oiseaux. \nLes oiseaux pondent des oeufs, avec lesquels vous pouvez acheter de nouveaux oiseaux. \nIl y a 4 types d'oeufs \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \n Vous pouvez gagner d'autres oiseaux à la loterie " "游戏的目的是买下所有的鸟\n鸟下蛋，您可以用蛋购买新的鸟类\n总共有4种蛋\n 1 = 100 000 000\n 1 = 1000 000 000\n 1 = 10 000 000 000\n在彩票中还能赢得鸟"
         5 "Правила" "Manual" "Handbuch" "Manual" "Règles" "规则"
         6 "Играть" "Play" "Spielen" "Jogar" "Jouer" "玩"
         7 "Собрать" "Collect" "Sammeln" "Colete" "Recueillir" "收集"
         8 "Улучшить" "Improve" "Verbessern" "Melhorar" "Améliorer" "改善"
         9 "Удача 100%   Бесплатно" "Luck 100%   Free" "Glück 100%   kostenlos" "Sorte 100%   grátis" "La chance est 100% gratuite" "运气100％免费"
        10 "Удача 200%" "Luck 200%" "Glück 200%" "Sorte 200%" "La chance est de 200%" "200％运气"
        11 "Удача 2 000%   Рекламный ролик" "Luck 2,000%   Ads" "Glück 2.000%   Anzeigen" "Sorte 2.000%   de anúncios" "Chance 2 000% vidéo promotionnelle" "运气2000％广告视频"
        12 "сек" "sec" " sek" " seg" "sec" "秒"
        13 " тыс" " kilo" " Kilo" " quilo" " kilo" "千"
        14 " млн" " mega" " Mega" " mega" " méga" "百万"
        15 " млр" " giga" " Giga" " giga" " giga" "十亿"
        16 " трл" " tera" " Tera" " tera" " téra" "兆"
        17 " тысяча" " thousand" " tausend" " mil" " mille" "千"
        18 " миллион" " million" " Millionen" " milhões" " millions" "百万"
        19 " миллиард" " billion" " Milliarden" " bilhões" " milliards" "十亿"
        20 " триллион" " trillion" " Billionen" " trilhões" " billions" "兆"
        21 "Купить" "Buy" "Kaufen" "Comprar" "Acheter" "买"
        22 "Дешевый" "Cheap" "Billig" "Barato" "Pas cher" "便宜"
        23 "Средний" "Moderate" "Mäßig" "Moderado" "Moyen" "中等"
        24 "Хороший" "Good" "Gut" "Bom" "Bien" "好"
        25 "Дорогой" "Expensive" "Teuer" "Caro" "Cher" "昂贵"
        26 "Редкий" "Rare" "Selten" "Raro" "Rare" "稀"
        27 "Живчик" "Zinger" "Lebhaft" "Vivaz" "Vif" "活泼"
        28 "Особый" "Special" "Besondere" "Especial" "Spécial" "特殊"
        29 "Джекпот!!!" "Jackpot!!!" "Jackpot!!!" "Jackpot!!!" "Jackpot !!!" "大奖!!!"
        """;

    /// <summary>
    /// Takes what stands between two double quotes and knows no escape, so a text in the block must
    /// not hold a double quote itself. Apostrophes, as in the French rules text, are fine.
    /// </summary>
    [GeneratedRegex("\"([^\"]*)\"")]
    private static partial Regex QuotedText();

    /// <summary>
    /// Turns the block on its side: a line there is one label in six languages, a row here is one
    /// language with thirty labels. The line for label 12 fills table[0, 12] with "сек" and
    /// table[1, 12] with "sec".
    /// </summary>
    private static string[,] Expected()
    {
        var table = new string[6, 30];
        var seen = 0;
        foreach (var raw in Quoted.Split('\n'))
        {
            // One-digit labels are set right-aligned and keep a leading space. Untrimmed, the
            // first space would be found at index 0 and the number would be an empty string.
            // Spaces inside the quotes are untouched.
            var line = raw.Trim();
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var label = int.Parse(line[..space], System.Globalization.CultureInfo.InvariantCulture);
            var texts = QuotedText().Matches(line);
            // A missing or extra quote changes the number of matches, so it stops here instead of
            // moving texts into the wrong language.
            Assert.Equal(6, texts.Count);
            // The raw string holds \n as a backslash and a letter, so it is turned into a real
            // line break only here.
            for (var row = 0; row < 6; row++)
                table[row, label] = texts[row].Groups[1].Value.Replace("\\n", "\n", StringComparison.Ordinal);
            seen++;
        }
        // Counts lines, not different labels: a label given twice in place of another passes, but
        // leaves null cells for the comparison to trip over.
        Assert.Equal(30, seen);
        return table;
    }

    /// <summary>
    /// The loop bounds come from LabelTable while the expected array is fixed at 6 by 30, so a
    /// table that grows runs past the array and throws until the block grows too.
    /// </summary>
    [Fact]
    public void Every_text_is_exactly_as_quoted()
    {
        var expected = Expected();
        for (var row = 0; row < LabelTable.Rows; row++)
        {
            for (var label = 0; label < LabelTable.LabelsPerRow; label++)
                Assert.True(string.Equals(expected[row, label], LabelTable.Label(row, label), StringComparison.Ordinal),
                    $"row {row} label {label}: expected \"{expected[row, label]}\", got \"{LabelTable.Label(row, label)}\"");
        }
        // The flat list runs row after row, at index row * 30 + label: the last text is 5 * 30 +
        // 29 = 179, and the first English one is 1 * 30 + 0 = 30.
        Assert.Equal(180, LabelTable.All.Count);
        Assert.Equal(LabelTable.Label(5, 29), LabelTable.All[179]);
        Assert.Equal(LabelTable.Label(1, 0), LabelTable.All[30]);
    }

    [Fact]
    public void The_rules_text_keeps_its_line_breaks_and_spaces()
    {
        // Splitting gives one piece more than there are breaks: seven lines, six breaks.
        Assert.Equal(6, LabelTable.Label(0, 4).Split('\n').Length - 1);
        // A limit of 4 stops after three cuts, so the last piece is everything from the fourth
        // line on, its later breaks included. That is why the expected start can end in a line
        // break.
        Assert.StartsWith("   1 = 100 000 000\n", LabelTable.Label(1, 4).Split('\n', 4)[3], StringComparison.Ordinal);
        // The closing space belongs to the German text, so trimming the table would fail here.
        Assert.EndsWith("gewinnen ", LabelTable.Label(2, 4), StringComparison.Ordinal);
        // The comma is the full-width Chinese one; an ASCII comma would not match.
        Assert.Contains("鸟下蛋，您可以", LabelTable.Label(5, 4), StringComparison.Ordinal);
    }
}
