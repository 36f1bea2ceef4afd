namespace Plumora.Platform;

/// <summary>The few file operations the preference store needs, so that a test can watch their order.</summary>
internal interface IStoreFiles
{
    bool Exists(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates a file for writing.</summary>
    IStoreFileWriter Create(string path);

    /// <summary>Renames <paramref name="source"/> over the existing <paramref name="destination"/>, which becomes <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it if present.</summary>
    void Move(string source, string destination);

    /// <summary>Renames without replacing; false when <paramref name="destination"/> already exists.</summary>
    bool TryMoveNoReplace(string source, string destination);

    /// <summary>Makes the folder's entries (the renames) durable.</summary>
    void SyncDirectory(string directory);
}
