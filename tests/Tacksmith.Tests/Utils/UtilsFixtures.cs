using Engine;

namespace Tacksmith.Tests.Utils;

static class Near
{
    public static void Equal(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static void Equal(Quat expected, Quat actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Rotations.Angle(expected, actual)}°)");
}

/// <summary>Moves its object by a fixed step in every Update (before components added after it).</summary>
sealed class Walker : Component
{
    public Vec3 step;
    protected override void Update() => transform.position += step;
}
