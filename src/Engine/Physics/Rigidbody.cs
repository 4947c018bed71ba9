namespace Engine.Physics;

/// <summary>How a body tests for collisions between steps; kept as authored data.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>
/// A 3D rigid body's state. Velocities are data the game reads and writes; a kinematic body is one the
/// game poses directly.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vec3 velocity;
    /// <summary>Radians per second about each world axis.</summary>
    public Vec3 angularVelocity;
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;

    // The physics system steps the bodies that are enabled in the scene.
    protected internal override void OnEnable() => gameObject.world.GetSystem<PhysicsSystem>().Add(this);
    protected internal override void OnDisable() => gameObject.world.GetSystem<PhysicsSystem>().Remove(this);
}

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A 2D rigid body's state in the xy plane.</summary>
public sealed class Rigidbody2D : Component
{
    public Vec2 velocity;
    /// <summary>Degrees per second about z.</summary>
    public float angularVelocity;
    public float mass = 1f;
    public float gravityScale = 1f;
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    protected internal override void OnEnable() => gameObject.world.GetSystem<PhysicsSystem>().Add(this);
    protected internal override void OnDisable() => gameObject.world.GetSystem<PhysicsSystem>().Remove(this);
}
