using Corvid.Core;
using Engine;

namespace Corvid.Scriptable;

/// <summary>
/// The settings registry: every <see cref="IAutoLoadableScriptable"/> of the build's resources, indexed by
/// its concrete class. Filled once at start-up; the assets are shared and only read.
/// </summary>
public sealed class ScriptableManager : IAutoLoadable
{
    ScriptableManager() { }

    public static Dictionary<Type, IAutoLoadableScriptable>? scriptables;

    public static void Initialize()
    {
        var registry = new Dictionary<Type, IAutoLoadableScriptable>();
        foreach (var asset in Resources.LoadAll<IAutoLoadableScriptable>())
        {
            var type = asset.GetType();
            if (registry.TryGetValue(type, out var first))
                throw new InvalidOperationException(
                    $"Two settings assets of class {type.Name} ('{first.name}' and '{asset.name}'); the build must hold exactly one");
            registry.Add(type, asset);
        }
        scriptables = registry;
    }

    /// <summary>The asset of exactly class <typeparamref name="T"/> (a base class does not find a subclass).</summary>
    public static T GetScriptable<T>() where T : IAutoLoadableScriptable
    {
        var registry = scriptables ?? throw new InvalidOperationException(
            "The settings registry is empty: start-up (AutoLoader.LoadAutoLoadableObjects) has not run");
        if (registry.TryGetValue(typeof(T), out var asset)) return (T)asset;
        throw new KeyNotFoundException($"No settings asset of class {typeof(T).Name} is loaded");
    }
}
