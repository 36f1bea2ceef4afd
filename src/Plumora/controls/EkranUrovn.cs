/*
 * Logs the screen size once at start; after that, a frame only steps a private counter.
 */
using System.Globalization;
using Plumora.Engine;

namespace Plumora.Controls;

/// <summary>Writes the screen size to the log at start (width × 10000 + height).</summary>
public sealed class EkranUrovn : FrameStepComponent
{
    private int kd;
    public bool Up;
    public bool Down;
    public bool Left;
    public bool Right;

    protected override void OnStart()
    {
        kd = 0;
        var w = Scene.ScreenWidth;
        var h = Scene.ScreenHeight;
        // 1920 by 1080 logs 19201080; the last four digits are the height while it is below 10000.
        Scene.Log.Debug((w * 10000 + h).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Runs 0 to 39, then wraps to 0, so it cannot overflow.
    /// </summary>
    protected override void OnFrame() => kd = (kd + 1) % 40;
}
