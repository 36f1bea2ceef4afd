using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Farm;

// Placeholder surface of the farm's scroller.
public sealed class roolGorizont : Component
{
    public Click1? FonBut;
    public float Svoboda = 10f;
    public float KoiffTrenie = 0.9f;
    public float MinSpd = 0.01f;
    public float KoiffTrenie2 = 0.3f;
    public float Force = 1f;
    public int SpdReaction = 5;
    public bool SredZnach = true;
    public float StartY;

    /// <summary>One step of drag or glide; the field also calls it directly.</summary>
    public void Step() { }
}
