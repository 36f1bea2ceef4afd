using System.CommandLine;
using System.Text;
using Plumora.Engine.Files;
using Plumora.Engine.Store;
using Plumora.Exchange;

namespace Plumora.Desktop;

/// <summary>
/// <c>plumora export FILE</c> and <c>plumora import FILE</c>: the saved game and its statistics taken to another
/// machine as one line of text (the same line the menu puts on the clipboard). An import takes a file only when
/// everything in it reads, and a game running on the folder keeps it from importing; the game it replaces is kept.
/// The path is used as it is given, as a file name and nothing else.
/// </summary>
internal static class GameFileCommands
{
    public static void AddTo(Command root)
    {
        var exportFile = new Argument<string>("FILE") { Description = "The file to write the game to" };
        var exportDir = DataDirOption();
        var export = new Command("export", "Write the saved game and its statistics to FILE, one line of text to take to another machine")
        {
            exportFile,
            exportDir,
        };
        export.SetAction(parsed => Export(parsed.GetValue(exportFile)!, parsed.GetValue(exportDir), parsed.GetResult(exportDir) is { Implicit: false }));
        root.Subcommands.Add(export);

        var importFile = new Argument<string>("FILE") { Description = "A file written by plumora export" };
        var importDir = DataDirOption();
        var import = new Command("import", $"Check FILE and put its game in place of the saved one, which is kept as {FilePreferences.BeforeImportFileName}")
        {
            importFile,
            importDir,
        };
        import.SetAction(parsed => Import(parsed.GetValue(importFile)!, parsed.GetValue(importDir), parsed.GetResult(importDir) is { Implicit: false }));
        root.Subcommands.Add(import);
    }

    private static Option<string?> DataDirOption() =>
        new("--data-dir") { Description = $"Folder of the saved game (default: {UserFolders.DataDescription})", HelpName = "DIR" };

    /// <summary>The data folder, or null with the line said and the exit code in <paramref name="code"/>.</summary>
    private static string? Folder(string? given, bool explicitly, out int code)
    {
        code = 0;
        if (explicitly && DataFolder.Unusable(given) is { } bad)
        {
            code = Program.Usage($"--data-dir {bad}");
            return null;
        }
        if (DataFolder.Choose(given) is { } dir)
            return dir;
        Console.Error.WriteLine("no folder for the saved game: there is no home folder (HOME); --data-dir chooses one");
        code = 1;
        return null;
    }

    private static int Export(string file, string? given, bool explicitly)
    {
        if (Folder(given, explicitly, out var code) is not { } dir)
            return code;
        if (IsGameFile(file, dir) is { } own)
            return Program.Usage($"{Printable.Quote(file)} is the game's own {own}; export to another file");
        var storePath = Path.Combine(dir, FilePreferences.StoreFileName);
        if (!File.Exists(storePath))
            return Fail($"there is no saved game in {Printable.Quote(dir)}");
        if (Readable(storePath, Birsa.FindStoreDamage, out var why) is not { } store)
            return Fail($"the saved game {Printable.Quote(storePath)} does not read ({why}); start the game once, which restores it from its backup, and export again");
        var statsPath = Path.Combine(dir, StoreFileNames.Stats.File);
        byte[]? stats = null;
        if (File.Exists(statsPath) && (stats = Readable(statsPath, null, out why)) is null)
            Console.Error.WriteLine($"the statistics {Printable.Quote(statsPath)} do not read ({why}); the game goes without them");
        try
        {
            using var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
            output.Write(Encoding.ASCII.GetBytes(GameTransfer.Encode(store, stats) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot write {Printable.Quote(file)}: {Printable.Text(e.Message)}");
        }
        Console.WriteLine($"exported the game in {dir}{(stats is null ? "" : " and its statistics")} to {Path.GetFullPath(file)}");
        return 0;
    }

    private static int Import(string file, string? given, bool explicitly)
    {
        if (Folder(given, explicitly, out var code) is not { } dir)
            return code;
        // Everything is checked before anything in the folder is touched.
        if (InputFiles.Read(file, GameTransfer.MaxChars, out var problem) is not { } bytes)
            return Fail($"cannot import {Printable.Quote(file)}: {problem}; nothing was changed");
        if (!GameTransfer.TryDecode(bytes, Birsa.FindStoreDamage, out var game, out var why))
            return Fail($"cannot import {Printable.Quote(file)}: {why}; nothing was changed");
        if (!DataFolder.Create(dir))
            return 1;
        using var folderLock = TryLock(dir, out var lockProblem);
        if (folderLock is null && lockProblem is not null)
            return Fail(lockProblem);
        var storePath = Path.Combine(dir, FilePreferences.StoreFileName);
        var replaced = File.Exists(storePath);
        var log = new ConsoleLog(verbose: false);
        try
        {
            FilePreferences.Install(dir, game.Store, StoreFileNames.Store, log);
            FilePreferences.Install(dir, game.Stats, StoreFileNames.Stats, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot import into {Printable.Quote(dir)}: {Printable.Text(e.Message)}");
        }
        Console.WriteLine(replaced
            ? $"imported {Printable.Quote(file)} into {dir}; the game it replaced is kept as {Path.Combine(dir, FilePreferences.BeforeImportFileName)}"
            : $"imported {Printable.Quote(file)} into {dir}");
        return 0;
    }

    private static DataFolderLock? TryLock(string dir, out string? problem)
    {
        problem = null;
        try
        {
            var held = DataFolderLock.TryAcquire(dir);
            if (held is null)
                problem = $"the data folder {dir} is in use by a game that is running; close it first (nothing was changed)";
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {dir}: {Printable.Text(e.Message)} (nothing was changed)";
            return null;
        }
    }

    /// <summary>
    /// A store file that reads, as the game would write it: with its check line (one edited by hand, without it, is
    /// written anew as the game's next save would). Null, with why, when it does not read.
    /// </summary>
    private static byte[]? Readable(string path, Func<IReadOnlyList<StoreEntry>, string?>? damage, out string why)
    {
        byte[] bytes;
        try
        {
            bytes = DiskStoreFiles.ReadBounded(path, StoreFormat.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = Printable.Text(e.Message);
            return null;
        }
        var entries = new List<StoreEntry>();
        if (!StoreFormat.TryParse(bytes, entries, out var isChecked, out why))
            return null;
        if (damage?.Invoke(entries) is { } damaged)
        {
            why = damaged;
            return null;
        }
        return isChecked ? bytes : StoreFormat.Write(entries);
    }

    /// <summary>Which of the data folder's own files <paramref name="file"/> is, or null.</summary>
    private static string? IsGameFile(string file, string dir)
    {
        foreach (var names in new[] { StoreFileNames.Store, StoreFileNames.Stats })
        {
            foreach (var own in new[] { names.File, names.Backup, names.Start, names.BeforeImport })
            {
                if (InputFiles.SameFile(file, Path.Combine(dir, own)))
                    return own;
            }
        }
        return InputFiles.SameFile(file, Path.Combine(dir, DataFolderLock.FileName)) ? DataFolderLock.FileName : null;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
