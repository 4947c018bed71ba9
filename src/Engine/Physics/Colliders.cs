namespace Engine.Physics;

/// <summary>
/// Base of 3D colliders. The engine keeps the shape data the game authors and reads; it does not
/// simulate contacts (the game moves its bodies itself).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but never blocks.</summary>
    public bool isTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vec3 center;

    // Overlap queries see the colliders that are enabled in the scene.
    protected internal override void OnEnable() => gameObject.world.GetSystem<PhysicsSystem>().Add(this);
    protected internal override void OnDisable() => gameObject.world.GetSystem<PhysicsSystem>().Remove(this);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local space.</summary>
    public Vec3 size = Vec3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    /// <summary>Total height including both caps.</summary>
    public float height = 2f;
    public int direction = 1;
}

/// <summary>Base of 2D colliders (the xy plane).</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vec2 offset;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vec2 size = Vec2.One;
}
