using Corvid.Core;
using Engine;

namespace Corvid.Utils;

/// <summary>
/// A component class with one globally reachable instance: the newest instance registers itself at
/// creation. A second live instance is a scene-authoring mistake, reported on the log; both keep running.
/// </summary>
public abstract class BaseSingleton<T> : Base where T : BaseSingleton<T>
{
    /// <summary>The registered instance; never cleared, so after its destruction it reads as not alive.</summary>
    protected static T? s_instance;

    /// <summary>The registered instance as it stands: no search, no creation; null before the first one.</summary>
    public static T GetInstance() => s_instance!;

    /// <summary>Registers this instance. Subclasses that override it call it first.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (s_instance.IsAlive())
            Debug.LogError(gameObject.name + " dublicated.", this);
        s_instance = (T)this;
    }
}
