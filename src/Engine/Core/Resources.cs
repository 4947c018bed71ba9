namespace Engine;

/// <summary>The build's templates and data assets, in the order they were added.</summary>
public sealed class ResourceRegistry
{
    internal readonly List<EngineObject> items = new();

    public void Add(EngineObject item)
    {
        if (item is GameObject go && go.inScene)
            throw new ArgumentException($"'{go.name}' is a scene object; only templates and assets are resources");
        if (!items.Contains(item)) items.Add(item);
    }
}

/// <summary>Looks up the build's resources: every asset of a class, every template that carries a component of a class.</summary>
public static class Resources
{
    static ResourceRegistry S => World.Current.resources;

    public static void Add(EngineObject item) => S.Add(item);

    /// <summary>Every asset (non-template resource) of class T or a subclass, in a stable order.</summary>
    public static T[] LoadAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var item in S.items)
            if (item is T t && item is not GameObject) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The component T on the root of every template that carries one, in a stable order.</summary>
    public static T[] LoadTemplatesWith<T>() where T : class
    {
        var list = new List<T>();
        foreach (var item in S.items)
            if (item is GameObject go && go.GetComponent<T>() is T c) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Every template root, in a stable order.</summary>
    public static GameObject[] LoadAllTemplates()
    {
        var list = new List<GameObject>();
        foreach (var item in S.items)
            if (item is GameObject go) list.Add(go);
        return list.ToArray();
    }

    /// <summary>The template or asset with this name, or null.</summary>
    public static T? Load<T>(string name) where T : EngineObject
    {
        foreach (var item in S.items)
            if (item is T t && item.name == name) return t;
        return null;
    }
}
