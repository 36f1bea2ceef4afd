/*
 * Checks the file that keeps a game's values: reading it, falling back on its backup, and the
 * timing, order and failure of writes. MaybeFlush hands a snapshot to a writer thread at most once
 * a second, while Flush and Close wait for the writing. Each write fills a temporary file that
 * then takes the store's name, and the former store becomes the backup. Some tests use real
 * folders; others use a recording or gated file layer, so that calls can be examined, made to fail
 * or held up.
 */
using System.Text;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Store;

public class FilePreferencesTests
{
    private const string Store = FilePreferences.StoreFileName;
    private const string Backup = FilePreferences.BackupFileName;

    private static readonly ListLog Quiet = new() { Keep = false };

    // as an earlier build wrote it, without a check line
    private static string Good(int coins) => $"plumora-store 1\nint coins={coins}\nend\n";

    // as this build writes it
    private static string Written(int coins)
    {
        // The checksum covers key, kind and value, with false for an int, and is written as 16 hex
        // digits. Tests that compare with this text therefore pin the exact file format.
        var sum = new StoreChecksum();
        sum.Add("coins", false, coins);
        return $"plumora-store 1\nint coins={coins}\n# check {sum.Value:X16}  (remove this line after editing values by hand)\nend\n";
    }

    /// <summary>
    /// The first is cut off in the middle of a line, the third has no bytes at all, and the fourth
    /// has a version number other than the 1 of a readable store.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("plumora-store 1\nint coins=7\nint lev") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x0A, 0x80] },
        { "empty", [] },
        { "a later format", Encoding.UTF8.GetBytes("plumora-store 9\nend\n") },
        { "a line that does not parse", Encoding.UTF8.GetBytes("plumora-store 1\nint coins=lots\nend\n") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_store_is_kept_aside_untouched_and_the_backup_is_used(string what, byte[] bytes)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(Store), bytes);
        File.WriteAllText(dir.File(Backup), Good(41));
        var log = new ListLog();

