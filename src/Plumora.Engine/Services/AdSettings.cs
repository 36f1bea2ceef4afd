namespace Plumora.Engine.Services;

/// <summary>The game identifier and other settings of the advertising service.</summary>
public sealed class AdSettings
{
    /// <summary>Seven decimal digits, from the program's settings; empty (which no service accepts) when there are none.</summary>
    public string GameId { get; init; } = "";
}
