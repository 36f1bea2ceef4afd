namespace Plumora.Platform;

/// <summary>Plays a sound once, when it starts.</summary>
public sealed class SoundSource : Component
{
    public string Clip = "";
    public float Volume = 1f;

    protected internal override void OnStart() => Scene.Audio.Play(Clip, Volume);
}
