namespace Plumora.Engine;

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
        if (Keep(scene, template, ref kept))
            kept!.Play();
    }

    /// <summary>Makes the kept sound object, silent, if there is none yet: whether there is one now.</summary>
    public static bool Keep(Scene scene, Template? template, ref SoundSource? kept)
    {
        if (kept is { GameObject.IsAlive: true })
            return true;
        if (template is null)
            return false;
        kept = scene.Instantiate(template).GetComponent<SoundSource>();
        if (kept is null)
            return false;
        kept.PlayOnStart = false;
        return true;
    }
}
