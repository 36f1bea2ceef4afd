using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Lottery;

namespace Plumora.Scenes;

/// <summary>A second control for the same thing: a press on <see cref="From"/> reaches <see cref="To"/>'s owner as its own press.</summary>
public sealed class PressRelay : FrameStepComponent
{
    public Click1? From;
    public Click1? To;

    protected override void OnFrame()
    {
        if (From is not { OnDown: true })
            return;
        From.OnDown = false;
        if (To is not null)
            To.OnDown = true;
    }
}

/// <summary>The sound on or off (the same switch as the M key, remembered by the program); the speaker shows which.</summary>
public sealed class SoundSwitch : FrameStepComponent
{
    public Click1? Button;
    public SpriteRenderer? Icon;
    public Sprite? On;
    public Sprite? Off;

    protected override void OnFrame()
    {
        var settings = Scene.Settings;
        if (Button is { OnDown: true })
        {
            Button.OnDown = false;
            settings.SoundOn = !settings.SoundOn;
        }
        var picture = settings.SoundOn ? On : Off;
        if (Icon is not null && !ReferenceEquals(Icon.Picture, picture))
            Icon.Picture = picture;
    }
}

/// <summary>A dim row of empty cells on the reel until its first draw starts, so the window never shows a bare field.</summary>
public sealed class ReelPlaceholder : FrameStepComponent
{
    public Loto? Reel;

    protected override void OnFrame()
    {
        // A draw under way has moved the draw buttons out of reach.
        if (Reel is null || Reel.DrawButtonsInReach || GameObject.LocalScale == Vector3.Zero)
            return;
        GameObject.LocalScale = Vector3.Zero;
    }
}

/// <summary>
/// A dim, untouchable stand-in in the place of each draw button while its owner keeps it parked out of view,
/// so the column under the reel never ends in an empty gap and the player sees that the draw exists.
/// </summary>
public sealed class DrawSlots : FrameStepComponent
{
    public GameObject[] Rows = [];
    public GameObject[] StandIns = [];

    protected override void OnFrame()
    {
        for (var i = 0; i < Rows.Length && i < StandIns.Length; i++)
        {
            var scale = Parking.IsParked(Rows[i]) ? Vector3.One : Vector3.Zero;
            if (StandIns[i].LocalScale != scale)
                StandIns[i].LocalScale = scale;
        }
    }
}
