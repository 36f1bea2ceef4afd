using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>Quits the game when the press button on the same object is pressed.</summary>
public sealed class ButExit : FrameStepComponent
{
    protected override void OnFrame()
    {
        var button = GameObject.GetComponent<Click1>();
        if (button is null || !button.OnDown)
            return;
        button.OnDown = false;
        Scene.Quit();
    }
}
