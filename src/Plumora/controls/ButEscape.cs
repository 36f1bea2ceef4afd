using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Controls;

/// <summary>The back key (escape, which the phone's back button sends): raises a one-frame flag and may leave for another scene.</summary>
public sealed class ButEscape : FrameStepComponent
{
    public bool OnDown;
    public bool GoUro;
    public int NoLevel;

    protected override void OnFrame()
    {
        if (Scene.Input.KeyWentDown(KeyCodes.Escape))
        {
            OnDown = true;
            if (GoUro)
                Scene.LoadScene(NoLevel);
        }
        else
        {
            OnDown = false;
        }
    }
}
