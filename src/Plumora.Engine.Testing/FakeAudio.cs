/*
 * Records clip names in call order, repeats included, while Keep is true; the volume is not kept.
 */
using Plumora.Engine.Services;

namespace Plumora.Engine.Testing;

/// <summary>Audio that only remembers what was played.</summary>
public sealed class FakeAudio : IAudio
{
    private readonly List<string> played = [];
    public IReadOnlyList<string> Played => played;
    public bool Keep { get; set; } = true;

    public void Play(string clip, float volume)
    {
        if (Keep)
            played.Add(clip);
    }
}
