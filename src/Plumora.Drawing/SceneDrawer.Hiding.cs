using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Plumora.Engine;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Plumora.Drawing;

/// <summary>
/// What opaque pictures (<see cref="Sprite.Opaque"/>, a poster) hide of the items drawn before them: of the rest of
/// the scene, not of the tree the picture belongs to (a card's button waiting behind its poster still has its
/// picture made).
/// </summary>
internal sealed partial class SceneDrawer
{
    /// <summary>Opaque pictures taken as hiding what lies beneath them: a few, the nearest.</summary>
    private const int MaxHiding = 4;

    private readonly Vector4[] hidingBoxes = new Vector4[MaxHiding];
    private readonly int[] hidingItems = new int[MaxHiding];
    private readonly GameObject?[] hidingRoots = new GameObject?[MaxHiding];
    private int hidingCount;

    /// <summary>
    /// Before the items are prepared, where the opaque pictures among them lie, so that what lies wholly beneath
    /// one is not asked for (nor rasterised) at all. One whose picture is still to be made is taken to cover its
    /// whole box meanwhile; the frame is prepared again once it is made, and then only its raster's opaque part
    /// counts.
    /// </summary>
    private void FindHiding(RenderList list, int width, int height, float ppu)
    {
        Array.Clear(hidingRoots, 0, hidingCount);
        hidingCount = 0;
        var items = list.Items;
        var cx = width * 0.5f;
        var cy = height * 0.5f;
        for (var i = items.Length - 1; i >= 0 && hidingCount < MaxHiding; i--)
        {
            ref readonly var item = ref items[i];
            var m = item.World;
            if (item.Sprite is not { Picture.Opaque: true } sprite || item.Clipped || sprite.Tint.A < 1f
                || m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f || sprite.Width <= 0f || sprite.Height <= 0f)
                continue;
            var drawnW = sprite.Width * ppu * m.M11;
            var drawnH = sprite.Height * ppu * m.M22;
            var at = new XnaVector2(cx + ppu * m.M31, cy - ppu * m.M32);
            pictures.Get(sprite.Picture.Name, drawnW, drawnH, out _, out var source, out var opaque);
            Vector4 box;
            if (opaque.Width > 0 && opaque.Height > 0)
            {
                // As the item is placed when drawn: on whole pixels at its raster's size, or scaled from it.
                var exact = MathF.Abs(drawnW - source.Width) <= 0.5f && MathF.Abs(drawnH - source.Height) <= 0.5f && source.Width > 1;
                var scale = exact ? XnaVector2.One : new XnaVector2(drawnW / source.Width, drawnH / source.Height);
                var origin = new XnaVector2(source.Width * 0.5f, source.Height * 0.5f);
                if (exact)
                    at = new XnaVector2(MathF.Round(at.X - origin.X) + origin.X, MathF.Round(at.Y - origin.Y) + origin.Y);
                box = OpaqueBox(at, origin, scale, SpriteEffects.None, source, opaque, exact);
            }
            else if (source.Width == 1 && source.Height == 1)
            {
                box = new Vector4(at.X - drawnW * 0.5f, at.Y - drawnH * 0.5f, at.X + drawnW * 0.5f, at.Y + drawnH * 0.5f);
            }
            else
            {
                continue;
            }
            // A cover that reaches the window's edge reaches past it: nothing out there is drawn.
            hidingBoxes[hidingCount] = new Vector4(box.X <= 0f ? float.MinValue : box.X, box.Y <= 0f ? float.MinValue : box.Y,
                box.Z >= width ? float.MaxValue : box.Z, box.W >= height ? float.MaxValue : box.W);
            hidingRoots[hidingCount] = Root(sprite.GameObject);
            hidingItems[hidingCount++] = i;
        }
    }

    /// <summary>
    /// Whether item <paramref name="item"/> of <paramref name="obj"/>, its box with a pixel to spare (for snapping and
    /// filtering), lies wholly beneath an opaque picture of another tree drawn after it.
    /// </summary>
    private bool Hidden(Vector4 box, int item, GameObject obj)
    {
        for (var c = 0; c < hidingCount; c++)
        {
            var o = hidingBoxes[c];
            if (hidingItems[c] > item && o.X <= box.X - 1f && o.Y <= box.Y - 1f && o.Z >= box.Z + 1f && o.W >= box.W + 1f
                && !ReferenceEquals(Root(obj), hidingRoots[c]))
                return true;
        }
        return false;
    }

    private static GameObject Root(GameObject obj)
    {
        while (obj.Parent is { } parent)
            obj = parent;
        return obj;
    }
}
