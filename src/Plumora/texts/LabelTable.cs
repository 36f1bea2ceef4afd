/*
 * Keeps all the label texts in one flat array and turns a row and a label into a position in it.
 * Languages copies the whole table through Label into a grid of its own when it starts, then
 * translates by finding a shown text in that grid and answering with the same column of the chosen
 * row. The texts are therefore search keys as well as output: a label has to keep its position in
 * every row, and a text that occurs twice answers for the place found first, going row by row. All
 * wraps the same array rather than a copy, so its initializer has to stay below that of Texts,
 * since static initializers run in textual order.
 */
namespace Plumora.Texts;

/// <summary>
/// Every label of the game in its six languages: row 0 Russian, 1 English, 2 German, 3 Portuguese,
/// 4 French, 5 Chinese. Texts are kept exactly as they show, spaces and line breaks included.
/// </summary>
public static class LabelTable
{
    /// <summary>
    /// Has to equal the number of language blocks in Texts. Languages fills a grid of six rows with
    /// a loop up to this number and keeps its own count of six for searching, so a seventh language
    /// needs both of those changed as well, or the copy at start runs past the grid.
    /// </summary>
    public const int Rows = 6;
    /// <summary>
    /// The stride from one language to the next, so each block must hold exactly this many texts.
    /// With one Russian text missing, everything after it would move up by one: Label(1, 0) would
    /// read "PLAY" instead of "Plumora", and Label(5, 29) would run off the end. Languages has room
    /// for 50 labels a row but searches only its own count of 30.
    /// </summary>
    public const int LabelsPerRow = 30;

