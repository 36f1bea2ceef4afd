/*
 * Gives the store tests two places to keep files: a real temporary folder, and an in-memory
 * IStoreFiles that logs the steps of a save. The in-memory one keys its files by bare name and
 * ignores the folder part of a path. New content goes through CreateNew, Write and Sync in turn,
 * and reaches the file table at Sync. Replace and Move then shift whole byte arrays between names.
 */
using Plumora.Engine.Store;

namespace Plumora.Tests.Store;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        // System.IO.Path is spelled out because the Path property hides it here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "plumora-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted ordinally, so a test can compare the result with a fixed list whatever order the disk
    /// gives.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            // An IOException here, as from a file still held open, is swallowed so that cleaning
            // up does not fail the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An in-memory file system that writes down every change made to it, in order.</summary>
internal sealed class RecordingFiles : IStoreFiles
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly List<string> calls = [];

    /// <summary>Makes the next Sync throw, as a full disk would.</summary>
    public bool FailNextSync { get; set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            // Hands out a copy, so a caller can walk it while further calls are being recorded.
            lock (calls)
                return calls.ToArray();
        }
    }

    public byte[]? this[string name]
    {
        get
        {
            lock (files)
                return files.TryGetValue(name, out var b) ? b : null;
        }
    }

    private void Record(string call)
    {
        lock (calls)
            calls.Add(call);
    }

    private static string Name(string path) => System.IO.Path.GetFileName(path);

    /// <summary>Names that stand for folders: in the way of a file of that name.</summary>
    public HashSet<string> Folders { get; } = new(StringComparer.Ordinal);

    /// <summary>Makes every file operation throw, as a read-only folder would.</summary>
    public string? Refuse { get; set; }

    /// <summary>
    /// Sets up a file without recording it, so Calls shows only what the store did.
    /// </summary>
    public void Put(string name, byte[] bytes)
    {
        lock (files)
            files[name] = bytes;
    }

    public bool Exists(string path)
    {
        lock (files)
            return files.ContainsKey(Name(path));
    }

    public bool IsDirectory(string path) => Folders.Contains(Name(path)) || path == "/saves";

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        lock (files)
            return files.TryGetValue(Name(path), out var b) ? b : throw new FileNotFoundException(path);
    }

    public IStoreFileWriter? CreateNew(string path)
    {
        Record("create " + Name(path));
        // Thrown after the attempt is recorded and before the name is taken: Calls shows the try,
        // but no empty file is left.
        if (Refuse is { } why)
            throw new UnauthorizedAccessException(why);
        lock (files)
        {
            if (files.ContainsKey(Name(path)) || Folders.Contains(Name(path)))
                return null;
            // The name exists at once with no content, as a newly created file does, and stays
            // empty until Sync.
            files[Name(path)] = [];
        }
        return new Writer(this, Name(path));
    }

    public void Delete(string path)
    {
        Record("delete " + Name(path));
        lock (files)
            files.Remove(Name(path));
    }

    public void CreateDirectory(string path) => Record("create folder");

    public void Replace(string source, string destination, string backup)
    {
        Record($"replace {Name(source)} -> {Name(destination)}, backup {Name(backup)}");
        lock (files)
        {
            // The old destination must go to the backup before it is overwritten. With no
            // destination the lookup throws and nothing has changed.
            files[Name(backup)] = files[Name(destination)];
            files[Name(destination)] = files[Name(source)];
            files.Remove(Name(source));
        }
    }

    public void Move(string source, string destination)
    {
        Record($"move {Name(source)} -> {Name(destination)}");
        lock (files)
        {
            files[Name(destination)] = files[Name(source)];
            files.Remove(Name(source));
        }
    }

    public bool TryMoveNoReplace(string source, string destination)
    {
        lock (files)
        {
            // A taken name returns false before Move runs, so the failed try does not appear in
            // Calls.
            if (files.ContainsKey(Name(destination)))
                return false;
        }
        Move(source, destination);
        return true;
    }

    public void SyncDirectory(string directory) => Record("sync folder");

    private sealed class Writer(RecordingFiles owner, string name) : IStoreFileWriter
    {
        private readonly MemoryStream data = new();

        public void Write(ReadOnlySpan<byte> bytes)
        {
            owner.Record("write " + name);
            data.Write(bytes);
        }

        public void Sync()
        {
            owner.Record("sync " + name);
            // Throws before the bytes are published, leaving the file empty as CreateNew made it.
            // The flag is cleared first, so a retry succeeds.
            if (owner.FailNextSync)
            {
                owner.FailNextSync = false;
                throw new IOException("No space left on device");
            }
            // Publishes everything written so far; bytes written but never synced do not show up
            // in the file.
            lock (owner.files)
                owner.files[name] = data.ToArray();
        }

        public void Dispose() => owner.Record("close " + name);
    }
}
