namespace Plumora.Platform;

/// <summary>Plays a sound when it starts, and again each time it is asked to.</summary>
public sealed class SoundSource : Component
{
    public string Clip = "";
    public float Volume = 1f;

    /// <summary>Cleared by one who plays it at once instead, before it starts.</summary>
    public bool PlayOnStart = true;

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    public void Play() => Scene.Audio.Play(Clip, Volume);

    /// <summary>
    /// Plays <paramref name="template"/>'s sound through the object made the first time, kept in
    /// <paramref name="kept"/> while it lives, so a sound played again and again makes no new objects.
    /// </summary>
    public static void PlayKept(Scene scene, Template? template, ref SoundSource? kept)
    {
        if (kept is not { GameObject.IsAlive: true })
        {
            if (template is null)
                return;
            kept = scene.Instantiate(template).GetComponent<SoundSource>();
            if (kept is null)
                return;
            kept.PlayOnStart = false;
        }
        kept.Play();
    }
}
