namespace Engine;

/// <summary>Base of everything the engine owns: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    string _name = "";
    internal bool destroyed;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>False once the object has been destroyed; the engine's stand-in for a null check on a dead object.</summary>
    public bool IsAlive => !destroyed;

    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyDeferred(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.persistent = true;
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiator.Instantiate(original, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, worldPositionStays);
    public static T Instantiate<T>(T original, Vec3 position, Quat rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiator.Instantiate(original, parent, false);
        var t = (copy as GameObject)?.transform ?? (copy as Component)!.transform;
        t.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}

/// <summary>A shared data asset (settings, log types). Assets are never copied by Instantiate.</summary>
public abstract class ScriptableObject : EngineObject
{
}
