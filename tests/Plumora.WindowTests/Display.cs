using System.Diagnostics;
using Plumora.Testing;

namespace Plumora.WindowTests;

/// <summary>
/// An X display for the program's window: the one in DISPLAY, or an Xvfb of our own when there is none.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    // Displays 90 to 189, clear of the window bench's.
    private readonly XvfbDisplay x = new(90, 1280, 800);

    public string Display => x.Name;

    public void Dispose() => x.Dispose();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;

/// <summary>The built plumora program, started as a child process on the test display.</summary>
public sealed class Plumora : IDisposable
{
    private readonly ProgramProcess process;

    public string WorkDirectory { get; }

    private Plumora(string display, string? configHome, IEnumerable<string> args)
    {
        WorkDirectory = Directory.CreateTempSubdirectory("plumora-window-").FullName;
        // OpenAL's wave writer instead of a sound card: the same on every machine, and it never blocks.
        var alsoft = Path.Combine(WorkDirectory, "alsoft.conf");
        File.WriteAllText(alsoft, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(WorkDirectory, "sound.wav")}\n");

        process = new ProgramProcess(["--data-dir", Path.Combine(WorkDirectory, "data"), .. args], new Dictionary<string, string>
        {
            ["DISPLAY"] = display,
            ["ALSOFT_CONF"] = alsoft,
            // The player's settings (the window, the sound) stay with the run, not in the home folder.
            ["XDG_CONFIG_HOME"] = configHome ?? Path.Combine(WorkDirectory, "config"),
        });
    }

    public int Id => process.Id;

    public string Output => process.Output;

    public bool HasExited => process.HasExited;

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

    public int WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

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
            process.KillHard();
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
