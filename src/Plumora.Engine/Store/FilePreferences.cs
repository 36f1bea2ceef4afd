using System.Text;
using Plumora.Engine.Services;

namespace Plumora.Engine.Store;

/// <summary>
/// The preference store kept in one text file. Changes go to memory at once; <see cref="MaybeFlush"/>
/// writes them out at most about once a second, off the frame loop, and <see cref="Close"/> writes
/// what is left. Each write replaces the file atomically and keeps the previous one as a backup.
/// The file loaded at start is also kept as <see cref="StartFileName"/> until a later start loads a
/// good one, so that a game which starts over cannot write its way over the last progress within two saves.
/// </summary>
public sealed class FilePreferences : MemoryPreferences, ISaveStatus, IDisposable
{
    public const string StoreFileName = "store.txt";
    public const string BackupFileName = "store.bak";
    public const string TempFileName = "store.txt.tmp";
    public const string StartFileName = "store.start";
    /// <summary>The game a game brought in from elsewhere replaced.</summary>
    public const string BeforeImportFileName = "store.before-import";

    /// <summary>Seconds between two writes.</summary>
    public const double FlushInterval = 1.0;

    private readonly IStoreFiles files;
    private readonly ILog log;
    private readonly StoreFileNames names;
    private readonly string storePath;
    private readonly string backupPath;
    private readonly string tempPath;
    private readonly string startPath;
    private readonly Func<IReadOnlyList<StoreEntry>, string?>? damage;
    private readonly Func<IReadOnlyList<StoreEntry>, bool>? progress;
    // the store was set aside for holding no game while a copy holds one
    private bool lostProgress;

    // Frame thread only.
    // Room for a whole game's keys, so that keys added in play grow no list.
    private readonly List<string> sortedKeys = new(256);
    private char[] text = new char[4096];
    private readonly StoreChecksum checksum = new();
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
    private string? saveError;
    private bool stopping;
    private Thread? writer;

    private sealed class Snapshot
    {
        public byte[] Bytes = new byte[4096];
        public int Length;
        public long Sequence;
    }

    // Writer thread only: what was last said in the log, so that a failure is told once, not every second.
    private string? reported;
    private bool toldBackupBlocked;
    // the temporary file beside a linked store's file, while one is being written
    private string? linkedTemp;

    private FilePreferences(string directory, ILog log, IStoreFiles files, Func<IReadOnlyList<StoreEntry>, string?>? damage,
        Func<IReadOnlyList<StoreEntry>, bool>? progress, StoreFileNames names)
    {
        Directory = directory;
        this.log = log;
        this.files = files;
        this.damage = damage;
        this.progress = progress;
        this.names = names;
        storePath = Path.Combine(directory, names.File);
        backupPath = Path.Combine(directory, names.Backup);
        tempPath = Path.Combine(directory, names.Temp);
        startPath = Path.Combine(directory, names.Start);
        // enough that a flush never has to allocate one: one being written, one waiting, one being filled
        for (var i = 0; i < 3; i++)
            spare.Push(new Snapshot());
    }

    public string Directory { get; }

    /// <summary>The lock that keeps the data folder to this game, checked before each write; set before the writer starts.</summary>
    public DataFolderLock? FolderLock { get; set; }

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder if needed. Never fails on a bad file.
    /// <paramref name="damage"/> may look at a file's entries once it has parsed and name what makes it
    /// damaged (null: nothing), for damage only the game can see. <paramref name="progress"/> tells a store
    /// that holds a game from one that holds none: a store with none while a copy beside it has one is damaged.
    /// </summary>
    public static FilePreferences Open(string directory, ILog log, Func<IReadOnlyList<StoreEntry>, string?>? damage = null,
        Func<IReadOnlyList<StoreEntry>, bool>? progress = null, StoreFileNames? names = null)
    {
        System.IO.Directory.CreateDirectory(directory);
        return Open(directory, log, new DiskStoreFiles(), damage, progress, names);
    }

