using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Plumora.WindowTests;

/// <summary>
/// An X display for the program's window: the one in DISPLAY, or an Xvfb of our own when there is none.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        for (var n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var start = new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x800x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            xvfb = Process.Start(start)!;
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && !xvfb.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(50);
            if (File.Exists(socket))
            {
                Display = $":{n}";
                return;
            }
            if (!xvfb.HasExited)
                xvfb.Kill();
            xvfb.Dispose();
            xvfb = null;
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    public string Display { get; } = "";

    public void Dispose()
    {
        if (xvfb is null)
            return;
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;

/// <summary>The built plumora program, started as a child process on the test display.</summary>
public sealed class Plumora : IDisposable
{
    private static readonly string ProgramPath = typeof(Plumora).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PlumoraProgram").Value!;

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly Lock gate = new();

    public string WorkDirectory { get; }

    private Plumora(string display, string? configHome, IEnumerable<string> args)
    {
        WorkDirectory = Directory.CreateTempSubdirectory("plumora-window-").FullName;
        // OpenAL's wave writer instead of a sound card: the same on every machine, and it never blocks.
        var alsoft = Path.Combine(WorkDirectory, "alsoft.conf");
        File.WriteAllText(alsoft, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(WorkDirectory, "sound.wav")}\n");

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(WorkDirectory, "data"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_CONF"] = alsoft;
        // The player's settings (the window, the sound) stay with the run, not in the home folder.
        start.Environment["XDG_CONFIG_HOME"] = configHome ?? Path.Combine(WorkDirectory, "config");
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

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

    public static Plumora Start(DisplayFixture display, params string[] args) => new(display.Display, null, args);

    /// <summary>Starts the program with its settings in <paramref name="configHome"/>, which outlives the run.</summary>
    public static Plumora StartWithConfig(DisplayFixture display, string configHome, params string[] args) => new(display.Display, configHome, args);

    public static (int ExitCode, string Output) RunWithConfig(DisplayFixture display, string configHome, params string[] args)
    {
        using var p = StartWithConfig(display, configHome, args);
        var code = p.WaitForExit(TimeSpan.FromSeconds(60));
        return (code, p.Output);
    }

    /// <summary>Runs the program to its end and gives its exit code.</summary>
    public static (int ExitCode, string Output) Run(DisplayFixture display, params string[] args)
    {
        using var p = Start(display, args);
        var code = p.WaitForExit(TimeSpan.FromSeconds(60));
        return (code, p.Output);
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

    /// <summary>Waits until a whole output line equals <paramref name="line"/>.</summary>
    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (HasLine(Output, line))
                return true;
            if (process.HasExited)
                return HasLine(Output, line);
            Thread.Sleep(50);
        }
        return false;
    }

    public static bool HasLine(string output, string line) =>
        output.Split('\n').Any(l => l.TrimEnd('\r') == line);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        try
        {
            Directory.Delete(WorkDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
