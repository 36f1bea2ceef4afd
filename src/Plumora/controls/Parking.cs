using System.Numerics;
using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>
/// A control is hidden by parking it far outside the view (local x 1000 or more) and shown by moving it back to
/// the home position it had at start-up.
/// </summary>
public static class Parking
{
    /// <summary>Far enough along x (and y) that nothing parked there is ever in view.</summary>
    public const float Far = 1000f;

    /// <summary>A control whose local x is beyond this counts as parked.</summary>
    public const float ParkedBeyond = 999f;

    public static bool IsParked(GameObject control) => control.LocalPosition.X > ParkedBeyond;

    /// <summary>A parking place: far along x, with the given y and z.</summary>
    public static Vector3 At(float y, float z) => new(Far, y, z);
}