    internal static FilePreferences Open(string directory, ILog log, IStoreFiles files, Func<IReadOnlyList<StoreEntry>, string?>? damage = null,
        Func<IReadOnlyList<StoreEntry>, bool>? progress = null, StoreFileNames? names = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var store = new FilePreferences(directory, log, files, damage, progress, names ?? StoreFileNames.Store);
        store.LoadAtStart();
        return store;
    }

    /// <summary>Where and why the last write failed; null while writes succeed (or none was tried).</summary>
    public string? SaveError
    {
        get
        {
            lock (gate)
                return saveError;
        }
    }

    /// <summary>True while the last write failed; read every frame, so it takes no lock.</summary>
    public bool SavesFailing => Volatile.Read(ref saveError) is not null;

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

    /// <summary>
    /// Called once per frame: hands a snapshot to the writer when the store changed and the last write was
    /// <paramref name="interval"/> seconds ago or more; one that failed is tried again every <see cref="FlushInterval"/>.
    /// </summary>
    public override void MaybeFlush(double nowSeconds, double interval)
    {
        if (!Dirty || nowSeconds - lastHandOff < (Volatile.Read(ref writeFailed) ? Math.Min(interval, FlushInterval) : interval))
            return;
        lastHandOff = nowSeconds;
        HandOff();
    }

