namespace Engine.Physics;

/// <summary>
/// Steps the rigid bodies of the world and answers overlap queries. Each fixed step, after the components'
/// FixedUpdate, every enabled body that is not kinematic (2D: dynamic) gains gravity × dt of velocity, then moves by
/// its velocity and turns by its angular velocity over the step (semi-implicit Euler). Kinematic and static bodies
/// are posed by the game and never moved here. There is no contact resolution: bodies pass through each other.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody2D> bodies2D = new();
    internal readonly List<Collider> colliders = new();

    internal void Add(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Remove(Rigidbody b) => bodies.Remove(b);
    internal void Add(Rigidbody2D b) { if (!bodies2D.Contains(b)) bodies2D.Add(b); }
    internal void Remove(Rigidbody2D b) => bodies2D.Remove(b);
    internal void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider c) => colliders.Remove(c);

    public override void OnFixedStep()
    {
        var time = world.time;
        float dt = time.fixedDeltaTime * time.timeScale;
        if (dt <= 0f) return;
        var settings = world.GetSystem<PhysicsSettings>();

        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.isActiveAndEnabled) continue;
            if (b.useGravity) b.velocity += settings.gravity * dt;
            var t = b.transform;
            t.position += b.velocity * dt;
            float w = b.angularVelocity.Length();
            if (w > 0f)
                t.rotation = Quat.Normalize(Quat.CreateFromAxisAngle(b.angularVelocity / w, w * dt) * t.rotation);
        }

        for (int i = 0; i < bodies2D.Count; i++)
        {
            var b = bodies2D[i];
            if (b.bodyType != RigidbodyType2D.Dynamic || !b.isActiveAndEnabled) continue;
            b.velocity += settings.gravity2D * (b.gravityScale * dt);
            var t = b.transform;
            t.position += new Vec3(b.velocity * dt, 0f);
            if (b.angularVelocity != 0f)
                t.rotation = Quat.Normalize(Quat.CreateFromAxisAngle(Vec3.UnitZ, b.angularVelocity * Mathf.Deg2Rad * dt) * t.rotation);
        }
    }

    public override void OnShutdown()
    {
        bodies.Clear();
        bodies2D.Clear();
        colliders.Clear();
    }
}

public static partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The enabled colliders (triggers included) on layers of <paramref name="layerMask"/> whose volume touches the
    /// capsule made of the spheres of <paramref name="radius"/> around <paramref name="point0"/> and
    /// <paramref name="point1"/> and everything between them; in the order the colliders were enabled.
    /// </summary>
    public static Collider[] OverlapCapsule(Vec3 point0, Vec3 point1, float radius, int layerMask = AllLayers)
    {
        var hits = new List<Collider>();
        var all = World.Current.GetSystem<PhysicsSystem>().colliders;
        for (int i = 0; i < all.Count; i++)
            if (Hits(all[i], point0, point1, radius, layerMask)) hits.Add(all[i]);
        return hits.ToArray();
    }

    /// <summary>As <see cref="OverlapCapsule"/>, into the caller's array; returns how many it wrote (at most its length).</summary>
    public static int OverlapCapsuleNonAlloc(Vec3 point0, Vec3 point1, float radius, Collider[] results, int layerMask = AllLayers)
    {
        int n = 0;
        var all = World.Current.GetSystem<PhysicsSystem>().colliders;
        for (int i = 0; i < all.Count && n < results.Length; i++)
            if (Hits(all[i], point0, point1, radius, layerMask)) results[n++] = all[i];
        return n;
    }

    static bool Hits(Collider c, Vec3 p0, Vec3 p1, float radius, int layerMask)
    {
        if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0) return false;
        return Shapes.SegmentDistance(c, p0, p1) <= radius;
    }
}

/// <summary>Distances between a segment and the world-space volume of a collider.</summary>
internal static class Shapes
{
    public static float SegmentDistance(Collider c, Vec3 p0, Vec3 p1)
    {
        var t = c.transform;
        var s = Vec3.Abs(t.lossyScale);
        var centre = t.TransformPoint(c.center);
        switch (c)
        {
            case SphereCollider sphere:
            {
                float r = sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                return MathF.Max(0f, DistancePointSegment(centre, p0, p1) - r);
            }
            case CapsuleCollider capsule:
            {
                int axis = Math.Clamp(capsule.direction, 0, 2);
                float axisScale = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
                float other = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
                float r = capsule.radius * other;
                float half = MathF.Max(capsule.height * axisScale * 0.5f - r, 0f);
                var localAxis = axis == 0 ? Vec3.UnitX : axis == 1 ? Vec3.UnitY : Vec3.UnitZ;
                var dir = Vec3.Transform(localAxis, t.rotation);
                return MathF.Max(0f, DistanceSegmentSegment(p0, p1, centre - dir * half, centre + dir * half) - r);
            }
            case BoxCollider box:
            {
                var inv = Quat.Inverse(t.rotation);
                var a = Vec3.Transform(p0 - centre, inv);
                var b = Vec3.Transform(p1 - centre, inv);
                return DistanceSegmentBox(a, b, box.size * s * 0.5f);
            }
            default:
                return float.PositiveInfinity;
        }
    }

    public static float DistancePointSegment(Vec3 p, Vec3 a, Vec3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float u = len2 > 0f ? Math.Clamp(Vec3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vec3.Distance(p, a + ab * u);
    }

    /// <summary>Closest distance between segments p1–q1 and p2–q2.</summary>
    public static float DistanceSegmentSegment(Vec3 p1, Vec3 q1, Vec3 p2, Vec3 q2)
    {
        Vec3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vec3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return Vec3.Distance(p1, p2);
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vec3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vec3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vec3.Distance(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Distance from segment a–b to the axis-aligned box of half extents h centred at the origin.</summary>
    public static float DistanceSegmentBox(Vec3 a, Vec3 b, Vec3 h)
    {
        // The distance to a convex body is convex along the segment: a golden-section search finds its minimum.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = PointBox(Vec3.Lerp(a, b, x1), h), f2 = PointBox(Vec3.Lerp(a, b, x2), h);
        for (int i = 0; i < 48; i++)
        {
            if (f1 <= f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointBox(Vec3.Lerp(a, b, x1), h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointBox(Vec3.Lerp(a, b, x2), h);
            }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(PointBox(a, h), PointBox(b, h)));
    }

    static float PointBox(Vec3 p, Vec3 h)
    {
        var q = Vec3.Max(Vec3.Abs(p) - h, Vec3.Zero);
        return q.Length();
    }
}
