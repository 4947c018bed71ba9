/*
 * Builds quaternions from Euler degrees, axis and angle, or directions, reads them back as angles,
 * and adds a few vector helpers. The functions are static and share no state, so a result depends
 * only on its arguments. Angles cross the public surface in degrees and become radians only
 * inside. Near-zero lengths, parallel directions and rounding past 1 are caught by small
 * thresholds before a division, Asin or Acos.
 */
namespace Engine;

/// <summary>
/// Quaternion and Euler helpers for the engine's left-handed, y-up world.
/// Euler angles are degrees; (x, y, z) means z about Z, then x about X, then y about Y,
/// each about the parent's fixed axes, so q = qY * qX * qZ.
/// </summary>
public static class Rotations
{
    public static Quat Euler(float x, float y, float z)
    {
        var qx = Quat.CreateFromAxisAngle(Vec3.UnitX, x * Mathf.Deg2Rad);
        var qy = Quat.CreateFromAxisAngle(Vec3.UnitY, y * Mathf.Deg2Rad);
        var qz = Quat.CreateFromAxisAngle(Vec3.UnitZ, z * Mathf.Deg2Rad);
        return Quat.Normalize(qy * qx * qz);
    }

    public static Quat Euler(Vec3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Angles of a rotation, each in [0, 360).</summary>
    public static Vec3 ToEuler(Quat q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n > 0) { x /= n; y /= n; z /= n; w /= n; }
        // Elements of the rotation matrix, named row then column for column vectors. With q = qY *
        // qX * qZ, row 1 is (cos x sin z, cos x cos z, -sin x), so r12 alone yields x and the
        // ratios yield y and z.
        double r12 = 2 * (y * z - w * x);
        double r02 = 2 * (x * z + w * y);
        double r22 = 1 - 2 * (x * x + y * y);
        double r10 = 2 * (x * y + w * z);
        double r11 = 1 - 2 * (x * x + z * z);
        double r20 = 2 * (x * z - w * y);
        double r00 = 1 - 2 * (y * y + z * z);
        double sx = Math.Clamp(-r12, -1.0, 1.0);
        // Asin only reaches -90 to 90, so the result is the same rotation but not always the same
        // numbers: Euler(120, 0, 0) reads back as (60, 180, 180).
        double ax = Math.Asin(sx);
        double ay, az;
        // Within about 0.06 degrees of straight up or down, cos x is too small for the ratios
        // below to be reliable.
        if (Math.Abs(sx) < 0.9999995)
        {
            ay = Math.Atan2(r02, r22);
            az = Math.Atan2(r10, r11);
        }
        else
        {
            // Gimbal lock: fold the whole turn about the vertical into y.
            ay = Math.Atan2(-r20, r00);
            // At x = 90 only y - z can be recovered, so Euler(90, 30, 10) reads back as (90, 20,
            // 0).
            az = 0;
        }
        const double k = 180.0 / Math.PI;
        return new Vec3(Wrap360(ax * k), Wrap360(ay * k), Wrap360(az * k));
    }

    static float Wrap360(double deg)
    {
        deg %= 360.0;
        if (deg < 0) deg += 360.0;
        float f = (float)deg;
        // A tiny negative angle such as -1e-9 becomes 359.999999999, which rounds to 360 as a
        // float; returning 0 keeps the range half-open.
        return f >= 360f ? 0f : f;
    }

    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quat.Identity;
        return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), degrees * Mathf.Deg2Rad);
    }

    public static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/> with the given up.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quat.Identity;
        var f = Vec3.Normalize(forward);
        var r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right.
            r = Vec3.Cross(MathF.Abs(f.Y) < 0.99f ? Vec3.UnitY : Vec3.UnitX, f);
        }
        r = Vec3.Normalize(r);
        // Recomputed from f and r, so up only steers the roll and need not be perpendicular to
        // forward.
        var u = Vec3.Cross(f, r);
        // Columns are right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.UnitY);

    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        var a = Vec3.Normalize(from);
        var b = Vec3.Normalize(to);
        float d = Math.Clamp(Vec3.Dot(a, b), -1f, 1f);
        if (d > 0.999999f) return Quat.Identity;
        // For opposite vectors the half-way quaternion below shrinks to zero length, so turn 180
        // degrees about any axis perpendicular to a. UnitY steps in when a lies along UnitX.
        if (d < -0.999999f)
        {
            var axis = Vec3.Cross(Vec3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vec3.Cross(Vec3.UnitY, a);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }
        var c = Vec3.Cross(a, b);
        // The cross product has length sin t and 1 + d is 1 + cos t; normalizing turns the pair
        // into sin(t/2) and cos(t/2) without any trigonometry.
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // q and -q are the same rotation, hence Abs. The dot is the cosine of half the angle:
        // 0.7071 gives 45, doubled to 90.
        float d = MathF.Min(MathF.Abs(Quat.Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle reports 0 below roughly 0.16 degrees, so the last bit snaps to the target and the
        // division never sees zero.
        if (angle == 0f) return to;
        return Quat.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quat Inverse(Quat q) => Quat.Inverse(q);
}

/// <summary>Vector helpers that System.Numerics does not carry.</summary>
public static class VecX
{
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => Vec3.Lerp(a, b, Mathf.Clamp01(t));
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // The zero test matters when maxDelta is negative, where the first test fails and d / len
        // would divide by zero.
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
    public static Vec3 Normalized(this Vec3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vec3.Zero;
    }
    public static float Angle(Vec3 a, Vec3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vec3.Dot(a, b) / den, -1f, 1f)) * Mathf.Rad2Deg;
    }
    public static Vec3 Scale(Vec3 a, Vec3 b) => a * b;
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length lets normal have any length: v (3, 4, 0) with normal (0,
        // 2, 0) removes 8 / 4 * normal and leaves (3, 0, 0).
        return sq < 1e-15f ? v : v - normal * (Vec3.Dot(v, normal) / sq);
    }
    public static Vec3 WithX(this Vec3 v, float x) => new(x, v.Y, v.Z);
    public static Vec3 WithY(this Vec3 v, float y) => new(v.X, y, v.Z);
    public static Vec3 WithZ(this Vec3 v, float z) => new(v.X, v.Y, z);
}
