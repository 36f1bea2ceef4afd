using System.Numerics;
using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Farm;

/// <summary>
/// A puff of feathers at a bird's arrival: the child feather pictures fly outward and upward with a little
/// spin, slow down and fade out. The object's <see cref="DestroyMy"/> removes it afterwards.
/// </summary>
public sealed class FeatherPuff : Component
{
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
    /// <summary>Seconds until the feathers are fully transparent.</summary>
    public float FadeSeconds = 1f;

    private SpriteRenderer[] feathers = [];
    private Vector2[] velocity = [];
    private float[] alpha0 = [];
    private float age;

    protected internal override void OnStart()
    {
        var found = new List<SpriteRenderer>();
        for (var i = 0; i < GameObject.ChildCount; i++)
            GameObject.GetChild(i).CollectComponents(found);
        feathers = [.. found];
        velocity = new Vector2[feathers.Length];
        alpha0 = new float[feathers.Length];
        var n = feathers.Length;
        for (var i = 0; i < n; i++)
        {
            // Spread evenly over the upper half-turn, from right to left, every other feather a little slower.
            var angle = MathF.PI * (i + 0.5f) / n;
            var speed = Speed * (i % 2 == 0 ? 1f : 0.7f);
            velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + Rise);
            alpha0[i] = feathers[i].Tint.A;
        }
    }

    protected internal override void OnFrame()
    {
        age += Scene.DeltaTime;
        var left = FadeSeconds > 0f ? MathF.Max(0f, 1f - age / FadeSeconds) : 0f;
        for (var i = 0; i < feathers.Length; i++)
        {
            var f = feathers[i];
            var obj = f.GameObject;
            var v = velocity[i];
            obj.LocalPosition += new Vector3(v.X, v.Y, 0f);
            velocity[i] = new Vector2(v.X * Drag, v.Y * Drag - Fall);
            var turn = i % 2 == 0 ? Spin : -Spin;
            obj.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
            f.Tint = f.Tint with { A = alpha0[i] * left };
        }
    }

    /// <summary>
    /// A feather-puff template: <paramref name="count"/> feathers of <paramref name="picture"/> in <paramref name="tint"/>,
    /// gathered at the root, which removes itself after <paramref name="lifeSeconds"/>.
    /// </summary>
    public static Template MakeTemplate(string name, Sprite picture, Color4 tint, int count = 6, float featherSize = 0.45f, float lifeSeconds = 1.2f) =>
        new(name, s =>
        {
            var root = s.CreateObject(name);
            root.AddComponent(new FeatherPuff());
            root.AddComponent(new DestroyMy { timeDestroy = lifeSeconds });
            for (var i = 0; i < count; i++)
            {
                var feather = s.CreateObject("feather", root);
                // In front of the bird, each a shade nearer than the one before.
                feather.LocalPosition = new Vector3(0.08f * ((i % 3) - 1), 0.05f * (i % 2), -0.1f - 0.001f * i);
                feather.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f * i);
                feather.AddComponent(new SpriteRenderer { Picture = picture, Tint = tint, Width = featherSize, Height = featherSize });
            }
            return root;
        });
}
