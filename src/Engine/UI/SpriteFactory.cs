using Engine.Rendering;

namespace Engine.UI;

/// <summary>The icons the game's screens draw without image files.</summary>
public enum IconKind
{
    Gear,
    Coin,
    Play,
    Replay,
    Close,
    SpeakerOn,
    SpeakerOff,
    VibrationOn,
    VibrationOff,
    Check,
    Star,
}

/// <summary>
/// Procedural sprites: shapes and icons painted into CPU textures from signed distance functions, with one pixel
/// of antialiasing at every edge, so a backend only uploads them. Single-colour shapes are white (tint them with
/// the image colour); transparent pixels keep the colour of the shape so filtering leaves no dark fringe.
/// Results are cached per shape and size for the life of the process (they are immutable).
/// </summary>
public static class SpriteFactory
{
    static readonly Dictionary<(int kind, int a, int b, int c), Sprite> cache = new();

    /// <summary>The default size in pixels of an icon texture.</summary>
    public const int IconSize = 128;

    /// <summary>A white rounded rectangle; its corners are also its slicing borders, so it stretches as a 9-slice.</summary>
    public static Sprite RoundedRect(int width, int height, float radius)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a rounded rectangle needs a positive size");
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        var key = (1, width, height, (int)MathF.Round(radius * 10f));
        return TryCached(key, out var s) ? s : Store(key, MakeRoundedRect(width, height, radius));
    }

    static Sprite MakeRoundedRect(int width, int height, float radius)
    {
        var hx = width / 2f; var hy = height / 2f;
        var tex = Paint(width, height, p => RoundBox(p - new Vec2(hx, hy), new Vec2(hx, hy), radius), Color.white);
        float b = MathF.Min(MathF.Ceiling(radius), MathF.Floor(MathF.Min(width, height) / 2f));
        return Sprite.Create(tex, border: new Vec4(b, b, b, b), name: $"RoundedRect{width}x{height}r{radius:0.#}");
    }

    /// <summary>The shared sliced sprite behind an image's corner radius: a white square whose corners have this pixel radius.</summary>
    public static Sprite RoundedCorners(int radius = 64)
    {
        int size = 2 * radius + 4;
        return RoundedRect(size, size, radius);
    }

    /// <summary>A white disc filling a square texture.</summary>
    public static Sprite Circle(int diameter = IconSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(diameter);
        var key = (2, diameter, 0, 0);
        return TryCached(key, out var s) ? s : Store(key, MakeCircle(diameter));
    }

    static Sprite MakeCircle(int diameter)
    {
        float r = diameter / 2f;
        var tex = Paint(diameter, diameter, p => Vec2.Distance(p, new Vec2(r, r)) - r, Color.white);
        return Sprite.Create(tex, name: $"Circle{diameter}");
    }

    /// <summary>A white ring of the given thickness (pixels) touching the texture's edges.</summary>
    public static Sprite Ring(int diameter = IconSize, float thickness = 12f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(diameter);
        thickness = Math.Clamp(thickness, 0.5f, diameter / 2f);
        var key = (3, diameter, (int)MathF.Round(thickness * 10f), 0);
        return TryCached(key, out var s) ? s : Store(key, MakeRing(diameter, thickness));
    }

    static Sprite MakeRing(int diameter, float thickness)
    {
        float r = diameter / 2f;
        var tex = Paint(diameter, diameter, p => MathF.Abs(Vec2.Distance(p, new Vec2(r, r)) - (r - thickness / 2f)) - thickness / 2f, Color.white);
        return Sprite.Create(tex, name: $"Ring{diameter}");
    }

    /// <summary>One of the game's icons in a square texture. All are white except the coin, which is gold.</summary>
    public static Sprite Icon(IconKind kind, int size = IconSize)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "icons need at least 8 pixels");
        var key = (100 + (int)kind, size, 0, 0);
        return TryCached(key, out var s) ? s : Store(key, Sprite.Create(PaintIcon(kind, size), name: kind.ToString()));
    }

    // Lookups allocate nothing, so images may ask for their shared sprites every frame.
    static bool TryCached((int, int, int, int) key, out Sprite sprite)
    {
        lock (cache)
            return cache.TryGetValue(key, out sprite!) && sprite.IsAlive && sprite.texture.IsAlive;
    }

    static Sprite Store((int, int, int, int) key, Sprite sprite)
    {
        sprite.texture.name = sprite.name;
        lock (cache) cache[key] = sprite;
        return sprite;
    }

    // ---- painting ----

    /// <summary>A texture with one shape given by its signed distance (pixels, negative inside) at pixel centres.</summary>
    public static Texture2D Paint(int width, int height, Func<Vec2, float> distance, Color color)
    {
        var tex = new Texture2D(width, height) { wrap = TextureWrap.Clamp };
        Clear(tex, color);
        Layer(tex, distance, color);
        tex.Apply();
        return tex;
    }

    static void Clear(Texture2D tex, Color color)
    {
        var c = color.WithAlpha(0f);
        Array.Fill(tex.pixels, c);
    }

    /// <summary>Composites a shape over the texture ("over" with straight alpha), antialiased by its distance.</summary>
    static void Layer(Texture2D tex, Func<Vec2, float> distance, Color color)
    {
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                float cov = Math.Clamp(0.5f - distance(new Vec2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cov <= 0f) continue;
                ref var dst = ref tex.pixels[y * tex.width + x];
                float sa = color.a * cov;
                float oa = sa + dst.a * (1f - sa);
                if (oa <= 0f) continue;
                float k = dst.a * (1f - sa);
                dst = new Color((color.r * sa + dst.r * k) / oa, (color.g * sa + dst.g * k) / oa, (color.b * sa + dst.b * k) / oa, oa);
            }
    }

    static Texture2D PaintIcon(IconKind kind, int size)
    {
        var tex = new Texture2D(size, size) { wrap = TextureWrap.Clamp };
        float half = size / 2f;
        // Shapes are authored in a unit square (-1..1, y up); distances scale back to pixels.
        Func<Vec2, float> U(Func<Vec2, float> unit) => p => unit((p - new Vec2(half, half)) / half) * half;

        if (kind == IconKind.Coin)
        {
            var rim = new Color(0.80f, 0.50f, 0.08f);
            var face = new Color(1.00f, 0.77f, 0.20f);
            var line = new Color(0.88f, 0.58f, 0.10f);
            var star = new Color(1.00f, 0.90f, 0.45f);
            Clear(tex, rim);
            Layer(tex, U(p => p.Length() - 0.96f), rim);
            Layer(tex, U(p => p.Length() - 0.80f), face);
            Layer(tex, U(p => MathF.Abs(p.Length() - 0.64f) - 0.035f), line);
            Layer(tex, U(p => Polygon(p, StarPoints) - 0.02f), star);
            Layer(tex, U(p => Arc(p, 0.88f, 100f, 170f) - 0.035f), new Color(1f, 0.95f, 0.7f, 0.8f));
        }
        else
        {
            Clear(tex, Color.white);
            Layer(tex, U(IconShape(kind)), Color.white);
        }
        tex.Apply();
        return tex;
    }

    static Func<Vec2, float> IconShape(IconKind kind) => kind switch
    {
        IconKind.Gear => Gear,
        IconKind.Play => p => Polygon(p, PlayPoints) - 0.08f,
        IconKind.Replay => Replay,
        IconKind.Close => p => MathF.Min(Segment(p, new(-0.58f, -0.58f), new(0.58f, 0.58f)), Segment(p, new(-0.58f, 0.58f), new(0.58f, -0.58f))) - 0.12f,
        IconKind.SpeakerOn => p => MathF.Min(Speaker(p),
            MathF.Min(Arc(p - new Vec2(-0.05f, 0f), 0.42f, -50f, 50f), Arc(p - new Vec2(-0.05f, 0f), 0.70f, -50f, 50f)) - 0.07f),
        IconKind.SpeakerOff => p => MathF.Min(Speaker(p),
            MathF.Min(Segment(p, new(0.26f, -0.3f), new(0.84f, 0.3f)), Segment(p, new(0.26f, 0.3f), new(0.84f, -0.3f))) - 0.08f),
        IconKind.VibrationOn => p => MathF.Min(Phone(p), VibrationMarks(p)),
        IconKind.VibrationOff => VibrationOff,
        IconKind.Check => p => MathF.Min(Segment(p, new(-0.62f, 0.02f), new(-0.18f, -0.42f)), Segment(p, new(-0.18f, -0.42f), new(0.64f, 0.48f))) - 0.11f,
        IconKind.Star => p => Polygon(p, BigStarPoints) - 0.06f,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    static float Gear(Vec2 p)
    {
        const int teeth = 8;
        float body = p.Length() - 0.64f;
        float a = MathF.Atan2(p.Y, p.X);
        float sector = MathF.Tau / teeth;
        float local = a - MathF.Round(a / sector) * sector;
        var q = new Vec2(MathF.Cos(local), MathF.Sin(local)) * p.Length();
        float tooth = RoundBox(q - new Vec2(0.78f, 0f), new Vec2(0.17f, 0.15f), 0.05f);
        float hole = p.Length() - 0.27f;
        return MathF.Max(MathF.Min(body, tooth), -hole);
    }

    static float Replay(Vec2 p)
    {
        const float r = 0.56f, start = 70f, end = 360f;
        float arc = Arc(p, r, start, end) - 0.1f;
        // Arrowhead at the arc's start, pointing along the clockwise turn.
        float t = start * MathF.PI / 180f;
        var radial = new Vec2(MathF.Cos(t), MathF.Sin(t));
        var tangent = new Vec2(MathF.Sin(t), -MathF.Cos(t));
        var basePoint = radial * r;
        Span<Vec2> tri = stackalloc Vec2[3];
        tri[0] = basePoint + radial * 0.27f - tangent * 0.02f;
        tri[1] = basePoint + tangent * 0.34f;
        tri[2] = basePoint - radial * 0.27f - tangent * 0.02f;
        float head = Polygon(p, tri) - 0.02f;
        return MathF.Min(arc, head);
    }

    static float Speaker(Vec2 p) => Polygon(p, SpeakerPoints) - 0.04f;

    static float Phone(Vec2 p) => MathF.Abs(RoundBox(p, new Vec2(0.30f, 0.56f), 0.12f)) - 0.07f;

    static float VibrationMarks(Vec2 p)
    {
        var q = new Vec2(MathF.Abs(p.X), p.Y);
        return MathF.Min(Segment(q, new(0.54f, -0.22f), new(0.54f, 0.22f)), Segment(q, new(0.74f, -0.12f), new(0.74f, 0.12f))) - 0.06f;
    }

    static float VibrationOff(Vec2 p)
    {
        float slash = Segment(p, new(-0.72f, -0.72f), new(0.72f, 0.72f)) - 0.07f;
        float rest = MathF.Min(Phone(p), VibrationMarks(p));
        return MathF.Min(MathF.Max(rest, -(slash - 0.08f)), slash);
    }

    static readonly Vec2[] PlayPoints = { new(-0.42f, 0.62f), new(0.68f, 0f), new(-0.42f, -0.62f) };

    static readonly Vec2[] SpeakerPoints =
    {
        new(-0.78f, -0.22f), new(-0.78f, 0.22f), new(-0.46f, 0.22f), new(-0.06f, 0.58f), new(-0.06f, -0.58f), new(-0.46f, -0.22f),
    };

    static readonly Vec2[] StarPoints = MakeStar(5, 0.42f, 0.18f);
    static readonly Vec2[] BigStarPoints = MakeStar(5, 0.86f, 0.38f);

    static Vec2[] MakeStar(int points, float outer, float inner)
    {
        var v = new Vec2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vec2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    // ---- distance functions (negative inside) ----

    /// <summary>Box of half extents <paramref name="half"/> centred on the origin, corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundBox(Vec2 p, Vec2 half, float radius)
    {
        var q = new Vec2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vec2(radius, radius);
        var outside = Vec2.Max(q, Vec2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to the segment a–b (zero on it; subtract half a thickness for a stroke).</summary>
    public static float Segment(Vec2 p, Vec2 a, Vec2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vec2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vec2.Distance(p, a + ab * t);
    }

    /// <summary>Distance to a circular arc of radius r centred on the origin, from angle a0 to a1 degrees counter-clockwise.</summary>
    public static float Arc(Vec2 p, float r, float a0, float a1)
    {
        float a = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        float rel = ((a - a0) % 360f + 360f) % 360f;
        if (rel <= a1 - a0) return MathF.Abs(p.Length() - r);
        var e0 = new Vec2(MathF.Cos(a0 * MathF.PI / 180f), MathF.Sin(a0 * MathF.PI / 180f)) * r;
        var e1 = new Vec2(MathF.Cos(a1 * MathF.PI / 180f), MathF.Sin(a1 * MathF.PI / 180f)) * r;
        return MathF.Min(Vec2.Distance(p, e0), Vec2.Distance(p, e1));
    }

    /// <summary>Signed distance to a simple polygon (any winding).</summary>
    public static float Polygon(Vec2 p, ReadOnlySpan<Vec2> v)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            best = MathF.Min(best, Segment(p, v[j], v[i]));
            var a = v[j]; var b = v[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
