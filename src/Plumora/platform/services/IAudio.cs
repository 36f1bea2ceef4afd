/*
 * Plays a clip by name; SoundSource reaches it through Scene.Audio.
 */
namespace Plumora.Platform;

public interface IAudio
{
    void Play(string clip, float volume);
}
