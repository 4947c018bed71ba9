using System.Reflection;

namespace Engine.UI;

/// <summary>
/// An authored event, such as a button's click: a list of calls bound when the scene or a template is built,
/// plus listeners added at run time. A persistent call names a target component and one of its parameterless methods,
/// so copies made by Instantiate call their own copied targets; a run-time listener is a plain delegate.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    [Serializable]
    public sealed class PersistentCall
    {
        public EngineObject? target;
        public string methodName = "";

        // The method bound to its target as a delegate, made when bound (a copy, whose target differs, makes its
        // own once): calling it makes nothing, where reflection's first calls build their invoker.
        [NonSerialized] internal Action? bound;

        internal Action Bound(Component component)
        {
            if (bound == null || !ReferenceEquals(bound.Target, component))
                bound = FindMethod(component, methodName).CreateDelegate<Action>(component);
            return bound;
        }
    }

    public List<PersistentCall> persistentCalls = new();
    List<Action>? listeners;

    static readonly Dictionary<(Type, string), MethodInfo> methods = new();

    /// <summary>Binds a parameterless method of <paramref name="target"/> by name; fails at once when there is no such method.</summary>
    public void AddPersistentListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Components keep their methods in trimmed builds; other objects need not.
        if (target is not Component component)
            throw new ArgumentException($"{target.GetType().Name} is not a component: an event calls a method of a component", nameof(target));
        var call = new PersistentCall { target = target, methodName = methodName };
        call.Bound(component);
        persistentCalls.Add(call);
    }

    public void AddListener(Action listener) => (listeners ??= new List<Action>(2)).Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Removes the run-time listeners; persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners?.Clear();

    public int persistentCallCount => persistentCalls.Count;
    public int listenerCount => listeners?.Count ?? 0;

    /// <summary>Runs the persistent calls in order (skipping destroyed targets), then the run-time listeners.</summary>
    public void Invoke()
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            if (!call.target.IsAlive() || call.target is not Component target) continue;
            call.Bound(target)();
        }
        if (listeners == null) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    static MethodInfo FindMethod(Component target, string name) => FindMethod(target.GetType(), name);

    static MethodInfo FindMethod(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
            System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
            System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new ArgumentException($"{type.Name} has no parameterless method '{name}' to bind to an event", nameof(name));
            methods[(type, name)] = m;
            return m;
        }
    }
}
