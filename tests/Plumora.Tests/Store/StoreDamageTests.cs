using System.Text;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Tests.Reliability;
using Xunit.Abstractions;

namespace Plumora.Tests.Store;

/// <summary>
/// Damage that still parses must not read as a different game, least of all as a first run that then
/// saves itself over the player's progress.
/// </summary>
public sealed class StoreDamageTests(ITestOutputHelper output)
{
    private const string Store = FilePreferences.StoreFileName;
    private const string Backup = FilePreferences.BackupFileName;
    private const string Aside = Store + ".damaged-1";

    private static readonly ListLog Quiet = new() { Keep = false };

    /// <summary>The store and backup of a game played for a while: birds, stocks, a bigger warehouse.</summary>
    private static readonly Lazy<(byte[] Store, byte[] Backup)> MidGame = new(() =>
    {
        var files = new RecordingFiles();
        var prefs = FilePreferences.Open("/saves", Quiet, files, Birsa.FindStoreDamage);
        var run = GameRun.Start(prefs);
        run.Play(1500);
        prefs.Flush();
        run.Play(300);
        prefs.Close();
        return (files[Store]!, files[Backup]!);
    });

    private static List<StoreEntry> Parse(byte[] bytes)
    {
        var entries = new List<StoreEntry>();
        Assert.True(StoreFormat.TryParse(bytes, entries, out var error), error);
        return entries;
    }

    private enum Outcome
    {
        SameGame,
        BackupUsed,
    }

    /// <summary>Opens a damaged store beside the good backup and says which of the two allowed outcomes it came to.</summary>
    private static Outcome OpenDamaged(byte[] damaged, string what)
    {
        var (store, backup) = MidGame.Value;
        var files = new RecordingFiles();
        files.Put(Store, damaged);
        files.Put(Backup, backup);
        using var prefs = FilePreferences.Open("/saves", Quiet, files, Birsa.FindStoreDamage);
        var read = prefs.Entries().ToList();
        Assert.True(prefs.GetInt("one") == 1, $"{what}: read as a first run");
        if (files[Aside] is { } aside)
        {
            Assert.True(aside.AsSpan().SequenceEqual(damaged), $"{what}: the damaged file was not kept as it was");
            Assert.True(read.SequenceEqual(Parse(backup)), $"{what}: set aside, but the backup was not what was read");
            return Outcome.BackupUsed;
        }
        Assert.True(read.SequenceEqual(Parse(store)), $"{what}: read as a different game");
        return Outcome.SameGame;
    }

    [Fact]
    public void The_mid_game_store_holds_progress()
    {
        var store = Encoding.UTF8.GetString(MidGame.Value.Store);
        Assert.Contains("int one=1\n", store, StringComparison.Ordinal);
        Assert.Contains("# check ", store, StringComparison.Ordinal);
        Assert.NotEqual(MidGame.Value.Store, MidGame.Value.Backup);
        var birds = Parse(MidGame.Value.Store).Count(e => e.Key.StartsWith("kolvo", StringComparison.Ordinal) && e.Bits != 0);
        Assert.True(birds >= 2, $"{birds} kinds of bird owned");
    }

