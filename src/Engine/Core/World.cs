using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// One running game: the scene, its objects and components, time, input, resources and the frame loop.
/// Game code reaches it through static facades (Time, Input, SceneManager…) that read <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    static World? current;

    // Equality comparers that the engine's own lists and tables use (a child leaving its parent, a font's kerning),
    // made with the first world: the runtime makes each on its first use, which would otherwise be a frame of play.
    static readonly object[] comparers = [EqualityComparer<Transform>.Default, EqualityComparer<GameObject>.Default, EqualityComparer<uint>.Default];

    /// <summary>
    /// The running world. A host makes its world current when it is created; reading it before any host exists is a
    /// mistake that would otherwise build objects into a world nothing runs, so it fails.
    /// </summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException(
            "no world is running: create a HeadlessHost (tests, --headless) or a DesktopHost first");
        set => current = value;
    }

    internal readonly List<GameObject> roots = new();
    readonly List<Component> updaters = new(), lateUpdaters = new(), fixedUpdaters = new(), guiDrawers = new();
    readonly List<Component> pendingStart = new();
    readonly List<RoutineRun> routines = new(64);
    // Ended routines' states, run again by later starts (a handle's generation tells its own run from a later one).
    // Sized up front: growing them as routines end would be garbage in a frame.
    // Half of each is made with the world, so the first routines of play make no state and no owner's list.
    readonly Stack<RoutineRun> spareRoutines = Filled(64, 32, static () => new RoutineRun());
    // Routine lists of destroyed components, for the next component that starts one: a level's pieces come and go.
    readonly Stack<List<RoutineRun>> spareRoutineLists = Filled(MaxSpareRoutineLists, 32, static () => new List<RoutineRun>(2));
    const int MaxSpareRoutineLists = 64;

    static Stack<T> Filled<T>(int capacity, int count, Func<T> make)
    {
        var stack = new Stack<T>(capacity);
        for (int i = 0; i < count; i++) stack.Push(make());
        return stack;
    }
    readonly List<EngineObject> destroyQueue = new();
    readonly List<EngineSystem> systems = new();
    readonly List<Component> awakened = new();
    bool inFrame;
    int compactCounter;

    public readonly TimeState time = new();
    public readonly InputState input = new();
    public readonly ResourceRegistry resources = new();
    public readonly SceneState scenes = new();
    public PreferencesStore? preferences;

    public int screenWidth = 1080, screenHeight = 1920;
    public bool hasFocus = true;
    public string version = System.Reflection.Assembly.GetEntryAssembly() is { } entry ? PlatformInfo.VersionOf(entry) : "0.0.0";
    public RuntimePlatform platform = PlatformInfo.Current;

    public IReadOnlyList<GameObject> Roots => roots;

    // ---- systems ----

    /// <summary>The world's instance of an engine system (tweening, UI events…), created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        var s = new T();
        s.world = this;
        systems.Add(s);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        s.OnCreated();
        return s;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T t) return t;
        return null;
    }

    // ---- hierarchy bookkeeping ----

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal GameObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject g, string name)
    {
        if (g.destroyed || !g.activeInHierarchy) return null;
        if (g.name == name) return g;
        foreach (var c in g.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the enable or disable hooks, parent before child.</summary>
    internal void RefreshActive(GameObject go)
    {
        if (!go.inScene || go.destroyed) return;
        var parent = go.transform.parentT;
        bool parentActive = parent == null || parent.gameObject.activeCached;
        Propagate(go, parentActive);
    }

    void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelfFlag && !go.destroyed;
        if (now != go.activeCached)
        {
            go.activeCached = now;
            var comps = go.components;
            if (now)
            {
                for (int i = 0; i < comps.Count; i++)
                    if (!comps[i].destroyed && go.activeCached) Activate(comps[i]);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.destroyed) continue;
                    c.StopAllRoutines();
                    if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
                }
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            bool childNow = go.activeCached && child.activeSelfFlag && !child.destroyed;
            if (childNow != child.activeCached) Propagate(child, go.activeCached);
            else if (childNow && child.transform.childCount > 0) Propagate(child, go.activeCached);
        }
    }

    /// <summary>Awake (once) and OnEnable for a component whose object is active in the scene.</summary>
    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            Awaken(c);
            if (c.destroyed || !c.go!.activeCached) return;
        }
        if (c.enabledFlag && !c.enabledCalled)
        {
            c.enabledCalled = true;
            if (c.startParked)
            {
                c.startParked = false;
                pendingStart.Add(c);
            }
            c.OnEnable();
        }
    }

    void Awaken(Component c)
    {
        c.awoken = true;
        c.hooks = HookCache.For(c.GetType());
        awakened.Add(c);
        if ((c.hooks & HookMask.Update) != 0) updaters.Add(c);
        if ((c.hooks & HookMask.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((c.hooks & HookMask.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.hooks & HookMask.GUI) != 0) guiDrawers.Add(c);
        pendingStart.Add(c);
        c.Awake();
    }

    /// <summary>
    /// Awake (once) for every component below <paramref name="go"/>, active or not; OnEnable and Start still wait
    /// for activation. For objects made ahead (pools), whose first hand-out should then do no first-time work.
    /// </summary>
    internal void AwakeAhead(GameObject go)
    {
        if (!go.inScene || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].destroyed && !comps[i].awoken) Awaken(comps[i]);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) AwakeAhead(children[i].gameObject);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.destroyed || c.go == null || !c.go.activeCached) return;
        if (c.enabledFlag) Activate(c);
        else if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
    }

    // ---- destruction ----

    internal void DestroyDeferred(EngineObject obj)
    {
        if (!inFrame) { DestroyNow(obj); return; }
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                var t = go.transform;
                if (t.parentT != null) { t.parentT.children.Remove(t); t.parentT = null; t.MarkWorldDirty(); }
                else RemoveRoot(go);
                break;
            case Transform tr:
                DestroyNow(tr.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.go?.components.Remove(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    void DestroyTree(GameObject go)
    {
        // Children first so that a parent's OnDestroy still sees a consistent object.
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].gameObject);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        go.destroyed = true;
        go.activeCached = false;
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.StopAllRoutines();
        if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
        c.destroyed = true;
        if (c.awoken) c.OnDestroy();
        if (c.routines is { Count: 0 } spare && spareRoutineLists.Count < MaxSpareRoutineLists)
        {
            c.routines = null;
            spareRoutineLists.Push(spare);
        }
    }

    // ---- routines ----

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        if (!owner.isActiveAndEnabled && !(owner.go!.activeInHierarchy))
        {
            Debug.LogWarning($"Routine couldn't be started because the object '{owner.name}' is inactive");
            return default;
        }
        var r = spareRoutines.Count > 0 ? spareRoutines.Pop() : new RoutineRun();
        r.generation++;
        r.owner = owner;
        r.startedFrame = time.frameCount;
        var handle = new Routine(r);
        r.Push(body);
        (owner.routines ??= spareRoutineLists.Count > 0 ? spareRoutineLists.Pop() : new List<RoutineRun>(2)).Add(r);
        Step(r);
        if (r.owner != null) routines.Add(r);
        else spareRoutines.Push(r);
        return handle;
    }

    /// <summary>Advances a routine to its next yield; a yielded enumerator runs nested.</summary>
    static void Step(RoutineRun r)
    {
        while (r.owner != null && r.Top is { } top)
        {
            bool more = top.MoveNext();
            // The step may have stopped its own routine (deactivating or destroying its object clears the stack).
            if (r.owner == null) return;
            if (!more)
            {
                r.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            return;
        }
        if (r.owner != null)
        {
            RemoveRun(r.owner.routines, r);
            r.Stop();
        }
    }

    // By reference: List.Remove would make the run type's equality comparer on the first routine to end.
    internal static void RemoveRun(List<RoutineRun>? list, RoutineRun r)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], r)) { list.RemoveAt(i); return; }
    }

    void ResumeRoutines()
    {
        int frame = time.frameCount;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.owner == null || r.startedFrame == frame) continue;
            Step(r);
        }
        // Ended routines leave the list and wait to be run again.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.owner != null) routines[kept++] = r;
            else spareRoutines.Push(r);
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    // ---- frame ----

    /// <summary>
    /// One frame: input, pointer events, fixed steps, Update, routines, normal tweens, LateUpdate,
    /// late tweens, drawing, then the destruction queued during the frame.
    /// </summary>
    public void RunFrame(float realDt, IFrameDrawer? drawer = null)
    {
        World.Current = this;
        inFrame = true;
        try
        {
            time.BeginFrame(realDt);
            input.BeginFrame();
            for (int i = 0; i < systems.Count; i++) systems[i].OnInput();

            time.fixedAccumulator += time.deltaTime;
            while (time.fixedAccumulator >= time.fixedDeltaTime - 1e-6f)
            {
                time.fixedAccumulator -= time.fixedDeltaTime;
                time.inFixedStep = true;
                try
                {
                    CallFixed();
                    for (int i = 0; i < systems.Count; i++) systems[i].OnFixedStep();
                }
                finally { time.inFixedStep = false; }
            }

            RunPendingStarts();
            CallUpdate(updaters, HookMask.Update);
            ResumeRoutines();
            for (int i = 0; i < systems.Count; i++) systems[i].OnAfterUpdate();
            CallUpdate(lateUpdaters, HookMask.LateUpdate);
            for (int i = 0; i < systems.Count; i++) systems[i].OnAfterLateUpdate();

            if (drawer != null)
            {
                drawer.Draw(this);
            }
            for (int i = 0; i < systems.Count; i++) systems[i].OnEndOfFrame();
        }
        finally
        {
            inFrame = false;
            FlushDestroyQueue();
            scenes.RunPendingLoad(this);
            if (++compactCounter >= 60) { compactCounter = 0; Compact(); }
        }
        // The frame's preference changes go to disk together, or not at all.
        preferences?.Commit();
    }

    /// <summary>Calls OnGUI of every active component; the drawer calls it once per drawn frame.</summary>
    public void DrawGUI()
    {
        int n = guiDrawers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = guiDrawers[i];
            if (c.isActiveAndEnabled) c.OnGUI();
        }
    }

    void RunPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started) continue;
            if (!c.isActiveAndEnabled) continue;
            c.started = true;
            c.Start();
        }
        // Inactive or disabled ones leave the list until enabled again, so they cost nothing per frame.
        pendingStart.RemoveAll(StartedOrParked);
    }

    static readonly Predicate<Component> StartedOrParked = static c =>
    {
        if (c.started || c.destroyed) return true;
        if (c.isActiveAndEnabled) return false;
        c.startParked = true;
        return true;
    };

    void CallUpdate(List<Component> list, HookMask which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.enabledFlag || !c.go!.activeCached) continue;
            if (!c.started)
            {
                // Enabled during this frame after the start pass: Start first, as promised.
                c.started = true;
                c.Start();
                if (c.destroyed || !c.isActiveAndEnabled) continue;
            }
            if (which == HookMask.Update) c.Update();
            else c.LateUpdate();
        }
    }

    void CallFixed()
    {
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedUpdaters[i];
            if (c.destroyed || !c.started || !c.enabledFlag || !c.go!.activeCached) continue;
            c.FixedUpdate();
        }
    }

    void FlushDestroyQueue()
    {
        // Destroying may queue more (OnDestroy calling Destroy); drain until empty.
        while (destroyQueue.Count > 0)
        {
            var obj = destroyQueue[0];
            destroyQueue.RemoveAt(0);
            DestroyNow(obj);
        }
    }

    void Compact()
    {
        updaters.RemoveAll(Destroyed);
        lateUpdaters.RemoveAll(Destroyed);
        fixedUpdaters.RemoveAll(Destroyed);
        guiDrawers.RemoveAll(Destroyed);
        awakened.RemoveAll(Destroyed);
    }

    // Made with the world's first use, not at the first compaction in play.
    static readonly Predicate<Component> Destroyed = static c => c.destroyed;

    // ---- application notifications ----

    public void NotifyFocus(bool focus)
    {
        hasFocus = focus;
        World.Current = this;
        foreach (var c in awakened.ToArray())
            if (c.isActiveAndEnabled && (c.hooks & HookMask.Focus) != 0) c.OnApplicationFocus(focus);
        focusEvent?.Invoke(focus);
        if (!focus) preferences?.Commit();
    }

    public void NotifyPause(bool paused)
    {
        World.Current = this;
        foreach (var c in awakened.ToArray())
            if (c.isActiveAndEnabled && (c.hooks & HookMask.Pause) != 0) c.OnApplicationPause(paused);
        pauseEvent?.Invoke(paused);
        if (paused) preferences?.Commit();
    }

    /// <summary>Destroys every object and system; the world can no longer be used.</summary>
    public void Shutdown()
    {
        World.Current = this;
        foreach (var r in roots.ToArray()) DestroyNow(r);
        foreach (var s in systems) s.OnShutdown();
        systems.Clear();
        // Quitting waits for the disk.
        preferences?.Flush();
        (analytics as AnalyticsLog)?.Flush();
        // A world that has shut down runs nothing: code that still reaches for it is told so.
        if (current == this) current = null;
    }
}

