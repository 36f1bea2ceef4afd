using System.Numerics;
using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>
/// Keeps a root object placed against the window's edges as its width changes: either at
/// <see cref="Edge"/> × half the view width + <see cref="Offset"/>, or, with <see cref="Fill"/>, spanning
/// from the left edge plus <see cref="InsetLeft"/> to the right edge minus <see cref="InsetRight"/>
/// (its picture, hit area and clip area take that width).
/// </summary>
public sealed class ScreenFit : FrameStepComponent
{
    public float Edge;
    public float Offset;
    public bool Fill;
    public float InsetLeft;
    public float InsetRight;
    /// <summary>A filled picture keeps at least this width (so that a narrow window never squeezes it to nothing).</summary>
    public float MinWidth = 1f;
    /// <summary>
    /// A filled backdrop keeps its own proportions and covers the whole span and the view's height, so whatever
    /// does not fit is cropped (a sun stays round at 21:9).
    /// </summary>
    public bool Cover;

    private float appliedHalf = -1f;
    private float pictureWidth;
    private float pictureHeight;

    protected override void OnStart()
    {
        if (GameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            pictureWidth = sprite.Width;
            pictureHeight = sprite.Height;
        }
        Apply();
    }

    protected override void OnFrame()
    {
        if (HalfWidth() != appliedHalf)
            Apply();
    }

    private float HalfWidth() => Scene.Input.ReferenceWidth * 0.5f / Input.PixelsPerUnit;

    private void Apply()
    {
        var half = HalfWidth();
        appliedHalf = half;
        var p = GameObject.LocalPosition;
        if (!Fill)
        {
            GameObject.LocalPosition = new Vector3(Edge * half + Offset, p.Y, p.Z);
            return;
        }
        var left = -half + InsetLeft;
        var right = half - InsetRight;
        var width = MathF.Max(MinWidth, right - left);
        GameObject.LocalPosition = new Vector3((left + right) * 0.5f, p.Y, p.Z);
        if (GameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            if (Cover && pictureWidth > 0 && pictureHeight > 0)
            {
                var scale = MathF.Max(width / pictureWidth, Input.ViewHeightUnits / pictureHeight);
                sprite.Width = pictureWidth * scale;
                sprite.Height = pictureHeight * scale;
            }
            else
            {
                sprite.Width = width;
            }
        }
        if (GameObject.GetComponent<HitArea>() is { } hit)
            hit.Width = width;
        if (GameObject.GetComponent<ClipArea>() is { } clip)
            clip.Width = width;
    }
}