    // Row-major, LabelsPerRow texts per row.
    private static readonly string[] Texts =
    [
        // Russian
        "Plumora", // 0
        "ИГРАТЬ", // 1
        "ПРАВИЛА", // 2
        "Выход", // 3
        "Цель игры - скупить всех птиц.\nПтицы несут яйца, за которые можно купить новых птиц.\nВсего 4 типа яиц\n   1 = 100 000 000\n   1 = 1000 000 000\n   1 = 10 000 000 000\nЕще птиц можно выиграть в лотерею", // 4
        "Правила", // 5
        "Играть", // 6
        "Собрать", // 7
        "Улучшить", // 8
        "Удача 100%   Бесплатно", // 9
        "Удача 200%", // 10
        "Удача 2 000%   Рекламный ролик", // 11
        "сек", // 12
        " тыс", // 13
        " млн", // 14
        " млр", // 15
        " трл", // 16
        " тысяча", // 17
        " миллион", // 18
        " миллиард", // 19
        " триллион", // 20
        "Купить", // 21
        "Дешевый", // 22
        "Средний", // 23
        "Хороший", // 24
        "Дорогой", // 25
        "Редкий", // 26
        "Живчик", // 27
        "Особый", // 28
        "Джекпот!!!", // 29
        // English
        "Plumora", // 0
        "PLAY", // 1
        "MANUAL", // 2
        "Exit", // 3
        "The goal of the game is to buy all the birds.\nBirds lay eggs, for which you can buy new birds.\nOnly 4 types of eggs\n   1 = 100 000 000\n   1 = 1000 000 000\n   1 = 10 000 000 000\nMore birds can be won in the lottery", // 4
        "Manual", // 5
        "Play", // 6
        "Collect", // 7
        "Improve", // 8
        "Luck 100%   Free", // 9
        "Luck 200%", // 10
        "Luck 2,000%   Ads", // 11
        "sec", // 12
        " kilo", // 13
        " mega", // 14
        " giga", // 15
        " tera", // 16
        " thousand", // 17
        " million", // 18
        " billion", // 19
        " trillion", // 20
        "Buy", // 21
        "Cheap", // 22
        "Moderate", // 23
        "Good", // 24
        "Expensive", // 25
        "Rare", // 26
        "Zinger", // 27
        "Special", // 28
        "Jackpot!!!", // 29
        // German
        "Plumora", // 0
        "SPIELEN", // 1
        "HANDBUCH", // 2
        "Beenden", // 3
        "Das Ziel des Spiels ist es, alle Vögel zu kaufen. \nDie Vögel legen Eier, für die Sie neue Vögel kaufen können. \nInsgesamt 4 Arten von Eiern \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \nWeitere Vögel können Sie im Lotto gewinnen ", // 4
        "Handbuch", // 5
        "Spielen", // 6
        "Sammeln", // 7
        "Verbessern", // 8
        "Glück 100%   kostenlos", // 9
        "Glück 200%", // 10
        "Glück 2.000%   Anzeigen", // 11
        " sek", // 12
        " Kilo", // 13
        " Mega", // 14
        " Giga", // 15
        " Tera", // 16
        " tausend", // 17
        " Millionen", // 18
        " Milliarden", // 19
        " Billionen", // 20
        "Kaufen", // 21
        "Billig", // 22
        "Mäßig", // 23
        "Gut", // 24
        "Teuer", // 25
        "Selten", // 26
        "Lebhaft", // 27
        "Besondere", // 28
        "Jackpot!!!", // 29
        // Portuguese
        "Plumora", // 0
        "JOGAR", // 1
        "MANUAL", // 2
        "Sair", // 3
        "O objetivo do jogo é comprar todos os pássaros. \nOs pássaros botam ovos, com os quais você pode comprar novas aves. \nAo todo, 4 tipos de ovos \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \nMais aves podem ser ganhas na loteria ", // 4
        "Manual", // 5
        "Jogar", // 6
        "Colete", // 7
        "Melhorar", // 8
        "Sorte 100%   grátis", // 9
        "Sorte 200%", // 10
        "Sorte 2.000%   de anúncios", // 11
        " seg", // 12
        " quilo", // 13
        " mega", // 14
        " giga", // 15
        " tera", // 16
        " mil", // 17
        " milhões", // 18
        " bilhões", // 19
        " trilhões", // 20
        "Comprar", // 21
        "Barato", // 22
        "Moderado", // 23
        "Bom", // 24
        "Caro", // 25
        "Raro", // 26
        "Vivaz", // 27
        "Especial", // 28
        "Jackpot!!!", // 29
        // French
        "Plumora", // 0
        "JOUER", // 1
        "RÈGLES", // 2
        "Quitter", // 3
        "Le but du jeu est d'acheter tous les oiseaux. \nLes oiseaux pondent des oeufs, avec lesquels vous pouvez acheter de nouveaux oiseaux. \nIl y a 4 types d'oeufs \n 1 = 100 000 000 \n 1 = 1000 000 000 \n 1 = 10 000 000 000 \n Vous pouvez gagner d'autres oiseaux à la loterie ", // 4
        "Règles", // 5
        "Jouer", // 6
        "Recueillir", // 7
        "Améliorer", // 8
        "La chance est 100% gratuite", // 9
        "La chance est de 200%", // 10
        "Chance 2 000% vidéo promotionnelle", // 11
        "sec", // 12
        " kilo", // 13
        " méga", // 14
        " giga", // 15
        " téra", // 16
        " mille", // 17
        " millions", // 18
        " milliards", // 19
        " billions", // 20
        "Acheter", // 21
        "Pas cher", // 22
        "Moyen", // 23
        "Bien", // 24
        "Cher", // 25
        "Rare", // 26
        "Vif", // 27
        "Spécial", // 28
        "Jackpot !!!", // 29
        // Chinese
        "Plumora", // 0
        "玩游戏", // 1
        "规则", // 2
        "退出", // 3
        "游戏的目的是买下所有的鸟\n鸟下蛋，您可以用蛋购买新的鸟类\n总共有4种蛋\n 1 = 100 000 000\n 1 = 1000 000 000\n 1 = 10 000 000 000\n在彩票中还能赢得鸟", // 4
        "规则", // 5
        "玩", // 6
        "收集", // 7
        "改善", // 8
        "运气100％免费", // 9
        "200％运气", // 10
        "运气2000％广告视频", // 11
        "秒", // 12
        "千", // 13
        "百万", // 14
        "十亿", // 15
        "兆", // 16
        "千", // 17
        "百万", // 18
        "十亿", // 19
        "兆", // 20
        "买", // 21
        "便宜", // 22
        "中等", // 23
        "好", // 24
        "昂贵", // 25
        "稀", // 26
        "活泼", // 27
        "特殊", // 28
        "大奖!!!", // 29
    ];

    /// <summary>The text of label <paramref name="label"/> (0..29) in row <paramref name="row"/> (0..5).</summary>
    public static string Label(int row, int label)
    {
        // Rows count from 0, while the stored language choice counts from 1 with 0 for none, so a
        // caller holding a choice has to subtract 1 first. A choice of 0 would arrive here as -1
        // and throw.
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(row, Rows);
        // The label needs its own check because a wrong one can still give a position inside the
        // array: row 1 with label -1 would come to 29, the last Russian text.
        ArgumentOutOfRangeException.ThrowIfNegative(label);
        // In the same way, row 0 with label 30 would quietly answer with the first English text;
        // here it throws instead.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(label, LabelsPerRow);
        // Row 2 with label 21 gives 2 * 30 + 21 = 81, which is "Kaufen". The text comes back
        // untrimmed, so a unit such as " Kilo" brings its own leading space.
        return Texts[row * LabelsPerRow + label];
    }

    /// <summary>All 180 texts, row by row (for glyph warm-up and font checks).</summary>
    public static IReadOnlyList<string> All { get; } = Array.AsReadOnly(Texts);
}
