using System.Globalization;

namespace Plumora.Texts;

/// <summary>The texts of the statistics page, the notice of a full warehouse and the menu's copy and paste.</summary>
public enum PageText
{
    Title,
    TimePlayed,
    /// <summary>"since" and the day, which stands for {0}.</summary>
    Since,
    Eggs,
    Laid,
    Collected,
    LargestCollection,
    Upgrades,
    Birds,
    Bought,
    Won,
    FirstAfter,
    Draws,
    FreeDraws,
    PaidDraws,
    AdvertisedDraws,
    BestWon,
    NotifySwitch,
    WarehouseFull,
    CopyGame,
    PasteGame,
    Copied,
    NoClipboard,
    NoGameThere,
    NotWhileRecorded,
    ReplaceQuestion,
    Stocks,
    Replace,
    Cancel,
    Replaced,
    NotReplaced,
}

/// <summary>
/// The page's texts in the label table's six languages (row 0 Russian, 1 English, 2 German, 3 Portuguese,
/// 4 French, 5 Chinese), kept apart from the table itself, whose lookup searches its thirty labels only. A scene
/// with no language chosen shows the Russian row, as the table's lookup then shows its Russian keys.
/// </summary>
public static class PageTexts
{
    private static readonly string[][] Rows =
    [
        [
            "Статистика", "Время в игре", "с {0}", "Яйца", "снесено", "собрано", "Самый большой сбор", "Улучшения склада",
            "Птицы", "куплено", "выиграно", "первая через", "Розыгрыши", "бесплатные", "платные", "за рекламу",
            "Лучший выигрыш", "Сообщать, когда склад полон", "Склад полон: соберите яйца", "Копировать игру", "Вставить игру",
            "Игра скопирована в буфер обмена", "Буфер обмена недоступен", "В буфере обмена нет игры",
            "Нельзя во время записи или повтора", "Заменить вашу игру этой?", "Запасы", "Заменить", "Отмена",
            "Игра заменена; прежняя сохранена в store.before-import", "Не удалось заменить игру; ничего не изменилось",
        ],
        [
            "Statistics", "Time played", "since {0}", "Eggs", "laid", "collected", "Largest collection", "Warehouse upgrades",
            "Birds", "bought", "won", "first after", "Draws", "free", "paid", "with an ad",
            "Best bird won", "Tell me when the warehouse is full", "The warehouse is full: collect your eggs", "Copy my game", "Paste a game",
            "Your game is on the clipboard", "The clipboard cannot be reached", "The clipboard holds no game",
            "Not while a run is recorded or replayed", "Replace your game with this one?", "Stocks", "Replace", "Cancel",
            "Game replaced; your old one is kept as store.before-import", "The game could not be replaced; nothing changed",
        ],
        [
            "Statistik", "Spielzeit", "seit {0}", "Eier", "gelegt", "gesammelt", "Größte Ernte", "Lagerausbauten",
            "Vögel", "gekauft", "gewonnen", "erster nach", "Ziehungen", "kostenlos", "bezahlt", "mit Werbung",
            "Bester Gewinn", "Melden, wenn das Lager voll ist", "Das Lager ist voll: Sammle deine Eier ein", "Spiel kopieren", "Spiel einfügen",
            "Dein Spiel ist in der Zwischenablage", "Die Zwischenablage ist nicht erreichbar", "In der Zwischenablage ist kein Spiel",
            "Nicht während einer Aufnahme oder Wiedergabe", "Dein Spiel durch dieses ersetzen?", "Vorräte", "Ersetzen", "Abbrechen",
            "Spiel ersetzt; das alte liegt in store.before-import", "Das Spiel konnte nicht ersetzt werden; nichts wurde geändert",
        ],
        [
            "Estatísticas", "Tempo de jogo", "desde {0}", "Ovos", "postos", "coletados", "Maior coleta", "Melhorias do armazém",
            "Aves", "compradas", "ganhas", "primeira após", "Sorteios", "grátis", "pagos", "com anúncio",
            "Melhor ave ganha", "Avisar quando o armazém estiver cheio", "O armazém está cheio: colete seus ovos", "Copiar meu jogo", "Colar um jogo",
            "Seu jogo está na área de transferência", "A área de transferência não está disponível", "Não há jogo na área de transferência",
            "Não durante uma gravação ou repetição", "Substituir seu jogo por este?", "Estoques", "Substituir", "Cancelar",
            "Jogo substituído; o antigo ficou em store.before-import", "Não foi possível substituir o jogo; nada mudou",
        ],
        [
            "Statistiques", "Temps de jeu", "depuis le {0}", "Œufs", "pondus", "récoltés", "Plus grande récolte", "Agrandissements",
            "Oiseaux", "achetés", "gagnés", "premier après", "Tirages", "gratuits", "payants", "avec une pub",
            "Meilleur gain", "Prévenir quand l'entrepôt est plein", "L'entrepôt est plein : récoltez vos œufs", "Copier ma partie", "Coller une partie",
            "Votre partie est dans le presse-papiers", "Le presse-papiers est inaccessible", "Le presse-papiers ne contient aucune partie",
            "Impossible pendant un enregistrement ou une relecture", "Remplacer votre partie par celle-ci ?", "Réserves", "Remplacer", "Annuler",
            "Partie remplacée ; l'ancienne est gardée dans store.before-import", "La partie n'a pas pu être remplacée ; rien n'a changé",
        ],
        [
            "统计", "游戏时间", "自{0}起", "蛋", "产下", "收集", "最大收集", "仓库升级",
            "鸟", "购买", "赢得", "首只用时", "抽奖", "免费", "付费", "看广告",
            "最佳奖品", "仓库满时通知我", "仓库已满：快来收集鸡蛋", "复制我的游戏", "粘贴游戏",
            "游戏已复制到剪贴板", "无法使用剪贴板", "剪贴板中没有游戏",
            "录制或回放时不可用", "用这个游戏替换你的游戏？", "库存", "替换", "取消",
            "游戏已替换；旧游戏保存在 store.before-import", "无法替换游戏；未做任何更改",
        ],
    ];

