namespace Plumora.Engine.Replay;

/// <summary>A record that could not be read: what is wrong and on which line.</summary>
public sealed class RecordFormatException(string message) : Exception(message);
