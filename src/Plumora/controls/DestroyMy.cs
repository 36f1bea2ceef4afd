using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>Removes its own object <see cref="timeDestroy"/> seconds after it starts (sound and feather copies).</summary>
public sealed class DestroyMy : Component
{
    public float timeDestroy;

    protected override void OnStart() => Scene.Destroy(GameObject, timeDestroy);
}
