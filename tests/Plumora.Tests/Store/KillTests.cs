/*
 * Kills a separate writer process at random moments and checks after each kill that the store left
 * behind opens without complaint and holds one whole snapshot. The lanes run side by side, each in
 * a folder of its own, and each new writer in a lane starts from what the last one left there.
 * RunAndKill returns the last value the writer reported as flushed, and KillRepeatedly compares it
 * with the reopened store. The totals then show whether enough kills fell inside a write.
 */
using System.Diagnostics;
using System.Globalization;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Xunit.Abstractions;

namespace Plumora.Tests.Store;

public class KillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 25;

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_store_that_reads()
    {
        var writer = FindWriter();
        // KillRepeatedly blocks, so each lane needs its own Task.Run; called directly, the lanes
        // would run one after another.
        var results = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillRepeatedly(writer, lane))));

        var kills = results.Sum(r => r.Kills);
        var midWrite = results.Sum(r => r.MidWrite);
        output.WriteLine($"{kills} kills survived, {midWrite} of them with a write under way");
        Assert.Equal(Lanes * KillsPerLane, kills);
        // the kills must really land inside writes for the test to mean anything
        Assert.True(midWrite > kills / 10, $"only {midWrite} of {kills} kills came during a write");
    }

    private static (int Kills, int MidWrite) KillRepeatedly(string writer, int lane)
    {
        using var dir = new TempFolder();
        // A fixed seed per lane gives the same delays in each run and different ones between
        // lanes. Where in a write the kill lands still depends on timing.
        var random = new Random(1000 + lane);
        var lastSeen = 0;
        var midWrite = 0;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var flushed = RunAndKill(writer, dir.Path, random.Next(0, 40));
            // Looked for before the store is opened, because the store works on the same folder. A
            // temporary file left over is the sign that the kill came during a write.
            var tempLeft = File.Exists(dir.File(FilePreferences.TempFileName));

            var log = new ListLog();
            // Disposed at the end of each round, so it is closed before the next writer starts on
            // the folder.
            using var store = FilePreferences.Open(dir.Path, log);
            var n = store.GetInt("n");
            var where = $"lane {lane}, kill {kill}: n={n}, last flushed {flushed}, before {lastSeen}";
            Assert.True(log.Lines.Count == 0, where + ": " + string.Join(" / ", log.Lines));
            Assert.True(dir.Names().All(f => !f.Contains("damaged", StringComparison.Ordinal)), where);
            // The store may be ahead of the report, as a kill can come after the write but before
            // its line is read: with 12 flushed, 13 passes and 11 fails. It may not fall behind
            // the previous round either. Zero is ruled out because RunAndKill waits for a first
            // flush.
            Assert.True(n >= flushed && n >= lastSeen && n > 0, where);
            // one snapshot, never a mix of two
            Assert.True(n * 0.5f == store.GetFloat("half"), where);
            Assert.True(Enumerable.Range(0, 200).All(i => store.GetInt($"bird {i} = ü") == n), where);
            lastSeen = n;
            if (tempLeft)
                midWrite++;
        }
        return (KillsPerLane, midWrite);
    }

    /// <summary>Starts the writer, waits until it has flushed once, then kills it with SIGKILL after a while. Returns the last value it reported on disk.</summary>
    private static int RunAndKill(string writer, string folder, int delayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);

        var flushed = 0;
        using var firstFlush = new ManualResetEventSlim();
        var problems = new List<string>();
        using var process = new Process { StartInfo = start };
        // Output arrives on other threads than the one that waits below, hence the volatile write
        // and the lock. A null line marks the end of the stream.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
            {
                // "flushed " is 8 characters long, so "flushed 12" leaves "12". The value is
                // stored before the event is set, so whoever wakes up finds it.
                Volatile.Write(ref flushed, int.Parse(e.Data.AsSpan(8), CultureInfo.InvariantCulture));
                firstFlush.Set();
            }
            else if (e.Data.StartsWith("log ", StringComparison.Ordinal))
            {
                lock (problems)
                    problems.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
            {
                lock (problems)
                    problems.Add(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(firstFlush.Wait(TimeSpan.FromSeconds(30)), "the writer never flushed: " + string.Join(" / ", problems));
            Thread.Sleep(delayMs);
            // A writer that ended on its own was not killed, and the round would prove nothing.
            Assert.False(process.HasExited, "the writer stopped by itself: " + string.Join(" / ", problems));
        }
        finally
        {
            // SIGKILL on Unix: no handler, no finally, no Close
            if (!process.HasExited)
                process.Kill();
            // Without a time limit this also waits until the redirected output has been read to
            // its end, so the value returned below is final.
            process.WaitForExit();
        }
        lock (problems)
            Assert.True(problems.Count == 0, string.Join(" / ", problems));
        return Volatile.Read(ref flushed);
    }

    private static string FindWriter()
    {
        const string name = "Plumora.StoreWriter.dll";
        var here = AppContext.BaseDirectory;
        var beside = Path.Combine(here, name);
        if (File.Exists(beside))
            return beside;
        // tests/Plumora.Tests/bin/<configuration>/<framework>/ -> tests/Plumora.StoreWriter/bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(here);
        var configuration = framework.Parent!;
        // Three steps up from the configuration folder: bin, Plumora.Tests, tests.
        var tests = configuration.Parent!.Parent!.Parent!;
        var built = Path.Combine(tests.FullName, "Plumora.StoreWriter", "bin", configuration.Name, framework.Name, name);
        Assert.True(File.Exists(built), $"{name} was not built (looked beside the tests and at {built})");
        return built;
    }
}
