/*
 * Links the store file in one temporary folder to a target in another and checks which side
 * changes when the game saves. One test links to a good game, the other to a target that is
 * missing or empty. Expected contents come from Saved, so whole files are compared byte for byte.
 */
using Plumora.Engine.Store;
using Plumora.Engine.Testing;

namespace Plumora.Tests.Store;

/// <summary>Players keep the store in a synced folder by linking it into the data folder: the link is read and written through.</summary>
public sealed class LinkedStoreTests
{
    private const string Store = FilePreferences.StoreFileName;
    private const string Backup = FilePreferences.BackupFileName;

    private static readonly ListLog Quiet = new() { Keep = false };

    /// <summary>
    /// Nothing is flushed by hand: closing the store writes the value, so the file may only be read
    /// after the inner block ends.
    /// </summary>
    private static byte[] Saved(int coins)
    {
        using var dir = new TempFolder();
        using (var store = FilePreferences.Open(dir.Path, Quiet))
            store.SetInt("coins", coins);
        return File.ReadAllBytes(dir.File(Store));
    }

    [Fact]
    public void A_store_linked_to_a_file_elsewhere_is_read_and_replaced_there_and_the_link_stays()
    {
        using var data = new TempFolder();
        using var synced = new TempFolder();
        var target = synced.File("my game.txt");
        File.WriteAllBytes(target, Saved(7));
        File.CreateSymbolicLink(data.File(Store), target);

        var log = new ListLog();
        using (var store = FilePreferences.Open(data.Path, log))
        {
            Assert.Equal(7, store.GetInt("coins"));
            store.SetInt("coins", 8);
            // Two saves are needed to see both files: this one writes 8, then closing writes 9
            // through the link and leaves 8 as the backup in the data folder.
            store.Flush();
            store.SetInt("coins", 9);
        }

        Assert.DoesNotContain(log.Lines, l => l.Contains("could not", StringComparison.Ordinal));
        Assert.Equal(target, new FileInfo(data.File(Store)).LinkTarget);
        Assert.Equal(Saved(9), File.ReadAllBytes(target));
        Assert.Equal(Saved(8), File.ReadAllBytes(data.File(Backup)));
        // no temporary file left in either folder, and nothing but the game's file in the synced one
        Assert.Equal(["my game.txt"], synced.Names());
        Assert.Equal([Backup, FilePreferences.StartFileName, Store], data.Names());
        using var again = FilePreferences.Open(data.Path, Quiet);
        Assert.Equal(9, again.GetInt("coins"));
    }

    [Theory]
    [InlineData("a missing file")]
    [InlineData("an empty file")]
    public void A_store_linked_to_what_is_no_saved_game_is_set_aside_and_nothing_is_written_through_it(string what)
    {
        using var data = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("target");
        if (what == "an empty file")
            File.WriteAllBytes(target, []);
        File.CreateSymbolicLink(data.File(Store), target);
        // The good game to fall back on: 5 can only come from here.
        File.WriteAllBytes(data.File(Backup), Saved(5));

        using (var store = FilePreferences.Open(data.Path, Quiet))
        {
            Assert.Equal(5, store.GetInt("coins"));
            store.SetInt("coins", 6);
        }

        // The link itself was renamed and still points to its target, while store.txt is now a
        // plain file.
        Assert.Equal(target, new FileInfo(data.File(Store + ".damaged-1")).LinkTarget);
        Assert.Null(new FileInfo(data.File(Store)).LinkTarget);
        Assert.Equal(Saved(6), File.ReadAllBytes(data.File(Store)));
        // A missing target must stay missing; writing through the link would have created it.
        Assert.Equal(what == "an empty file" ? ["target"] : [], elsewhere.Names());
        if (what == "an empty file")
            Assert.Empty(File.ReadAllBytes(target));
    }
}
