/*
 * Puts obstacles in the way of saving and loading and checks that the store reports them, gets
 * past them or falls back on its backup. The tests of refused writes run on RecordingFiles, where
 * a failure can be switched on and off; the others place real files, links, pipes and folders in a
 * temporary folder. Time is passed to MaybeFlush as a number of seconds, so retries can be tested
 * without waiting, and Flush is called before results are checked.
 */
using System.Diagnostics;
using System.Text;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Store;

/// <summary>
/// A game that cannot save says so once, shows it, keeps trying and recovers by itself; whatever stands in
/// the way of a file it writes or reads neither blocks it nor gets written through.
/// </summary>
public sealed class SaveFailureTests
{
    private const string Store = FilePreferences.StoreFileName;
    private const string Backup = FilePreferences.BackupFileName;
    private const string Temp = FilePreferences.TempFileName;

    private static int Lines(ListLog log, string text) => log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_folder_that_refuses_writes_is_told_once_retried_every_second_and_recovered_from()
    {
        // Refuse holds the error text that writes fail with, and Calls keeps what was tried, so
        // both the reports and the retries can be counted.
        var files = new RecordingFiles { Refuse = "Read-only file system" };
        var log = new ListLog();
        using var store = FilePreferences.Open("/saves", log, files);
        for (var second = 0; second < 10; second++)
        {
            // A new value each round, so there is something to save each time.
            store.SetInt("coins", second);
            store.MaybeFlush(second);
            store.Flush();
        }
        Assert.True(store.SavesFailing);
        Assert.Contains("/saves/store.txt", store.SaveError, StringComparison.Ordinal);
        Assert.Contains("Read-only file system", store.SaveError, StringComparison.Ordinal);
        Assert.Equal(1, Lines(log, "Read-only"));
        // tried every second (a flush may try once more when it finds the last write failed)
        var tries = files.Calls.Count(c => c == "create store.txt.tmp");
        Assert.True(tries >= 10, $"{tries} tries in 10 s");

        // nothing new to save, and still the next second's retry goes through once the folder takes writes
        files.Refuse = null;
        // The last round ran at second 9, so second 10 is when the next try is due. The value
        // waiting is still the 9 set there.
        store.MaybeFlush(10);
        store.Flush();
        Assert.False(store.SavesFailing);
        Assert.Null(store.SaveError);
        Assert.Equal(1, Lines(log, "saved to /saves/store.txt again"));
        Assert.Contains("int coins=9", Encoding.UTF8.GetString(files[Store]!), StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_shows_a_warning_over_the_stock_bar_while_saves_fail_and_clears_it_after_one_succeeds()
    {
        var files = new RecordingFiles();
        var store = FilePreferences.Open("/saves", new ListLog { Keep = false }, files);
        var host = new HeadlessHost(GameScenes.Build, prefs: store);
        host.Load(GameScenes.Game);
        var sign = host.Scene.FindComponent<SaveWarning>()!.GameObject;
        var now = 0.0;
        // Steps the game at 60 frames a second and hands the store the same clock: 120 frames are
        // 2 seconds, more than the one second between tries. After the flush, one more step lets
        // the warning react to how the save went.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                now += 1.0 / 60;
                store.MaybeFlush(now);
            }
            store.Flush();
            host.Step();
        }

        Play(120);
        // The sign is hidden by a scale of zero and shown by a scale of one; the object itself
        // stays in the scene.
        Assert.Equal(System.Numerics.Vector3.Zero, sign.LocalScale);
        files.Refuse = "No space left on device";
        Play(120);
        Assert.Equal(System.Numerics.Vector3.One, sign.LocalScale);
        Assert.Equal("stock panel", sign.Parent!.Name);
        files.Refuse = null;
        Play(120);
        Assert.Equal(System.Numerics.Vector3.Zero, sign.LocalScale);
    }

    /// <summary>
    /// Runs the Unix mkfifo command. Opening a pipe normally blocks until someone opens its other
    /// end, which is why the tests that use one have a time limit.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public static TheoryData<string> InTheWayOfTheTemp => new() { "a leftover file", "a link to another file", "a dangling link", "a pipe" };