    // Day, hour, minute and second, and whether a space stands between a number and its unit.
    private static readonly (string Day, string Hour, string Minute, string Second, bool Spaced)[] Units =
    [
        ("д", "ч", "мин", "с", true),
        ("d", "h", "min", "s", true),
        ("T.", "Std.", "Min.", "s", true),
        ("d", "h", "min", "s", true),
        ("j", "h", "min", "s", true),
        ("天", "小时", "分钟", "秒", false),
    ];

    public static int Count => Rows[0].Length;

    /// <summary>The text in language <paramref name="language"/> (1..6; anything else reads as Russian, as the table's keys are).</summary>
    public static string Get(PageText text, int language) => Rows[Row(language)][(int)text];

    private static int Row(int language) => language is >= 1 and <= 6 ? language - 1 : 0;

    /// <summary>A span of game time in at most its two largest units: "45 s", "12 min 5 s", "3 h 12 min", "2 d 3 h".</summary>
    public static string Duration(double seconds, int language)
    {
        var (day, hour, minute, second, spaced) = Units[Row(language)];
        var whole = seconds > 0 && double.IsFinite(seconds) ? (long)Math.Min(seconds, long.MaxValue / 2) : 0;
        string Part(long n, string unit) => spaced
            ? n.ToString(CultureInfo.InvariantCulture) + " " + unit
            : n.ToString(CultureInfo.InvariantCulture) + unit;
        string Two(long a, string ua, long b, string ub) => b == 0 ? Part(a, ua) : Part(a, ua) + (spaced ? " " : "") + Part(b, ub);
        if (whole < 60)
            return Part(whole, second);
        if (whole < 3600)
            return Two(whole / 60, minute, whole % 60, second);
        if (whole < 86400)
            return Two(whole / 3600, hour, whole % 3600 / 60, minute);
        return Two(whole / 86400, day, whole % 86400 / 3600, hour);
    }

    /// <summary>A day as the language writes it with figures alone.</summary>
    public static string Date(DateOnly day, int language)
    {
        var c = CultureInfo.InvariantCulture;
        return Row(language) switch
        {
            0 or 2 => day.ToString("dd.MM.yyyy", c),
            1 => day.ToString("yyyy-MM-dd", c),
            3 or 4 => day.ToString("dd/MM/yyyy", c),
            _ => string.Create(c, $"{day.Year}年{day.Month}月{day.Day}日"),
        };
    }

    /// <summary>"since" with the day, in the language.</summary>
    public static string Since(DateOnly day, int language) =>
        string.Format(CultureInfo.InvariantCulture, Get(PageText.Since, language), Date(day, language));

    /// <summary>Every text these pages may show but the figures (for the fonts' check).</summary>
    public static IEnumerable<string> All()
    {
        foreach (var row in Rows)
        {
            foreach (var text in row)
                yield return text;
        }
        foreach (var u in Units)
        {
            yield return u.Day + u.Hour + u.Minute + u.Second;
        }
        yield return "年月日—-./:";
    }
}
