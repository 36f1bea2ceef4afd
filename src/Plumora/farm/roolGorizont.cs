using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the farm's scroller.
public sealed class roolGorizont : Component
{
    public float Svoboda = 10f;
    public float StartY;

    /// <summary>One step of drag or glide; the field also calls it directly.</summary>
    public void Step() { }
}
