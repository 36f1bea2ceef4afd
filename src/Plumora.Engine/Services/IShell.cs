namespace Plumora.Engine.Services;

/// <summary>What the game may ask of the program around it.</summary>
public interface IShell
{
    void Quit();
    void OpenUrl(string url);
}
