namespace Plumora.Engine.Store;

/// <summary>The few file operations the preference store needs, so that a test can watch their order.</summary>
internal interface IStoreFiles
{
    /// <summary>Whether a file (not a folder) stands under this name.</summary>
    bool Exists(string path);

    bool IsDirectory(string path);

    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; a bigger one throws <see cref="IOException"/> unread.</summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    /// <summary>
    /// When the name is a link to a file (a store kept in a synced folder, say), that file's path: it is written
    /// in place, and the link kept. Null for anything else, links to what is not a file included.
    /// </summary>
    string? LinkedFile(string path) => null;

    /// <summary>
    /// Creates a new file for writing, never through whatever already stands under the name: null when
    /// something does (a leftover file, a link, a pipe), which the caller removes first.
    /// </summary>
    IStoreFileWriter? CreateNew(string path);

    /// <summary>Removes a file or a link (never what a link points to); nothing when there is none.</summary>
    void Delete(string path);

    /// <summary>Renames <paramref name="source"/> over the existing <paramref name="destination"/>, which becomes <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it if present.</summary>
    void Move(string source, string destination);

    /// <summary>Renames without replacing; false when <paramref name="destination"/> already exists.</summary>
    bool TryMoveNoReplace(string source, string destination);

    void CreateDirectory(string path);

    /// <summary>Makes the folder's entries (the renames) durable.</summary>
    void SyncDirectory(string directory);
}
