using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of every component. The engine calls the hooks: Awake once when the object first becomes active
/// in the scene, OnEnable/OnDisable as it becomes active and enabled or stops being so, Start once before
/// the first Update, Update/LateUpdate/FixedUpdate every frame, OnDestroy when it is destroyed.
/// </summary>
/// <remarks>
/// Every subclass keeps its constructors, fields and methods in trimmed builds: Instantiate creates and copies
/// it by its run-time type, hook discovery and authored UI events find its methods by name.
/// </remarks>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : EngineObject
{
    internal GameObject? go;
    internal bool awoken, started, enabledFlag = true, enabledCalled;
    /// <summary>Awake but not started, and off the start list while inactive or disabled (enabling puts it back).</summary>
    internal bool startParked;
    internal List<RoutineRun>? routines;
    internal HookMask hooks;

    // Looked up when made (with the level, or a pool's element made ahead) rather than at first activation in play.
    protected Component() => hooks = HookCache.For(GetType());

    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public GameObject gameObject { get => go!; internal set => go = value; }
    public Transform transform => go!.transform;

    public override string name { get => go?.name ?? ""; set { if (go != null) go.name = value; } }
    public string tag => go!.tag;

    /// <summary>Enabled components receive the update hooks; transforms are always enabled.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            go?.world.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && go != null && go.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Immediate-mode overlay drawing (diagnostics); called once per drawn frame.</summary>
    protected internal virtual void OnGUI() { }

    public T? GetComponent<T>() where T : class => go!.GetComponent<T>();
    public Component? GetComponent(Type type) => go!.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => go!.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => go!.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => go!.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => go!.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => go!.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => go!.GetComponentsInParent<T>(includeInactive);

    /// <summary>Starts a frame-stepped routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => go!.world.StartRoutine(this, routine);

    public void StopRoutine(Routine? handle)
    {
        if (handle is { } h) h.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Focus = 8,
    Pause = 16,
    GUI = 32,
}

/// <summary>
/// Handle of a frame-stepped routine. The engine reuses the state behind a finished or stopped routine, so a
/// handle carries the generation it was issued for: once its routine has ended, the handle reports it as not
/// running and stopping it does nothing, whatever runs in that state since. <c>default</c> is no routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    readonly RoutineRun? run;
    readonly int generation;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        generation = run.generation;
    }

    public bool IsRunning => run != null && run.generation == generation && run.owner != null;

    internal void Stop()
    {
        if (!IsRunning) return;
        // Off its owner's list too: the state may run another component's routine next.
        World.RemoveRun(run!.owner!.routines, run);
        run.Stop();
    }

    public bool Equals(Routine other) => run == other.run && generation == other.generation;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(run, generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The state of one running routine; the world keeps the ended ones to run later routines in.</summary>
internal sealed class RoutineRun
{
    internal Component? owner;
    internal int startedFrame;
    /// <summary>Counts the routines this state has run, so that handles of earlier ones go stale.</summary>
    internal int generation;
    // The running enumerator, and the ones it is nested in.
    IEnumerator? top;
    Stack<IEnumerator>? outer;

    internal IEnumerator? Top => top;

    internal void Push(IEnumerator e)
    {
        if (top != null) (outer ??= new Stack<IEnumerator>(2)).Push(top);
        top = e;
    }

    internal void Pop() => top = outer != null && outer.Count > 0 ? outer.Pop() : null;

    internal void Stop()
    {
        owner = null;
        top = null;
        outer?.Clear();
    }
}
