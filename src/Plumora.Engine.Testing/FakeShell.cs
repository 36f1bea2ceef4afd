using Plumora.Engine.Services;

namespace Plumora.Engine.Testing;

/// <summary>A shell that only records what the game asked for.</summary>
public sealed class FakeShell : IShell
{
    private readonly List<string> opened = [];
    public bool QuitAsked { get; private set; }
    public IReadOnlyList<string> Opened => opened;
    public void Quit() => QuitAsked = true;
    public void OpenUrl(string url) => opened.Add(url);
}
