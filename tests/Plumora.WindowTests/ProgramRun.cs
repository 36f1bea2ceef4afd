using System.Globalization;
using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;

namespace Plumora.WindowTests;

/// <summary>The built program started with exactly the given arguments: no data folder is chosen for it.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly ProgramProcess process;
    private readonly string config = Directory.CreateTempSubdirectory("plumora-config-").FullName;

    private ProgramRun(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, IEnumerable<string>? unset)
    {
        // The player's settings (a remembered window or mute) must neither leak in from the home folder nor into it.
        KeyValuePair<string, string>[] settings = [new("XDG_CONFIG_HOME", config)];
        process = new ProgramProcess(args, environment is null ? settings : [.. settings, .. environment], unset);
    }

    public string Output => process.Output;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public static ProgramRun Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, IEnumerable<string>? unset = null) =>
        new(args, environment, unset);

    /// <summary>Runs the program to its end: its exit code and all it said.</summary>
    public static (int Code, string Output) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 90,
        IEnumerable<string>? unset = null)
    {
        using var p = Start(args, environment, unset);
        var code = p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds));
        return (code, p.Output);
    }

    public int WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void KillHard() => process.KillHard();

    public void Dispose()
    {
        KillHard();
        process.Dispose();
        try
        {
            Directory.Delete(config, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>What a store file in a data folder holds, read the way the game reads it, on a copy so the folder stays untouched.</summary>
internal sealed class SavedGame
{
    // The exchange decodes its guarded numbers without any state of its own.
    private static readonly Birsa Decoder = new();
    private static readonly double[] Worth = [1, 1e8, 1e17, 1e27];

    public required Dictionary<string, (bool IsFloat, int Bits)> Entries { get; init; }
    public required string[] LoadLog { get; init; }

    public static SavedGame Read(string dataDir)
    {
        var copy = Directory.CreateTempSubdirectory("plumora-read-").FullName;
        try
        {
            foreach (var name in new[] { FilePreferences.StoreFileName, FilePreferences.BackupFileName })
            {
                var from = Path.Combine(dataDir, name);
                if (File.Exists(from))
                    File.Copy(from, Path.Combine(copy, name));
            }
            var log = new ListLog();
            var prefs = FilePreferences.Open(copy, log);
            var entries = prefs.Entries().ToDictionary(e => e.Key, e => (e.IsFloat, e.Bits), StringComparer.Ordinal);
            return new SavedGame { Entries = entries, LoadLog = [.. log.Lines] };
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    /// <summary>The exchange has saved at least once.</summary>
    public bool Started => Int("one") == 1;

    public int Int(string key) => Entries.TryGetValue(key, out var v) ? (v.IsFloat ? (int)BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : 0;

    public float Float(string key) => Entries.TryGetValue(key, out var v) ? (v.IsFloat ? BitConverter.Int32BitsToSingle(v.Bits) : v.Bits) : 0f;

    public float Birds(int kind) => Decoder.unsifr(Int("kolvo" + kind.ToString(CultureInfo.InvariantCulture)));

    public float TotalBirds => Enumerable.Range(0, 32).Sum(Birds);

    public float Stock(int type) => Decoder.unsifr(Float("magnat" + type.ToString(CultureInfo.InvariantCulture)));

    public float Slot(int type) => Decoder.unsifr(Float("skladm" + type.ToString(CultureInfo.InvariantCulture)));

    public float Capacity => Decoder.unsifr(Float("Maxsklad"));

    /// <summary>Stocks and warehouse together, in eggs of the lowest type.</summary>
    public double Wealth => Enumerable.Range(0, 4).Sum(t => ((double)Stock(t) + Slot(t)) * Worth[t]);

    /// <summary>Why this state is older than <paramref name="earlier"/>, or null when it is not.</summary>
    public string? BehindOf(SavedGame earlier)
    {
        if (earlier.Started && !Started)
            return "a fresh start after a save";
        for (var i = 0; i < 32; i++)
        {
            if (Birds(i) < earlier.Birds(i))
                return $"bird {i}: {Birds(i)} after {earlier.Birds(i)}";
        }
        if (Capacity < earlier.Capacity)
            return $"capacity {Capacity} after {earlier.Capacity}";
        // With the same birds and warehouse nothing was spent, so the eggs can only have grown.
        var same = Capacity == earlier.Capacity && Enumerable.Range(0, 32).All(i => Birds(i) == earlier.Birds(i));
        if (same && Wealth < earlier.Wealth * (1 - 1e-4))
            return $"wealth {Wealth} after {earlier.Wealth}";
        return null;
    }
}

/// <summary>Where the scenes' controls stand, in reference pixels (1280x720, y up), read off the scenes built headless.</summary>
internal static class Layout
{
    public static HeadlessHost Host(int scene)
    {
        var host = new HeadlessHost(GameScenes.Build, 1);
        host.Load(scene);
        host.Step(3);
        return host;
    }

    public static GameObject Find(Scene scene, string name)
    {
        for (var i = 0; i < scene.RootCount; i++)
        {
            if (Find(scene.GetRoot(i), name) is { } found)
                return found;
        }
        throw new InvalidOperationException($"no object '{name}' in scene {scene.Number}");
    }

    private static GameObject? Find(GameObject obj, string name)
    {
        if (obj.IsAlive && obj.Name == name)
            return obj;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            if (Find(obj.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    public static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.###} {p.Y:0.###}");

    /// <summary>Script lines for a tap: down, and up three frames later at the same place.</summary>
    public static string[] Tap(int frame, Vector2 p) => [$"{frame} down {At(p)}", $"{frame + 3} up {At(p)}"];

    public static string[] Key(int frame, int code) => [$"{frame} key {code}", $"{frame + 2} keyup {code}"];
}
