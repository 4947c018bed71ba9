/*
 * Checks how a ParticleSystem launches, moves, ages and drops its particles, and how
 * ParticleGraphic turns them into quads on a canvas. Each test gets its system from Emitter, which
 * pins speed and lifetime so that heights and ages can be worked out by hand. Emit adds particles
 * at once, so a burst can be examined before any frame has run; only the flight test advances the
 * host.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Equal lower and upper bounds take the chance out of speed and lifetime: every particle
    /// leaves at 2 units per second and lives for 1 s.
    /// </summary>
    static ParticleSystem Emitter(GameObject go, float spread, Vec3 gravity = default)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.spreadAngle = spread;
        ps.speed = new Vec2(2f, 2f);
        ps.lifetime = new Vec2(1f, 1f);
        ps.gravity = gravity;
        ps.maxParticles = 200;
        return ps;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // straight up
    [InlineData(45f, 0f, 45f)]
    [InlineData(30f, 90f, 30f)]   // the cone turns with the object: about +x, then up is +z
    [InlineData(180f, 0f, 180f)]  // every way
    public void A_burst_leaves_within_the_cone_about_the_objects_up(float spread, float tiltX, float widest)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sparks");
        go.transform.position = new Vec3(1f, 2f, 3f);
        go.transform.rotation = Rotations.Euler(tiltX, 0f, 0f);
        var ps = Emitter(go, spread);

        // Exactly fills the buffer of 200, so no particle of the burst is dropped.
        ps.Emit(200);

        var up = go.transform.up;
        float most = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(new Vec3(1f, 2f, 3f), p.position);
            Assert.Equal(2f, p.velocity.Length(), 3);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN and the check below would fail.
            float angle = MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(p.velocity), up), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.True(angle <= spread + 0.01f, $"a particle left at {angle:0.0}° from up, outside {spread}°");
            most = MathF.Max(most, angle);
        }
        // The whole cone is used, not just its axis.
        Assert.True(most >= widest * 0.8f, $"the widest particle left at {most:0.0}°, the cone is {spread}°");
    }

    [Fact]
    public void Particles_fly_under_gravity_die_at_the_end_of_their_life_and_never_exceed_the_buffer()
    {
        using var host = new HeadlessHost();
        var ps = Emitter(new GameObject("chips"), 0f, new Vec3(0f, -10f, 0f));
        ps.maxParticles = 5;
        ps.Emit(3);
        ps.Emit(3);
        // Two bursts of 3 ask for 6, and the one that does not fit in the buffer is dropped.
        Assert.Equal(5, ps.particleCount);

        host.RunSeconds(0.2f, 0.01f);
        // Thrown up at 2 and pulled down at 10: the top of the arc is 0.2 high, reached at 0.2 s.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.2f, p.position.Y, 1));
        // At 0.2 s of a 1 s life the size is still full. The next check, at 0.9 s, finds it
        // shrinking, and by 1.1 s all are gone.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(p.size, p.CurrentSize));

        host.RunSeconds(0.7f, 0.01f);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.CurrentSize < p.size, "a particle near its end does not shrink"));
        host.RunSeconds(0.2f, 0.01f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Hiding_the_emitter_clears_its_particles_and_a_seed_repeats_a_burst()
    {
        using var host = new HeadlessHost();
        var a = Emitter(new GameObject("a"), 60f);
        var b = Emitter(new GameObject("b"), 60f);
        a.colors = b.colors = new[] { Color.white, new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f) };
        // Both systems get the seed before their first burst and then the same call. They also
        // stand at the same place, so whole particles can be compared.
        a.SetSeed(42u);
        b.SetSeed(42u);
        a.Emit(10, 1f, new Color(0f, 1f, 0f, 1f), 0.5f);
        b.Emit(10, 1f, new Color(0f, 1f, 0f, 1f), 0.5f);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.Contains(a.Particles.ToArray(), p => p.color == new Color(0f, 1f, 0f, 1f));

        a.gameObject.SetActive(false);
        // No frame has run since the object was hidden, so the particles must go at the moment of
        // hiding.
        Assert.Equal(0, a.particleCount);
    }

    [Fact]
    public void On_a_canvas_each_particle_is_a_quad_of_its_size_where_it_flies()
    {
        using var host = new HeadlessHost();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Confetti", canvas.transform);
        go.transform.position = new Vec3(300f, 400f, 0f);
        var ps = Emitter(go, 0f);
        ps.size = new Vec2(20f, 20f);
        var graphic = go.AddComponent<ParticleGraphic>();
        // The mesh is filled without running a frame, so all three particles are still at the
        // emitter.
        ps.Emit(3);

        var mesh = new UIMesh();
        graphic.PopulateMesh(mesh, Color.white);

        // Two triangles for each of the three quads.
        Assert.Equal(6, mesh.triangleCount);
        // Each quad is 20 wide and at most 20 tall, narrowed by its tumble, around the emitter.
        Assert.InRange(mesh.Area(), 3 * 20f * 20f * 0.2f, 3 * 20f * 20f);
        // A corner of a 20 by 20 quad lies about 14.1 from its centre, so 15 leaves a little room.
        Assert.All(mesh.vertices, v => Assert.InRange(Vec2.Distance(v.position, new Vec2(300f, 400f)), 0f, 15f));
        Assert.False(graphic.Raycast(new Vec2(300f, 400f)));
    }
}
