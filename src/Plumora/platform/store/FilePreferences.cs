using System.Text;

namespace Plumora.Platform;

/// <summary>
/// The preference store kept in one text file. Changes go to memory at once; <see cref="MaybeFlush"/>
/// writes them out at most about once a second, off the frame loop, and <see cref="Close"/> writes
/// what is left. Each write replaces the file atomically and keeps the previous one as a backup.
/// </summary>
public sealed class FilePreferences : MemoryPreferences, IDisposable
{
    public const string StoreFileName = "store.txt";
    public const string BackupFileName = "store.bak";
    public const string TempFileName = "store.txt.tmp";

    /// <summary>Seconds between two writes.</summary>
    public const double FlushInterval = 1.0;

    private readonly IStoreFiles files;
    private readonly ILog log;
    private readonly string storePath;
    private readonly string backupPath;
    private readonly string tempPath;

    // Frame thread only.
    private readonly List<string> sortedKeys = [];
    private char[] text = new char[4096];
    private int handedVersion;
    private bool forceWrite;
    // set when a damaged file could not be moved aside: writing would destroy it
    private bool writesDisabled;
    private double lastHandOff = double.NegativeInfinity;
    private long handedSequence;

    // Shared with the writer thread, under the gate.
    private readonly object gate = new();
    private readonly Stack<Snapshot> spare = new(4);
    private Snapshot? pending;
    private long writtenSequence;
    private bool writeFailed;
    private bool stopping;
    private Thread? writer;

    private sealed class Snapshot
    {
        public byte[] Bytes = new byte[4096];
        public int Length;
        public long Sequence;
    }

    private FilePreferences(string directory, ILog log, IStoreFiles files)
    {
        Directory = directory;
        this.log = log;
        this.files = files;
        storePath = Path.Combine(directory, StoreFileName);
        backupPath = Path.Combine(directory, BackupFileName);
        tempPath = Path.Combine(directory, TempFileName);
        // enough that a flush never has to allocate one: one being written, one waiting, one being filled
        for (var i = 0; i < 3; i++)
            spare.Push(new Snapshot());
    }

    public string Directory { get; }

    /// <summary>Opens the store in <paramref name="directory"/>, creating the folder if needed. Never fails on a bad file.</summary>
    public static FilePreferences Open(string directory, ILog log)
    {
        System.IO.Directory.CreateDirectory(directory);
        return Open(directory, log, new DiskStoreFiles());
    }