/// <summary>A per-world engine service driven by the frame loop (tweening, UI events, physics…).</summary>
public abstract class EngineSystem
{
    public World world { get; internal set; } = null!;
    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;
    public virtual void OnCreated() { }
    /// <summary>After input is read: the UI delivers pointer events here.</summary>
    public virtual void OnInput() { }
    public virtual void OnFixedStep() { }
    /// <summary>After Update and the routines: normal tweens.</summary>
    public virtual void OnAfterUpdate() { }
    /// <summary>After LateUpdate: late tweens.</summary>
    public virtual void OnAfterLateUpdate() { }
    public virtual void OnEndOfFrame() { }
    public virtual void OnShutdown() { }
}

/// <summary>Draws a world after its late update; the desktop backend implements it.</summary>
public interface IFrameDrawer
{
    void Draw(World world);
}

static class HookCache
{
    static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask For([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(HookMethods)] Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Component.Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) m |= HookMask.LateUpdate;
            if (Overrides(t, nameof(Component.FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(Component.OnApplicationFocus))) m |= HookMask.Focus;
            if (Overrides(t, nameof(Component.OnApplicationPause))) m |= HookMask.Pause;
            if (Overrides(t, nameof(Component.OnGUI))) m |= HookMask.GUI;
            cache[t] = m;
            return m;
        }
    }

    const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes HookMethods =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(HookMethods)] Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi != null && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType;
    }
}
