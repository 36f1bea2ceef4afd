using System.Numerics;

namespace Plumora.Engine;

/// <summary>
/// What the window last drew, kept as values (a component's fields change in place), so that a frame whose
/// render list would draw the same picture is neither drawn nor presented. Positions and sizes may creep
/// below <see cref="TolerancePixels"/> of a pixel before it counts as a change; colours compare as the
/// 8-bit values the screen shows; pictures, texts, clips and order compare exactly.
/// </summary>
public sealed class DrawnFrame
{
    /// <summary>How far, in screen pixels, a corner may drift from where it was last drawn unnoticed.</summary>
    public const float TolerancePixels = 1f / 16f;

    private Entry[] entries = new Entry[RenderList.StartCapacity];
    private readonly Dictionary<object, int> keptIndex = new(RenderList.StartCapacity, ReferenceEqualityComparer.Instance);
    private int count = -1;
    private int width;
    private int height;

    /// <summary>The frame after this is drawn whatever it shows (resize, expose, focus, a lost device).</summary>
    public void Invalidate() => count = -1;

    /// <summary>How many items the kept frame holds (0 when there is none).</summary>
    public int KeptCount => Math.Max(0, count);

    /// <summary>
    /// Item by item, what changed since the kept frame, matching items by their component: for each item of
    /// <paramref name="list"/>, the index of its counterpart in the kept frame (-1 for a newcomer) and whether
    /// it looks different or has moved in the drawing order; for each kept item, whether it is gone. False when
    /// the kept frame is of no use (there is none, or the window's size changed): everything is to be drawn.
    /// </summary>
    public bool Diff(RenderList list, int screenWidth, int screenHeight, Span<int> previous, Span<bool> changed, Span<bool> gone)
    {
        if (count < 0 || width != screenWidth || height != screenHeight)
            return false;
        var ppu = screenHeight / Input.ViewHeightUnits;
        var items = list.Items;
        gone[..count].Fill(true);
        var latest = -1;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            object component = item.Sprite is { } s ? s : item.Label!;
            if (!keptIndex.TryGetValue(component, out var k))
            {
                previous[i] = -1;
                changed[i] = true;
                continue;
            }
            previous[i] = k;
            gone[k] = false;
            // One that now comes before an item it used to follow is drawn again, with all it overlaps.
            changed[i] = k < latest || !entries[k].Matches(in item, ppu);
            latest = Math.Max(latest, k);
        }
        return true;
    }

    /// <summary>Whether <paramref name="list"/> on a window of this size would look like the frame last kept.</summary>
    public bool Matches(RenderList list, int screenWidth, int screenHeight)
    {
        if (count != list.Count || width != screenWidth || height != screenHeight)
            return false;
        var ppu = screenHeight / Input.ViewHeightUnits;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (!entries[i].Matches(in items[i], ppu))
                return false;
        }
        return true;
    }

    /// <summary>Keeps <paramref name="list"/> as the frame on screen.</summary>
    public void Keep(RenderList list, int screenWidth, int screenHeight)
    {
        var items = list.Items;
        if (entries.Length < items.Length)
            entries = new Entry[Math.Max(items.Length, entries.Length * 2)];
        keptIndex.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            entries[i] = Entry.Of(in item);
            keptIndex[item.Sprite is { } s ? s : item.Label!] = i;
        }
        count = items.Length;
        width = screenWidth;
        height = screenHeight;
    }

    private struct Entry
    {
        private object? component;
        private Sprite? picture;
        private string? text;
        private Color4 color;
        private float width;
        private float height;
        private float size;
        private float maxWidth;
        private float maxHeight;
        private int flags;
        private Matrix3x2 world;
        private bool clipped;
        private Vector4 clip;

        public static Entry Of(in RenderItem item)
        {
            var e = new Entry { world = item.World, clipped = item.Clipped, clip = item.Clip };
            if (item.Sprite is { } s)
            {
                e.component = s;
                e.picture = s.Picture;
                e.color = s.Tint;
                e.width = s.Width;
                e.height = s.Height;
            }
            else if (item.Label is { } l)
            {
                e.component = l;
                e.text = l.Text;
                e.color = l.Color;
                e.size = l.Size;
                e.maxWidth = l.MaxWidth;
                e.maxHeight = l.MaxHeight;
                e.flags = (int)l.Align | (l.Outline ? 4 : 0) | (l.Bold ? 8 : 0) | (l.Wrap ? 16 : 0);
                // A label's extent is not known here; its line height stands in for it.
                e.width = e.height = l.Size;
            }
            return e;
        }

        public readonly bool Matches(in RenderItem item, float ppu)
        {
            if (item.Clipped != clipped || (clipped && item.Clip != clip))
                return false;
            if (item.Sprite is { } s)
            {
                if (!ReferenceEquals(s, component) || !ReferenceEquals(s.Picture, picture) || !Same(s.Tint, color)
                    || MathF.Sign(s.Width) != MathF.Sign(width) || MathF.Sign(s.Height) != MathF.Sign(height))
                    return false;
                var m = item.World;
                var resized = 0.5f * MathF.Abs(s.Width - width) * (MathF.Abs(m.M11) + MathF.Abs(m.M12))
                    + 0.5f * MathF.Abs(s.Height - height) * (MathF.Abs(m.M21) + MathF.Abs(m.M22));
                return resized * ppu + Drift(m, MathF.Abs(s.Width), MathF.Abs(s.Height)) * ppu <= TolerancePixels;
            }
            if (item.Label is not { } l || !ReferenceEquals(l, component))
                return false;
            var f = (int)l.Align | (l.Outline ? 4 : 0) | (l.Bold ? 8 : 0) | (l.Wrap ? 16 : 0);
            if (f != flags || l.Size != size || l.MaxWidth != maxWidth || l.MaxHeight != maxHeight || !Same(l.Color, color)
                || !(ReferenceEquals(l.Text, text) || string.Equals(l.Text, text, StringComparison.Ordinal)))
                return false;
            // Text is laid out in whole font pixels: any change of its scale or turn redraws it.
            return item.World.M11 == world.M11 && item.World.M12 == world.M12 && item.World.M21 == world.M21 && item.World.M22 == world.M22
                && Drift(item.World, 0f, 0f) * ppu <= TolerancePixels;
        }

        /// <summary>At most how far, in world units, a corner of a w x h box has moved since it was kept.</summary>
        private readonly float Drift(in Matrix3x2 m, float w, float h)
        {
            var d = MathF.Abs(m.M31 - world.M31) + MathF.Abs(m.M32 - world.M32)
                + 0.5f * w * (MathF.Abs(m.M11 - world.M11) + MathF.Abs(m.M12 - world.M12))
                + 0.5f * h * (MathF.Abs(m.M21 - world.M21) + MathF.Abs(m.M22 - world.M22));
            // NaN compares false everywhere, so a broken transform always redraws.
            return float.IsNaN(d) ? float.PositiveInfinity : d;
        }

        private static bool Same(Color4 a, Color4 b) =>
            Byte(a.R * a.A) == Byte(b.R * b.A) && Byte(a.G * a.A) == Byte(b.G * b.A) && Byte(a.B * a.A) == Byte(b.B * b.A) && Byte(a.A) == Byte(b.A);

        private static int Byte(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
