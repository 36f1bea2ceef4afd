using System.Numerics;
using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Scenes;

/// <summary>Shows its picture while the game's saves fail, so the player knows progress is not being kept.</summary>
public sealed class SaveWarning : FrameStepComponent
{
    private bool? shown;

    protected override void OnFrame()
    {
        var failing = Scene.Prefs is ISaveStatus { SavesFailing: true };
        if (failing == shown)
            return;
        shown = failing;
        GameObject.LocalScale = failing ? Vector3.One : Vector3.Zero;
    }
}
