namespace Plumora.Platform;

/// <summary>Ints and floats under string keys, kept across runs. An absent key reads as 0.</summary>
public interface IPreferences
{
    int GetInt(string key);
    float GetFloat(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
}

/// <summary>Uniform random integers.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [lo, hi); lo when the range is empty.</summary>
    int Range(int lo, int hi);
}

public interface ILog
{
    /// <summary>A diagnostic line (debug level).</summary>
    void Debug(string line);
    void Info(string line);
}

/// <summary>The advertising service.</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    void Show(string placement);
}

public interface IAudio
{
    void Play(string clip, float volume);
}

/// <summary>What the game may ask of the program around it.</summary>
public interface IShell
{
    void Quit();
    void OpenUrl(string url);
}

public static class KeyCodes
{
    public const int Escape = 27;
    public const int Enter = 13;
    public const int Space = 32;
    public const int D1 = '1';
    public const int D2 = '2';
    public const int D3 = '3';
    public const int D4 = '4';
    public const int C = 'C';
    public const int L = 'L';
    public const int M = 'M';
    public const int U = 'U';
    public const int F11 = 1011;
}

/// <summary>The game identifier and other settings of the advertising service.</summary>
public sealed class AdSettings
{
    /// <summary>Seven decimal digits, from the program's settings; empty (which no service accepts) when there are none.</summary>
    public string GameId { get; init; } = "";
}
