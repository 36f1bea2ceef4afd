using Plumora.Engine;

namespace Plumora.Farm;

/// <summary>
/// Scrolls the farm with the mouse wheel while the pointer is over the farm's drag area.
/// Without <see cref="Rool"/> it uses the scroller on its own object.
/// </summary>
public sealed class FarmWheel : FrameStepComponent
{
    public roolGorizont? Rool;
    /// <summary>World units the farm moves per wheel notch.</summary>
    public float NotchStep = 1.5f;

    private HitArea? area;

    protected override void OnStart()
    {
        Rool ??= GameObject.GetComponent<roolGorizont>();
        area = Rool?.FonBut?.GameObject.GetComponent<HitArea>();
    }

    protected override void OnFrame()
    {
        var wheel = Scene.Input.Wheel;
        if (wheel == 0f || Rool is null || area is null || !area.IsAlive)
            return;
        if (area.Contains(Scene.Input.PointerWorld))
            Rool.Nudge(wheel * NotchStep);
    }
}
