namespace Plumora.WindowTests;

/// <summary>A test class whose every test gets a new folder for the program's data and files, deleted after it.</summary>
public abstract class ScratchFolderTests(string prefix) : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The late-game store in the folder's data folder (put back as it was, if a run saved over it) and an input script.</summary>
    protected (string Data, string Input) LateGame(params string[] input)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "stores", "late.txt"), Path.Combine(data, "store.txt"), overwrite: true);
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllLines(script, input);
        return (data, script);
    }

    public void Dispose() => Directory.Delete(dir, true);
}
