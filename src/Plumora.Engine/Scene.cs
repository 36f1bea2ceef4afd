using System.Numerics;
using Plumora.Engine.Services;

namespace Plumora.Engine;

/// <summary>
/// A running scene: its objects, its components and the frame loop that drives them.
/// One frame: start new components; deliver pointer and key presses; run every live frame step
/// in scene order; apply the destroys that are due. The engine then switches scene if asked and draws.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    // Only the components that have a frame step of their own: pictures, labels and hit areas have none.
    private readonly List<FrameStepComponent> stepping = [];
    private readonly List<Component> startOrder = [];
    private readonly List<(GameObject Target, double Due)> destroys = [];
    private readonly List<HitArea> hitScratch = [];
    private readonly Dictionary<int, GameObject> keyPressed = [];
    private GameObject? pointerPressed;
    private bool firstStart = true;

    // Kept to the scene: a component reaches the engine only through what the scene offers, so a scene switch
    // or a quit is always a request that the engine carries out at its one point in the frame.
    private readonly Engine engine;

    internal Scene(Engine engine, int number)
    {
        this.engine = engine;
        Number = number;
    }

    public int Number { get; }

    /// <summary>Seconds since the scene began, summed from frame times.</summary>
    public double Clock { get; private set; }
    /// <summary>The frame's delta time in seconds (already capped by the engine).</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public Input Input => engine.Input;
    public IPreferences Prefs => engine.Prefs;
    public IRandomSource Random => engine.Random;
    public ILog Log => engine.Log;
    public IAdvertising Ads => engine.Ads;
    public IAudio Audio => engine.Audio;
    /// <summary>The advertising service's settings (its game identifier), from the program's settings.</summary>
    public AdSettings AdSettings => engine.AdSettings;
    public IPlayerSettings Settings => engine.Settings;
    public int ScreenWidth => engine.ScreenWidth;
    public int ScreenHeight => engine.ScreenHeight;

    public int RootCount => roots.Count;
    public GameObject GetRoot(int index) => roots[index];
    public int ComponentCount => components.Count;
    public int LiveObjectCount { get; private set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        LiveObjectCount++;
        if (parent is null)
            roots.Add(obj);
        else
            obj.SetParentInitial(parent);
        return obj;
    }

    /// <summary>Builds the template's tree in this scene and returns its root.</summary>
    public GameObject Instantiate(Template template) => template.Build(this);

    /// <summary>Destroys the object and its descendants after <paramref name="delay"/> seconds (0: at the end of this frame).</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (!target.IsAlive)
            return;
        var d = float.IsFinite(delay) && delay > 0 ? delay : 0;
        destroys.Add((target, Clock + d));
    }

    /// <summary>Components named here start first, in this order; the others follow in creation order.</summary>
    public void SetStartOrder(params Component[] order)
    {
        startOrder.Clear();
        startOrder.AddRange(order);
    }

    public void LoadScene(int number) => engine.RequestScene(number);
    public void Quit() => engine.RequestQuit();
    public void OpenUrl(string url) => engine.OpenUrl(url);

    /// <summary>The first live component of type T in the scene, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && components[i].IsAlive)
                return found;
        }
        return null;
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal void Register(Component component)
    {
        components.Add(component);
        pendingStart.Add(component);
        if (component is FrameStepComponent stepped)
            stepping.Add(stepped);
    }

    internal void Frame(float dt, List<InputEvent> events)
    {
        DeltaTime = dt;
        Clock += dt;
        FrameCount++;

        RunStarts();
        Input.BeginFrame();
        for (var i = 0; i < events.Count; i++)
            Deliver(events[i]);

        var count = stepping.Count;
        for (var i = 0; i < count; i++)
        {
            var c = stepping[i];
            if (c.started && c.alive)
                engine.Guard(c, GuardStep.Frame);
        }

        ApplyDestroys();
    }

    private void RunStarts()
    {
        if (firstStart)
        {
            firstStart = false;
            for (var i = 0; i < startOrder.Count; i++)
                StartOne(startOrder[i]);
        }
        // Components made by start-up steps start in the same pass, before their first frame step.
        for (var i = 0; i < pendingStart.Count; i++)
            StartOne(pendingStart[i]);
        pendingStart.Clear();
    }

    private void StartOne(Component c)
    {
        if (c.started || !c.alive)
            return;
        c.started = true;
        engine.Guard(c, GuardStep.Start);
    }

    private void Deliver(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerMove:
                Input.PointerX = e.X;
                Input.PointerY = e.Y;
                break;
            case InputKind.PointerDown:
                Input.PointerX = e.X;
                Input.PointerY = e.Y;
                Input.PointerHeld = true;
                if (pointerPressed is not null)
                    Release(ref pointerPressed);
                pointerPressed = HitTest(Input.ToWorld(e.X, e.Y));
                if (pointerPressed is not null)
                    Press(pointerPressed);
                break;
            case InputKind.PointerUp:
                Input.PointerX = e.X;
                Input.PointerY = e.Y;
                Input.PointerHeld = false;
                Release(ref pointerPressed);
                break;
            case InputKind.KeyDown:
                if (Input.KeyHeld(e.Code))
                    break;
                Input.KeyPressed(e.Code);
                var bound = FindKeyTarget(e.Code);
                if (bound is not null)
                {
                    keyPressed[e.Code] = bound;
                    Press(bound);
                }
                break;
            case InputKind.KeyUp:
                Input.KeyReleased(e.Code);
                if (keyPressed.Remove(e.Code, out var held))
                    Release(ref held!);
                break;
            case InputKind.Wheel:
                Input.PointerX = e.X;
                Input.PointerY = e.Y;
                Input.Wheel += e.Code == 0 ? 1 : e.Code;
                break;
        }
    }

    private void Press(GameObject target)
    {
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c.started && c.alive)
                engine.Guard(c, GuardStep.Press);
        }
    }

    private void Release(ref GameObject? target)
    {
        var t = target;
        target = null;
        if (t is null || !t.IsAlive)
            return;
        for (var i = 0; i < t.ComponentCount; i++)
        {
            var c = t.GetComponentAt(i);
            if (c.started && c.alive)
                engine.Guard(c, GuardStep.Release);
        }
    }

    /// <summary>The front-most live hit area under a world point: nearest z first, then the later in hierarchy order.</summary>
    public GameObject? HitTest(Vector2 world)
    {
        NumberHierarchy();
        GameObject? best = null;
        float bestZ = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not HitArea area || !area.IsAlive || !area.started)
                continue;
            if (!area.Contains(world) || !InsideClips(area.GameObject, world))
                continue;
            var z = area.GameObject.WorldPosition.Z;
            if (best is null || z < bestZ || (z == bestZ && area.GameObject.hierarchyOrder > best.hierarchyOrder))
            {
                best = area.GameObject;
                bestZ = z;
            }
        }
        return best;
    }

    private static bool InsideClips(GameObject obj, Vector2 world)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            var clip = p.GetComponent<ClipArea>();
            if (clip is null)
                continue;
            var r = clip.WorldRect();
            if (world.X < r.X || world.Y < r.Y || world.X > r.Z || world.Y > r.W)
                return false;
        }
        return true;
    }

    private GameObject? FindKeyTarget(int code)
    {
        hitScratch.Clear();
        var halfW = Input.ReferenceWidth * 0.5f / Input.PixelsPerUnit;
        var halfH = Input.ViewHeightUnits * 0.5f;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not HitArea area || area.Key != code || !area.IsAlive || !area.started)
                continue;
            // A control moved out of view (hidden) does not answer its key.
            var p = area.GameObject.WorldPosition;
            if (MathF.Abs(p.X) > halfW || MathF.Abs(p.Y) > halfH || !InsideClips(area.GameObject, new Vector2(p.X, p.Y)))
                continue;
            // A key obeys what covers the control as a press there would: under a modal layer it does nothing.
            if (HitTest(new Vector2(p.X, p.Y)) != area.GameObject)
                continue;
            return area.GameObject;
        }
        return null;
    }

    /// <summary>Numbers every object in hierarchy order (depth first, roots in creation order).</summary>
    internal void NumberHierarchy()
    {
        var n = 0;
        for (var i = 0; i < roots.Count; i++)
            n = roots[i].Number(n);
    }

    private void ApplyDestroys()
    {
        if (destroys.Count == 0)
            return;
        var removedAny = false;
        for (var i = destroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = destroys[i];
            if (due > Clock + 1e-9)
                continue;
            destroys.RemoveAt(i);
            if (!target.IsAlive)
                continue;
            LiveObjectCount -= target.CountSubtree();
            target.MarkDead();
            target.DetachFromParent();
            removedAny = true;
        }
        if (removedAny)
        {
            RemoveDead(components);
            RemoveDead(stepping);
        }
    }

    // In place and in order, without a predicate: a delegate made at the scene's first destroy would be
    // an allocation in the middle of play.
    private static void RemoveDead<T>(List<T> list) where T : Component
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].alive)
                list[kept++] = list[i];
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    internal void End()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.started && c.alive)
                engine.Guard(c, GuardStep.End);
        }
    }

    public int PendingDestroyCount => destroys.Count;
}
