namespace Engine.Rendering;

/// <summary>
/// Procedural meshes for furniture, nails and props built from primitives.
/// Every builder centres its shape on the origin (unless told otherwise), gives outward normals and uvs,
/// and winds front faces clockwise as seen from outside, the way this left-handed engine expects.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Name of the nail's blend shape that bends its shaft.</summary>
    public const string BendShape = "Bend";

    /// <summary>An axis-aligned box of the given size: 24 vertices (flat faces), 12 triangles.</summary>
    public static Mesh Box(Vec3 size) => Box(size, Vec3.Zero);

    public static Mesh Box(Vec3 size, Vec3 center)
    {
        var b = new Builder("Box");
        var h = size * 0.5f;
        // Each face: normal, and the two in-face axes u (right) and v (up) as seen from outside.
        AddBoxFace(b, center, h, Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY);
        AddBoxFace(b, center, h, -Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY);
        AddBoxFace(b, center, h, Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ);
        AddBoxFace(b, center, h, -Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ);
        AddBoxFace(b, center, h, Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY);
        AddBoxFace(b, center, h, -Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY);
        return b.ToMesh();
    }

    static void AddBoxFace(Builder b, Vec3 c, Vec3 h, Vec3 n, Vec3 u, Vec3 v)
    {
        var origin = c + n * h;
        var du = u * h;
        var dv = v * h;
        int i0 = b.Vertex(origin - du - dv, n, new Vec2(0, 0));
        int i1 = b.Vertex(origin + du - dv, n, new Vec2(1, 0));
        int i2 = b.Vertex(origin + du + dv, n, new Vec2(1, 1));
        int i3 = b.Vertex(origin - du + dv, n, new Vec2(0, 1));
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>
    /// A flat rectangle in the x–z plane facing +y (a floor), split into segments along x and z.
    /// </summary>
    public static Mesh Plane(Vec2 size, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new Builder("Plane");
        for (int z = 0; z <= segmentsZ; z++)
        for (int x = 0; x <= segmentsX; x++)
        {
            float u = (float)x / segmentsX, v = (float)z / segmentsZ;
            b.Vertex(new Vec3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vec3.UnitY, new Vec2(u, v));
        }
        int row = segmentsX + 1;
        for (int z = 0; z < segmentsZ; z++)
        for (int x = 0; x < segmentsX; x++)
        {
            int i0 = z * row + x;
            // Seen from above (+y) with +x right, +z points up the screen.
            b.Quad(i0, i0 + 1, i0 + 1 + row, i0 + row);
        }
        return b.ToMesh();
    }

    /// <summary>A rectangle in the x–y plane facing −z, so a camera looking along +z sees its front.</summary>
    public static Mesh Quad(Vec2 size)
    {
        var b = new Builder("Quad");
        var n = -Vec3.UnitZ;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        int i0 = b.Vertex(new Vec3(-hx, -hy, 0), n, new Vec2(0, 0));
        int i1 = b.Vertex(new Vec3(hx, -hy, 0), n, new Vec2(1, 0));
        int i2 = b.Vertex(new Vec3(hx, hy, 0), n, new Vec2(1, 1));
        int i3 = b.Vertex(new Vec3(-hx, hy, 0), n, new Vec2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.ToMesh();
    }

    /// <summary>
    /// A cylinder along y from −height/2 to +height/2: smooth sides split into rings, flat caps when asked.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, int heightSegments = 1) =>
        Frustum("Cylinder", radius, radius, height, segments, caps, caps, heightSegments);

    /// <summary>A cylinder with only the caps that can be seen (one resting on a surface needs no bottom).</summary>
    public static Mesh Cylinder(float radius, float height, int segments, bool bottomCap, bool topCap) =>
        Frustum("Cylinder", radius, radius, height, segments, bottomCap, topCap, 1);

    /// <summary>A cone along y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, bool cap = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("Cone");
        float h2 = height * 0.5f;
        // The slant normal leans up by the cone's half-angle.
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = Angle(s, segments), a1 = Angle(s + 1, segments), am = (a0 + a1) * 0.5f;
            var d0 = Dir(a0); var d1 = Dir(a1);
            var n0 = Vec3.Normalize(d0 + Vec3.UnitY * slope);
            var n1 = Vec3.Normalize(d1 + Vec3.UnitY * slope);
            var nm = Vec3.Normalize(Dir(am) + Vec3.UnitY * slope);
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            int i0 = b.Vertex(d0 * radius - Vec3.UnitY * h2, n0, new Vec2(u0, 0));
            int i1 = b.Vertex(d1 * radius - Vec3.UnitY * h2, n1, new Vec2(u1, 0));
            int tip = b.Vertex(Vec3.UnitY * h2, nm, new Vec2((u0 + u1) * 0.5f, 1));
            b.Triangle(i0, i1, tip, nm);
        }
        if (cap) AddCap(b, radius, -h2, -1f, segments);
        return b.ToMesh();
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        int lon = Math.Max(3, longitudeSegments), lat = Math.Max(2, latitudeSegments);
        var b = new Builder("Sphere");
        for (int y = 0; y <= lat; y++)
        {
            float v = (float)y / lat;
            float phi = MathF.PI * (v - 0.5f); // −π/2 at the bottom
            float ry = MathF.Cos(phi), py = MathF.Sin(phi);
            for (int x = 0; x <= lon; x++)
            {
                float u = (float)x / lon;
                var d = Dir(u * MathF.Tau) * ry;
                var n = new Vec3(d.X, py, d.Z);
                b.Vertex(n * radius, n, new Vec2(u, v));
            }
        }
        int row = lon + 1;
        for (int y = 0; y < lat; y++)
        for (int x = 0; x < lon; x++)
        {
            int i0 = y * row + x;
            int i1 = i0 + 1, i2 = i0 + 1 + row, i3 = i0 + row;
            // Skip the degenerate halves at the poles.
            if (y == 0) b.Triangle(i0, i2, i3, b.Normal(i2));
            else if (y == lat - 1) b.Triangle(i0, i1, i3, b.Normal(i0));
            else b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh();
    }

    /// <summary>
    /// A box with rounded edges and corners of the given radius (clamped to half the smallest side);
    /// <paramref name="cornerSegments"/> steps round each edge.
    /// </summary>
    public static Mesh RoundedBox(Vec3 size, float radius, int cornerSegments = 3)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 1e-6f) return Box(size);
        int cs = Math.Max(1, cornerSegments);
        var inner = h - new Vec3(radius);
        var b = new Builder("RoundedBox");
        // Grid steps along one face axis: cs steps through each rounded rim and one across the flat middle.
        int steps = 2 * cs + 1;
        Span<float> t = stackalloc float[steps + 1];
        for (int i = 0; i <= cs; i++)
        {
            t[i] = -1f + (float)i / cs;      // −1 … 0: the lower rim, in units of the radius
            t[steps - i] = 1f - (float)i / cs; // 0 … 1: the upper rim
        }
        AddRoundedFace(b, h, inner, radius, t, Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY);
        AddRoundedFace(b, h, inner, radius, t, -Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY);
        AddRoundedFace(b, h, inner, radius, t, Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ);
        AddRoundedFace(b, h, inner, radius, t, -Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ);
        AddRoundedFace(b, h, inner, radius, t, Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY);
        AddRoundedFace(b, h, inner, radius, t, -Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY);
        return b.ToMesh();
    }

    static void AddRoundedFace(Builder b, Vec3 h, Vec3 inner, float r, ReadOnlySpan<float> t, Vec3 n, Vec3 u, Vec3 v)
    {
        int steps = t.Length - 1;
        int cs = (steps - 1) / 2;
        int first = b.Count;
        float hu = MathF.Abs(Vec3.Dot(h, u)), hv = MathF.Abs(Vec3.Dot(h, v));
        float iu = MathF.Abs(Vec3.Dot(inner, u)), iv = MathF.Abs(Vec3.Dot(inner, v));
        for (int j = 0; j <= steps; j++)
        for (int i = 0; i <= steps; i++)
        {
            // Position on the face of the inner box, pushed out along the rounded normal.
            float su = i <= cs ? -iu + t[i] * r : iu + t[i] * r;
            float sv = j <= cs ? -iv + t[j] * r : iv + t[j] * r;
            var onBox = n * MathF.Abs(Vec3.Dot(h, n)) + u * su + v * sv;
            var core = Vec3.Clamp(onBox, -inner, inner);
            var dir = Vec3.Normalize(onBox - core);
            var p = core + dir * r;
            var uv = new Vec2((su + hu) / (2f * hu), (sv + hv) / (2f * hv));
            b.Vertex(p, dir, uv);
        }
        int row = steps + 1;
        for (int j = 0; j < steps; j++)
        for (int i = 0; i < steps; i++)
        {
            int i0 = first + j * row + i;
            b.Quad(i0, i0 + 1, i0 + 1 + row, i0 + row);
        }
    }

    /// <summary>
    /// A plank of <paramref name="size"/> (length along x, thickness along y, width along z) bent along its length
    /// into a circular arc that turns through <paramref name="bendDegrees"/>: positive lifts both ends towards +y
    /// (a rocker), negative drops them (an arch), 0 is a straight box. The length is measured along the plank's
    /// middle; the middle of the plank's centre line sits at the origin.
    /// </summary>
    public static Mesh BentPlank(Vec3 size, float bendDegrees, int segments = 0)
    {
        float length = size.X, half = size.Y * 0.5f, hz = size.Z * 0.5f;
        float theta = bendDegrees * Mathf.Deg2Rad;
        // An even count puts a ring at the middle, where a rocker touches the floor.
        if (segments <= 0) segments = 2 * Math.Max(1, (int)MathF.Ceiling(MathF.Abs(bendDegrees) / 12f));
        var b = new Builder("BentPlank");

        // The centre line and its downward normal at a fraction f of the length, f in [−½, ½].
        (Vec3 centre, Vec3 down, Vec3 along) Frame(float f)
        {
            if (MathF.Abs(theta) < 1e-5f) return (new Vec3(f * length, 0f, 0f), -Vec3.UnitY, Vec3.UnitX);
            float radius = length / theta, a = f * theta;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            return (new Vec3(radius * s, radius * (1f - c), 0f), new Vec3(s, -c, 0f), new Vec3(c, s, 0f));
        }

        // Four long faces, each a strip of rings along the arc (smooth along it, sharp at the edges).
        for (int face = 0; face < 4; face++)
        {
            int first = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float f = (float)i / segments - 0.5f;
                var (centre, down, _) = Frame(f);
                Vec3 p0, p1, n;
                switch (face)
                {
                    case 0: n = down; p0 = centre + down * half - Vec3.UnitZ * hz; p1 = centre + down * half + Vec3.UnitZ * hz; break;
                    case 1: n = -down; p0 = centre - down * half - Vec3.UnitZ * hz; p1 = centre - down * half + Vec3.UnitZ * hz; break;
                    case 2: n = -Vec3.UnitZ; p0 = centre + down * half - Vec3.UnitZ * hz; p1 = centre - down * half - Vec3.UnitZ * hz; break;
                    default: n = Vec3.UnitZ; p0 = centre + down * half + Vec3.UnitZ * hz; p1 = centre - down * half + Vec3.UnitZ * hz; break;
                }
                b.Vertex(p0, n, new Vec2(f + 0.5f, 0f));
                b.Vertex(p1, n, new Vec2(f + 0.5f, 1f));
            }
            for (int i = 0; i < segments; i++)
            {
                int i0 = first + i * 2;
                b.Quad(i0, i0 + 2, i0 + 3, i0 + 1);
            }
        }
        // The two end faces, square across the plank.
        foreach (float f in new[] { -0.5f, 0.5f })
        {
            var (centre, down, along) = Frame(f);
            var n = along * MathF.Sign(f);
            int i0 = b.Vertex(centre + down * half - Vec3.UnitZ * hz, n, new Vec2(0, 0));
            int i1 = b.Vertex(centre + down * half + Vec3.UnitZ * hz, n, new Vec2(1, 0));
            int i2 = b.Vertex(centre - down * half + Vec3.UnitZ * hz, n, new Vec2(1, 1));
            int i3 = b.Vertex(centre - down * half - Vec3.UnitZ * hz, n, new Vec2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh();
    }

    /// <summary>
    /// A nail pointing down −y: a round head whose top is at y = <paramref name="headHeight"/>, a shaft from y = 0
    /// down to −<paramref name="shaftLength"/> ending in a short point. Blend shape <see cref="BendShape"/> (index 0)
    /// curls the shaft towards +x into an arc of <paramref name="bendDegrees"/> at weight 100; the head stays put.
    /// <paramref name="ringedLength"/> above 0 puts the rings only in that much of the shaft under the head (for a
    /// shape that bends only there), the rest one straight span. <paramref name="shaftSegments"/> above 0 goes round
    /// the thinner shaft in fewer segments than the head.
    /// </summary>
    public static Mesh Nail(float headRadius = 0.12f, float headHeight = 0.04f, float shaftRadius = 0.035f, float shaftLength = 0.8f,
        int segments = 12, int shaftRings = 10, float bendDegrees = 80f, float ringedLength = 0f, int shaftSegments = 0)
    {
        segments = Math.Max(3, segments);
        int head = segments;
        if (shaftSegments > 0) segments = Math.Max(3, shaftSegments);
        shaftRings = Math.Max(1, shaftRings);
        var b = new Builder("Nail");

        // Head: a short cylinder with both caps.
        AppendFrustum(b, headRadius, headRadius, headHeight, head, true, true, 1, headHeight * 0.5f);
        int shaftStart = b.Count;

        // Shaft: rings from the head down, then a point that narrows to a tip.
        float pointLength = MathF.Min(shaftRadius * 3f, shaftLength * 0.3f);
        float bodyLength = shaftLength - pointLength;
        if (ringedLength > 0f && ringedLength < bodyLength)
        {
            // Only the top bends: the rest of the body is one straight span.
            AppendFrustum(b, shaftRadius, shaftRadius, ringedLength, segments, false, false, shaftRings, -ringedLength * 0.5f);
            float rest = bodyLength - ringedLength;
            AppendFrustum(b, shaftRadius, shaftRadius, rest, segments, false, false, 1, -ringedLength - rest * 0.5f);
        }
        else
            AppendFrustum(b, shaftRadius, shaftRadius, bodyLength, segments, false, false, shaftRings, -bodyLength * 0.5f);
        AppendFrustum(b, shaftRadius * 0.15f, shaftRadius, pointLength, segments, true, false, 1, -bodyLength - pointLength * 0.5f);

        var mesh = b.ToMesh();
        var deltas = new Vec3[mesh.vertexCount];
        float theta = bendDegrees * Mathf.Deg2Rad;
        if (MathF.Abs(theta) > 1e-5f)
        {
            // The centre line becomes an arc of the same length; each cross-section turns with it.
            float radius = shaftLength / theta;
            for (int i = shaftStart; i < deltas.Length; i++)
            {
                var p = mesh.vertices[i];
                float s = Math.Clamp(-p.Y, 0f, shaftLength);
                float a = s / radius;
                var centre = new Vec3(radius * (1f - MathF.Cos(a)), -radius * MathF.Sin(a), 0f);
                var bent = centre + new Vec3(p.X * MathF.Cos(a), p.X * MathF.Sin(a), p.Z);
                deltas[i] = bent - p;
            }
        }
        mesh.AddBlendShape(BendShape, deltas);
        return mesh;
    }

    // ---- shared pieces ----

    static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments, bool bottomCap, bool topCap, int rings)
    {
        var b = new Builder(name);
        AppendFrustum(b, bottomRadius, topRadius, height, segments, bottomCap, topCap, rings, 0f);
        return b.ToMesh();
    }

    /// <summary>Sides (smooth, with a uv seam) and optional caps of a truncated cone centred at y = <paramref name="centerY"/>.</summary>
    static void AppendFrustum(Builder b, float bottomRadius, float topRadius, float height, int segments, bool bottomCap, bool topCap, int rings, float centerY)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float h2 = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        int first = b.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float radius = bottomRadius + (topRadius - bottomRadius) * v;
            float y = centerY - h2 + height * v;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                var d = Dir(u * MathF.Tau);
                b.Vertex(d * radius + Vec3.UnitY * y, Vec3.Normalize(d + Vec3.UnitY * slope), new Vec2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int i0 = first + r * row + s;
            b.Quad(i0, i0 + 1, i0 + 1 + row, i0 + row);
        }
        if (bottomCap) AddCap(b, bottomRadius, centerY - h2, -1f, segments);
        if (topCap) AddCap(b, topRadius, centerY + h2, 1f, segments);
    }

    static void AddCap(Builder b, float radius, float y, float side, int segments)
    {
        var n = Vec3.UnitY * side;
        int centre = b.Vertex(new Vec3(0, y, 0), n, new Vec2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            var d = Dir(Angle(s, segments));
            b.Vertex(d * radius + Vec3.UnitY * y, n, new Vec2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
            b.Triangle(centre, first + s, first + s + 1, n);
    }

    static float Angle(int step, int segments) => MathF.Tau * step / segments;

    /// <summary>Unit direction in the x–z plane; angle 0 is +x, a quarter turn is +z.</summary>
    static Vec3 Dir(float angle) => new(MathF.Cos(angle), 0f, MathF.Sin(angle));

    /// <summary>Collects vertices and triangles, winding each triangle to face its intended normal.</summary>
    sealed class Builder
    {
        readonly string name;
        readonly List<Vec3> positions = new(), normals = new();
        readonly List<Vec2> uvs = new();
        readonly List<int> indices = new();

        public Builder(string name) => this.name = name;

        public int Count => positions.Count;

        public Vec3 Normal(int i) => normals[i];

        public int Vertex(Vec3 p, Vec3 n, Vec2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle facing <paramref name="facing"/>: clockwise from that side, so Cross(b − a, c − a) points along it.</summary>
        public void Triangle(int a, int b, int c, Vec3 facing)
        {
            var cross = Vec3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vec3.Dot(cross, facing) < 0f) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        /// <summary>A quad of four corners in order round its edge, facing the average of their normals.</summary>
        public void Quad(int i0, int i1, int i2, int i3)
        {
            var facing = normals[i0] + normals[i1] + normals[i2] + normals[i3];
            Triangle(i0, i1, i2, facing);
            Triangle(i0, i2, i3, facing);
        }

        public Mesh ToMesh() => new()
        {
            name = name,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
    }
}
