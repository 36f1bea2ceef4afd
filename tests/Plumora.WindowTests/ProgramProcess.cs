using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Plumora.WindowTests;

/// <summary>The built program started as a child process, with all it says kept in order.</summary>
internal sealed class ProgramProcess : IDisposable
{
    public static readonly string ProgramPath = Built("PlumoraProgram");

    /// <summary>The floor window (one full-window quad presented 60 times a second), to compare the game's costs with.</summary>
    public static readonly string FloorPath = Built("FloorProgram");

    private static string Built(string key) => typeof(ProgramProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly Lock gate = new();

    /// <param name="args">The program's command line.</param>
    /// <param name="environment">Set in order, so a later entry wins over an earlier one with the same name.</param>
    /// <param name="unset">Variables the program must not see at all.</param>
    /// <param name="program">Another build of the program to run (its path); the one built with the tests when null.</param>
    /// <param name="workingDirectory">The folder it starts in; the tests' own when null.</param>
    public ProgramProcess(IEnumerable<string> args, IEnumerable<KeyValuePair<string, string>> environment, IEnumerable<string>? unset = null,
        string? program = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
            start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // OpenAL reads its driver and device from ALSOFT_* variables: none may leak in from the caller's shell.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ALSOFT_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        foreach (var (k, v) in environment)
            start.Environment[k] = v;
        foreach (var name in unset ?? [])
            start.Environment.Remove(name);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (gate)
                return output.ToString();
        }
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (gate)
            output.AppendLine(line);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"plumora did not finish in {timeout}; it said:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void KillHard()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        process.WaitForExit();
    }

    public void Dispose() => process.Dispose();
}