    /// <summary>Writes whatever changed and waits until it is on disk.</summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Writes whatever changed and waits until it is on disk, or for <paramref name="limit"/> at most: false when
    /// the disk had not taken it by then (a frozen or hung file system), which is then the save's error.
    /// </summary>
    public bool Flush(TimeSpan limit)
    {
        if (Dirty)
            HandOff();
        var target = handedSequence;
        var endless = limit == Timeout.InfiniteTimeSpan;
        var from = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (gate)
        {
            while (writtenSequence < target)
            {
                var left = (long)(limit - System.Diagnostics.Stopwatch.GetElapsedTime(from)).TotalMilliseconds;
                if (!endless && left <= 0)
                {
                    // The writer is left to it: the store on disk stays the last whole save, whatever becomes of this one.
                    saveError = $"could not write {storePath}: the disk did not take the last save within {limit.TotalSeconds:0.#} s";
                    return false;
                }
                Monitor.Wait(gate, endless ? Timeout.Infinite : (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>How long <see cref="Close"/> waits for the last save: without end unless the program says otherwise.</summary>
    public TimeSpan CloseLimit { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>
    /// Writes whatever changed, waits for it (at most <see cref="CloseLimit"/>) and stops the writer. The store
    /// stays usable; a later write starts a new writer.
    /// </summary>
    public override void Close()
    {
        if (!Flush(CloseLimit))
            return;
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

    /// <summary>
    /// What a program ended at this moment would leave unsaved, in the words of <see cref="SaveError"/>; null
    /// when everything handed to the disk has reached it and nothing changed since. May be asked from any thread.
    /// </summary>
    public string? Unsaved()
    {
        lock (gate)
        {
            if (saveError is { } why)
                return why;
            if (writtenSequence < handedSequence || pending is not null || writeFailed || (!writesDisabled && Version != handedVersion))
                return $"could not write {storePath}: the last save had not reached the disk when the program was ended";
        }
        return null;
    }

    public void Dispose() => Close();

    /// <summary>
    /// Everything the store holds replaced by <paramref name="entries"/> (a game brought in from elsewhere), on disk
    /// before this returns: the file as it was is first kept as the names' before-import file. False, with nothing
    /// changed, when that copy cannot be made; a failing write of the new entries shows in <see cref="SaveError"/>.
    /// </summary>
    public override bool ReplaceAll(IReadOnlyList<StoreEntry> entries)
    {
        // The writer is idle once what it was handed is on disk, so the temporary file is free.
        Flush();
        if (files.Exists(storePath))
        {
            try
            {
                KeepCopy(files.ReadAllBytes(storePath, StoreFormat.MaxBytes), Path.Combine(Directory, names.BeforeImport));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Info($"{names.Label}: could not keep {storePath} as {names.BeforeImport} ({e.Message}); nothing was replaced");
                RemoveTemp();
                return false;
            }
        }
        base.ReplaceAll(entries);
        forceWrite = true;
        Flush();
        return true;
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> (a whole store file; null for none) in place of the file in a folder no game has
    /// open, with the store's care: the file it replaces kept as the before-import file, the new one written to a
    /// temporary file, flushed and renamed into place. The backup and the start copy belong to the game replaced
    /// and go, so that neither can bring it back in place of the new one.
    /// </summary>
    public static void Install(string directory, byte[]? bytes, StoreFileNames names, ILog log)
    {
        ArgumentNullException.ThrowIfNull(names);
        var files = new DiskStoreFiles();
        var store = new FilePreferences(directory, log, files, null, null, names);
        store.InstallFile(bytes);
    }

    private void InstallFile(byte[]? bytes)
    {
        if (files.Exists(storePath))
            KeepCopy(files.ReadAllBytes(storePath, StoreFormat.MaxBytes), Path.Combine(Directory, names.BeforeImport));
        if (bytes is not null)
        {
            WriteNew(tempPath, bytes);
            files.Move(tempPath, storePath);
        }
        else
        {
            files.Delete(storePath);
        }
        files.Delete(backupPath);
        files.Delete(startPath);
        files.SyncDirectory(Directory);
    }

    private void KeepCopy(byte[] bytes, string path)
    {
        WriteNew(tempPath, bytes);
        files.Move(tempPath, path);
        files.SyncDirectory(Directory);
    }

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
            StartWriterLocked();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Starts the writer, to wait for the first snapshot, so that the first save in play makes no thread (the
    /// program's store; a store left to start it at its first save keeps no thread while it has nothing to write).
    /// </summary>
    public void StartWriter()
    {
        Snapshot? trial;
        lock (gate)
            trial = spare.Count > 0 ? spare.Pop() : null;
        if (trial is not null)
        {
            // Written out once into a spare snapshot, not handed over: the first serialising sorts the keys and
            // makes what sorting and the format need.
            Serialise(trial);
            lock (gate)
                spare.Push(trial);
        }
        lock (gate)
            StartWriterLocked();
    }

    private void StartWriterLocked()
    {
        if (writer != null)
            return;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "preference store writer" };
        writer.Start();
    }

    private void Serialise(Snapshot snapshot)
    {
        RefreshSortedKeys();
        var length = 0;
        StoreFormat.WriteHeader(ref text, ref length);
        checksum.Reset();
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            StoreFormat.WriteEntry(ref text, ref length, key, v.IsFloat, v.Bits);
            checksum.Add(key, v.IsFloat, v.Bits);
        }
        StoreFormat.WriteCheck(ref text, ref length, checksum.Value);
        StoreFormat.WriteEnd(ref text, ref length);

        var chars = text.AsSpan(0, length);
        var needed = Encoding.UTF8.GetMaxByteCount(length);
        if (snapshot.Bytes.Length < needed)
            snapshot.Bytes = new byte[Math.Max(needed, snapshot.Bytes.Length * 2)];
        snapshot.Length = Encoding.UTF8.GetBytes(chars, snapshot.Bytes);
    }

    // A comparer would be wrapped in a new delegate at every sort: a new key in play would cost one.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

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
        sortedKeys.Sort(OrdinalOrder);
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
            string? error = null;
            try
            {
                WriteToDisk(job.Bytes.AsSpan(0, job.Length));
            }
#pragma warning disable CA1031 // a failed write must not take the game down; the next flush tries again
            catch (Exception e)
#pragma warning restore CA1031
            {
                error = $"could not write {storePath}: {e.Message.TrimEnd('.')}";
                RemoveTemp();
            }
            if (error is null && reported is not null)
                log.Info($"{names.Label}: saved to {storePath} again");
            else if (error is not null && error != reported)
                log.Info($"{names.Label}: {error}; trying again every {FlushInterval:0.#} s");
            reported = error;
            lock (gate)
            {
                saveError = error;
                if (error is not null)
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
        if (files.IsDirectory(storePath))
            throw new IOException($"a folder is in the way at {storePath}");
        EnsureFolder();
        // A folder deleted and made again is locked anew; one another game took meanwhile is its game now.
        if (FolderLock is { } held && !held.Holds())
            throw new IOException($"the data folder {Directory} was made again and another game now holds it");
        if (files.LinkedFile(storePath) is { } linked)
        {
            WriteThroughLink(bytes, linked);
            return;
        }
        WriteNew(tempPath, bytes);
        if (!files.Exists(storePath))
        {
            files.Move(tempPath, storePath);
        }
        else if (files.IsDirectory(backupPath))
        {
            // The game is still saved, only without the copy one write back.
            files.Move(tempPath, storePath);
            TellBackupBlocked();
        }
        else
        {
            files.Replace(tempPath, storePath, backupPath);
        }
        files.SyncDirectory(Directory);
    }

    /// <summary>
    /// The store is a link to a file elsewhere (a synced folder, say): that file is replaced in its own folder,
    /// from a temporary file beside it, so the link stays and the other folder only ever holds a whole save.
    /// What it held before is kept as the backup in the data folder, as for a store of its own.
    /// </summary>
    private void WriteThroughLink(ReadOnlySpan<byte> bytes, string linked)
    {
        if (files.IsDirectory(backupPath))
        {
            TellBackupBlocked();
        }
        else
        {
            byte[]? before = null;
            try
            {
                before = files.ReadAllBytes(linked, StoreFormat.MaxBytes);
            }
            catch (IOException)
            {
                // What cannot be read is no backup; the one before stays.
            }
            if (before is { Length: > 0 })
            {
                WriteNew(tempPath, before);
                files.Move(tempPath, backupPath);
            }
        }
        linkedTemp = linked + ".tmp";
        WriteNew(linkedTemp, bytes);
        files.Move(linkedTemp, linked);
        linkedTemp = null;
        if (Path.GetDirectoryName(linked) is { Length: > 0 } there)
            files.SyncDirectory(there);
        files.SyncDirectory(Directory);
    }

    private void TellBackupBlocked()
    {
        if (!toldBackupBlocked)
            log.Info($"{names.Label}: a folder is in the way at {backupPath}; saving without a backup");
        toldBackupBlocked = true;
    }

    private void EnsureFolder()
    {
        if (files.IsDirectory(Directory))
            return;
        files.CreateDirectory(Directory);
        log.Info($"{names.Label}: the data folder {Directory} was gone; made it again");
    }

    // A temporary file is made new each time, never opened through what stands under its name: a
    // leftover from a killed run, a planted link or a pipe is removed first.
    private void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        var file = files.CreateNew(path);
        if (file is null)
        {
            if (files.IsDirectory(path))
                throw new IOException($"a folder is in the way at {path}");
            files.Delete(path);
            file = files.CreateNew(path) ?? throw new IOException($"{path} keeps coming back");
        }
        using (file)
        {
            file.Write(bytes);
            file.Sync();
        }
    }

    private void RemoveTemp()
    {
        try
        {
            if (files.Exists(tempPath))
                files.Delete(tempPath);
            if (linkedTemp is { } beside && files.Exists(beside))
                files.Delete(beside);
            linkedTemp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover is replaced at the next write anyway
        }
    }

    private void LoadAtStart()
    {
        var entries = new List<StoreEntry>();
        var storeExists = files.Exists(storePath);
        if (storeExists && TryRead(storePath, entries, out var bytes))
        {
            Apply(entries);
            KeepStartCopy(bytes);
            return;
        }
        // A whole temporary file is a save that was written out but not yet renamed into place when the program
        // stopped: newer than the store and the backup both. One cut short is only a leftover, and says nothing.
        if (!writesDisabled && ReadQuietly(tempPath, entries, out bytes, checkedOnly: true) && (!lostProgress || progress!(entries)))
        {
            Apply(entries);
            try
            {
                files.Move(tempPath, storePath);
                files.SyncDirectory(Directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                forceWrite = true;
            }
            log.Info($"{names.Label}: {storePath} {(storeExists ? "could not be used" : "is missing")}; restored from the last save, left whole in {tempPath}");
            KeepStartCopy(bytes);
            return;
        }
        // The backup is one write behind; the start copy is the game as the last good start found it.
        foreach (var (path, what) in new[] { (backupPath, "the backup"), (startPath, "the copy kept at the last start") })
        {
            if (!files.Exists(path) || !TryRead(path, entries, out bytes))
                continue;
            // Set aside for holding no game: a copy without one either is passed over for the one that has it.
            if (lostProgress && !progress!(entries))
                continue;
            Apply(entries);
            log.Info(storeExists
                ? $"{names.Label}: restored from {what} {path}"
                : $"{names.Label}: {storePath} is missing; restored from {what} {path}");
            if (path != startPath)
                KeepStartCopy(bytes);
            // write a good store file at the first flush
            forceWrite = true;
            return;
        }
        if (storeExists)
            log.Info($"{names.Label}: no readable backup; {names.FreshStart}");
    }

    /// <summary>
    /// Whether the backup or the start copy holds progress (a temporary file left whole counts too), read
    /// without a word or a change to them: null when none does.
    /// </summary>
    private string? CopyWithProgress()
    {
        var entries = new List<StoreEntry>();
        foreach (var (path, checkedOnly) in new[] { (tempPath, true), (backupPath, false), (startPath, false) })
        {
            if (ReadQuietly(path, entries, out _, checkedOnly) && progress!(entries))
                return path;
        }
        return null;
    }

    /// <summary>Reads and parses a file that passes every check, saying nothing and setting nothing aside when it does not.</summary>
    private bool ReadQuietly(string path, List<StoreEntry> entries, out byte[] bytes, bool checkedOnly)
    {
        entries.Clear();
        bytes = [];
        try
        {
            if (!files.Exists(path) || files.IsDirectory(path))
                return false;
            bytes = files.ReadAllBytes(path, StoreFormat.MaxBytes);
            if (StoreFormat.TryParse(bytes, entries, out var isChecked, out _) && (isChecked || !checkedOnly) && damage?.Invoke(entries) is null)
                return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        entries.Clear();
        return false;
    }

    private bool TryRead(string path, List<StoreEntry> entries, out byte[] bytes)
    {
        string why;
        bytes = [];
        try
        {
            bytes = files.ReadAllBytes(path, StoreFormat.MaxBytes);
            if (StoreFormat.TryParse(bytes, entries, out var isChecked, out why))
            {
                var wrong = damage?.Invoke(entries);
                // A store that reads but holds no game, beside a copy that holds one, lost its game: the copy is used.
                if (wrong is null && path == storePath && progress is not null && !progress(entries) && CopyWithProgress() is { } copy)
                {
                    wrong = $"it holds no progress, while {copy} does";
                    lostProgress = true;
                }
                if (wrong is null)
                {
                    // from a build that wrote no check line, or edited by hand: written again with one at once
                    if (!isChecked)
                        forceWrite = true;
                    return true;
                }
                why = wrong;
                entries.Clear();
            }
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
            // A store that reads but lost its game is damage too, only not of the kind that stops a read.
            log.Info(lostProgress && path == storePath
                ? $"{names.Label}: {path} is taken as damaged ({why}); kept it as {aside}"
                : $"{names.Label}: {path} could not be read ({why}); kept it as {aside}");
        }
        else
        {
            writesDisabled = true;
            saveError = $"{path} could not be read ({why}) nor moved aside, so nothing is saved this run";
            log.Info($"{names.Label}: {saveError}");
        }
        return false;
    }

    // Written before the writer thread starts, so the temporary file is free.
    private void KeepStartCopy(byte[] bytes)
    {
        try
        {
            if (files.IsDirectory(startPath))
                return;
            EnsureFolder();
            WriteNew(tempPath, bytes);
            files.Move(tempPath, startPath);
            files.SyncDirectory(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"{names.Label}: could not keep the starting store as {startPath}: {e.Message}");
            RemoveTemp();
        }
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
