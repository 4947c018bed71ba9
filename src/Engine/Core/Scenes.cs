namespace Engine;

public enum LoadSceneMode { Single, Additive }

public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid() => buildIndex >= 0;
}

/// <summary>Registered scene builders and the active scene of a world.</summary>
public sealed class SceneState
{
    internal readonly List<(string name, Action build)> builders = new();
    internal Scene active = new("", -1);
    internal string? pending;
    internal Action<Scene, LoadSceneMode>? loaded;

    internal void RunPendingLoad(World world)
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(world, name);
    }

    internal void LoadNow(World world, string name)
    {
        int index = builders.FindIndex(b => b.name == name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' is registered", nameof(name));
        World.Current = world;
        foreach (var root in world.roots.ToArray())
            if (!root.persistent) world.DestroyNow(root);
        active = new Scene(name, index);
        builders[index].build();
        loaded?.Invoke(active, LoadSceneMode.Single);
    }
}

/// <summary>Loads scenes: the old scene's non-persistent roots are destroyed, the next is built, then sceneLoaded is raised.</summary>
public static class SceneManager
{
    static SceneState S => World.Current.scenes;

    public static void RegisterScene(string name, Action build)
    {
        S.builders.RemoveAll(b => b.name == name);
        S.builders.Add((name, build));
    }

    /// <summary>Loads at once outside a frame; inside a frame the load happens when the frame ends.</summary>
    public static void LoadScene(string name)
    {
        var w = World.Current;
        if (w.IsInFrame) S.pending = name;
        else S.LoadNow(w, name);
    }

    public static void LoadScene(int buildIndex) => LoadScene(S.builders[buildIndex].name);

    public static Scene GetActiveScene() => S.active;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => S.loaded += value;
        remove => S.loaded -= value;
    }
}

public sealed partial class World
{
    public bool IsInFrame => inFrame;
}
