using System.Numerics;
using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>
/// The press button every control carries. It records and shows whether it is pressed; the control's
/// owner polls <see cref="OnDown"/> in its frame step and either consumes it or holds it.
/// </summary>
public sealed class Click1 : Component
{
    /// <summary>
    /// How far a button steps along world x when it starts. Too little to see; it has always been taken, and
    /// positions (so every recorded play) depend on it to the last bit.
    /// </summary>
    public const float StartNudge = 0.0001f;

    public bool OnDown;
    public bool DounSprite;
    public Sprite? Sprite1;
    public bool DownText;
    public GameObject? MyText;
    public Vector3 Moviev;
    public bool GoLevel;
    public int NoLevel;

    private Sprite? Sprite0;
    private Vector3 MainPosition;

    protected override void OnStart()
    {
        var p = GameObject.WorldPosition;
        GameObject.WorldPosition = new Vector3(p.X + StartNudge, p.Y, p.Z);
        if (DounSprite)
            Sprite0 = GameObject.GetComponent<SpriteRenderer>()?.Picture;
        if (DownText && MyText is not null)
            MainPosition = MyText.LocalPosition;
    }

    protected override void OnPointerPress()
    {
        OnDown = true;
        if (DounSprite && GameObject.GetComponent<SpriteRenderer>() is { } sr)
            sr.Picture = Sprite1;
        if (DownText && MyText is not null)
            MyText.LocalPosition = MainPosition + Moviev;
    }

    protected override void OnPointerRelease()
    {
        OnDown = false;
        if (DounSprite && GameObject.GetComponent<SpriteRenderer>() is { } sr)
            sr.Picture = Sprite0;
        if (DownText && MyText is not null)
            MyText.LocalPosition = MainPosition;
        if (GoLevel)
            Scene.LoadScene(NoLevel);
    }
}
