using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>
/// A little life on the farm that changes nothing: now and then a bird hops on its nest, and a few clouds
/// drift slowly across the day skies. Small sprites only, and its own pseudo-random sequence, so the game's
/// random draws (and so every recorded play) stay as they were. Everything moves on one shared slow beat
/// (<see cref="Beat"/>, the clouds on every few beats), so a farm left alone
/// changes what is drawn only a few times a second and the window presents no more often than that.
/// </summary>
public sealed class FarmLife : FrameStepComponent
{
    public const float HopHeight = 0.14f;
    /// <summary>A hop's heights, one a beat, back home on the last.</summary>
    // Read from the assembly's data: an array would be made at the first hop, in the middle of play.
    private static ReadOnlySpan<float> HopSteps => [0.7f, 1f, 0.7f, 0f];

    public GameObject[] Birds = [];
    public GameObject[] Clouds = [];
    /// <summary>The clouds drift right between these local x and wrap around.</summary>
    public float CloudLeft;
    public float CloudRight = 10f;
    public float CloudSpeed = 0.06f;

    private float[] home = [];
    private int hopper = -1;
    private int hopStep;
    private int ticks;
    private int nextHop;
    private uint state = 0x9E3779B9u;

    protected override void OnStart()
    {
        home = new float[Birds.Length];
        for (var i = 0; i < Birds.Length; i++)
            home[i] = Birds[i].LocalPosition.Y;
        nextHop = NextHopDelay();
    }

    protected override void OnFrame()
    {
        if (!Beat.Now(Scene))
            return;
        ticks++;
        if (hopper >= 0)
            HopOn();
        // A hop starts with a round of taps, so it moves on the frames a pulse or the hint hand moves anyway.
        else if (ticks >= nextHop && Beat.Round(Scene))
        {
            StartHop();
            nextHop = ticks + NextHopDelay();
        }
        if (!Beat.Cloud(Scene))
            return;
        var dt = Beat.CloudBeats * Beat.Frames * Scene.DeltaTime;
        for (var i = 0; i < Clouds.Length; i++)
        {
            var c = Clouds[i];
            var p = c.LocalPosition;
            var x = p.X + CloudSpeed * (0.7f + 0.15f * i) * dt;
            if (x > CloudRight)
                x = CloudLeft;
            c.LocalPosition = p with { X = x };
        }
    }

    // One bird at a time, whatever the flock's size, every 6 to 14 seconds.
    private int NextHopDelay() => (int)((6f + 8f * Next()) * 60f / Beat.Frames);

    private void StartHop()
    {
        var shown = 0;
        for (var i = 0; i < Birds.Length; i++)
        {
            if (Birds[i].LocalScale.X != 0f)
                shown++;
        }
        // A bird that is not shown never hops, so nothing moves off screen for nothing.
        if (shown == 0)
            return;
        var pick = Math.Min(shown - 1, (int)(Next() * shown));
        for (var i = 0; i < Birds.Length; i++)
        {
            if (Birds[i].LocalScale.X == 0f || pick-- > 0)
                continue;
            hopper = i;
            hopStep = 0;
            HopOn();
            return;
        }
    }

    private void HopOn()
    {
        var bird = Birds[hopper];
        bird.LocalPosition = bird.LocalPosition with { Y = home[hopper] + HopHeight * HopSteps[hopStep] };
        if (++hopStep == HopSteps.Length)
            hopper = -1;
    }

    // xorshift32: the farm's own sequence.
    private float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }
}

/// <summary>An egg lands: it drops the last bit onto the ground and bounces once, then keeps still.</summary>
public sealed class EggBounce : FrameStepComponent
{
    public const float Seconds = 0.45f;
    public float Drop = 0.35f;

    private float age = -1f;
    private float restY;

    protected override void OnStart()
    {
        restY = GameObject.LocalPosition.Y;
        age = 0f;
        Place(0f);
    }

    protected override void OnFrame()
    {
        if (age < 0f)
            return;
        age += Scene.DeltaTime;
        // Stepped on the farm's beat, with the clouds and hops, not every frame.
        if (!Beat.Now(Scene))
            return;
        if (age >= Seconds)
        {
            age = -1f;
            GameObject.LocalPosition = GameObject.LocalPosition with { Y = restY };
            return;
        }
        Place(age / Seconds);
    }

    private void Place(float t)
    {
        // falls in the first half, one small hop in the second
        var y = t < 0.5f ? Drop * (1f - 4f * t * t) : 0.25f * Drop * MathF.Sin((t - 0.5f) * 2f * MathF.PI);
        GameObject.LocalPosition = GameObject.LocalPosition with { Y = restY + MathF.Max(0f, y) };
    }
}
