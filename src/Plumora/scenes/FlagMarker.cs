using System.Numerics;
using Plumora.Engine;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>Stands the highlight behind the flag of the language in use; hidden while none is chosen.</summary>
public sealed class FlagMarker : FrameStepComponent
{
    public Languages? Languages1;
    public GameObject[] Flags = [];

    private int shown = -1;

    protected override void OnFrame()
    {
        var language = Languages1?.NoLang ?? 0;
        if (language == shown)
            return;
        shown = language;
        var index = language - 1;
        var visible = index >= 0 && index < Flags.Length;
        GameObject.LocalScale = visible ? Vector3.One : Vector3.Zero;
        if (visible)
        {
            var at = Flags[index].LocalPosition;
            GameObject.LocalPosition = new Vector3(at.X, at.Y, at.Z + 0.5f);
        }
    }
}
