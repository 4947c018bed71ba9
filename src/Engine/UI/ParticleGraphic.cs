using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its own object as turning quads on the canvas. On a
/// canvas world positions are canvas units, so the system's sizes, speeds and gravity are in canvas units too. A
/// particle's tumble about its axis shows as the quad turning and narrowing, like a flake of confetti.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    ParticleSystem? system;

    protected internal override void Awake()
    {
        raycastTarget = false;
        system = GetComponent<ParticleSystem>() ?? throw new InvalidOperationException($"ParticleGraphic on '{name}' needs a ParticleSystem on the same object");
    }

    public override bool Raycast(Vec2 canvasPoint) => false;

    public override void PopulateMesh(UIMesh mesh, Color tint)
    {
        if (system == null) return;
        mesh.SetTransform(Matrix4x4.Identity);
        var particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = p.CurrentSize * 0.5f;
            if (half <= 0f) continue;
            float a = p.angle * Mathf.Deg2Rad;
            // The tumble about the particle's own axis narrows the flake; the turn in the canvas plane rotates it.
            float narrow = MathF.Abs(MathF.Cos(a * 1.7f + p.axis.X * 3f)) * 0.8f + 0.2f;
            var u = new Vec2(MathF.Cos(a), MathF.Sin(a)) * half;
            var v = new Vec2(-u.Y, u.X) * (narrow * system.thickness);
            var c = new Color(p.color.r * tint.r, p.color.g * tint.g, p.color.b * tint.b, p.color.a * tint.a);
            var centre = new Vec2(p.position.X, p.position.Y);
            int i0 = mesh.AddVertex(centre - u - v, Vec2.Zero, c);
            int i1 = mesh.AddVertex(centre + u - v, Vec2.UnitX, c);
            int i2 = mesh.AddVertex(centre + u + v, Vec2.One, c);
            int i3 = mesh.AddVertex(centre - u + v, Vec2.UnitY, c);
            mesh.AddTriangle(i0, i1, i2);
            mesh.AddTriangle(i0, i2, i3);
        }
    }
}
