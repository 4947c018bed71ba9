using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A scene object: a name, an active flag, a layer, a transform and components.</summary>
public class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);

    /// <summary>How many components the object carries, its transform first.</summary>
    public int componentCount => components.Count;

    /// <summary>The component at <paramref name="index"/> in the order they were added (0 is the transform).</summary>
    public Component GetComponentAtIndex(int index) => components[index];
    internal bool activeSelfFlag = true;
    internal bool activeCached;
    internal bool persistent;
    internal bool inScene;
    internal World world;

    public Transform transform { get; private set; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>A new object in the current scene, at the root.</summary>
    public GameObject(string name = "GameObject") : this(name, inScene: true, rect: false) { }

    /// <summary>A new object in the current scene carrying the given components.</summary>
    [RequiresUnreferencedCode("Component types in an array lose their constructors in a trimmed build; use AddComponent<T>.")]
    public GameObject(string name, params Type[] componentTypes) : this(name, true, componentTypes.Contains(typeof(RectTransform)))
    {
        foreach (var t in componentTypes)
            if (t != typeof(Transform) && t != typeof(RectTransform)) AddComponent(t);
    }

    internal GameObject(string name, bool inScene, bool rect)
    {
        this.name = name;
        world = World.Current;
        this.inScene = inScene;
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        components.Add(transform);
        activeCached = inScene;
        if (inScene) world.AddRoot(this);
    }

    /// <summary>A template object: a prototype outside the scene on which no hooks run; copy it with Instantiate.</summary>
    public static GameObject CreateTemplate(string name, bool rect = false) => new(name, false, rect);

    /// <summary>A new UI object (carrying a RectTransform) in the scene, or in a template when parent is one.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent == null || parent.gameObject.inScene, true);
        if (parent != null) go.transform.SetParent(parent, false);
        go.layer = parent?.gameObject.layer ?? 5;
        return go;
    }

    /// <summary>A new object under the given parent (a template child when the parent is a template).</summary>
    public static GameObject Create(string name, Transform? parent, bool rect = false)
    {
        var go = new GameObject(name, parent == null || parent.gameObject.inScene, rect);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and under active parents, and part of the scene.</summary>
    public bool activeInHierarchy => activeCached && !destroyed;

    /// <summary>True for objects of a template (not part of the scene).</summary>
    public bool isTemplate => !inScene;

    public bool isPersistent => transform.root.gameObject.persistent;

    /// <summary>
    /// Runs Awake now on every component of this object and below that has not had it, though inactive
    /// (OnEnable and Start wait for activation): for objects made ahead, such as a pool's.
    /// </summary>
    public void AwakeAhead() => world.AwakeAhead(this);

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        world.RefreshActive(this);
    }

    /// <summary>What AddComponent needs of a component type: a trimmed build keeps its constructors.</summary>
    public const DynamicallyAccessedMemberTypes Constructors =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    public T AddComponent<[DynamicallyAccessedMembers(Constructors)] T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent([DynamicallyAccessedMembers(Constructors)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component class", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (activeInHierarchy) world.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && inScene) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelfFlag) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && inScene && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && inScene && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (c is T x && !c.destroyed) result.Add(x);
        }
        return result.ToArray();
    }

    /// <summary>First live scene object with this name (roots first, then depth-first).</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>Every live, active component of class T in the scene, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in World.Current.roots)
            if (!root.destroyed) root.CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in World.Current.roots)
        {
            if (root.destroyed) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}