    [Fact]
    public void Every_single_bit_flip_reads_as_the_same_game_or_is_set_aside_for_the_backup()
    {
        var store = MidGame.Value.Store;
        var counts = new Dictionary<Outcome, int>();
        for (var bit = 0; bit < store.Length * 8; bit++)
        {
            var flipped = (byte[])store.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            var outcome = OpenDamaged(flipped, $"bit {bit % 8} of byte {bit / 8} ('{(char)store[bit / 8]}')");
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
        }
        output.WriteLine($"{store.Length * 8} flips: {string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}"))}");
        // flips in the decimal comments change nothing; flips in values must all be caught
        Assert.True(counts.GetValueOrDefault(Outcome.BackupUsed) > store.Length * 4);
    }

    [Fact]
    public void Every_single_deleted_line_reads_as_the_same_game_or_is_set_aside_for_the_backup()
    {
        var lines = Encoding.UTF8.GetString(MidGame.Value.Store).Split('\n')[..^1];
        var counts = new Dictionary<Outcome, int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var left = string.Concat(lines.Where((_, j) => j != i).Select(l => l + "\n"));
            var outcome = OpenDamaged(Encoding.UTF8.GetBytes(left), $"without line {i + 1} ({lines[i]})");
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            // only the check line may go without the game noticing, and then nothing else is lost
            Assert.True(outcome == Outcome.BackupUsed || lines[i].StartsWith(StoreFormat.CheckPrefix, StringComparison.Ordinal), lines[i]);
        }
        output.WriteLine($"{lines.Length} lines deleted: {string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}"))}");
    }

    public static TheoryData<string, string?> MarkerEdits => new()
    {
        // (what is done to the lines of the mid-game store, the line put in place of "int one=1"; null removes it)
        { "the marker deleted", null },
        { "the marker zero", "int one=0" },
        { "the marker two", "int one=2" },
        { "the marker folded into the comment of the float before it", "\v" },
    };

    [Theory]
    [MemberData(nameof(MarkerEdits))]
    public void A_store_with_progress_but_no_marker_is_damaged_even_without_a_check_line(string what, string? marker)
    {
        // as a hand edit leaves it: the check line taken out along with the change
        var lines = Encoding.UTF8.GetString(MidGame.Value.Store).Split('\n')[..^1]
            .Where(l => !l.StartsWith(StoreFormat.CheckPrefix, StringComparison.Ordinal)).ToList();
        var at = lines.IndexOf("int one=1");
        if (marker == "\v")
        {
            lines[at - 1] += "\v" + lines[at];
            lines.RemoveAt(at);
        }
        else if (marker is null)
        {
            lines.RemoveAt(at);
        }
        else
        {
            lines[at] = marker;
        }
        var edited = Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        Assert.Equal(Outcome.BackupUsed, OpenDamaged(edited, what));
    }

    [Fact]
    public void A_store_from_before_check_lines_reads_once_and_is_written_again_with_one()
    {
        var lines = Encoding.UTF8.GetString(MidGame.Value.Store).Split('\n')
            .Where(l => !l.StartsWith(StoreFormat.CheckPrefix, StringComparison.Ordinal));
        var old = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        var files = new RecordingFiles();
        files.Put(Store, old);
        using var prefs = FilePreferences.Open("/saves", Quiet, files, Birsa.FindStoreDamage);
        Assert.Equal(Parse(MidGame.Value.Store), prefs.Entries().ToList());
        // nothing changed, yet the first flush writes
        prefs.MaybeFlush(0);
        prefs.Flush();
        Assert.Equal(MidGame.Value.Store, files[Store]);
        Assert.Equal(old, files[Backup]);
    }

    [Fact]
    public void A_game_that_starts_over_keeps_the_last_progress_until_a_later_start()
    {
        // A store the game takes for a first run (the marker gone, opened with no eye for it): the fresh game
        // saves twice, so the store and its backup both hold it. The game as it was at the start stays on disk.
        var lines = Encoding.UTF8.GetString(MidGame.Value.Store).Split('\n')
            .Where(l => !l.StartsWith(StoreFormat.CheckPrefix, StringComparison.Ordinal) && l != "int one=1");
        var unmarked = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(Store), unmarked);
        File.WriteAllBytes(dir.File(Backup), MidGame.Value.Backup);

        var prefs = FilePreferences.Open(dir.Path, Quiet);
        var run = GameRun.Start(prefs);
        run.Host.Step();
        Assert.Equal(10f, run.Birsa.getDengi(0)); // the first-run stock
        for (var save = 0; save < 3; save++)
        {
            run.Play(100);
            prefs.Flush();
        }
        prefs.Close();
        // both now hold the fresh game's birds, not the old game's
        static string Birds(byte[] store) => string.Join(",", Parse(store).Where(e => e.Key.StartsWith("kolvo", StringComparison.Ordinal)).Select(e => e.Bits));
        Assert.NotEqual(Birds(unmarked), Birds(File.ReadAllBytes(dir.File(Store))));
        Assert.NotEqual(Birds(unmarked), Birds(File.ReadAllBytes(dir.File(Backup))));
        Assert.Equal(unmarked, File.ReadAllBytes(dir.File(FilePreferences.StartFileName)));

        // store and backup lost as well: the next start goes on from the kept copy, not from nothing
        File.Delete(dir.File(Store));
        File.Delete(dir.File(Backup));
        using var again = FilePreferences.Open(dir.Path, Quiet);
        Assert.Equal(Parse(unmarked), again.Entries().ToList());
    }

    [Fact]
    public void When_store_and_backup_are_both_damaged_the_copy_kept_at_the_last_start_is_used()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(Store), MidGame.Value.Store);
        FilePreferences.Open(dir.Path, Quiet).Close();
        File.WriteAllText(dir.File(Store), "plumora-store 1\nint one=");
        File.WriteAllText(dir.File(Backup), "junk");
        var log = new ListLog();

        using var prefs = FilePreferences.Open(dir.Path, log, Birsa.FindStoreDamage);
        Assert.Equal(Parse(MidGame.Value.Store), prefs.Entries().ToList());
        Assert.Contains(log.Lines, l => l.Contains("copy kept at the last start", StringComparison.Ordinal));
        Assert.Equal([Backup + ".damaged-1", FilePreferences.StartFileName, Aside], dir.Names());
    }
    /// <summary>What a first run's game saves before anything is bought: ten eggs, a warehouse of five, the marker.</summary>
    private static readonly Lazy<byte[]> FreshGame = new(() =>
    {
        var files = new RecordingFiles();
        var prefs = FilePreferences.Open("/saves", Quiet, files, Birsa.FindStoreDamage);
        var run = GameRun.Start(prefs);
        run.Host.Step(10);
        prefs.Close();
        return files[Store]!;
    });

    public static TheoryData<string, string, string?, string?> NoProgress => new()
    {
        // (what the store holds, its text or "fresh", what the backup and the start copy hold: "mid", "fresh" or none;
        //  which file the game must come from)
        { "nothing", "plumora-store 1\nend\n", "mid", "mid" },
        { "the marker alone", "plumora-store 1\nint one=1\nend\n", "mid", "mid" },
        { "a first run's save, the start copy a game", "fresh", "fresh", "mid" },
    };

    [Theory]
    [MemberData(nameof(NoProgress))]
    public void A_readable_store_with_no_progress_beside_a_copy_with_progress_is_set_aside_for_the_copy(string what, string store, string? backup, string? start)
    {
        byte[]? Of(string? kind) => kind switch { "mid" => MidGame.Value.Backup, "fresh" => FreshGame.Value, _ => null };
        var bytes = store == "fresh" ? FreshGame.Value : Encoding.UTF8.GetBytes(store);
        var files = new RecordingFiles();
        files.Put(Store, bytes);
        files.Put(Backup, Of(backup)!);
        files.Put(FilePreferences.StartFileName, Of(start)!);
        var log = new ListLog();

        using var prefs = FilePreferences.Open("/saves", log, files, Birsa.FindStoreDamage, Birsa.HoldsProgress);

        Assert.True(prefs.Entries().SequenceEqual(Parse(MidGame.Value.Backup)), what);
        Assert.Equal(bytes, files[Aside]);
        Assert.Contains(log.Lines, l => l.Contains("holds no progress", StringComparison.Ordinal));
        Assert.Equal(MidGame.Value.Backup, files[FilePreferences.StartFileName]);
    }

    [Fact]
    public void A_store_with_no_progress_and_no_copy_with_any_is_a_first_run_as_ever()
    {
        var files = new RecordingFiles();
        files.Put(Store, FreshGame.Value);
        files.Put(Backup, FreshGame.Value);
        var log = new ListLog();
        using var prefs = FilePreferences.Open("/saves", log, files, Birsa.FindStoreDamage, Birsa.HoldsProgress);
        Assert.True(prefs.Entries().SequenceEqual(Parse(FreshGame.Value)));
        Assert.Null(files[Aside]);
        Assert.Empty(log.Lines);
        Assert.False(Birsa.HoldsProgress(Parse(FreshGame.Value)));
        Assert.True(Birsa.HoldsProgress(Parse(MidGame.Value.Backup)));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_whole_temporary_file_left_by_a_stopped_save_is_the_last_save_and_is_used(bool damagedStore, bool cut)
    {
        var (store, backup) = MidGame.Value;
        var files = new RecordingFiles();
        files.Put(FilePreferences.TempFileName, cut ? store[..^10] : store);
        if (damagedStore)
        {
            files.Put(Store, Encoding.UTF8.GetBytes("plumora-store 1\nint one="));
            files.Put(Backup, backup);
        }
        var log = new ListLog();

        using var prefs = FilePreferences.Open("/saves", log, files, Birsa.FindStoreDamage, Birsa.HoldsProgress);

        if (cut)
        {
            // a save cut short is only a leftover: a first run, as without it, and nothing said
            Assert.Equal(0, prefs.Count);
            Assert.Empty(log.Lines);
            return;
        }
        Assert.True(prefs.Entries().SequenceEqual(Parse(store)));
        Assert.Equal(store, files[Store]);
        Assert.Null(files[FilePreferences.TempFileName]);
        Assert.Contains(log.Lines, l => l.Contains("restored from the last save", StringComparison.Ordinal));
    }
}
