namespace Engine.Tweening;

/// <summary>
/// Shakes a transform's local position through a path of random offsets and back: it always ends exactly
/// where it started. The path is drawn when the tween is made, so a looping shake repeats the same path.
/// </summary>
internal sealed class ShakeTween : ValueTween
{
    Transform transform;
    Vec3[] points;
    bool snapping;
    Vec3 start;

    ShakeTween(Transform transform, float duration, Vec3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(transform, duration)
    {
        this.transform = transform;
        this.snapping = snapping;
        points = MakePath(TweenSystem.Current.random, this.duration, strength, vibrato, randomness, fadeOut);
    }

    // Parked straight into the pool with a path buffer of the given length; no random number is drawn.
    ShakeTween(TweenSystem pooledIn, int pathLength) : base(pooledIn)
    {
        transform = null!;
        points = new Vec3[pathLength];
    }

    /// <summary>Parks shakes until <paramref name="pooled"/> wait, each with a path buffer that a shake of this duration and vibrato fills.</summary>
    internal static void Reserve(TweenSystem system, int pooled, float duration, int vibrato)
    {
        var pool = system.PoolOf<ShakeTween>();
        pool.EnsureCapacity(pooled);
        while (pool.Count < pooled) pool.Push(new ShakeTween(system, PathLength(duration, vibrato)));
    }

    static int PathLength(float duration, int vibrato) => Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration)) + 2;

    /// <summary>A new shake, from the system's pool when one is there (its path buffer reused when the size fits).</summary>
    public static ShakeTween Create(Transform transform, float duration, Vec3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var pool = TweenSystem.Current.PoolOf<ShakeTween>();
        if (pool.Count == 0) return new ShakeTween(transform, duration, strength, vibrato, randomness, snapping, fadeOut);
        var s = pool.Pop();
        s.Reuse(transform, duration);
        s.transform = transform;
        s.snapping = snapping;
        s.start = default;
        s.points = MakePath(s.system.random, s.duration, strength, vibrato, randomness, fadeOut, s.points);
        return s;
    }

    internal override void Recycle()
    {
        transform = null!;
        ForgetTarget();
        system.PoolOf<ShakeTween>().Push(this);
    }

    /// <summary>
    /// Offsets visited in turn: zero, about vibrato × duration random points, zero. Each point heads roughly
    /// opposite to the previous one, turned by up to <paramref name="randomness"/> degrees; with fade-out the
    /// amplitude shrinks linearly towards the end. Fills <paramref name="reuse"/> when it has the right length.
    /// </summary>
    internal static Vec3[] MakePath(Random rng, float duration, Vec3 strength, int vibrato, float randomness, bool fadeOut, Vec3[]? reuse = null)
    {
        int n = PathLength(duration, vibrato) - 2;
        Vec3[] pts;
        if (reuse != null && reuse.Length == n + 2)
        {
            pts = reuse;
            Array.Clear(pts);
        }
        else pts = new Vec3[n + 2];
        var mask = new Vec3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
        if (mask == Vec3.Zero) return pts;
        float spread = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f) * Mathf.Deg2Rad;

        Vec3 dir = InMask(RandomUnit(rng), mask, mask);
        for (int k = 1; k <= n; k++)
        {
            if (k > 1)
            {
                var back = -dir;
                var axis = Vec3.Cross(back, RandomUnit(rng));
                if (axis.LengthSquared() < 1e-8f) axis = Vec3.Cross(back, Vec3.UnitY);
                if (axis.LengthSquared() < 1e-8f) axis = Vec3.Cross(back, Vec3.UnitX);
                float angle = ((float)rng.NextDouble() * 2f - 1f) * spread;
                var turned = Vec3.Transform(back, Quat.CreateFromAxisAngle(Vec3.Normalize(axis), angle));
                dir = InMask(turned, mask, back);
            }
            float amp = fadeOut ? 1f - (k - 1) / (float)n : 1f;
            pts[k] = dir * strength * amp;
        }
        return pts;
    }

    static Vec3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vec3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>Direction restricted to the shaken axes, or the fallback when nothing is left of it.</summary>
    static Vec3 InMask(Vec3 v, Vec3 mask, Vec3 fallback)
    {
        var m = v * mask;
        if (m.LengthSquared() < 1e-6f)
        {
            m = fallback * mask;
            if (m.LengthSquared() < 1e-6f)
            {
                // Pick the first shaken axis.
                m = mask.X != 0 ? Vec3.UnitX : mask.Y != 0 ? Vec3.UnitY : Vec3.UnitZ;
            }
        }
        return Vec3.Normalize(m);
    }

    internal override void ReadStart() => start = transform.localPosition;

    internal override void Write(float eased)
    {
        if (eased <= 0f || eased >= 1f)
        {
            transform.localPosition = start;
            return;
        }
        float x = eased * (points.Length - 1);
        int i = (int)x;
        if (i >= points.Length - 1) i = points.Length - 2;
        float f = x - i;
        var p = start + points[i] * (1f - f) + points[i + 1] * f;
        if (snapping) p = new Vec3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        transform.localPosition = p;
    }

    // A shake's net change is zero, so incremental loops have nothing to add.
    internal override void ShiftValues(int times) { }
}
