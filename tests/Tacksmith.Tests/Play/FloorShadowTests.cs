using Corvid;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>The floor patch and contact shadow lie under the standing piece and give way when it is tipped over.</summary>
public class FloorShadowTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 120f, true)]   // turned about the vertical, as while it spins
    [InlineData(8f, 40f, true)]    // a small tilt on the way down still shows, fainter
    [InlineData(30f, 0f, false)]   // tipped to show a side nail
    [InlineData(180f, 0f, false)]  // upside down
    public void The_floor_follows_the_standing_piece_and_hides_when_it_tips(float tilt, float yaw, bool shown)
    {
        using var f = new PlayFixture();
        GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == "bench")!);
        f.host.Step();
        var floor = level.GetComponentInChildren<FloorShadow>()!;
        var furniture = level.GetComponentInChildren<Furniture>()!.transform;
        furniture.position = new Vec3(1.5f, -0.8f, 4f);
        furniture.rotation = Rotations.Euler(tilt, yaw, 0f);
        f.host.Step();

        Assert.Equal(shown, floor.floor.enabled);
        Assert.Equal(shown, floor.shadow.enabled);
        if (!shown) return;
        // On the piece's footprint, at the height of its feet; the shadow turns with the piece.
        Assert.True(Vec3.Distance(furniture.position, floor.floor.transform.position) < 1e-4f);
        Assert.Equal(furniture.position.Y, floor.shadow.transform.position.Y, 1);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, yaw, 0f), floor.shadow.transform.rotation) < 0.5f);
        float alpha = floor.shadow.material!.color.a;
        Assert.InRange(alpha, 0.01f, floor.shadowColor.a + 1e-4f);
        Assert.Equal(tilt == 0f, MathF.Abs(alpha - floor.shadowColor.a) < 1e-4f);
    }
}

/// <summary>The soft patch is an octagon carrying a soft-disc texture: the whole disc must lie on it, and nothing of it past its rim.</summary>
public class SoftPatchTests
{
    [Fact]
    public void The_octagon_holds_the_whole_unit_disc_and_maps_it_onto_the_whole_texture()
    {
        var mesh = FloorShadow.Octagon();
        var t = mesh.triangles;
        for (int k = 0; k < 360; k++)
        {
            float a = k * MathF.PI / 180f;
            var p = new Vec2(MathF.Cos(a), MathF.Sin(a)) * 0.999f;
            bool inside = false;
            for (int i = 0; i < t.Length && !inside; i += 3)
                inside = InTriangle(p, Flat(mesh.vertices[t[i]]), Flat(mesh.vertices[t[i + 1]]), Flat(mesh.vertices[t[i + 2]]));
            Assert.True(inside, $"the disc's rim at {k}° lies off the patch");
        }
        for (int i = 0; i < mesh.vertices.Length; i++)
            Approx.Equal(new Vec2(mesh.vertices[i].X, mesh.vertices[i].Z) * 0.5f + new Vec2(0.5f), mesh.uv[i]);
    }

    [Theory]
    [InlineData(0.55f, 2.2f)]
    [InlineData(0.35f, 1.6f)]
    public void The_texture_follows_the_soft_edge_and_is_clear_at_its_border(float solid, float falloff)
    {
        const int size = 64;
        var tex = FloorShadow.SoftDiscTexture("t", solid, falloff, size);
        Assert.Equal(TextureWrap.Clamp, tex.wrap);
        for (int i = 0; i < size; i++)
        {
            Assert.Equal(0f, tex.GetPixel(i, 0).a);
            Assert.Equal(0f, tex.GetPixel(0, i).a);
            Assert.Equal(0f, tex.GetPixel(i, size - 1).a);
            Assert.Equal(0f, tex.GetPixel(size - 1, i).a);
        }
        Assert.Equal(1f, tex.GetPixel(size / 2, size / 2).a, 3);
        // Along the radius it only falls, and half-way out of the fade it is between its ends.
        float previous = 1f;
        for (int x = size / 2; x < size; x++)
        {
            float a = tex.GetPixel(x, size / 2).a;
            Assert.True(a <= previous + 1e-6f, $"alpha rises at texel {x}");
            previous = a;
        }
        float mid = FloorShadow.SoftAlpha((solid + 1f) * 0.5f, solid, falloff);
        Assert.InRange(mid, 0.05f, 0.95f);
    }

    static Vec2 Flat(Vec3 v) => new(v.X, v.Z);

    static bool InTriangle(Vec2 p, Vec2 a, Vec2 b, Vec2 c)
    {
        static float Cross(Vec2 u, Vec2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
    }
}
