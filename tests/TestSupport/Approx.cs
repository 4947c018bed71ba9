/*
 * Compares floats, vectors, rotations and colors within a tolerance and fails through Assert.True,
 * so the message can show both values. Vectors are judged by the distance between them, rotations
 * by the angle in degrees, and colors channel by channel. The limit itself still passes, while a
 * NaN difference fails because its comparison is false.
 */
using Engine;
using Xunit;

namespace TestSupport;

/// <summary>Approximate equality of the engine's value types, with the values in the failure message.</summary>
public static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Equal(Vec2 expected, Vec2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    /// <summary>
    /// The tolerance bounds the whole distance, not each axis: being off by 0.00008 on all three
    /// axes gives about 0.00014 and fails the default.
    /// </summary>
    public static void Equal(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Equal(Vec4 expected, Vec4 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    /// <summary>Rotations within <paramref name="degrees"/> of each other (q and −q are the same rotation).</summary>
    public static void Equal(Quat expected, Quat actual, float degrees = 0.01f)
    {
        float angle = Rotations.Angle(expected, actual);
        Assert.True(angle <= degrees, $"expected {expected}, got {actual} ({angle}° apart, tolerance {degrees}°)");
    }

    /// <summary>Each channel within <paramref name="tolerance"/>.</summary>
    public static void Equal(Color expected, Color actual, float tolerance = 1e-5f)
    {
        // Alpha counts like the other channels, and errors do not add up across channels.
        bool ok = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
                  && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
