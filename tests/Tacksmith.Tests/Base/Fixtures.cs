/*
 * Gives the tests minimal concrete components to attach, and comparisons of vectors and colours
 * that tolerate small float errors.
 */
using Engine.UI;

namespace Tacksmith.Tests.Base;

/// <summary>The smallest concrete Base.</summary>
public sealed class Probe : Corvid.Core.Base { }

/// <summary>A plain UI graphic for colour tests.</summary>
public sealed class PlainGraphic : Graphic { }

static class Approx
{
    /// <summary>
    /// Bounds the distance between the points, so errors on several axes add up.
    /// </summary>
    public static void Equal(Vec3 expected, Vec3 actual, float tol = 1e-4f)
    {
        Assert.True(Vec3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Checks the four channels separately, alpha included.
    /// </summary>
    public static void Equal(Engine.Color expected, Engine.Color actual, float tol = 1e-5f)
    {
        bool ok = MathF.Abs(expected.r - actual.r) <= tol && MathF.Abs(expected.g - actual.g) <= tol
                  && MathF.Abs(expected.b - actual.b) <= tol && MathF.Abs(expected.a - actual.a) <= tol;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
