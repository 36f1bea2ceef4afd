using System.Numerics;
using Plumora.Engine;

namespace Plumora.Farm;

/// <summary>
/// A puff of feathers at a bird's arrival: the child pictures pop up, fly outward and upward with a little
/// spin, slow down and fade out over <see cref="Life"/> seconds, then hide until <see cref="Restart"/> throws
/// them again (the farm keeps one puff of each kind, so an arrival makes no new objects).
/// </summary>
public sealed class FeatherPuff : FrameStepComponent
{
    /// <summary>How many feathers a puff template should carry.</summary>
    public const int FeatherCount = 6;

    /// <summary>Which of the eight puffs this is; each throws its feathers in a slightly different fan.</summary>
    public int Kind;
    /// <summary>Seconds until the feathers are fully transparent.</summary>
    public float Life = 1f;
    /// <summary>Outward speed of the fastest feather, in local units per frame.</summary>
    public float Speed = 0.06f;
    /// <summary>Upward push added to every feather, in local units per frame.</summary>
    public float Rise = 0.03f;
    /// <summary>Share of the speed kept from one frame to the next.</summary>
    public float Drag = 0.95f;
    /// <summary>Pull down, in local units per frame per frame.</summary>
    public float Fall = 0.0004f;
    /// <summary>Turn per frame in radians, alternating in direction from feather to feather.</summary>
    public float Spin = 0.06f;

    private const int PopFrames = 6;
    /// <summary>Birds placed while the scene starts are not arriving: their puffs stay unseen, as their sound stays silent.</summary>
    public const int QuietFrames = 10;

    private SpriteRenderer[] feathers = [];
    private Vector2[] velocity = [];
    private Vector3[] fullScale = [];
    private Vector3[] startAt = [];
    private Quaternion[] startTurn = [];
    private float[] alpha0 = [];
    private float age;
    private int frames;
    private bool quiet;

    protected override void OnStart()
    {
        var found = new List<SpriteRenderer>();
        for (var i = 0; i < GameObject.ChildCount; i++)
            GameObject.GetChild(i).CollectComponents(found);
        feathers = [.. found];
        var n = feathers.Length;
        velocity = new Vector2[n];
        fullScale = new Vector3[n];
        alpha0 = new float[n];
        startAt = new Vector3[n];
        startTurn = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            var obj = feathers[i].GameObject;
            // A template may hide its feathers until the puff shows them.
            fullScale[i] = obj.LocalScale == Vector3.Zero ? Vector3.One : obj.LocalScale;
            obj.LocalScale = Vector3.Zero;
            alpha0[i] = feathers[i].Tint.A;
            startAt[i] = obj.LocalPosition;
            startTurn[i] = obj.LocalRotation;
        }
        Throw();
    }

    /// <summary>Whether its feathers have faded out (or it stays unseen): it may be thrown again.</summary>
    public bool Done => quiet || age >= Life;

    /// <summary>Throws the feathers again from where they started, as a new puff would.</summary>
    public void Restart()
    {
        for (var i = 0; i < feathers.Length; i++)
        {
            var obj = feathers[i].GameObject;
            obj.LocalPosition = startAt[i];
            obj.LocalRotation = startTurn[i];
            obj.LocalScale = Vector3.Zero;
            feathers[i].Tint = feathers[i].Tint with { A = alpha0[i] };
        }
        Throw();
    }

    private void Throw()
    {
        var n = feathers.Length;
        // Kinds tilt the fan a little one way or the other.
        var tilt = ((Kind % 8) - 3.5f) * 0.04f;
        for (var i = 0; i < n; i++)
        {
            // Spread evenly over the upper half-turn, every other feather a little slower.
            var angle = MathF.PI * (i + 0.5f) / n + tilt;
            var speed = Speed * (i % 2 == 0 ? 1f : 0.7f);
            velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + Rise);
        }
        age = 0f;
        frames = 0;
        quiet = Scene.FrameCount < QuietFrames;
    }

    protected override void OnFrame()
    {
        if (Done)
            return;
        age += Scene.DeltaTime;
        if (frames < PopFrames)
            frames++;
        var grown = (float)frames / PopFrames;
        var left = Life > 0f ? MathF.Max(0f, 1f - age / Life) : 0f;
        for (var i = 0; i < feathers.Length; i++)
        {
            var f = feathers[i];
            var obj = f.GameObject;
            var v = velocity[i];
            obj.LocalPosition += new Vector3(v.X, v.Y, 0f);
            velocity[i] = new Vector2(v.X * Drag, v.Y * Drag - Fall);
            var turn = i % 2 == 0 ? Spin : -Spin;
            obj.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
            obj.LocalScale = fullScale[i] * grown;
            f.Tint = f.Tint with { A = alpha0[i] * left };
            // Faded out: hidden whole, so nothing of it is drawn while it waits to be thrown again.
            if (Done)
                obj.LocalScale = Vector3.Zero;
        }
    }
}
