using System.Numerics;
using Plumora.Platform;

namespace Plumora.Scenes;

/// <summary>
/// A little life on the farm that changes nothing: now and then a bird hops on its nest, and a few clouds
/// drift slowly across the day skies. Small sprites only, and its own pseudo-random sequence, so the game's
/// random draws (and so every recorded play) stay as they were.
/// </summary>
public sealed class FarmLife : FrameStepComponent
{
    public const float HopSeconds = 0.4f;
    public const float HopHeight = 0.14f;

    public GameObject[] Birds = [];
    public GameObject[] Clouds = [];
    /// <summary>The clouds drift right between these local x and wrap around.</summary>
    public float CloudLeft;
    public float CloudRight = 10f;
    public float CloudSpeed = 0.12f;

    private float[] home = [];
    private float[] nextHop = [];
    private float[] hopAge = [];
    private uint state = 0x9E3779B9u;
    private float clock;

    protected internal override void OnStart()
    {
        home = new float[Birds.Length];
        nextHop = new float[Birds.Length];
        hopAge = new float[Birds.Length];
        for (var i = 0; i < Birds.Length; i++)
        {
            home[i] = Birds[i].LocalPosition.Y;
            nextHop[i] = 2f + 8f * Next();
            hopAge[i] = -1f;
        }
    }

    protected internal override void OnFrame()
    {
        var dt = Scene.DeltaTime;
        clock += dt;
        for (var i = 0; i < Birds.Length; i++)
            Hop(i, dt);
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

    private void Hop(int i, float dt)
    {
        var bird = Birds[i];
        if (hopAge[i] < 0f)
        {
            // A bird that is not shown never hops, so nothing moves off screen for nothing.
            if (clock < nextHop[i] || bird.LocalScale.X == 0f)
                return;
            hopAge[i] = 0f;
        }
        hopAge[i] += dt;
        var t = hopAge[i] / HopSeconds;
        var p = bird.LocalPosition;
        if (t >= 1f)
        {
            hopAge[i] = -1f;
            nextHop[i] = clock + 4f + 9f * Next();
            bird.LocalPosition = p with { Y = home[i] };
            return;
        }
        bird.LocalPosition = p with { Y = home[i] + HopHeight * MathF.Sin(t * MathF.PI) };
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

    protected internal override void OnStart()
    {
        restY = GameObject.LocalPosition.Y;
        age = 0f;
        Place(0f);
    }

    protected internal override void OnFrame()
    {
        if (age < 0f)
            return;
        age += Scene.DeltaTime;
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
