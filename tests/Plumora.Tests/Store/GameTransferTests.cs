/*
 * Checks the one-line text form of a saved game and what happens to a data folder when such a game
 * takes the place of the one in it. A mid-game store and a small statistics file are encoded once
 * into a line, which the tests then decode, damage or install. Birsa.FindStoreDamage is passed to
 * the decoder to judge the content of the store. The last two tests work on files in a temporary
 * folder: one installs a game before the store is opened, the other replaces the game under an
 * open store.
 */
using System.Text;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Sim;

namespace Plumora.Tests.Store;

public sealed class GameTransferTests
{
    private static readonly byte[] Store = StoreFormat.Write(PreparedGames.Store(GameStage.MidGame).Entries());
    private static readonly byte[] Stats = StoreFormat.Write([new StoreEntry("time.seconds", false, 3600), new StoreEntry("eggs.laid0", true, 0x4B000000)]);
    /// <summary>
    /// Static fields are set in textual order, so this has to stay below Store and Stats; above
    /// them it would encode nulls.
    /// </summary>
    private static readonly string Line = GameTransfer.Encode(Store, Stats);

    [Fact]
    public void A_line_gives_back_the_very_files_it_was_made_from_from_text_or_from_a_file()
    {
        Assert.True(GameTransfer.TryDecode(Line, Birsa.FindStoreDamage, out var fromText, out var why), why);
        // The same line as the bytes of a text file. The line break at its end must not count as
        // damage or as a second line.
        Assert.True(GameTransfer.TryDecode(Encoding.ASCII.GetBytes(Line + "\r\n"), Birsa.FindStoreDamage, out var fromFile, out why), why);
        foreach (var game in new[] { fromText, fromFile })
        {
            Assert.Equal(Store, game.Store);
            Assert.Equal(Stats, game.Stats);
            Assert.Contains(game.StoreEntries, e => e.Key == "one");
            Assert.Equal(2, game.StatsEntries.Count);
        }
        // Statistics are optional: a line made without them decodes to null bytes but to an empty
        // list of entries, not a null one.
        Assert.True(GameTransfer.TryDecode(GameTransfer.Encode(Store, null), Birsa.FindStoreDamage, out var bare, out why), why);
        Assert.Null(bare.Stats);
        Assert.Empty(bare.StatsEntries);
    }

    /// <summary>
    /// Always changes exactly one character and keeps the length: "CA" becomes "AA" when flipped at
    /// 0 and "CB" when flipped at 1.
    /// </summary>
    private static string Flip(string line, int at) => string.Concat(line.AsSpan(0, at), line[at] == 'A' ? "B" : "A", line.AsSpan(at + 1));

    private static string WithStore(byte[] store) => GameTransfer.Encode(store, null);

