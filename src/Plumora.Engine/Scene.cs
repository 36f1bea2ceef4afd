using System.Numerics;
using Plumora.Engine.Services;

namespace Plumora.Engine;

/// <summary>
/// A running scene: its objects, its components and the frame loop that drives them.
/// One frame: start new components; deliver pointer and key presses; run every live frame step
/// in scene order; apply the destroys that are due. The engine then switches scene if asked and draws.
/// While a <see cref="ModalLayer"/> stands, a frame does all that for the layer's subtree alone.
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
    /// <summary>Objects were taken out: the lists are cleared of them at the frame's end.</summary>
    private bool deadPending;

    // Modal layers, in the order they were made; the last one standing takes the input.
    private readonly List<ModalLayer> layers = [];
    // What the game is to get in its next frame, from frames a layer held: releases it is owed.
    private readonly List<InputEvent> heldBack = [];
    private bool releaseHeldBack;
    private GameObject? layerPressed;
    private readonly Dictionary<int, GameObject> layerKeys = [];
    /// <summary>A component may wait to start in a layer: one was made, or an object moved, while a layer was about.</summary>
    private bool layerStartsDue;
    /// <summary>Seconds the pointer is still kept from the game after a layer closed.</summary>
    private float guardLeft;

    // Kept to the scene: a component reaches the engine only through what the scene offers, so a scene switch
    // or a quit is always a request that the engine carries out at its one point in the frame.
    private readonly Engine engine;
    private readonly FocusNavigator focus;

    internal Scene(Engine engine, int number)
    {
        this.engine = engine;
        Number = number;
        focus = new FocusNavigator(this);
    }

    public int Number { get; }

    /// <summary>Seconds the scene's game has run, summed from frame times: it stands still under a modal layer.</summary>
    public double Clock { get; private set; }
    /// <summary>The frame's delta time in seconds (already capped by the engine), under a modal layer too.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Frames the scene's game has run: those a modal layer stood through do not count.</summary>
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
    /// <summary>The player's statistics: a store of their own beside the game's, never part of it.</summary>
    public IPreferences Stats => engine.Stats;
    public ICalendar Calendar => engine.Calendar;
    public INotices Notices => engine.Notices;
    public IClipboard Clipboard => engine.Clipboard;
    /// <summary>The game's store and statistics to hand on or replace; null in a host that keeps none.</summary>
    public Store.SavedGame? SavedGame => engine.SavedGame;
    public int ScreenWidth => engine.ScreenWidth;
    public int ScreenHeight => engine.ScreenHeight;

    /// <summary>The control the keyboard's focus is on (null: none yet); <see cref="Input.FocusShown"/> says whether its ring shows.</summary>
    public GameObject? Focused => focus.Focused;

    internal List<Component> AllComponents => components;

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
        else if (component is ModalLayer layer)
            layers.Add(layer);
        layerStartsDue |= layers.Count > 0;
    }

    /// <summary>An object changed parents: a component waiting to start may now be in a layer.</summary>
    internal void Reparented() => layerStartsDue |= layers.Count > 0;

    /// <summary>
    /// One frame of <paramref name="events"/>, which it leaves holding what the game was given. False when a modal
    /// layer stood through the frame, so the game ran none of it.
    /// </summary>
    internal bool Frame(float dt, List<InputEvent> events)
    {
        if (TopLayer() is { } standing && !LayerFrame(dt, events))
        {
            focus.Follow(dt, TopLayer()?.GameObject ?? standing.GameObject);
            return false;
        }
        TakeHeldBack(events);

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
        guardLeft = MathF.Max(0f, guardLeft - dt);
        focus.Follow(dt, TopLayer()?.GameObject);
        return true;
    }

    /// <summary>The layer that takes the input: the last one made that still stands.</summary>
    private ModalLayer? TopLayer()
    {
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i].Stands)
                return layers[i];
        }
        return null;
    }

    /// <summary>Whether the object is part of a standing layer's subtree.</summary>
    private bool InLayer(GameObject obj)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.Stands && (obj == layer.GameObject || obj.IsDescendantOf(layer.GameObject)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A frame under a layer: its components start, take the input and step; the clock and the frame count stand
    /// still. True when the layer was closed by its input: the events after that are left for the game's frame.
    /// </summary>
    private bool LayerFrame(float dt, List<InputEvent> events)
    {
        DeltaTime = dt;
        RunLayerStarts();
        var delivered = 0;
        while (delivered < events.Count && TopLayer() is { } layer)
            DeliverUnder(layer, events[delivered++]);
        if (TopLayer() is null)
        {
            events.RemoveRange(0, delivered);
            return true;
        }
        events.Clear();
        // The layers' own frame steps, in their hierarchy order: a frame under a layer costs what the layer holds.
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i].Stands && !InnerLayer(i))
                StepLayer(layers[i].GameObject);
        }
        // Only what the layer destroyed now comes due: the game's timed destroys wait on a clock that stands.
        ApplyDestroys();
        return false;
    }

    /// <summary>Layer <paramref name="index"/> lies in another standing layer, whose walk steps it.</summary>
    private bool InnerLayer(int index)
    {
        var obj = layers[index].GameObject;
        for (var i = 0; i < layers.Count; i++)
        {
            var other = layers[i];
            if (i != index && other.Stands && (obj.IsDescendantOf(other.GameObject) || (obj == other.GameObject && i < index)))
                return true;
        }
        return false;
    }

    private void StepLayer(GameObject obj)
    {
        if (!obj.IsAlive)
            return;
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is FrameStepComponent { started: true, alive: true } c)
                engine.Guard(c, GuardStep.Frame);
        }
        for (var i = 0; i < obj.ChildCount; i++)
            StepLayer(obj.GetChild(i));
    }

    private void RunLayerStarts()
    {
        if (!layerStartsDue)
            return;
        layerStartsDue = false;
        var kept = 0;
        // A start may add components; they are met further on, in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsAlive && InLayer(c.GameObject))
                StartOne(c);
            else
                pendingStart[kept++] = c;
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    /// <summary>The game holds a press whose release has not been delivered or held back for it.</summary>
    private bool GameHoldsPress => Input.PointerHeld && !releaseHeldBack;

    private void DeliverUnder(ModalLayer layer, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.PointerMove or InputKind.Wheel:
                focus.PointerUsed();
                break;
            case InputKind.PointerDown:
                focus.PointerUsed();
                if (layerPressed is not null)
                    Release(ref layerPressed);
                layerPressed = HitTest(Input.ToWorld(e.X, e.Y), layer.GameObject);
                if (layerPressed is not null)
                    Press(layerPressed);
                break;
            case InputKind.PointerUp:
                Release(ref layerPressed);
                if (GameHoldsPress)
                {
                    heldBack.Add(e);
                    releaseHeldBack = true;
                }
                break;
            case InputKind.KeyDown:
                if (layerKeys.ContainsKey(e.Code))
                    break;
                if (focus.TakeKey(e.Code, layer.GameObject, out var focused))
                {
                    if (focused is not null)
                    {
                        layerKeys[e.Code] = focused;
                        Press(focused);
                    }
                    break;
                }
                if (FindKeyTarget(e.Code, layer.GameObject) is { } bound)
                {
                    layerKeys[e.Code] = bound;
                    Press(bound);
                }
                break;
            case InputKind.KeyUp:
                focus.KeyReleased(e.Code);
                if (layerKeys.Remove(e.Code, out var held))
                    Release(ref held!);
                heldBack.Add(e);
                break;
        }
    }

    /// <summary>
    /// The game's frame gets first what frames under a layer held back for it; then, while the guard after a
    /// layer lasts, the pointer's events are kept from it, but for the release of a press it holds.
    /// </summary>
    private void TakeHeldBack(List<InputEvent> events)
    {
        var owed = heldBack.Count;
        if (owed > 0)
        {
            events.InsertRange(0, heldBack);
            heldBack.Clear();
            releaseHeldBack = false;
        }
        if (guardLeft <= 0f)
            return;
        var holds = Input.PointerHeld;
        var kept = 0;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var kind = e.Kind;
            if (i >= owed && (kind is InputKind.PointerDown or InputKind.PointerMove or InputKind.Wheel || (kind == InputKind.PointerUp && !holds)))
                continue;
            if (kind == InputKind.PointerUp)
                holds = false;
            events[kept++] = e;
        }
        events.RemoveRange(kept, events.Count - kept);
    }

    internal void LayerClosed(ModalLayer layer)
    {
        guardLeft = MathF.Max(guardLeft, float.IsFinite(layer.GuardSeconds) ? layer.GuardSeconds : 0f);
        RemoveNow(layer.GameObject);
    }

    /// <summary>Takes an object and its descendants out now: nothing of them is hit, stepped or drawn from here on.</summary>
    private void RemoveNow(GameObject target)
    {
        if (!target.IsAlive)
            return;
        LiveObjectCount -= target.CountSubtree();
        target.MarkDead();
        target.DetachFromParent();
        deadPending = true;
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
                focus.PointerUsed();
                Input.PointerX = e.X;
                Input.PointerY = e.Y;
                break;
            case InputKind.PointerDown:
                focus.PointerUsed();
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
                if (focus.TakeKey(e.Code, null, out var focused))
                {
                    Input.KeyPressed(e.Code, taken: true);
                    if (focused is not null)
                    {
                        keyPressed[e.Code] = focused;
                        Press(focused);
                    }
                    break;
                }
                var bound = FindKeyTarget(e.Code);
                // A key that presses a control is that control's: a frame step watching the same key (the back key)
                // does not also see it, so a page's close button on Escape closes the page and leaves the scene be.
                Input.KeyPressed(e.Code, taken: bound is not null);
                if (bound is not null)
                {
                    keyPressed[e.Code] = bound;
                    Press(bound);
                }
                break;
            case InputKind.KeyUp:
                focus.KeyReleased(e.Code);
                Input.KeyReleased(e.Code);
                if (keyPressed.Remove(e.Code, out var held))
                    Release(ref held!);
                // A key that pressed a layer's control and outlived the layer: that control's press ends too.
                if (layerKeys.Remove(e.Code, out var layerHeld))
                    Release(ref layerHeld!);
                break;
            case InputKind.Wheel:
                focus.PointerUsed();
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
    public GameObject? HitTest(Vector2 world) => HitTest(world, null);

    /// <summary>As <see cref="HitTest(Vector2)"/>, among the hit areas of <paramref name="within"/>'s subtree (null: all).</summary>
    internal GameObject? HitTest(Vector2 world, GameObject? within)
    {
        NumberHierarchy();
        GameObject? best = null;
        float bestZ = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not HitArea area || !area.IsAlive || !area.started || !Within(area.GameObject, within))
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

    /// <summary>The control that <paramref name="code"/> presses now among <paramref name="within"/>'s (null: all), if any.</summary>
    internal GameObject? KeyTarget(int code, GameObject? within) => FindKeyTarget(code, within);

    private GameObject? FindKeyTarget(int code, GameObject? within = null)
    {
        hitScratch.Clear();
        var halfW = Input.ReferenceWidth * 0.5f / Input.PixelsPerUnit;
        var halfH = Input.ViewHeightUnits * 0.5f;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not HitArea area || (area.Key != code && area.AltKey != code) || !area.IsAlive || !area.started || !Within(area.GameObject, within))
                continue;
            // A control moved out of view (hidden) does not answer its key.
            var p = area.GameObject.WorldPosition;
            if (MathF.Abs(p.X) > halfW || MathF.Abs(p.Y) > halfH || !InsideClips(area.GameObject, new Vector2(p.X, p.Y)))
                continue;
            // A key obeys what covers the control as a press there would: under a covering panel it does nothing.
            if (HitTest(new Vector2(p.X, p.Y), within) != area.GameObject)
                continue;
            return area.GameObject;
        }
        return null;
    }

    private static bool Within(GameObject obj, GameObject? root) => root is null || obj == root || obj.IsDescendantOf(root);

    /// <summary>Numbers every object in hierarchy order (depth first, roots in creation order).</summary>
    internal void NumberHierarchy()
    {
        var n = 0;
        for (var i = 0; i < roots.Count; i++)
            n = roots[i].Number(n);
    }

    private void ApplyDestroys()
    {
        for (var i = destroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = destroys[i];
            if (due > Clock + 1e-9)
                continue;
            destroys.RemoveAt(i);
            RemoveNow(target);
        }
        if (deadPending)
        {
            deadPending = false;
            RemoveDead(components);
            RemoveDead(stepping);
            RemoveDead(layers);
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