    [Theory]
    [MemberData(nameof(InTheWayOfTheTemp))]
    public async Task Whatever_stands_where_the_temporary_file_goes_is_replaced_never_written_through(string what)
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("target");
        switch (what)
        {
            case "a leftover file": File.WriteAllText(dir.File(Temp), "half a store from a killed run"); break;
            case "a link to another file": File.WriteAllText(target, "not ours"); File.CreateSymbolicLink(dir.File(Temp), target); break;
            // The target does not exist here, so a save that followed the link would create it and
            // show up in the other folder.
            case "a dangling link": File.CreateSymbolicLink(dir.File(Temp), target); break;
            case "a pipe": MakeFifo(dir.File(Temp)); break;
        }
        var log = new ListLog();
        using var store = FilePreferences.Open(dir.Path, log);
        store.SetInt("coins", 5);
        // a save that blocks ends the test with a timeout
        await Task.Run(store.Flush).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.SavesFailing, store.SaveError);
        Assert.Contains("int coins=5\n", File.ReadAllText(dir.File(Store)), StringComparison.Ordinal);
        // Only the store remains: the obstacle is gone, and there was no earlier save to make a
        // backup from.
        Assert.Equal([Store], dir.Names());
        Assert.Equal(what == "a link to another file" ? ["target"] : [], elsewhere.Names());
        if (what == "a link to another file")
            Assert.Equal("not ours", File.ReadAllText(target));
    }

    /// <summary>
    /// A save can do without its backup, but not without the temporary file or the store's own
    /// place.
    /// </summary>
    public static TheoryData<string, bool> FoldersInTheWay => new()
    {
        // (the name a folder stands under, whether the game is still saved)
        { Backup, true },
        { Temp, false },
        { Store, false },
    };

    [Theory]
    [MemberData(nameof(FoldersInTheWay))]
    public void A_folder_in_the_way_is_told_once_however_often_the_save_is_tried(string name, bool saved)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(name));
        var log = new ListLog();
        using var store = FilePreferences.Open(dir.Path, log);
        for (var second = 0; second < 5; second++)
        {
            // The values run from 1 to 5, so reading 5 back below shows that the last save went
            // through, not just the first.
            store.SetInt("coins", second + 1);
            store.MaybeFlush(second);
            store.Flush();
        }
        Assert.Equal(1, Lines(log, "folder is in the way at " + dir.File(name)));
        Assert.Equal(!saved, store.SavesFailing);
        if (saved)
            Assert.Equal(5, FilePreferences.Open(dir.Path, new ListLog()).GetInt("coins"));
        else
            Assert.Contains(dir.File(name), store.SaveError, StringComparison.Ordinal);
        // File.Exists is false for a folder, so this also holds in the row where the folder itself
        // has the temporary file's name.
        Assert.False(File.Exists(dir.File(Temp)));
    }

    [Fact]
    public void A_data_folder_deleted_during_play_is_made_again_at_the_next_save()
    {
        using var dir = new TempFolder();
        var data = Path.Combine(dir.Path, "data");
        var log = new ListLog();
        using var store = FilePreferences.Open(data, log);
        store.SetInt("coins", 1);
        store.Flush();
        Directory.Delete(data, recursive: true);

        // A changed value gives the store a reason to write again; the save then has to make the
        // folder before the file.
        store.SetInt("coins", 2);
        store.Flush();
        Assert.False(store.SavesFailing, store.SaveError);
        Assert.Equal(2, FilePreferences.Open(data, new ListLog()).GetInt("coins"));
        Assert.Equal(1, Lines(log, "was gone"));
    }

    public static TheoryData<string> InPlaceOfTheStore => new() { "a pipe", "a link to an endless device", "a file of 1.5 GB" };

    [Theory]
    [MemberData(nameof(InPlaceOfTheStore))]
    public async Task What_is_no_store_is_set_aside_at_start_without_blocking_or_being_read_whole(string what)
    {
        using var dir = new TempFolder();
        switch (what)
        {
            case "a pipe": MakeFifo(dir.File(Store)); break;
            // Reading /dev/zero never reaches an end, so a loader that read until the end of the
            // file would not return.
            case "a link to an endless device": File.CreateSymbolicLink(dir.File(Store), "/dev/zero"); break;
            case "a file of 1.5 GB":
                using (var big = File.Create(dir.File(Store)))
                    big.SetLength(1536L << 20); // sparse: takes no room, but reading it whole would
                break;
        }
        // The backup holds the only good game here, so reading 41 proves that the fallback was
        // used.
        File.WriteAllText(dir.File(Backup), "plumora-store 1\nint coins=41\nend\n");
        var (store, allocated) = await Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the opening between
            // them must run in this one task without an await.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var store = FilePreferences.Open(dir.Path, new ListLog());
            return (store, GC.GetAllocatedBytesForCurrentThread() - before);
        }).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(41, store.GetInt("coins"));
        // The limit is 16,777,216 bytes, about a hundredth of the 1.5 GB file: room for normal
        // loading, but not for the whole file.
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated: the store was read whole");
        Assert.Contains(Store + ".damaged-1", dir.Names());
        // The store came out of the task in a tuple, so no using statement covers it; it is closed
        // here, before the folder is removed.
        store.Close();
    }

    [Fact]
    public void A_data_folder_is_held_by_one_game_at_a_time()
    {
        using var dir = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(first);
            // While the first lock is held, a second try returns null at once instead of waiting
            // or throwing. Leaving the block releases the lock, and the next try succeeds.
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        using var next = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(next);
    }
}
