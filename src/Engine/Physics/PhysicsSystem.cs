namespace Engine.Physics;

/// <summary>
/// The world's physics: the global gravity of the 3D and 2D simulations.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    public Vec3 gravity = new(0f, -9.81f, 0f);
    public Vec2 gravity2D = new(0f, -9.81f);
}

/// <summary>3D physics of the current world.</summary>
public static class Physics
{
    static PhysicsSystem S => World.Current.GetSystem<PhysicsSystem>();

    /// <summary>Acceleration applied to every simulated (non-kinematic) 3D body.</summary>
    public static Vec3 gravity { get => S.gravity; set => S.gravity = value; }
}

/// <summary>2D physics of the current world.</summary>
public static class Physics2D
{
    static PhysicsSystem S => World.Current.GetSystem<PhysicsSystem>();

    /// <summary>Acceleration applied to every simulated (non-kinematic) 2D body.</summary>
    public static Vec2 gravity { get => S.gravity2D; set => S.gravity2D = value; }
}
