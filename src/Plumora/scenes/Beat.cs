using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>
/// The one slow beat that everything moving by itself on the game screen (clouds, hops, bounces, pulses, the
/// hint hand) steps to, all together: a screen left alone then changes, and is presented, only a few times a
/// second instead of every frame.
/// </summary>
public static class Beat
{
    /// <summary>
    /// Frame steps between two beats (10 a second at 60 steps a second): the window's beat at rest, so a window left
    /// alone wakes on the steps where something here moves.
    /// </summary>
    public const int Frames = Plumora.Engine.Hosting.FramePacer.RestSteps;

    /// <summary>Beats in one round of <see cref="Tap"/>: two seconds.</summary>
    public const int TapBeats = 20;

    /// <summary>Beats between two steps of the clouds; a tap starts on one of them, so the two share a frame.</summary>
    public const int CloudBeats = 10;

    // From the assembly's data, so the first pulse in play makes no array.
    private static ReadOnlySpan<float> TapSteps => [0.7f, 1f, 0.7f];

    public static bool Now(Scene scene) => scene.FrameCount % Frames == 0;

    /// <summary>Whether the clouds step on this frame step.</summary>
    public static bool Cloud(Scene scene) => scene.FrameCount % (Frames * CloudBeats) == 0;

    /// <summary>Whether a round of taps starts on this frame step (always a step of the clouds too).</summary>
    public static bool Round(Scene scene) => scene.FrameCount % (Frames * TapBeats) == 0;

    /// <summary>
    /// A short swell once every <see cref="TapBeats"/> beats, 0 at rest and up to 1, for what pulses or taps
    /// (the hint hand, a full warehouse): three beats up and down, then still until the next round.
    /// </summary>
    public static float Tap(Scene scene)
    {
        var beat = (int)(scene.FrameCount / Frames % TapBeats);
        return beat < TapSteps.Length ? TapSteps[beat] : 0f;
    }
}
