using System.Numerics;
using Plumora.Engine;

namespace Plumora.Ads;

/// <summary>
/// When advertisements are shown: a free-time clock that, once run out, lets the next purchase or prize
/// queue an interstitial (announced by a countdown panel), and the requested views of the advertised draw.
/// </summary>
public sealed class ReklamManager : FrameStepComponent
{
    private const string KeyTimeFree = "TimeFree";
    private const string KeyReklamGo = "ReklamGo";
    private const int ReklamGoMarker = 13;
    private const float FirstFreeTime = 300f;
    private const string PlacementVideo = "video";
    private const string PlacementRewarded = "rewardedVideo";

    public float TimeFree;
    public float MaxFreeTime = 800f;
    public float MinFreeTime = -250f;
    public float AddFreeTime = 300f;
    public float TimeAnimation = 2.5f;
    private bool GoRek;
    public float TimeAnimP;
    public bool TabloEn;
    private GameObject? RP1;
    public Template? RP;
    public float TimePosRP = 22f;
    private int bbx;

    private static readonly Vector3 PanelPlace = new(0, 0, -8);

    protected override void OnStart()
    {
        Scene.Ads.Initialize(Scene.AdSettings.GameId, false);
        bbx = 1;
        if (Scene.Prefs.GetInt(KeyReklamGo) != ReklamGoMarker)
        {
            Scene.Prefs.SetInt(KeyReklamGo, ReklamGoMarker);
            Scene.Prefs.SetFloat(KeyTimeFree, FirstFreeTime);
        }
        TimeFree = Scene.Prefs.GetFloat(KeyTimeFree);
        // A damaged store must not stop the clock for good: start over as on a first run.
        if (!float.IsFinite(TimeFree))
            TimeFree = FirstFreeTime;
    }

    protected override void OnFrame()
    {
        var dt = Scene.DeltaTime;
        TimeFree = MathF.Min(MathF.Max(MinFreeTime, TimeFree - dt), MaxFreeTime);

        bbx++;
        if (GoRek)
            TimeAnimP -= dt;
        if (bbx % 5 != 0)
            return;
        bbx = 0;
        Scene.Prefs.SetFloat(KeyTimeFree, TimeFree);

        if (!GoRek)
            return;
        if (TimeAnimP < 0f && Scene.Ads.IsReady(PlacementVideo))
        {
            GoRek = false;
            if (TabloEn && RP1 is not null)
                Scene.Destroy(RP1);
            Scene.Ads.Show(PlacementVideo);
            TimeFree += AddFreeTime;
        }
        // Given up after the extra wait; tested on its own, so a showing on this very step counts too.
        if (TimeAnimP < -TimePosRP)
        {
            GoRek = false;
            TimeFree += AddFreeTime / 1.5f;
        }
    }

    /// <summary>
    /// With <paramref name="sroch"/>: a requested view on "rewardedVideo", true when it was shown.
    /// Without: queues an interstitial if the free time has run out; always false.
    /// </summary>
    public bool StartReklam(bool sroch)
    {
        if (sroch)
            return ShowNow(PlacementRewarded);

        if (TimeFree >= 0f || GoRek)
            return false;
        if (TabloEn && RP is not null)
        {
            RP1 = Scene.Instantiate(RP);
            RP1.WorldPosition = PanelPlace;
        }
        GoRek = true;
        TimeAnimP = TimeAnimation;
        return false;
    }

    /// <summary>A requested view on "video"; true when it was shown.</summary>
    public bool StartReklam2() => ShowNow(PlacementVideo);

    public bool provReklam() => Scene.Ads.IsReady(PlacementRewarded);

    public bool provReklamShot() => Scene.Ads.IsReady(PlacementVideo);

    private bool ShowNow(string placement)
    {
        if (!Scene.Ads.IsReady(placement))
            return false;
        Scene.Ads.Show(placement);
        TimeFree += AddFreeTime;
        return true;
    }
}
