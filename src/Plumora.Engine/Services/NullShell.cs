namespace Plumora.Engine.Services;

/// <summary>
/// The program around a run without a window: the game's quit is seen by the engine itself, and there is no
/// browser to open a page in, so both are only logged.
/// </summary>
public sealed class NullShell(ILog log) : IShell
{
    public void Quit() => log.Debug("the game asked to quit");

    public void OpenUrl(string url) => log.Info($"not opening '{url}': there is no window");
}
