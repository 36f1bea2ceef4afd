using CsCheck;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Tests.Store;

namespace Plumora.Tests.Reliability;

/// <summary>
/// Whatever a store file holds, opening it never fails: a file either reads as written or is moved aside
/// with its bytes unchanged, and the game goes on from the backup or from nothing.
/// </summary>
public sealed class StoreLoaderFuzzTests
{
    /// <summary>Inputs fed straight to the parser.</summary>
    public const int ParserInputs = 40_000;

    /// <summary>Store and backup pairs opened from a folder on disk.</summary>
    public const int FolderInputs = 3_000;

    /// <summary>Files with only the edits the format allows, opened from disk.</summary>
    public const int BenignInputs = 2_000;

    private const string Store = FilePreferences.StoreFileName;
    private const string Backup = FilePreferences.BackupFileName;

    private static readonly ListLog Quiet = new() { Keep = false };

    private static Dictionary<string, (bool, int)> LastWins(IEnumerable<StoreEntry> entries)
    {
        var d = new Dictionary<string, (bool, int)>(StringComparer.Ordinal);
        foreach (var (k, f, b) in entries)
            d[k] = (f, b);
        return d;
    }

    private static void AssertHolds(Dictionary<string, (bool, int)> expected, MemoryPreferences store, string what)
    {
        var actual = store.Entries().ToList();
        Assert.True(expected.Count == actual.Count, $"{what}: {actual.Count} entries, expected {expected.Count}");
        foreach (var (k, f, b) in actual)
            Assert.True(expected.TryGetValue(k, out var e) && e == (f, b), $"{what}: key \"{k}\" holds ({f}, {b:X8})");
    }

    [Fact]
    public void The_parser_refuses_or_reads_every_input_without_throwing_and_what_it_reads_survives_a_rewrite()
    {
        int read = 0, refused = 0, readWithEntries = 0;
        StoreInputs.AnyFile.Sample(bytes =>
        {
            var entries = new List<StoreEntry>();
            if (!StoreFormat.TryParse(bytes, entries, out var error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                Interlocked.Increment(ref refused);
                return;
            }
            Interlocked.Increment(ref read);
            if (entries.Count > 0)
                Interlocked.Increment(ref readWithEntries);
            Assert.Equal("", error);
            // what was read, written out again, reads back the same
            var again = new List<StoreEntry>();
            var distinct = LastWins(entries).Select(p => new StoreEntry(p.Key, p.Value.Item1, p.Value.Item2)).ToArray();
            Assert.True(StoreFormat.TryParse(StoreInputs.Write(distinct), again, out _));
            Assert.Equal(distinct, again);
        }, iter: ParserInputs);
        // the inputs reach both outcomes, and not only through empty stores
        Assert.True(refused > ParserInputs / 2 && readWithEntries > ParserInputs / 10, $"read {read} ({readWithEntries} with entries), refused {refused}");
    }

    [Fact]
    public void A_well_formed_file_reads_as_written_after_any_edit_the_format_allows()
    {
        StoreInputs.Benign.Sample(input =>
        {
            using var dir = new TempFolder();
            File.WriteAllBytes(dir.File(Store), input.File);
            using var store = FilePreferences.Open(dir.Path, Quiet);
            AssertHolds(LastWins(input.Entries), store, "edited file");
            Assert.Equal([FilePreferences.StartFileName, Store], dir.Names());
            Assert.Equal(input.File, File.ReadAllBytes(dir.File(Store)));
        }, iter: BenignInputs);
    }

    private static readonly Gen<(byte[]? Store, byte[]? Backup)> Folder = Gen.Select(
        Gen.Frequency((9, StoreInputs.AnyFile.Select(b => (byte[]?)b)), (1, Gen.Const((byte[]?)null))),
        Gen.Frequency((1, StoreInputs.AnyFile.Select(b => (byte[]?)b)), (1, Gen.Const((byte[]?)null))));

    [Fact]
    public void Opening_any_store_and_backup_reads_a_good_file_or_moves_the_bad_ones_aside_unchanged_and_the_next_write_reads_back()
    {
        Folder.Sample(input =>
        {
            using var dir = new TempFolder();
            if (input.Store is { } s)
                File.WriteAllBytes(dir.File(Store), s);
            if (input.Backup is { } b)
                File.WriteAllBytes(dir.File(Backup), b);

            var storeGood = input.Store is not null && StoreFormat.TryParse(input.Store, [], out _);
            var backupGood = input.Backup is not null && StoreFormat.TryParse(input.Backup, [], out _);
            var storeAside = input.Store is not null && !storeGood;
            // the backup is only read, and so only ever moved aside, when the store could not be
            var backupAside = input.Backup is not null && !storeGood && !backupGood;

            var store = FilePreferences.Open(dir.Path, Quiet);
            var expected = new Dictionary<string, (bool, int)>(StringComparer.Ordinal);
            if (storeGood || backupGood)
            {
                var read = new List<StoreEntry>();
                StoreFormat.TryParse(storeGood ? input.Store : input.Backup, read, out _);
                expected = LastWins(read);
            }
            AssertHolds(expected, store, storeGood ? "store" : backupGood ? "backup" : "fresh");

            var names = new List<string>();
            if (input.Store is not null && !storeAside)
                names.Add(Store);
            if (storeAside)
                names.Add(Store + ".damaged-1");
            if (input.Backup is not null && !backupAside)
                names.Add(Backup);
            if (backupAside)
                names.Add(Backup + ".damaged-1");
            // the file the game started from is kept aside as well
            if (storeGood || backupGood)
                names.Add(FilePreferences.StartFileName);
            names.Sort(StringComparer.Ordinal);
            Assert.Equal(names, dir.Names());
            if (input.Store is { } stored)
                Assert.Equal(stored, File.ReadAllBytes(dir.File(storeAside ? Store + ".damaged-1" : Store)));
            if (input.Backup is { } backed)
                Assert.Equal(backed, File.ReadAllBytes(dir.File(backupAside ? Backup + ".damaged-1" : Backup)));
            if (storeGood || backupGood)
                Assert.Equal(storeGood ? input.Store : input.Backup, File.ReadAllBytes(dir.File(FilePreferences.StartFileName)));

            // the game goes on: its next save is a good store and the damaged copies stay as they were
            store.SetInt("one", 1);
            store.SetFloat("magnat0", float.NaN);
            store.Close();
            using var again = FilePreferences.Open(dir.Path, Quiet);
            expected["one"] = (false, 1);
            expected["magnat0"] = (true, BitConverter.SingleToInt32Bits(float.NaN));
            AssertHolds(expected, again, "after a save");
            if (storeAside)
                Assert.Equal(input.Store, File.ReadAllBytes(dir.File(Store + ".damaged-1")));
            if (backupAside)
                Assert.Equal(input.Backup, File.ReadAllBytes(dir.File(Backup + ".damaged-1")));
        }, iter: FolderInputs);
    }
}
