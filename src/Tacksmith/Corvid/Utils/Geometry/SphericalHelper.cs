using Engine;

namespace Corvid.Utils;

/// <summary>
/// Arc lengths and arc paths on a sphere centred at the world origin. A point's height is its distance from the origin.
/// </summary>
/// <remarks>
/// Inputs the formulas do not cover get these results: the cosine of the arc angle is clamped to −1…1, so points
/// off the given radius still give a finite length; a radius of 0 or less gives length 0.
/// </remarks>
public static class SphericalHelper
{
    /// <summary>Arc length <paramref name="radius"/> × acos((point1 · point2) ÷ radius²).</summary>
    public static float CalculateDistanceBetweenPointsOnSphere(Vec3 point1, Vec3 point2, float radius)
    {
        if (!(radius > 0f)) return 0f;
        float cos = Vec3.Dot(point1, point2) / (radius * radius);
        return radius * MathF.Acos(Math.Clamp(cos, -1f, 1f));
    }

    /// <summary>The arc length on the sphere through the higher of the two points.</summary>
    public static float CalculateDistanceBetweenPointsOnSphere(Vec3 point1, Vec3 point2) =>
        CalculateDistanceBetweenPointsOnSphere(point1, point2, Radius(point1, point2));

    public static float CalculateDistanceBetweenPointsOnSphere(Transform point1, Transform point2, float radius) =>
        CalculateDistanceBetweenPointsOnSphere(point1.position, point2.position, radius);

    public static float CalculateDistanceBetweenPointsOnSphere(Transform point1, Transform point2) =>
        CalculateDistanceBetweenPointsOnSphere(point1.position, point2.position);

    /// <summary>
    /// Points along the arc from <paramref name="point1"/> to <paramref name="point2"/>, at most
    /// <paramref name="resolution"/> apart along the arc: n + 1 points for n = ceil(arc length ÷ resolution),
    /// the first <paramref name="point1"/> and the last <paramref name="point2"/>. Between them the direction turns
    /// about the origin at a constant rate and the height changes linearly.
    /// An arc of length 0 (coincident points, or points on one ray) gives the two end points.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">resolution is not a positive number.</exception>
    public static List<Vec3> CalculatePath(Vec3 point1, Vec3 point2, float radius, float resolution)
    {
        if (!(resolution > 0f) || float.IsPositiveInfinity(resolution))
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "the path resolution must be a positive finite distance");
        float length = CalculateDistanceBetweenPointsOnSphere(point1, point2, radius);
        int n = (int)MathF.Ceiling(length / resolution);
        if (n <= 0) return new List<Vec3>(2) { point1, point2 };
        var points = new List<Vec3>(n + 1);
        for (int i = 0; i < n; i++)
            points.Add(Slerp(point1, point2, (float)i / n));
        // The last point is the end itself, not an interpolation that may miss it by a rounding error.
        points.Add(point2);
        return points;
    }

    /// <summary>The arc path on the sphere through the higher of the two points.</summary>
    public static List<Vec3> CalculatePath(Vec3 point1, Vec3 point2, float resolution) =>
        CalculatePath(point1, point2, Radius(point1, point2), resolution);

    static float Radius(Vec3 a, Vec3 b) => MathF.Max(a.Length(), b.Length());

    /// <summary>Spherical interpolation of two points about the origin: direction at a constant angular rate, length linear.</summary>
    internal static Vec3 Slerp(Vec3 from, Vec3 to, float t)
    {
        float la = from.Length(), lb = to.Length();
        float length = la + (lb - la) * t;
        if (la < 1e-12f || lb < 1e-12f) return Vec3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vec3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        if (angle < 1e-6f) return Vec3.Normalize(Vec3.Lerp(a, b, t)) * length;
        Vec3 axis = Vec3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: every great circle through both serves; take one through a fixed axis.
            axis = Vec3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vec3.UnitY : Vec3.UnitX);
        }
        var q = Quat.CreateFromAxisAngle(Vec3.Normalize(axis), angle * t);
        return Vec3.Transform(a, q) * length;
    }
}
