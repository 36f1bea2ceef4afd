namespace Plumora.Engine.Services;

/// <summary>
/// A word to the player outside the game's window, for when something needs them while they look elsewhere. The
/// program decides whether the window is in the background and how the word goes out; it never waits for it.
/// </summary>
public interface INotices
{
    void Tell(string summary, string body);
}

/// <summary>A host with no desktop to tell anything to.</summary>
public sealed class NoNotices : INotices
{
    public void Tell(string summary, string body) { }
}