    internal static FilePreferences Open(string directory, ILog log, IStoreFiles files)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new FilePreferences(directory, log, files);
        store.LoadAtStart();
        return store;
    }

    /// <summary>How many snapshots have reached the disk.</summary>
    internal long WritesCompleted
    {
        get
        {
            lock (gate)
                return writtenSequence;
        }
    }

    /// <summary>How many snapshots the frame thread has handed to the writer.</summary>
    internal long SnapshotsHanded => handedSequence;

    private bool Dirty => !writesDisabled && (Version != handedVersion || forceWrite || Volatile.Read(ref writeFailed));

    /// <summary>Called once per frame: hands a snapshot to the writer when the store changed and the last write was long enough ago.</summary>
    public override void MaybeFlush(double nowSeconds)
    {
        if (!Dirty || nowSeconds - lastHandOff < FlushInterval)
            return;
        lastHandOff = nowSeconds;
        HandOff();
    }

    /// <summary>Writes whatever changed and waits until it is on disk.</summary>
    public void Flush()
    {
        if (Dirty)
            HandOff();
        var target = handedSequence;
        lock (gate)
        {
            while (writtenSequence < target)
                Monitor.Wait(gate);
        }
    }

    /// <summary>Writes whatever changed, waits for it and stops the writer. The store stays usable; a later write starts a new writer.</summary>
    public override void Close()
    {
        Flush();
        Thread? t;
        lock (gate)
        {
            t = writer;
            writer = null;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        t?.Join();
        lock (gate)
            stopping = false;
    }

    public void Dispose() => Close();

    private void HandOff()
    {
        Snapshot snapshot;
        lock (gate)
        {
            snapshot = spare.Count > 0 ? spare.Pop() : new Snapshot();
            writeFailed = false;
        }
        Serialise(snapshot);
        handedVersion = Version;
        forceWrite = false;
        snapshot.Sequence = ++handedSequence;
        lock (gate)
        {
            // only the newest snapshot matters: one still waiting is dropped, not queued behind
            if (pending != null)
                spare.Push(pending);
            pending = snapshot;
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference store writer" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    private void Serialise(Snapshot snapshot)
    {
        RefreshSortedKeys();
        var length = 0;
        StoreFormat.WriteHeader(ref text, ref length);
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            StoreFormat.WriteEntry(ref text, ref length, key, v.IsFloat, v.Bits);
        }
        StoreFormat.WriteEnd(ref text, ref length);

        var chars = text.AsSpan(0, length);
        var needed = Encoding.UTF8.GetMaxByteCount(length);
        if (snapshot.Bytes.Length < needed)
            snapshot.Bytes = new byte[Math.Max(needed, snapshot.Bytes.Length * 2)];
        snapshot.Length = Encoding.UTF8.GetBytes(chars, snapshot.Bytes);
    }

    // Keys are only re-sorted when the set changed, so a steady-state flush allocates nothing.
    private void RefreshSortedKeys()
    {
        var same = sortedKeys.Count == values.Count;
        if (same)
        {
            foreach (var k in sortedKeys)
            {
                if (!values.ContainsKey(k))
                {
                    same = false;
                    break;
                }
            }
        }
        if (same)
            return;
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);
    }

    private void WriterLoop()
    {
        while (true)
        {
            Snapshot job;
            lock (gate)
            {
                while (pending == null && !stopping)
                    Monitor.Wait(gate);
                if (pending == null)
                    return;
                job = pending;
                pending = null;
            }
            var ok = true;
            try
            {
                WriteToDisk(job.Bytes.AsSpan(0, job.Length));
            }
#pragma warning disable CA1031 // a failed write must not take the game down; the next flush tries again
            catch (Exception e)
#pragma warning restore CA1031
            {
                ok = false;
                log.Info($"Preferences: could not write {storePath}: {e.Message}");
            }
            lock (gate)
            {
                if (!ok)
                    writeFailed = true;
                writtenSequence = Math.Max(writtenSequence, job.Sequence);
                spare.Push(job);
                Monitor.PulseAll(gate);
            }
        }
    }

    // Order matters for a crash at any point: the new file is whole on disk before its name
    // takes the old one's, and the old one survives as the backup.
    private void WriteToDisk(ReadOnlySpan<byte> bytes)
    {
        using (var file = files.Create(tempPath))
        {
            file.Write(bytes);
            file.Sync();
        }
        if (files.Exists(storePath))
            files.Replace(tempPath, storePath, backupPath);
        else
            files.Move(tempPath, storePath);
        files.SyncDirectory(Directory);
    }

    private void LoadAtStart()
    {
        var entries = new List<StoreEntry>();
        var storeExists = files.Exists(storePath);
        if (storeExists && TryRead(storePath, entries))
        {
            Apply(entries);
            return;
        }
        if (files.Exists(backupPath))
        {
            if (TryRead(backupPath, entries))
            {
                Apply(entries);
                log.Info(storeExists
                    ? $"Preferences: restored from the backup {backupPath}"
                    : $"Preferences: {storePath} is missing; restored from the backup {backupPath}");
                // write a good store file at the first flush
                forceWrite = true;
                return;
            }
        }
        if (storeExists)
            log.Info("Preferences: no readable backup; starting with a fresh store");
    }

    private bool TryRead(string path, List<StoreEntry> entries)
    {
        string why;
        try
        {
            if (StoreFormat.TryParse(files.ReadAllBytes(path), entries, out why))
                return true;
        }
        catch (IOException e)
        {
            why = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            why = e.Message;
        }
        var aside = MoveAside(path);
        if (aside != null)
        {
            log.Info($"Preferences: {path} could not be read ({why}); kept it as {aside}");
        }
        else
        {
            writesDisabled = true;
            log.Info($"Preferences: {path} could not be read ({why}) nor moved aside; changes this run stay in memory");
        }
        return false;
    }

    private string? MoveAside(string path)
    {
        try
        {
            for (var n = 1; n < 10_000; n++)
            {
                var target = $"{path}.damaged-{n}";
                if (files.TryMoveNoReplace(path, target))
                    return target;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    private void Apply(List<StoreEntry> entries)
    {
        foreach (var (key, isFloat, bits) in entries)
            Load(key, isFloat, bits);
    }
}
