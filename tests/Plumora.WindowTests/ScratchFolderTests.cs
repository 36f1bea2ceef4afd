namespace Plumora.WindowTests;

/// <summary>A test class whose every test gets a new folder for the program's data and files, deleted after it.</summary>
public abstract class ScratchFolderTests(string prefix) : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory(prefix).FullName;

    public void Dispose() => Directory.Delete(dir, true);
}
