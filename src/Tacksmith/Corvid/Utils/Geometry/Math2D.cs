namespace Corvid.Utils;

/// <summary>Plane geometry helpers.</summary>
public static class Math2D
{
    /// <summary>
    /// True, with the crossing point, when segment p1–p2 and segment p3–p4 cross; touching at an end point counts.
    /// Parallel and collinear segments (overlapping or not) give false. When false, <paramref name="intersection"/> is (0, 0).
    /// </summary>
    public static bool LineSegmentsIntersection(Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4, out Vec2 intersection)
    {
        intersection = Vec2.Zero;
        Vec2 d = p2 - p1, e = p4 - p3;
        float denominator = Cross(d, e);
        if (denominator == 0f) return false;
        Vec2 w = p3 - p1;
        float u = Cross(w, d) / denominator;
        if (u < 0f || u > 1f) return false;
        float t = Cross(w, e) / denominator;
        if (t < 0f || t > 1f) return false;
        intersection = p1 + d * t;
        return true;
    }

    static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;
}
