namespace Engine.Tweening;

/// <summary>Interpolation and increments of one value type. Lerp may be asked for t outside 0..1 (overshooting eases).</summary>
internal interface ITweenOps<T>
{
    static abstract T Lerp(T a, T b, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Delta(T from, T to);
    /// <summary><paramref name="value"/> with <paramref name="delta"/> applied <paramref name="times"/> times (negative undoes).</summary>
    static abstract T Offset(T value, T delta, int times);
}

// Lerps are written as a(1-t) + bt so that t = 1 lands exactly on the end value.

internal struct FloatOps : ITweenOps<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Delta(float from, float to) => to - from;
    public static float Offset(float value, float delta, int times) => value + delta * times;
}

internal struct Vec2Ops : ITweenOps<Vec2>
{
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => a * (1f - t) + b * t;
    public static Vec2 Delta(Vec2 from, Vec2 to) => to - from;
    public static Vec2 Offset(Vec2 value, Vec2 delta, int times) => value + delta * times;
}

internal struct Vec3Ops : ITweenOps<Vec3>
{
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => a * (1f - t) + b * t;
    public static Vec3 Delta(Vec3 from, Vec3 to) => to - from;
    public static Vec3 Offset(Vec3 value, Vec3 delta, int times) => value + delta * times;
}

internal struct ColorOps : ITweenOps<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        float u = 1f - t;
        return new Color(a.r * u + b.r * t, a.g * u + b.g * t, a.b * u + b.b * t, a.a * u + b.a * t);
    }

    public static Color Delta(Color from, Color to) => to - from;
    public static Color Offset(Color value, Color delta, int times) => value + delta * times;
}

/// <summary>Rotations take the shortest way (spherical interpolation); increments compose rotations.</summary>
internal struct QuatOps : ITweenOps<Quat>
{
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        if (t == 1f) return b;
        return Quat.Slerp(a, b, t);
    }

    public static Quat Delta(Quat from, Quat to) => Quat.Normalize(to * Quat.Inverse(from));

    public static Quat Offset(Quat value, Quat delta, int times)
    {
        if (times == 0) return value;
        if (times is > 4 or < -4)
        {
            // Many turns at once: scale the angle instead of multiplying one turn at a time.
            if (delta.W < 0) delta = -delta;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            if (s < 1e-7f) return value;
            var axis = new Vec3(delta.X, delta.Y, delta.Z) / s;
            double angle = 2.0 * Math.Acos(Math.Clamp(delta.W, -1f, 1f)) * times;
            angle %= 4.0 * Math.PI;
            return Quat.Normalize(Quat.CreateFromAxisAngle(axis, (float)angle) * value);
        }
        if (times < 0) { delta = Quat.Inverse(delta); times = -times; }
        for (int i = 0; i < times; i++) value = delta * value;
        return Quat.Normalize(value);
    }
}
