using System.Numerics;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// When the reel pays a prize, the won bird stands large over the reel for a couple of seconds with what it lays
/// per second, then gives the reel back.
/// </summary>
public sealed class WinReveal : FrameStepComponent
{
    public const float Seconds = 2.2f;

    public Birsa? Birsa1;
    public Languages? Languages1;
    public Sprite[] Birds = [];
    public Sprite[] Eggs = [];
    public SpriteRenderer? Bird;
    public SpriteRenderer? Shine;
    public SpriteRenderer? Veil;
    public TextLabel? Output;
    public SpriteRenderer? OutputEgg;

    // Every bird's wording in the language last seen: the texts the output label is given, known before it shows.
    private string[] texts = [];
    private readonly float[] textOutput = new float[Flock.Kinds];
    private int textLanguage = -1;
    private int seenPrizes;
    private float age = -1f;
    private float veilAlpha;

    public bool Showing => age >= 0f;

    protected override void OnStart()
    {
        seenPrizes = Birsa1?.Prizes ?? 0;
        if (Veil is not null)
            veilAlpha = Veil.Tint.A;
        GameObject.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (Birsa1 is null)
            return;
        var language = Languages1?.NoLang ?? 0;
        if (language != textLanguage)
            Word(language);
        if (Birsa1.Prizes != seenPrizes)
        {
            seenPrizes = Birsa1.Prizes;
            Begin(Birsa1.LastPrize);
        }
        if (age < 0f)
            return;
        age += Scene.DeltaTime;
        if (age >= Seconds)
        {
            age = -1f;
            GameObject.LocalScale = Vector3.Zero;
            return;
        }
        // Pops in with a little overshoot, fades out over the last fifth.
        var t = age / 0.3f;
        var s = t >= 1f ? 1f : 0.6f + 0.4f * t + 0.15f * MathF.Sin(t * MathF.PI);
        GameObject.LocalScale = new Vector3(s, s, 1);
        var fade = MathF.Min(1f, (Seconds - age) / (0.2f * Seconds));
        if (Bird is not null)
            Bird.Tint = Color4.White.WithAlpha(fade);
        if (Shine is not null)
        {
            Shine.Tint = Color4.White.WithAlpha(fade * 0.9f);
            Shine.GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, age * 0.6f);
        }
        if (Veil is not null)
            Veil.Tint = Veil.Tint.WithAlpha(veilAlpha * fade);
        if (Output is not null)
            Output.Color = Output.Color.WithAlpha(fade);
        if (OutputEgg is not null)
            OutputEgg.Tint = Color4.White.WithAlpha(fade);
    }

    private void Begin(int id)
    {
        id = Math.Clamp(id, 0, 31);
        if (Bird is not null && id < Birds.Length)
            Bird.Picture = Birds[id];
        var type = id / 8;
        if (OutputEgg is not null && type < Eggs.Length)
            OutputEgg.Picture = Eggs[type];
        if (Output is not null)
        {
            // An output that is not what it was worded for is worded again (it is fixed in play).
            if (Birsa1!.gproiz(id) != textOutput[id])
                Word(textLanguage);
            Output.Text = texts[id];
        }
        age = 0f;
    }

    /// <summary>Words every bird's output, once per language: the reel may pay any of them, and often the same.</summary>
    private void Word(int language)
    {
        var perSecond = Languages1 is null ? "сек" : Languages1.GetLabel("сек");
        var all = new string[Flock.Kinds];
        for (var id = 0; id < Flock.Kinds; id++)
        {
            var output = Birsa1!.gproiz(id);
            all[id] = string.Concat("+", BigNumbers.Short(output, Languages1), " /", perSecond);
            textOutput[id] = output;
        }
        texts = all;
        textLanguage = language;
        if (Output is not null)
            Output.Ahead = all;
    }
}
