namespace Plumora.Engine.Services;

/// <summary>The desktop's clipboard, as plain text.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none or cannot be read.</summary>
    string? GetText();

    /// <summary>False when the text could not be put there.</summary>
    bool SetText(string text);
}

/// <summary>A host without a clipboard: nothing to read, nowhere to put anything.</summary>
public sealed class NoClipboard : IClipboard
{
    public string? GetText() => null;
    public bool SetText(string text) => false;
}
