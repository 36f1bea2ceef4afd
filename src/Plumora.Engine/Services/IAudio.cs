/*
 * Plays named clips, handing back nothing to stop or await.
 */
namespace Plumora.Engine.Services;

public interface IAudio
{
    void Play(string clip, float volume);
}
