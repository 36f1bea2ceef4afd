using System.Numerics;
using Plumora.Engine.Services;

namespace Plumora.Engine;

/// <summary>
/// The keyboard's and the gamepad's way through a scene's controls. The focus stops at the hit areas a press could
/// reach now (focusable, in view, not covered by anything in front, of the top modal layer while one stands), in
/// reading order of their world bounds: line by line from the top, left to right within a line, a scrolling list
/// as one block in its window's place. Tab, the right and down arrows move it on, Shift+Tab, left and up back, and
/// a held key repeats; Return and Space press the focused control by the pointer's own path. A ring shows around
/// it once such a key is used and hides at the next pointer move. When a cover opens over the focused control (a
/// page, a question, an ad) the focus goes into the cover, and back to that control when it closes.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>How long a held key waits before it repeats, and then how often it does.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatEvery = 0.12f;
    /// <summary>In front of everything a scene draws, the house ad's card included.</summary>
    public const float RingZ = -95f;
    private const float Margin = 0.08f;
    // The ring: a bright line on a dark rim, a little outside the control.
    private const float LineWidth = 0.1f;
    private const float RimWidth = 0.06f;
    private const int CoversRemembered = 4;

    private static readonly Color4 LineColor = new(1f, 0.93f, 0.35f, 1f);
    private static readonly Color4 RimColor = new(0.08f, 0.06f, 0.12f, 0.85f);

    private readonly Scene scene;
    private readonly List<Candidate> candidates = new(64);
    // Controls a cover took the focus from, the latest last.
    private readonly GameObject?[] covered = new GameObject?[CoversRemembered];
    private int coveredCount;
    private GameObject? focused;
    private Vector4 focusedSort;
    private Vector4 focusedOwn;
    private bool haveBounds;
    // The control the focus left because it went out of view, while the player has not moved it since.
    private GameObject? comeBack;
    private int repeatCode;
    private float repeatLeft;
    private bool shift;
    private GameObject? ring;
    private readonly SpriteRenderer[] edges = new SpriteRenderer[8];

    public FocusNavigator(Scene scene) => this.scene = scene;

    /// <summary>The control the focus is on (null: none yet).</summary>
    public GameObject? Focused => focused;

    private Input Input => scene.Input;

    private struct Candidate
    {
        public GameObject? Obj;
        public HitArea? Area;
        /// <summary>Where it stands in reading order: its own bounds, or its list's window.</summary>
        public Vector4 Sort;
        public Vector4 Own;
        public int Order;
        public int Line;
    }

    private static bool IsNavigation(int code) =>
        code is KeyCodes.Tab or KeyCodes.Left or KeyCodes.Right or KeyCodes.Up or KeyCodes.Down;

    private static bool IsPress(int code) => code is KeyCodes.Enter or KeyCodes.Space;

    /// <summary>The pointer moved, pressed or turned its wheel: the ring hides until a key is used again.</summary>
    public void PointerUsed() => Input.FocusShown = false;

    /// <summary>
    /// A key went down among the controls of <paramref name="within"/> (null: the whole scene). True when the focus
    /// took it; then <paramref name="press"/> is the control it presses, if any.
    /// </summary>
    public bool TakeKey(int code, GameObject? within, out GameObject? press)
    {
        press = null;
        if (code == KeyCodes.Shift)
        {
            shift = true;
            return false;
        }
        if (IsNavigation(code))
        {
            // A key the window repeats while held comes again without its release: the focus repeats it itself.
            if (code == repeatCode)
                return true;
            repeatCode = code;
            repeatLeft = RepeatDelay;
            Navigate(code, within);
            return true;
        }
        if (!IsPress(code))
            return false;
        if (!Input.FocusShown)
        {
            // Unseen, the focus presses nothing: the key keeps its own control, or shows where the focus is.
            if (scene.KeyTarget(code, within) is not null)
                return false;
            Show(within);
            return true;
        }
        if (focused is not null && IsCandidate(focused, within))
        {
            press = focused;
            comeBack = null;
            return true;
        }
        Recover(within);
        return true;
    }

    public void KeyReleased(int code)
    {
        if (code == KeyCodes.Shift)
            shift = false;
        if (code == repeatCode)
            repeatCode = 0;
    }

    /// <summary>
    /// After the frame: a held key repeats, a focus that can no longer be reached moves on (or back), and the ring
    /// follows the focused control where it now stands.
    /// </summary>
    public void Follow(float dt, GameObject? within)
    {
        if (!Input.FocusShown)
        {
            repeatCode = 0;
            HideRing();
            return;
        }
        if (repeatCode != 0)
        {
            repeatLeft -= dt;
            if (repeatLeft <= 0f)
            {
                repeatLeft += RepeatEvery;
                if (repeatLeft <= 0f)
                    repeatLeft = RepeatEvery;
                Navigate(repeatCode, within);
            }
        }
        if (focused is null || !IsCandidate(focused, within))
            Recover(within);
        else if (comeBack is not null && comeBack != focused && IsCandidate(comeBack, within))
            Focus(comeBack, within);
        PlaceRing();
    }

    private void Show(GameObject? within)
    {
        Input.FocusShown = true;
        if (focused is null || !IsCandidate(focused, within))
            Recover(within);
    }

    private void Navigate(int code, GameObject? within)
    {
        if (!Input.FocusShown)
        {
            // The first key shows the focus where it is; the next ones move it.
            Show(within);
            return;
        }
        comeBack = null;
        if (focused is null || !IsCandidate(focused, within))
        {
            Recover(within);
            return;
        }
        Collect(within, phantom: false);
        var count = candidates.Count;
        var at = IndexOf(focused);
        if (count == 0 || at < 0)
            return;
        var back = code is KeyCodes.Left or KeyCodes.Up || (code == KeyCodes.Tab && shift);
        Focus(candidates[(at + (back ? count - 1 : 1)) % count].Obj!, within);
    }

    /// <summary>
    /// The focused control cannot be reached: back to a control a cover took the focus from, if that can be again;
    /// else into what covers it (its way out first), or on to the control after it in reading order, or to the start.
    /// </summary>
    private void Recover(GameObject? within)
    {
        for (var i = coveredCount - 1; i >= 0; i--)
        {
            var was = covered[i]!;
            if (!IsCandidate(was, within))
                continue;
            Array.Clear(covered, i, coveredCount - i);
            coveredCount = i;
            comeBack = null;
            Focus(was, within);
            return;
        }

        var old = focused;
        var moved = old is not null && old.IsAlive;
        var coverOpened = moved && IsCovered(old!);
        if (coverOpened)
            Remember(old!);
        else if (moved && comeBack is null)
            comeBack = old;

        // Only a control that went out of view hands the focus on to its neighbour: after one that is gone (a card
        // closed by itself, a picker done) the focus starts again, where an impatient Return does no harm.
        Collect(within, phantom: haveBounds && moved && !coverOpened);
        GameObject? pick = null;
        if (coverOpened)
            pick = Keyed(KeyCodes.Escape) ?? Keyed(KeyCodes.Enter) ?? First();
        pick ??= Keyed(KeyCodes.Enter) ?? AfterPhantom() ?? First();
        focused = null;
        if (pick is not null)
            Focus(pick, within);
    }

    private void Remember(GameObject obj)
    {
        // What has gone meanwhile is forgotten.
        var kept = 0;
        for (var i = 0; i < coveredCount; i++)
        {
            if (covered[i] == obj)
                return;
            if (covered[i]!.IsAlive)
                covered[kept++] = covered[i];
        }
        Array.Clear(covered, kept, coveredCount - kept);
        coveredCount = kept;
        if (coveredCount == CoversRemembered)
        {
            Array.Copy(covered, 1, covered, 0, CoversRemembered - 1);
            coveredCount--;
        }
        covered[coveredCount++] = obj;
    }

    private void Focus(GameObject obj, GameObject? within)
    {
        focused = obj;
        if (comeBack == obj)
            comeBack = null;
        if (obj.GetComponent<HitArea>() is not { } area || !Measure(area, within, out var sort, out var own, out var list))
            return;
        focusedSort = sort;
        focusedOwn = own;
        haveBounds = true;
        if (list?.GameObject.GetComponent<IScrollIntoView>() is { } scroller)
            scroller.ScrollIntoView(own, list.WorldRect());
    }

    private GameObject? Keyed(int code)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Area is { } a && a.Key == code)
                return candidates[i].Obj;
        }
        return null;
    }

    private GameObject? First()
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Obj is { } o)
                return o;
        }
        return null;
    }

    /// <summary>The control after the one the focus was on, in reading order (from the start again after the last).</summary>
    private GameObject? AfterPhantom()
    {
        var count = candidates.Count;
        for (var i = 0; i < count; i++)
        {
            if (candidates[i].Obj is not null)
                continue;
            for (var k = 1; k < count; k++)
            {
                if (candidates[(i + k) % count].Obj is { } next)
                    return next;
            }
            return null;
        }
        return null;
    }

    private int IndexOf(GameObject obj)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Obj == obj)
                return i;
        }
        return -1;
    }

    /// <summary>Every control the focus may stop at, in reading order; with the phantom, where the focus last stood.</summary>
    private void Collect(GameObject? within, bool phantom)
    {
        candidates.Clear();
        var components = scene.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not HitArea area || !Measure(area, within, out var sort, out var own, out _))
                continue;
            candidates.Add(new Candidate { Obj = area.GameObject, Area = area, Sort = sort, Own = own, Order = area.GameObject.hierarchyOrder });
        }
        if (phantom)
            candidates.Add(new Candidate { Sort = focusedSort, Own = focusedOwn, Order = int.MaxValue });
        Order();
    }

    private void Order()
    {
        // By top edge first, so that a line is the run of controls whose tops lie above the middle of its first.
        Sort(byLine: false);
        var line = 0;
        var lineMiddle = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.Sort.W <= lineMiddle)
            {
                line++;
                lineMiddle = (c.Sort.Y + c.Sort.W) * 0.5f;
            }
            c.Line = line;
            candidates[i] = c;
        }
        Sort(byLine: true);
    }

    // An insertion sort: a few dozen controls, and nothing allocated.
    private void Sort(bool byLine)
    {
        for (var i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            var j = i - 1;
            while (j >= 0 && Before(c, candidates[j], byLine))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }

    private static bool Before(in Candidate a, in Candidate b, bool byLine)
    {
        if (byLine)
        {
            if (a.Line != b.Line)
                return a.Line < b.Line;
        }
        else if (a.Sort.W != b.Sort.W)
        {
            return a.Sort.W > b.Sort.W;
        }
        if (a.Sort.X != b.Sort.X)
            return a.Sort.X < b.Sort.X;
        // Within a list, its own order.
        if (a.Own.W != b.Own.W)
            return a.Own.W > b.Own.W;
        if (a.Own.X != b.Own.X)
            return a.Own.X < b.Own.X;
        return a.Order < b.Order;
    }

    private bool IsCandidate(GameObject obj, GameObject? within) =>
        obj.IsAlive && obj.GetComponent<HitArea>() is { } area && Measure(area, within, out _, out _, out _);

    /// <summary>Stands in view, where a press on it would go to something else (a page or a card in front).</summary>
    private bool IsCovered(GameObject obj)
    {
        if (obj.GetComponent<HitArea>() is not { } area || !Point(area, out var point, out var list))
            return false;
        var hit = scene.HitTest(point);
        return hit != obj && (list is null || hit is null || !hit.IsDescendantOf(list.GameObject));
    }

    /// <summary>
    /// Whether the focus may stop at <paramref name="area"/> now, and where it stands: its own world bounds, and
    /// for reading order those or its list's window.
    /// </summary>
    private bool Measure(HitArea area, GameObject? within, out Vector4 sort, out Vector4 own, out ClipArea? list)
    {
        sort = own = default;
        list = null;
        if (!area.IsAlive || !area.started || !area.Focusable)
            return false;
        var obj = area.GameObject;
        if (within is not null && obj != within && !obj.IsDescendantOf(within))
            return false;
        if (!Point(area, out var point, out list))
            return false;
        // Where a press there would go: to this control, or (for a control scrolled out of its list's window) to the list.
        var hit = scene.HitTest(point, within);
        if (hit != obj && (list is null || hit is null || !hit.IsDescendantOf(list.GameObject)))
            return false;
        own = Bounds(area);
        sort = list?.WorldRect() ?? own;
        return true;
    }

    /// <summary>
    /// The point a press would reach the control at: its centre, or for a control in a scrolling list the nearest
    /// point of the list's window. False when that is out of view or clipped away.
    /// </summary>
    private bool Point(HitArea area, out Vector2 point, out ClipArea? list)
    {
        var obj = area.GameObject;
        var p = obj.WorldPosition;
        point = new Vector2(p.X, p.Y);
        list = null;
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ClipArea>() is not { } clip || !clip.IsAlive)
                continue;
            var r = clip.WorldRect();
            if (list is null && o.GetComponent<IScrollIntoView>() is not null)
            {
                list = clip;
                point = Vector2.Clamp(point, new Vector2(r.X, r.Y), new Vector2(r.Z, r.W));
            }
            else if (point.X < r.X || point.Y < r.Y || point.X > r.Z || point.Y > r.W)
            {
                return false;
            }
        }
        var halfW = Input.ReferenceWidth * 0.5f / Input.PixelsPerUnit;
        var halfH = Input.ViewHeightUnits * 0.5f;
        return MathF.Abs(point.X) <= halfW && MathF.Abs(point.Y) <= halfH;
    }

    private static Vector4 Bounds(HitArea area)
    {
        var m = area.GameObject.WorldMatrix;
        var hw = area.Width * 0.5f;
        var hh = area.Height * 0.5f;
        var ex = MathF.Abs(m.M11) * hw + MathF.Abs(m.M21) * hh;
        var ey = MathF.Abs(m.M12) * hw + MathF.Abs(m.M22) * hh;
        return new Vector4(m.M41 - ex, m.M42 - ey, m.M41 + ex, m.M42 + ey);
    }

    private void PlaceRing()
    {
        if (focused?.GetComponent<HitArea>() is not { } area)
        {
            HideRing();
            return;
        }
        // Around the control as far as it shows: a row half scrolled out of its list is ringed where it shows.
        var r = Bounds(area);
        for (var o = focused.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ClipArea>() is not { } clip || !clip.IsAlive)
                continue;
            var c = clip.WorldRect();
            r = new Vector4(MathF.Max(r.X, c.X), MathF.Max(r.Y, c.Y), MathF.Min(r.Z, c.Z), MathF.Min(r.W, c.W));
        }
        if (r.Z <= r.X || r.W <= r.Y)
        {
            HideRing();
            return;
        }
        ring ??= BuildRing();
        ring.LocalScale = Vector3.One;
        var left = r.X - Margin - LineWidth * 0.5f;
        var right = r.Z + Margin + LineWidth * 0.5f;
        var bottom = r.Y - Margin - LineWidth * 0.5f;
        var top = r.W + Margin + LineWidth * 0.5f;
        var cx = (left + right) * 0.5f;
        var cy = (bottom + top) * 0.5f;
        var w = right - left;
        var h = top - bottom;
        // The dark rim first (behind), then the bright line: top, bottom, left, right.
        for (var k = 0; k < 2; k++)
        {
            var thick = k == 0 ? LineWidth + 2 * RimWidth : LineWidth;
            Edge(4 * k + 0, cx, top, w + thick, thick);
            Edge(4 * k + 1, cx, bottom, w + thick, thick);
            Edge(4 * k + 2, left, cy, thick, h + thick);
            Edge(4 * k + 3, right, cy, thick, h + thick);
        }
    }

    private void Edge(int i, float x, float y, float w, float h)
    {
        var o = edges[i].GameObject;
        o.LocalPosition = new Vector3(x, y, o.LocalPosition.Z);
        edges[i].Width = w;
        edges[i].Height = h;
    }

    private void HideRing()
    {
        if (ring is not null)
            ring.LocalScale = Vector3.Zero;
    }

    private GameObject BuildRing()
    {
        var root = scene.CreateObject("focus ring");
        root.LocalPosition = new Vector3(0, 0, RingZ);
        for (var i = 0; i < edges.Length; i++)
        {
            var o = scene.CreateObject(i < 4 ? "focus ring rim" : "focus ring line", root);
            o.LocalPosition = new Vector3(0, 0, i < 4 ? 0f : -0.01f);
            edges[i] = o.AddComponent(new SpriteRenderer { Picture = Sprite.Plain, Tint = i < 4 ? RimColor : LineColor });
        }
        return root;
    }
}