    public static TheoryData<string, string?, string> Hostile()
    {
        // Written by hand because this store must lack the check line. Encoding wraps it in a
        // sound line, so the refusal has to come from looking at the store itself.
        var unchecked_ = Encoding.UTF8.GetBytes("plumora-store 1\nint one=1\nint kolvo0=4\nend\n");
        // This one goes through StoreFormat.Write, so its form is good and only its content is
        // wrong: the entry "one" is missing.
        var lost = PreparedGames.Store(GameStage.MidGame).Entries().Where(e => e.Key != "one");
        // Each row holds a name, the text to decode and a piece of the reason expected. The
        // flipped places aim at different parts: eight characters before the last space is still
        // in the statistics, while three from the end is in the check that closes the line.
        return new()
        {
            { "empty", "", "it is empty" },
            { "blank", " \n\t ", "it is empty" },
            { "cut short", Line[..(Line.Length / 2)], "cut short or damaged" },
            { "cut by one character", Line[..^1], "cut short or damaged" },
            { "a character of the game changed", Flip(Line, 40), "cut short or damaged" },
            { "a character of the statistics changed", Flip(Line, Line.LastIndexOf(' ') - 8), "cut short or damaged" },
            { "its check changed", Flip(Line, Line.Length - 3), "its check does not match" },
            { "another program's text", "{\"name\": \"plumora\", \"coins\": 12}", "not a game of Plumora" },
            { "the store file itself", Encoding.UTF8.GetString(Store), "not a game of Plumora" },
            { "two games on two lines", Line + "\n" + Line, "more than one line" },
            { "a later format", Line.Replace("plumora-game 1 ", "plumora-game 2 ", StringComparison.Ordinal), "format 2" },
            { "a store without its check line", WithStore(unchecked_), "no check line" },
            { "a store that lost its first-run flag", WithStore(StoreFormat.Write(lost)), "damaged: it holds" },
            { "far too long", new string('A', GameTransfer.MaxChars + 1), "far more than a game" },
            { "nothing but a header", "plumora-game", "cut short or damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_line_that_does_not_read_whole_is_refused_with_why(string what, string? text, string says)
    {
        // The row's name serves as the message, so a failure tells which text was wrongly
        // accepted.
        Assert.False(GameTransfer.TryDecode(text, Birsa.FindStoreDamage, out var game, out var why), what);
        Assert.Null(game);
        Assert.Contains(says, why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_of_binary_bytes_is_refused_as_no_text()
    {
        var bytes = Encoding.ASCII.GetBytes(Line);
        // One zero byte in an otherwise good line is enough, and the reason must be that this is
        // not text, not that the line is damaged.
        bytes[30] = 0;
        Assert.False(GameTransfer.TryDecode(bytes, Birsa.FindStoreDamage, out _, out var why));
        Assert.Contains("not text", why, StringComparison.Ordinal);
        Assert.False(GameTransfer.TryDecode([0xFF, 0xFE, 0x00, 0x89, 0x50, 0x4E, 0x47], Birsa.FindStoreDamage, out _, out why));
        Assert.Contains("not text", why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_put_in_place_keeps_the_one_it_replaced_and_takes_the_backups_of_the_old_one_away()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(Path.Combine(dir.Path, "store.txt"), Encoding.UTF8.GetBytes("plumora-store 1\nint one=1\nend\n"));
        File.WriteAllText(Path.Combine(dir.Path, "store.bak"), "old backup");
        File.WriteAllText(Path.Combine(dir.Path, "store.start"), "old start");
        File.WriteAllText(Path.Combine(dir.Path, "stats"), "old stats");
        File.WriteAllText(Path.Combine(dir.Path, "stats.bak"), "old stats backup");
        var log = new ListLog();

        FilePreferences.Install(dir.Path, Store, StoreFileNames.Store, log);
        // Null means the new game brings no statistics. The old ones must still move aside, or
        // they would be counted towards a game they do not belong to.
        FilePreferences.Install(dir.Path, null, StoreFileNames.Stats, log);

        Assert.Equal(Store, File.ReadAllBytes(Path.Combine(dir.Path, "store.txt")));
        Assert.Equal("plumora-store 1\nint one=1\nend\n", File.ReadAllText(Path.Combine(dir.Path, "store.before-import")));
        Assert.Equal("old stats", File.ReadAllText(Path.Combine(dir.Path, "stats.before-import")));
        string[] gone = ["store.bak", "store.start", "stats", "stats.bak", "store.txt.tmp", "stats.tmp"];
        Assert.All(gone, name => Assert.False(File.Exists(Path.Combine(dir.Path, name)), name));
        // Opening the folder again shows that the installed store passes the damage check and that
        // no older copy is read in its place.
        using var again = FilePreferences.Open(dir.Path, log, Birsa.FindStoreDamage);
        Assert.Equal(PreparedGames.Store(GameStage.MidGame).Entries(), again.Entries());
    }

    [Fact]
    public void A_running_store_replaced_whole_is_on_disk_at_once_with_the_file_it_replaced_kept()
    {
        using var dir = new TempFolder();
        using var store = FilePreferences.Open(dir.Path, new ListLog());
        store.SetInt("one", 1);
        store.SetInt("kolvo0", 8);
        // Puts the first game on disk, so that there is a file to compare with the one kept after
        // the replacement.
        store.Flush();
        var before = File.ReadAllBytes(Path.Combine(dir.Path, "store.txt"));
        Assert.True(GameTransfer.TryDecode(Line, Birsa.FindStoreDamage, out var game, out _));

        // No flush follows: the new bytes must be in store.txt by the time Replace returns.
        Assert.True(new SavedGame(store, new MemoryPreferences(), canReplace: true).Replace(game));

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir.Path, "store.before-import")));
        Assert.Equal(Store, File.ReadAllBytes(Path.Combine(dir.Path, "store.txt")));
        Assert.False(new SavedGame(store, new MemoryPreferences(), canReplace: false).Replace(game));
    }
}
