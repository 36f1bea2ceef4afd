using System.Numerics;

namespace Plumora.Engine;

/// <summary>
/// What the window last drew: each item's visual, its change stamp (<see cref="Visual.Stamp"/>), where it stood
/// and what clipped it, so that a frame whose render list would draw the same picture is neither drawn nor
/// presented. What a visual draws is its stamp's to say; its edges may creep below
/// <see cref="TolerancePixels"/> of a pixel before a move counts as a change; clips and order compare exactly.
/// </summary>
public sealed class DrawnFrame
{
    /// <summary>How far, in screen pixels, a corner may drift from where it was last drawn unnoticed.</summary>
    public const float TolerancePixels = 1f / 16f;

    private Entry[] entries = new Entry[RenderList.StartCapacity];
    private readonly Dictionary<Visual, int> keptIndex = new(RenderList.StartCapacity, ReferenceEqualityComparer.Instance);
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
            if (!keptIndex.TryGetValue(item.Visual, out var k))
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
            keptIndex[item.Visual] = i;
        }
        count = items.Length;
        width = screenWidth;
        height = screenHeight;
    }

    private struct Entry
    {
        private Visual visual;
        private int stamp;
        private Matrix3x2 world;
        private bool clipped;
        private Vector4 clip;

        public static Entry Of(in RenderItem item) =>
            new() { visual = item.Visual, stamp = item.Visual.Stamp, world = item.World, clipped = item.Clipped, clip = item.Clip };

        public readonly bool Matches(in RenderItem item, float ppu) =>
            ReferenceEquals(item.Visual, visual) && item.Visual.Stamp == stamp
            && item.Clipped == clipped && (!clipped || item.Clip == clip)
            && Drift(item.World, item.Visual.Reach) * ppu <= TolerancePixels;

        /// <summary>At most how far, in world units, an edge of what reaches this far from its centre has moved since it was kept.</summary>
        private readonly float Drift(in Matrix3x2 m, Vector2 reach)
        {
            var d = MathF.Abs(m.M31 - world.M31) + MathF.Abs(m.M32 - world.M32)
                + Moved(reach.X, MathF.Abs(m.M11 - world.M11) + MathF.Abs(m.M12 - world.M12))
                + Moved(reach.Y, MathF.Abs(m.M21 - world.M21) + MathF.Abs(m.M22 - world.M22));
            // NaN compares false everywhere, so a broken transform always redraws.
            return float.IsNaN(d) ? float.PositiveInfinity : d;
        }

        // No change of an axis moves nothing, however far what is drawn reaches along it.
        private static float Moved(float reach, float change) => change == 0f ? 0f : reach * change;
    }
}