        // Leaving the block disposes the store, so the restored values are on disk before the
        // second opening.
        using (var store = FilePreferences.Open(dir.Path, log))
        {
            Assert.Equal(41, store.GetInt("coins"));
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(dir.File(Store + ".damaged-1"))), what);
            Assert.Contains(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal) && l.Contains(".damaged-1", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Contains("restored from the backup", StringComparison.Ordinal));
        }

        // the restored values are written back as a good store; the damaged file stays as it was
        using var again = FilePreferences.Open(dir.Path, Quiet);
        Assert.Equal(41, again.GetInt("coins"));
        // The backup had no check line, but the store goes back to disk in the current form, which
        // has one.
        Assert.Equal(Written(41), File.ReadAllText(dir.File(Store)));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File(Store + ".damaged-1")));
    }

    [Fact]
    public void With_no_readable_file_the_game_starts_fresh_and_keeps_both_aside()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Store), "plumora-store 1\nint coins=");
        File.WriteAllText(dir.File(Backup), "junk");
        // This name is taken, so the damaged store must go to number 2 and leave the older file
        // alone. The backup is numbered by its own name and gets 1.
        File.WriteAllText(dir.File(Store + ".damaged-1"), "an older one");
        var log = new ListLog();

        using (var store = FilePreferences.Open(dir.Path, log))
        {
            Assert.Equal(0, store.Count);
            Assert.Contains(log.Lines, l => l.Contains("starting with a fresh store", StringComparison.Ordinal));
            // No Flush follows: disposing the store must write this value.
            store.SetInt("coins", 1);
        }

        Assert.Equal("an older one", File.ReadAllText(dir.File(Store + ".damaged-1")));
        Assert.Equal("plumora-store 1\nint coins=", File.ReadAllText(dir.File(Store + ".damaged-2")));
        Assert.Equal("junk", File.ReadAllText(dir.File(Backup + ".damaged-1")));
        Assert.Equal(Written(1), File.ReadAllText(dir.File(Store)));
    }

    [Fact]
    public void A_missing_store_starts_fresh_without_a_word_or_a_file()
    {
        using var dir = new TempFolder();
        var log = new ListLog();
        // Neither folder exists yet. Opening makes both, but no file, since no value was set.
        using (var store = FilePreferences.Open(Path.Combine(dir.Path, "new", "folder"), log))
            Assert.Equal(0, store.Count);
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(Path.Combine(dir.Path, "new", "folder")));
    }

    [Fact]
    public void A_missing_store_falls_back_on_its_backup()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(Backup), Good(5));
        var log = new ListLog();
        using var store = FilePreferences.Open(dir.Path, log);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Contains(log.Lines, l => l.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backup_is_the_file_one_write_before()
    {
        using var dir = new TempFolder();
        using var store = FilePreferences.Open(dir.Path, Quiet);
        // After round 2 the store holds 2 and the backup 1, after round 3 they hold 3 and 2. Round
        // 1 has no former store to keep.
        for (var coins = 1; coins <= 3; coins++)
        {
            store.SetInt("coins", coins);
            store.Flush();
            Assert.Equal(Written(coins), File.ReadAllText(dir.File(Store)));
            if (coins > 1)
                Assert.Equal(Written(coins - 1), File.ReadAllText(dir.File(Backup)));
        }
        store.Close();
        // Just these two names: no temporary file is left behind.
        Assert.Equal([Backup, Store], dir.Names());
    }

    [Fact]
    public void Writes_follow_the_clock_at_most_once_a_second_and_Close_writes_at_once()
    {
        var files = new RecordingFiles();
        using var store = FilePreferences.Open("/saves", Quiet, files);

        // (time, change the store first?, snapshots handed to the writer so far)
        (double Now, bool Change, long Handed)[] steps =
        [
            (0.0, false, 0), // nothing changed: nothing to write
            (0.1, true, 1), // the first change goes out at once
            (0.5, true, 1),
            (1.09, true, 1), // under a second since the last write
            (1.1, false, 2), // a second later, the pending changes go out
            (1.2, false, 2),
            (5.0, false, 2), // clean: no write however long it waits
            (5.5, true, 3),
        ];
        var coins = 0;
        foreach (var (now, change, handed) in steps)
        {
            if (change)
                store.SetInt("coins", ++coins);
            // The time is passed in, so the test does not have to wait. SnapshotsHanded counts
            // what this thread gave away, however far the writer has come.
            store.MaybeFlush(now);
            Assert.True(handed == store.SnapshotsHanded, $"at {now}s: {store.SnapshotsHanded} writes, expected {handed}");
        }

        store.SetInt("coins", 99);
        // Only 0.1 s after the hand-over at 5.5, so the 99 stays pending until Close.
        store.MaybeFlush(5.6);
        Assert.Equal(3, store.SnapshotsHanded);
        store.Close();
        Assert.Equal(Written(99), Encoding.UTF8.GetString(files[Store]!));
        Assert.Equal(4, store.WritesCompleted);
    }

    [Fact]
    public void A_write_goes_to_a_synced_temporary_file_then_replaces_the_store_then_syncs_the_folder()
    {
        var files = new RecordingFiles();
        using var store = FilePreferences.Open("/saves", Quiet, files);
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        // Close makes the second write, which holds it to the same order as Flush.
        store.Close();

        // What a crash at any point relies on, whatever else is called around it: each write's temporary file is
        // synced after its last byte and before it takes the store's name, and the folder is synced after that.
        var calls = files.Calls;
        // One index for each time the temporary file takes the store's name. These renames divide
        // the recorded calls into separate writes.
        var renames = Enumerable.Range(0, calls.Count)
            .Where(i => calls[i] == "move store.txt.tmp -> store.txt"
                || calls[i].StartsWith("replace store.txt.tmp -> store.txt,", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(2, renames.Length);
        Assert.Equal("move store.txt.tmp -> store.txt", calls[renames[0]]);     // the first file has nothing to back up
        Assert.Equal("replace store.txt.tmp -> store.txt, backup store.bak", calls[renames[1]]);
        for (var k = 0; k < renames.Length; k++)
        {
            // Starts after the rename before, so that calls of an earlier write cannot stand in
            // for this one's.
            var from = k == 0 ? 0 : renames[k - 1] + 1;
            // within the same write: before the next one begins
            var next = FirstIndexOf(calls, "create store.txt.tmp", renames[k], calls.Count);
            var to = next < 0 ? calls.Count : next;
            var lastWrite = LastIndexOf(calls, "write store.txt.tmp", from, renames[k]);
            Assert.True(lastWrite >= 0, $"nothing written before rename {k}: {string.Join("; ", calls)}");
            // Searching from lastWrite accepts only a sync after the last byte. With an earlier
            // one, a crash could leave the store's name on a file that is not wholly on disk.
            Assert.True(LastIndexOf(calls, "sync store.txt.tmp", lastWrite, renames[k]) >= 0,
                $"the temporary file is not synced between its last write and rename {k}: {string.Join("; ", calls)}");
            Assert.True(FirstIndexOf(calls, "sync folder", renames[k], to) >= 0,
                $"the folder is not synced after rename {k}: {string.Join("; ", calls)}");
        }
        Assert.Equal(Written(2), Encoding.UTF8.GetString(files[Store]!));
        Assert.Equal(Written(1), Encoding.UTF8.GetString(files[Backup]!));
    }

    /// <summary>The last index of <paramref name="call"/> in [from, to), or -1.</summary>
    private static int LastIndexOf(IReadOnlyList<string> calls, string call, int from, int to)
    {
        // Runs backwards, so the first match is the latest; an empty range gives -1.
        for (var i = to - 1; i >= from; i--)
        {
            if (calls[i] == call)
                return i;
        }
        return -1;
    }

    /// <summary>The first index of <paramref name="call"/> in [from, to), or -1.</summary>
    private static int FirstIndexOf(IReadOnlyList<string> calls, string call, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (calls[i] == call)
                return i;
        }
        return -1;
    }

    [Fact]
    public void A_failed_write_leaves_the_store_alone_says_so_and_is_tried_again()
    {
        var files = new RecordingFiles();
        var log = new ListLog();
        using var store = FilePreferences.Open("/saves", log, files);
        store.SetInt("coins", 1);
        store.Flush();

        // The sync comes before the rename, so when it fails the former store must still stand
        // under its name.
        files.FailNextSync = true;
        store.SetInt("coins", 2);
        // The failure is logged and not thrown, and the change stays pending for the next flush.
        store.Flush();
        Assert.Equal(Written(1), Encoding.UTF8.GetString(files[Store]!));
        Assert.Contains(log.Lines, l => l.Contains("No space left", StringComparison.Ordinal));
        Assert.DoesNotContain("replace", files.Calls[^1], StringComparison.Ordinal);

        // nothing changed since, yet the next flush writes again
        store.MaybeFlush(100);
        // Flush returns after the writing, so the file can be read whichever of the two calls
        // handed the snapshot over.
        store.Flush();
        Assert.Equal(Written(2), Encoding.UTF8.GetString(files[Store]!));
    }

    [Fact]
    public void A_flush_in_steady_state_allocates_nothing_on_the_frame_thread()
    {
        using var dir = new TempFolder();
        using var store = FilePreferences.Open(dir.Path, Quiet);
        var keys = Enumerable.Range(0, 40).Select(i => $"key {i} = ü").ToArray();
        foreach (var key in keys)
            store.SetFloat(key, -0f);

        var now = 0.0;
        void Frame(int i)
        {
            store.SetInt(keys[i % keys.Length], i);
            store.SetFloat("f", i * 0.37f);
            // Moves on a whole second each frame, so that each frame hands over a snapshot.
            now += 1.0;
            store.MaybeFlush(now);
        }

        // First calls may allocate, so 20 frames run before the counting starts.
        for (var i = 0; i < 20; i++)
            Frame(i);
        store.Flush();
        var handedBefore = store.SnapshotsHanded;
        // Counts the calling thread alone; what the writer thread allocates is not included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check, frames that handed nothing over would also pass with zero bytes.
        Assert.Equal(200, store.SnapshotsHanded - handedBefore);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_save_and_a_key_set_for_the_first_time_allocate_nothing_on_the_frame_thread_once_the_writer_waits()
    {
        using var dir = new TempFolder();
        using var store = FilePreferences.Open(dir.Path, Quiet);
        store.SetInt("coins", 1);
        // Started before the measuring, since starting a thread allocates on the thread that does
        // it.
        store.StartWriter();
        // Keys of a game met in play; their names exist already, as the game's do.
        var later = Enumerable.Range(0, 60).Select(i => $"bird {i}").ToArray();
        var now = 0.0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        store.MaybeFlush(now += 1.0);
        for (var i = 0; i < later.Length; i++)
        {
            store.SetInt(later[i], i);
            store.MaybeFlush(now += 1.0);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        store.Flush();
        // One for the coins and 60 for the birds; Flush adds none, as nothing changed after the
        // last hand-over.
        Assert.Equal(61, store.SnapshotsHanded);
        Assert.Equal(0, allocated);
        Assert.Contains("bird 59", File.ReadAllText(Path.Combine(dir.Path, FilePreferences.StoreFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_disk_writes_only_the_newest_snapshot_and_never_stalls_a_flush()
    {
        var files = new GatedFiles();
        using var store = FilePreferences.Open("/saves", Quiet, files);
        store.SetInt("coins", 1);
        store.MaybeFlush(0);
        // Waits until the writer is held in the first rename. Otherwise a later snapshot could
        // take the first one's place and the number of writes would vary.
        Assert.True(files.Entered.Wait(TimeSpan.FromSeconds(10)));

        // the writer is stuck in the first write; these snapshots pile up behind it
        for (var i = 2; i <= 50; i++)
        {
            store.SetInt("coins", i);
            // The times are a second apart, so each call hands over a snapshot. If it waited for
            // the writer the loop would hang, because Release is set only afterwards.
            store.MaybeFlush(i);
        }
        files.Release.Set();
        store.Close();

        // 1 was being written, 2 to 49 were each replaced by the next while they waited, and 50
        // was written last.
        Assert.Equal(2, files.Written.Count);
        Assert.Equal(Written(50), files.Written[^1]);
    }

    [Fact]
    public async Task A_save_stuck_on_a_disk_that_does_not_answer_holds_the_close_only_as_long_as_allowed_and_is_told_as_not_saved()
    {
        var files = new GatedFiles();
        var store = FilePreferences.Open("/saves", Quiet, files);
        store.SetInt("coins", 1);
        // Limits how long Close waits; past it the save is reported as failed although the writer
        // is still held.
        store.CloseLimit = TimeSpan.FromSeconds(0.5);

        // Runs apart from the test, so that a Close that does not return ends in a timeout.
        var close = Task.Run(store.Close);
        // a close that waits for the disk fails here with a timeout
        await close.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("could not write /saves/store.txt: the disk did not take the last save within 0.5 s", store.SaveError);
        Assert.Equal(store.SaveError, store.Unsaved());

        // once the disk answers, the save lands and nothing is left unsaved
        files.Release.Set();
        // Release only lets the writer go on; this Close waits without limit until the save is
        // done.
        store.CloseLimit = Timeout.InfiniteTimeSpan;
        store.Close();
        Assert.Null(store.Unsaved());
        store.SetInt("coins", 2);
        Assert.Contains("had not reached the disk", store.Unsaved(), StringComparison.Ordinal);
    }

    /// <summary>Blocks the first write until the test lets it go.</summary>
    private sealed class GatedFiles : IStoreFiles
    {
        private readonly RecordingFiles inner = new();
        /// <summary>
        /// Tells the test that the writer has reached the gate, while Release opens it. Both stay
        /// set, so later moves pass at once.
        /// </summary>
        public ManualResetEventSlim Entered { get; } = new();
        public ManualResetEventSlim Release { get; } = new();
        public List<string> Written { get; } = [];

        public bool Exists(string path) => inner.Exists(path);
        public bool IsDirectory(string path) => inner.IsDirectory(path);
        public byte[] ReadAllBytes(string path, long maxBytes) => inner.ReadAllBytes(path, maxBytes);
        public IStoreFileWriter? CreateNew(string path) => inner.CreateNew(path);
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);

        /// <summary>
        /// Needs no gate: with no store to back up, the first write comes through Move.
        /// </summary>
        public void Replace(string source, string destination, string backup)
        {
            inner.Replace(source, destination, backup);
            Written.Add(Encoding.UTF8.GetString(inner[Store]!));
        }

        public void Move(string source, string destination)
        {
            // Set before the wait, or the test would not learn that the writer is here. The wait
            // stands before the inner move, so a held save has not yet taken the store's name.
            Entered.Set();
            Release.Wait();
            inner.Move(source, destination);
            Written.Add(Encoding.UTF8.GetString(inner[Store]!));
        }

        public bool TryMoveNoReplace(string source, string destination) => inner.TryMoveNoReplace(source, destination);
        public void SyncDirectory(string directory) => inner.SyncDirectory(directory);
    }
}
