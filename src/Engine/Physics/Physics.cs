namespace Engine.Physics;

/// <summary>Per-world physics settings.</summary>
public sealed class PhysicsSettings : EngineSystem
{
    public Vec3 gravity = new(0f, -9.81f, 0f);
    public Vec2 gravity2D = new(0f, -9.81f);
}

/// <summary>Global 3D physics settings of the current world.</summary>
public static partial class Physics
{
    public static Vec3 gravity
    {
        get => World.Current.GetSystem<PhysicsSettings>().gravity;
        set => World.Current.GetSystem<PhysicsSettings>().gravity = value;
    }
}

/// <summary>Global 2D physics settings of the current world.</summary>
public static class Physics2D
{
    public static Vec2 gravity
    {
        get => World.Current.GetSystem<PhysicsSettings>().gravity2D;
        set => World.Current.GetSystem<PhysicsSettings>().gravity2D = value;
    }
}
