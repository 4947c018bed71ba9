/*
 * Tests generated meshes by geometry alone, without drawing them. Make turns a shape's name into a
 * mesh, and the theories run over those names to check winding, normals, array lengths and bounds.
 * The remaining tests call MeshBuilder with chosen sizes and compare vertices with values worked
 * out from the shape's formula: the rounded corner, the nail's bend and ring levels, and the
 * plank's arc. Comparisons allow a small tolerance because the vertices are computed in floats.
 */
using Engine.Rendering;

namespace Desktop.Tests.EngineModules;

[Collection(InProcessEngine.Name)]
public class MeshBuilderTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws for one it doesn't know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "plane", "quad", "cylinder", "open cylinder", "cone", "sphere", "rounded box", "nail", "ringed nail", "straight plank", "bent plank", "arch" };

    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vec3(1f, 2f, 3f)),
        "plane" => MeshBuilder.Plane(new Vec2(4f, 2f), 3, 2),
        "quad" => MeshBuilder.Quad(new Vec2(2f, 1f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12, true, 3),
        "open cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12, caps: false),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 12),
        "sphere" => MeshBuilder.Sphere(1f, 12, 8),
        "rounded box" => MeshBuilder.RoundedBox(new Vec3(2f, 1f, 1f), 0.2f, 3),
        "nail" => MeshBuilder.Nail(),
        "ringed nail" => MeshBuilder.Nail(shaftLength: 1f, shaftRings: 5, ringedLength: 0.4f),
        "straight plank" => MeshBuilder.BentPlank(new Vec3(2f, 0.2f, 0.4f), 0f),
        "bent plank" => MeshBuilder.BentPlank(new Vec3(2f, 0.2f, 0.4f), 60f),
        "arch" => MeshBuilder.BentPlank(new Vec3(2f, 0.2f, 0.4f), -60f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_clockwise_seen_from_where_its_normals_point(string shape)
    {
        var m = Make(shape);
        // Normals and texture coordinates are looked up by vertex index, so their arrays must be
        // as long as the vertex array.
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            Assert.InRange(a, 0, m.vertexCount - 1);
            // The direction of this product follows the order of the three corners, and swapping
            // any two would flip it. That makes it a test of winding.
            var cross = Vec3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A triangle with next to no area has no dependable direction, so its winding can't be
            // judged.
            if (cross.LengthSquared() < 1e-12f) continue; // degenerate corner of a rounded box
            // Summing the three corner normals gives the side the triangle should face, even on
            // curved surfaces where they differ.
            var facing = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vec3.Dot(cross, facing) > 0f, $"{shape}: triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Limits are half of the sizes given in Make: the box of 1 × 2 × 3 runs from -0.5, -1, -1.5 to
    /// 0.5, 1, 1.5. Plane and quad are flat, so one axis has 0 at both ends.
    /// </summary>
    [Theory]
    [InlineData("box", -0.5f, -1f, -1.5f, 0.5f, 1f, 1.5f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    [InlineData("quad", -1f, -0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("cone", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("sphere", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("rounded box", -1f, -0.5f, -0.5f, 1f, 0.5f, 0.5f)]
    [InlineData("straight plank", -1f, -0.1f, -0.2f, 1f, 0.1f, 0.2f)]
    public void Shapes_are_centred_and_sized_as_asked(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (min, max) = Make(shape).Bounds();
        Assert.Equal(new Vec3(x0, y0, z0), min, new VecTolerance(1e-4f));
        Assert.Equal(new Vec3(x1, y1, z1), max, new VecTolerance(1e-4f));
    }

    [Fact]
    public void A_rounded_box_keeps_its_flat_faces_and_rounds_its_corners()
    {
        var m = MeshBuilder.RoundedBox(new Vec3(2f), 0.5f, 4);
        // The corner point lies on the corner sphere, not at the box's corner.
        float far = m.vertices.Max(v => v.Length());
        // With half size 1 and radius 0.5, the corner sphere is centred at (0.5, 0.5, 0.5), which
        // is 0.866 from the origin. Adding the radius gives 1.366, where a sharp corner would be
        // at 1.732.
        Assert.Equal(MathF.Sqrt(3f) * 0.5f + 0.5f, far, 3);
        // The flat face at x = 1 reaches out to where the rounding starts.
        Assert.Contains(m.vertices, v => Vec3.Distance(v, new Vec3(1f, 0.5f, 0.5f)) < 1e-5f);
        // Rounding may only take material away, so no vertex may pass the box's half size of 1.
        Assert.DoesNotContain(m.vertices, v => MathF.Abs(v.X) > 1f + 1e-5f || MathF.Abs(v.Y) > 1f + 1e-5f || MathF.Abs(v.Z) > 1f + 1e-5f);
    }

    [Fact]
    public void The_nails_bend_shape_curls_the_tip_towards_plus_x_and_leaves_the_head()
    {
        var m = MeshBuilder.Nail(shaftLength: 1f, bendDegrees: 90f);
        Assert.Equal(MeshBuilder.BendShape, m.blendShapes[0].name);
        var deltas = m.blendShapes[0].deltas;
        // The nail points down, so its lowest vertex is the tip.
        int tip = Array.IndexOf(m.vertices, m.vertices.MinBy(v => v.Y));
        // Blend shape deltas are offsets from the rest position, so the fully bent place is the
        // sum of the two.
        var bentTip = m.vertices[tip] + deltas[tip];
        // A quarter circle of the shaft's length: the tip ends 2L/π across and 2L/π down.
        Assert.Equal(2f / MathF.PI, bentTip.X, 1);
        Assert.Equal(-2f / MathF.PI, bentTip.Y, 1);
        // The shaft starts at height 0 and the head is above it, so vertices above 0 must have no
        // offset at all.
        for (int i = 0; i < m.vertexCount; i++)
            if (m.vertices[i].Y > 1e-4f) Assert.Equal(Vec3.Zero, deltas[i]);
    }

    [Fact]
    public void A_nail_ringed_near_its_head_keeps_its_rings_there_and_one_span_below()
    {
        var m = MeshBuilder.Nail(shaftRadius: 0.03f, shaftLength: 1f, shaftRings: 5, ringedLength: 0.4f);
        // The levels of the shaft's full-width rings, head base down: five equal steps to 0.4, then straight on to the point.
        var levels = m.vertices.Where(v => v.Y <= 1e-5f && MathF.Abs(new Vec2(v.X, v.Z).Length() - 0.03f) < 1e-5f)
            .Select(v => MathF.Round(-v.Y, 4)).Distinct().Order().ToArray();
        // The point is three radii long but at most 0.3 of the shaft: min(0.09, 0.3) = 0.09, so
        // the last full-width ring is at 0.91.
        float point = MathF.Min(0.03f * 3f, 0.3f);
        // The five steps are 0.4 / 5 = 0.08 each. The single jump from 0.4 to 0.91 shows that no
        // rings are spent on the straight part.
        Assert.Equal([0f, 0.08f, 0.16f, 0.24f, 0.32f, 0.4f, MathF.Round(1f - point, 4)], levels);
        var (min, _) = m.Bounds();
        // The point belongs to the shaft's length and doesn't add to it, so the tip is at -1.
        Assert.Equal(-1f, min.Y, 4);
    }

    /// <summary>An arc of length L turning through θ has radius r = L/θ; its faces lie at r ± half the thickness from the arc's centre.</summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    [InlineData(150f)]
    public void A_bent_plank_keeps_its_length_and_thickness_along_the_arc(float bend)
    {
        const float length = 2f, thick = 0.2f, wide = 0.4f;
        var m = MeshBuilder.BentPlank(new Vec3(length, thick, wide), bend);
        // The radius takes the sign of the bend: 60° gives about 1.91 and -60° about -1.91, which
        // puts the centre above or below the plank. A bend of 0 would divide by zero, so the
        // straight plank is tested elsewhere.
        float theta = bend * MathF.PI / 180f, r = length / theta;
        var centre = new Vec3(0f, r, 0f);
        float half = thick * 0.5f;
        // Every corner is on the inner or outer face, within the arc's angle, and at the plank's width.
        foreach (var v in m.vertices)
        {
            // Depth is left out, because the arc lies in the XY plane and the width is checked
            // separately.
            var d = new Vec3(v.X, v.Y, 0f) - centre;
            float dist = d.Length();
            Assert.True(MathF.Abs(dist - (MathF.Abs(r) + half)) < 1e-4f || MathF.Abs(dist - (MathF.Abs(r) - half)) < 1e-4f, $"{v} is {dist} from the arc's centre");
            Assert.Equal(wide * 0.5f, MathF.Abs(v.Z), 4);
            // Multiplying by the sign of the radius measures the angle from the plank's middle for
            // both directions of bend, so the middle is 0 and the ends are half the bend.
            float angle = MathF.Atan2(v.X * MathF.Sign(r), -d.Y * MathF.Sign(r));
            Assert.InRange(MathF.Abs(angle), 0f, MathF.Abs(theta) * 0.5f + 1e-4f);
        }
        // The middle touches the origin's level from below and the ends rise (or drop) to the arc's height.
        var (min, max) = m.Bounds();
        // Height of the centre line's ends: for 60° it is 1.91 × (1 - cos 30°), about 0.256, and
        // for -60° the same below zero.
        float rise = r * (1f - MathF.Cos(theta * 0.5f));
        if (bend > 0)
        {
            Assert.Equal(-half, min.Y, 4);
            // The highest point is the end of the inner face, half a thickness from the centre
            // line but tilted by half the bend: 0.256 + 0.1 × cos 30° is about 0.343.
            Assert.Equal(rise + half * MathF.Cos(theta * 0.5f), max.Y, 3);
        }
        else
        {
            Assert.Equal(half, max.Y, 4);
            Assert.Equal(rise - half * MathF.Cos(theta * 0.5f), min.Y, 3);
        }
        // The outer face reaches furthest sideways at its ends. This holds while half the bend is
        // under 90°, and the largest case here has 75°.
        Assert.Equal((MathF.Abs(r) + half) * MathF.Sin(MathF.Abs(theta) * 0.5f), max.X, 3);
        Assert.Equal(-max.X, min.X, 4);
    }

    sealed class VecTolerance(float eps) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= eps;
        /// <summary>
        /// A constant hash keeps the rule that vectors counted as equal within the tolerance also
        /// hash the same.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
