using System.Diagnostics;
using Plumora.Engine.Store;

namespace Plumora.WindowTests;

/// <summary>The program, not only its store, tells a game that was not saved and a data folder already in use.</summary>
public sealed class SaveTroubleProgramTests() : ScratchFolderTests("plumora-save-trouble-")
{
    [Fact]
    public void A_game_whose_saves_fail_says_so_once_and_at_exit_where_and_why_and_does_not_exit_0()
    {
        var data = Path.Combine(dir, "data");
        var inTheWay = Path.Combine(data, FilePreferences.StoreFileName);
        Directory.CreateDirectory(inTheWay);
        // a few seconds: several retries a second apart
        var (code, said) = ProgramRun.Run(["--headless", "--data-dir", data, "--bot", "greedy", "--frames", "2000000"]);
        Assert.True(code == 1, said);
        Assert.Equal(1, said.Split('\n').Count(l => l.StartsWith("Preferences: could not write", StringComparison.Ordinal)));
        Assert.Contains($"the game could not be saved: could not write {inTheWay}: a folder is in the way at {inTheWay}", said, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_it_is_in_use_and_exits()
    {
        var data = Path.Combine(dir, "data");
        using var first = ProgramRun.Start(["--headless", "--data-dir", data, "--bot", "greedy"]);
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(data, FilePreferences.StoreFileName)) && deadline.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(50);
        Assert.True(File.Exists(Path.Combine(data, FilePreferences.StoreFileName)), first.Output);

        var (code, said) = ProgramRun.Run(["--headless", "--data-dir", data, "--bot", "greedy", "--frames", "100"], timeoutSeconds: 30);
        Assert.Equal(1, code);
        Assert.Contains($"the data folder {data} is in use by another game", said, StringComparison.Ordinal);
        Assert.False(first.HasExited, first.Output);

        // the lock goes with the process that held it, however it ended
        first.KillHard();
        first.WaitForExit(TimeSpan.FromSeconds(30));
        var (again, againSaid) = ProgramRun.Run(["--headless", "--data-dir", data, "--frames", "100"]);
        Assert.True(again == 0, againSaid);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_for_writing_is_no_game_in_use()
    {
        // A socket stands in for a lock file on a read-only file system: no one, root included, opens it for writing.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(data, DataFolderLock.FileName)));

        var (code, said) = ProgramRun.Run(["--headless", "--data-dir", data, "--scene", "1", "--frames", "30"]);

        Assert.True(code == 0, said);
        Assert.DoesNotContain("in use", said, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, FilePreferences.StoreFileName)), said);
    }
}
