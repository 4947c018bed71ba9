namespace Engine;

/// <summary>The engine's random source: one seedable generator per world, so runs can be repeated.</summary>
public static class Rand
{
    static System.Random rng = new(12345);

    public static void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => (float)rng.NextDouble();

    /// <summary>Integer in [min, max); max itself when max &lt;= min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    public static Vec3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vec2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vec2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
