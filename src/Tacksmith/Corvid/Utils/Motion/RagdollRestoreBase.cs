using Engine;

namespace Corvid.Utils;

/// <summary>
/// Shared part of the ragdoll restorers: the lazy lookups of the root's body and collider and of every body and
/// collider on the root and its active descendants, the pose snapshot and the bulk switches. Bodies and colliders
/// that were inactive at the first lookup are never affected: the arrays are not refreshed. Entries destroyed since
/// are skipped. A restore before any <see cref="Save"/> does nothing.
/// </summary>
public abstract class RagdollRestoreBase<TBody, TCollider> : Component
    where TBody : Component
    where TCollider : Component
{
    Transform[]? transforms;
    Vec3[]? positions;
    Quat[]? rotations;
    TBody? cachedRootBody;
    TCollider? cachedRootCollider;
    TBody[]? cachedBodies;
    TCollider[]? cachedColliders;

    /// <summary>The body on the root's own object; looked up again once the cached one is destroyed.</summary>
    protected TBody? RootBody => cachedRootBody.IsAlive() ? cachedRootBody : cachedRootBody = GetComponent<TBody>();

    /// <summary>The collider on the root's own object; looked up again once the cached one is destroyed.</summary>
    protected TCollider? RootCollider => cachedRootCollider.IsAlive() ? cachedRootCollider : cachedRootCollider = GetComponent<TCollider>();

    /// <summary>Every body on the root and its active descendants at the first use, in hierarchy order.</summary>
    protected TBody[] Bodies => cachedBodies ??= GetComponentsInChildren<TBody>();

    /// <summary>Every collider on the root and its active descendants at the first use, in hierarchy order.</summary>
    protected TCollider[] Colliders => cachedColliders ??= GetComponentsInChildren<TCollider>();

    /// <summary>Snapshots the transform, local position and local rotation of every body.</summary>
    public void Save()
    {
        var bodies = Bodies;
        transforms = new Transform[bodies.Length];
        positions = new Vec3[bodies.Length];
        rotations = new Quat[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            if (!bodies[i].IsAlive()) continue;
            var t = bodies[i].transform;
            transforms[i] = t;
            positions[i] = t.localPosition;
            rotations[i] = t.localRotation;
        }
    }

    public void RestoreWithRoot() => Restore(null);

    /// <summary>Restores every saved transform but this component's own.</summary>
    public void RestoreWithoutRoot() => Restore(transform);

    void Restore(Transform? skip)
    {
        if (transforms == null) return;
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (!t.IsAlive() || t == skip) continue;
            t.localPosition = positions![i];
            t.localRotation = rotations![i];
        }
    }

    public void SetIsTriggerWithRoot(bool isTrigger) => SetTriggers(null, isTrigger);

    /// <summary>Sets the trigger flag of every collider but the root's own.</summary>
    public void SetIsTriggerWithoutRoot(bool isTrigger) => SetTriggers(RootCollider, isTrigger);

    public void SetLayerWithRoot(int layer) => SetLayers(null, layer);

    /// <summary>Sets the layer of every body's object but the root body's.</summary>
    public void SetLayerWithoutRoot(int layer) => SetLayers(RootBody, layer);

    protected abstract void SetTriggerFlag(TCollider collider, bool isTrigger);

    void SetTriggers(TCollider? skip, bool isTrigger)
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Length; i++)
            if (Live(colliders[i], skip)) SetTriggerFlag(colliders[i], isTrigger);
    }

    void SetLayers(TBody? skip, int layer)
    {
        var bodies = Bodies;
        for (int i = 0; i < bodies.Length; i++)
            if (Live(bodies[i], skip)) bodies[i].gameObject.layer = layer;
    }

    /// <summary>True for a live entry other than <paramref name="skip"/>.</summary>
    protected static bool Live<T>(T entry, T? skip) where T : Component => entry.IsAlive() && !ReferenceEquals(entry, skip);
}
