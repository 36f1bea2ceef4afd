/*
 * Runs the built program as a child process to export a played late game to a one-line text file
 * and import it again, judging the result by exit code, output and the bytes left in the data
 * folders. Each test starts from PlayedGame, which yields a data folder holding both a store and
 * statistics. The refusal tests take hashes of that folder with Contents before the command and
 * compare them afterwards, so any file added, removed or altered fails them. A refused import must
 * exit with 1 and a bad command line with 2.
 */
using System.Security.Cryptography;
using System.Text;
using Plumora.Engine.Store;

namespace Plumora.WindowTests;

/// <summary><c>plumora export</c> and <c>plumora import</c>: a game taken to a fresh folder whole, and every file that is not one refused.</summary>
public sealed class GameFileCommandTests : ScratchFolderTests
{
    public GameFileCommandTests()
        : base("plumora-transfer-")
    {
    }

    /// <summary>A late game that has been played a while headless, so that it has statistics too.</summary>
    private string PlayedGame()
    {
        var (data, _) = LateGame();
        var (code, output) = ProgramRun.Run(["--headless", "--data-dir", data, "--scene", "1", "--frames", "300"]);
        Assert.True(code == 0, output);
        // Exports are compared on statistics too, so a run that wrote none has to fail here and
        // not later as a missing file.
        Assert.True(File.Exists(Path.Combine(data, "stats")), output);
        return data;
    }

    /// <summary>Every file in the folder and what it holds.</summary>
    private static Dictionary<string, string> Contents(string folder) =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void An_exported_game_imports_into_a_fresh_folder_as_the_very_same_store_and_statistics()
    {
        var data = PlayedGame();
        var file = Path.Combine(dir, "my game.txt");
        // The test never creates this folder, so the import has to make it before it can write the
        // store.
        var fresh = Path.Combine(dir, "elsewhere");

        var (code, output) = ProgramRun.Run(["export", file, "--data-dir", data]);
        Assert.True(code == 0, output);
        Assert.Single(File.ReadAllLines(file));
        (code, output) = ProgramRun.Run(["import", file, "--data-dir", fresh]);
        Assert.True(code == 0, output);

        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "store.txt")), File.ReadAllBytes(Path.Combine(fresh, "store.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "stats")), File.ReadAllBytes(Path.Combine(fresh, "stats")));
        // There was no earlier store to set aside here, so no backup may appear.
        Assert.False(File.Exists(Path.Combine(fresh, "store.before-import")));

        // Over a game: that one is kept, and said so.
        var other = Path.Combine(dir, "other");
        Directory.CreateDirectory(other);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "first.txt"), Path.Combine(other, "store.txt"));
        (code, output) = ProgramRun.Run(["import", file, "--data-dir", other]);
        Assert.True(code == 0, output);
        Assert.Contains("kept as " + Path.Combine(other, "store.before-import"), output, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "stores", "first.txt")), File.ReadAllBytes(Path.Combine(other, "store.before-import")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(data, "store.txt")), File.ReadAllBytes(Path.Combine(other, "store.txt")));
    }

    /// <summary>
    /// The first value picks the spoiling in the test's switch, the second is text the refusal must
    /// contain. "missing" has no case there, so no file is made at the path.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "cut", "it is cut short or damaged" },
        { "flipped", "it is cut short or damaged" },
        { "another program's text", "it is not a game of Plumora" },
        { "100 MB", "larger than" },
        { "binary", "it is not text" },
        { "empty", "it is empty" },
        { "a folder", "it is a folder" },
        { "missing", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_file_that_is_not_a_whole_game_is_refused_with_one_line_and_exit_1_and_nothing_changes(string what, string says)
    {
        var data = PlayedGame();
        var good = Path.Combine(dir, "good.txt");
        Assert.Equal(0, ProgramRun.Run(["export", good, "--data-dir", data]).Code);
        // Without its line ending, the text is cut and spliced by positions that all lie within
        // the game itself.
        var line = File.ReadAllText(good).TrimEnd();
        var file = Path.Combine(dir, "hostile");
        switch (what)
        {
            case "cut": File.WriteAllText(file, line[..(line.Length * 2 / 3)]); break;
            // The character at index 100 becomes Q, or R if it already was Q, so the text always
            // changes while its length stays the same.
            case "flipped": File.WriteAllText(file, string.Concat(line.AsSpan(0, 100), line[100] == 'Q' ? "R" : "Q", line.AsSpan(101))); break;
            case "another program's text": File.WriteAllText(file, "[Desktop Entry]\nName=Plumora\nExec=plumora\n"); break;
            case "100 MB":
                // Only the length is set, 100 × 1,048,576 = 104,857,600 bytes, without writing any
                // content. The stream is closed before the import opens the file.
                using (var big = File.Create(file))
                    big.SetLength(100L << 20);
                break;
            // Three bytes go in after the first 50 characters and the rest of the game follows
            // unharmed; 0xFF can't occur in valid UTF-8.
            case "binary": File.WriteAllBytes(file, [.. Encoding.ASCII.GetBytes(line[..50]), 0, 0xFF, 0x13, .. Encoding.ASCII.GetBytes(line[50..])]); break;
            case "empty": File.WriteAllText(file, ""); break;
            case "a folder": Directory.CreateDirectory(file); break;
        }
        var before = Contents(data);

        var (code, output) = ProgramRun.Run(["import", file, "--data-dir", data]);

        Assert.True(code == 1, $"exit {code}: {output}");
        // Dropping empty entries keeps the final newline from counting as a second line.
        var said = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains(says, said[0], StringComparison.Ordinal);
        Assert.Contains("nothing was changed", said[0], StringComparison.Ordinal);
        Assert.Equal(before, Contents(data));
    }

    [Fact]
    public void A_game_running_on_the_folder_keeps_an_import_out_and_a_bad_command_line_ends_with_exit_2()
    {
        var data = PlayedGame();
        var file = Path.Combine(dir, "game.txt");
        Assert.Equal(0, ProgramRun.Run(["export", file, "--data-dir", data]).Code);
        var before = Contents(data);
        // The test process itself holds the lock while the import runs as another process. It is
        // let go at the end of the block, before the bad command lines are tried.
        using (DataFolderLock.TryAcquire(data))
        {
            var (code, output) = ProgramRun.Run(["import", file, "--data-dir", data]);
            Assert.True(code == 1, $"exit {code}: {output}");
            Assert.Contains("is in use by a game that is running", output, StringComparison.Ordinal);
        }
        Assert.Equal(before, Contents(data));

        // In turn: no file named, again none, one argument too many, and an export aimed at the
        // data folder's own store. The last would overwrite the game, which the closing comparison
        // would catch. The first array is typed explicitly because the bracketed ones take their
        // type from it.
        foreach (var bad in new[] { new[] { "import" }, ["export"], ["import", file, "more"], ["export", Path.Combine(data, "store.txt"), "--data-dir", data] })
        {
            var (code, output) = ProgramRun.Run(bad);
            Assert.True(code == 2, $"{string.Join(' ', bad)}: exit {code}: {output}");
        }
        Assert.Equal(before, Contents(data));
    }
}
