using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Corvid.Core;

/// <summary>
/// The start-up step: runs the static <c>Initialize()</c> of every <see cref="IAutoLoadable"/> class of the
/// game module, once per world, before the first scene is loaded. The framework's own steps keep a fixed
/// order (settings, pools, application manager, tweening, log manager); a build without one of them runs
/// the others in the same relative order, and any further auto-loadable class runs after them.
/// </summary>
public static class AutoLoader
{
    public const string InitializerName = "Initialize";

    /// <summary>
    /// The framework's steps by full class name. The pools step is looked up by name so that the pools
    /// module only has to implement <see cref="IAutoLoadable"/> with a static <c>Initialize()</c> to take
    /// its place as the second step.
    /// </summary>
    public static readonly IReadOnlyList<string> FixedOrder = new[]
    {
        "Corvid.Scriptable.ScriptableManager",
        "Corvid.Pool.PoolsManager",
        "Corvid.Core.ApplicationManagerLoader",
        "Corvid.Core.TweenManager",
        "Corvid.Core.CorvidLogManagerLoader",
    };

    static readonly ConditionalWeakTable<World, object> loadedWorlds = new();
    static (Type type, Action init)[]? steps;

    /// <summary>The auto-loadable classes in the order their initialisers run.</summary>
    public static IReadOnlyList<Type> InitializerOrder
    {
        get
        {
            var s = Steps();
            var types = new Type[s.Length];
            for (int i = 0; i < s.Length; i++) types[i] = s[i].type;
            return types;
        }
    }

    /// <summary>Whether start-up has run for the given world.</summary>
    public static bool HasLoaded(World world) => loadedWorlds.TryGetValue(world, out _);

    /// <summary>
    /// Runs every initialiser once for the current world. Static state of the framework is renewed first
    /// (fresh events without subscribers), so nothing of an earlier world's run leaks into this one.
    /// </summary>
    public static void LoadAutoLoadableObjects()
    {
        var world = World.Current;
        if (HasLoaded(world)) return;
        loadedWorlds.Add(world, new object());

        Events.Reset();
        Corvid.Utils.CorvidLogManager.s_instance = null;
        foreach (var (_, init) in Steps()) init();
    }

    /// <summary>
    /// The module's auto-loadable classes. They are named here rather than found by scanning the module, because
    /// an ahead-of-time compiled build keeps only the classes that code names (a test holds this list to the scan).
    /// </summary>
    static (Type type, Action init)[] Loadable() => new[]
    {
        Step<Corvid.Scriptable.ScriptableManager>(),
        Step<Corvid.Pool.PoolsManager>(),
        Step<ApplicationManagerLoader>(),
        Step<TweenManager>(),
        Step<CorvidLogManagerLoader>(),
        Step<Corvid.Utils.UIPointerMoveDirection>(),
        Step<InputManager>(),
        Step<Tacksmith.WaterLine>(),
    };

    static (Type, Action) Step<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] T>()
        where T : IAutoLoadable
    {
        var m = typeof(T).GetMethod(InitializerName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException(
                    $"{typeof(T).FullName} is auto-loadable but has no static {InitializerName}() method");
        return (typeof(T), m.CreateDelegate<Action>());
    }

    static (Type type, Action init)[] Steps()
    {
        if (steps != null) return steps;
        var found = new List<(Type type, Action init)>(Loadable());
        var ordered = new List<(Type type, Action init)>();
        foreach (var name in FixedOrder)
        {
            int i = found.FindIndex(f => f.type.FullName == name);
            if (i >= 0) { ordered.Add(found[i]); found.RemoveAt(i); }
        }
        ordered.AddRange(found);
        return steps = ordered.ToArray();
    }
}
