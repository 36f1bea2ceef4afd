/*
 * Checks with real temporary folders that a data folder is held by one game at a time. TryAcquire
 * gives a lock object, or null when the folder is in use, and disposing the object lets the folder
 * go. The tests put awkward things where the lock file belongs, set the lock against a plain
 * exclusive open of that file, and delete the folder during play, after which FilePreferences has
 * to hold it again to go on saving.
 */
using System.Net.Sockets;
using System.Runtime.Versioning;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Store;

/// <summary>One game per data folder whatever stands in it, and nothing outside the folder opened, made or locked.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockTests
{
    private static readonly ListLog Quiet = new() { Keep = false };

    /// <summary>
    /// Each string names a case and selects its branch in the switch; the read-only file is the
    /// default branch.
    /// </summary>
    public static TheoryData<string> InTheWay => new()
    {
        "a link to a missing file outside",
        "a link to a file outside",
        "a folder",
        "a socket",
        "a file that cannot be written",
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Whatever_stands_at_the_lock_name_the_folder_is_held_by_one_game_and_nothing_outside_is_touched(string what)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var name = dir.File(DataFolderLock.FileName);
        var target = outside.File("passwd");
        // Bound in one case only, but declared here so that it stays open until the test ends.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (what)
        {
            case "a link to a missing file outside":
                // Following this link to create a file would make one outside, which the check of
                // names below would show.
                File.CreateSymbolicLink(name, target);
                break;
            case "a link to a file outside":
                File.WriteAllText(target, "root:x:0:0\n");
                File.CreateSymbolicLink(name, target);
                break;
            case "a folder":
                Directory.CreateDirectory(name);
                break;
            case "a socket":
                socket.Bind(new UnixDomainSocketEndPoint(name));
                break;
            default:
                File.WriteAllText(name, "");
                // The file now refuses an open for writing, and that must not be mistaken for a
                // folder in use.
                File.SetUnixFileMode(name, UnixFileMode.UserRead);
                break;
        }

        using (var first = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.True(first is not null, $"{what}: taken for a folder in use");
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
            if (what == "a link to a file outside")
            {
                // not opened, let alone locked: another may take it at once
                using var free = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.None);
            }
        }
        Assert.Equal(what == "a link to a file outside" ? ["passwd"] : [], outside.Names());
        // The first lock is disposed by now, so the folder must be free to take.
        using var next = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(next);
    }

    [Fact]
    public void A_game_of_an_earlier_build_holding_the_lock_file_keeps_a_new_one_out()
    {
        using var dir = new TempFolder();
        // as earlier builds took it
        using (new FileStream(dir.File(DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        using var held = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(held);
        // It works the other way round too: while the lock is held, an exclusive open of the file
        // fails.
        Assert.Throws<IOException>(() => new FileStream(dir.File(DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
    }

    /// <summary>A game holding the folder, saved once, whose folder is then deleted from under it.</summary>
    private static (DataFolderLock Held, FilePreferences Prefs) PlayingInDeletedFolder(TempFolder dir)
    {
        var held = DataFolderLock.TryAcquire(dir.Path)!;
        var prefs = FilePreferences.Open(dir.Path, Quiet);
        // With its lock known to the store, a save can take the folder again or find it taken.
        prefs.FolderLock = held;
        prefs.SetInt("coins", 1);
        prefs.Flush();
        Directory.Delete(dir.Path, recursive: true);
        return (held, prefs);
    }

    [Fact]
    public void A_data_folder_deleted_in_play_is_made_again_and_locked_again()
    {
        using var dir = new TempFolder();
        var (held, prefs) = PlayingInDeletedFolder(dir);
        using (held)
        using (prefs)
        {
            // A changed value gives the flush something to write, as the first one was saved
            // before the deletion.
            prefs.SetInt("coins", 2);
            prefs.Flush();

            Assert.Null(prefs.SaveError);
            // Null means in use: the remade folder is locked by the playing game.
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
    }

    [Fact]
    public void A_data_folder_made_again_and_taken_by_another_game_is_not_written_into()
    {
        using var dir = new TempFolder();
        var (held, prefs) = PlayingInDeletedFolder(dir);
        using (held)
        using (prefs)
        {
            // The old lock went with the deleted folder and does not guard the new one, so another
            // game can take it.
            Directory.CreateDirectory(dir.Path);
            using var other = DataFolderLock.TryAcquire(dir.Path);
            Assert.NotNull(other);
            prefs.SetInt("coins", 2);
            prefs.Flush();

            Assert.Contains("another game now holds it", prefs.SaveError, StringComparison.Ordinal);
            // The save was given up before a store file was made in the other game's folder.
            Assert.Empty(dir.Names());
        }
    }
}
