namespace Plumora.Engine.Services;

/// <summary>Sound where there is none to play: a run without a window.</summary>
public sealed class NullAudio : IAudio
{
    public void Play(string clip, float volume) { }
}
