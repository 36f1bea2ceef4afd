using Plumora.Controls;
using Plumora.Engine;

namespace Plumora.Farm;

/// <summary>
/// Drags the farm sideways while its drag area is held, then lets it glide on and slow down by friction.
/// The farm's local x stays within <see cref="StartY"/> − <see cref="Svoboda"/> .. <see cref="StartY"/>.
/// </summary>
public sealed class roolGorizont : FrameStepComponent
{
    private const int HistoryLength = 50;

    public Click1? FonBut;
    public float Svoboda = 10f;
    public float KoiffTrenie = 0.9f;
    public float MinSpd = 0.01f;
    public float KoiffTrenie2 = 0.3f;
    public float Force = 1f;
    public int SpdReaction = 5;
    public bool SredZnach = true;
    public float StartY;
    private readonly float[] ClickP = new float[HistoryLength];
    private float SpeadM;
    private bool Pposit = true;

    protected override void OnStart() => StartY = GameObject.LocalPosition.X;

    protected override void OnFrame() => Step();

    /// <summary>One step of drag or glide. The field also calls it right after jumping to a new bird, so the jump is clamped at once.</summary>
    public void Step()
    {
        // A history of 50 entries measures at most 49 steps.
        var n = Math.Clamp(SpdReaction, 1, HistoryLength - 1);
        var p = GameObject.LocalPosition;
        var x = p.X;

        if (FonBut is { OnDown: true })
        {
            for (var i = n; i >= 1; i--)
                ClickP[i] = ClickP[i - 1];
            ClickP[0] = Force * Scene.Input.PointerX / 48f;
            if (Pposit)
            {
                // The press itself moves nothing and stops any glide: the history starts at the press.
                for (var i = 1; i <= n; i++)
                    ClickP[i] = ClickP[0];
                Pposit = false;
            }
            // The step is taken as one difference, so a pointer held still moves the farm by exactly nothing.
            x += ClickP[0] - ClickP[1];
            if (x < StartY - Svoboda)
                x = StartY - Svoboda;
            if (x > StartY)
                x = StartY;
        }
        else
        {
            if (!Pposit)
            {
                Pposit = true;
                float v;
                if (SredZnach)
                {
                    var sum = 0f;
                    for (var i = 0; i < n; i++)
                        sum += ClickP[i] - ClickP[i + 1];
                    v = sum / n;
                }
                else
                {
                    v = ClickP[n - 1] - ClickP[n];
                }
                // Cancels this frame's friction, so the first glide step moves exactly v.
                SpeadM = v / KoiffTrenie;
            }
            if (MathF.Abs(SpeadM) < MinSpd)
                SpeadM *= KoiffTrenie2;
            else
                SpeadM *= KoiffTrenie;
            x += SpeadM;
            if (x < StartY - Svoboda)
            {
                SpeadM = 0f;
                x = StartY - Svoboda;
            }
            if (x > StartY)
            {
                SpeadM = 0f;
                x = StartY;
            }
        }

        GameObject.LocalPosition = p with { X = x };
    }

    /// <summary>Moves the farm by <paramref name="dx"/> through the same bounds (the mouse wheel); any glide stops.</summary>
    public void Nudge(float dx)
    {
        var p = GameObject.LocalPosition;
        var x = p.X + dx;
        if (x < StartY - Svoboda)
            x = StartY - Svoboda;
        if (x > StartY)
            x = StartY;
        SpeadM = 0f;
        GameObject.LocalPosition = p with { X = x };
    }
}
