using System.Globalization;
using Plumora.Engine;

namespace Plumora.Ads;

/// <summary>The countdown shown before an unasked advertisement; removes itself when its time is up.</summary>
public sealed class ReklamPanel : FrameStepComponent
{
    // Digits for the seconds a panel normally shows, so the countdown allocates nothing.
    private static readonly string[] Seconds = BuildSeconds(25);

    public float TimeDestroy = 25f;
    private float TdestP;
    public TextLabel? Text1b;

    private int shownSeconds = -1;

    private static string[] BuildSeconds(int max)
    {
        var table = new string[max + 1];
        for (var i = 0; i <= max; i++)
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    protected override void OnStart() => TdestP = TimeDestroy;

    protected override void OnFrame()
    {
        TdestP -= Scene.DeltaTime;
        if (TdestP <= 0f)
        {
            Scene.Destroy(GameObject);
            return;
        }
        if (Text1b is null)
            return;
        var secs = (int)TdestP;
        if (secs == shownSeconds)
            return;
        shownSeconds = secs;
        Text1b.Text = secs >= 0 && secs < Seconds.Length ? Seconds[secs] : secs.ToString(CultureInfo.InvariantCulture);
    }
}
