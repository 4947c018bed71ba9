using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// A soft round patch of floor under the furniture's feet and a blurred contact shadow of its footprint. Moving the
/// piece reads the same as moving the camera, so both follow the piece's origin (the middle of its footprint on
/// the floor) and the shadow turns with it; while the piece is tipped over to show a nail they fade out, so that
/// nothing cuts through them.
/// </summary>
public class FloorShadow : Component
{
    public Transform furniture = null!;
    public MeshRenderer floor = null!;
    public MeshRenderer shadow = null!;
    /// <summary>Middle of the footprint in furniture space (x, z).</summary>
    public Vec2 footprintCentre;
    public Color floorColor = new(0.92f, 0.76f, 0.58f, 0.9f);
    public Color shadowColor = new(0.3f, 0.18f, 0.12f, 0.55f);

    /// <summary>How upright the piece must stand (its up against world up) for the floor to show at all, and fully.</summary>
    public const float HiddenBelow = 0.96f, FullAbove = 0.995f;
    const float ShadowLift = 0.006f;

    // The renderers' own material copies, and the colour each holds, are made with the level rather than when the
    // floor first shows.
    protected override void Awake()
    {
        base.Awake();
        floor.material!.color = floorColor;
        shadow.material!.color = shadowColor;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>How much of the floor shows for the piece's current tilt, 0 to 1.</summary>
    public float Visibility => Mathf.Clamp01((furniture.up.Y - HiddenBelow) / (FullAbove - HiddenBelow));

    public void Follow()
    {
        float k = Visibility;
        bool shown = k > 0f;
        floor.enabled = shown;
        shadow.enabled = shown;
        if (!shown) return;
        var origin = furniture.position;
        var forward = furniture.forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        var turn = Rotations.Euler(0f, yaw, 0f);
        floor.transform.position = origin;
        shadow.transform.SetPositionAndRotation(
            origin + Vec3.Transform(new Vec3(footprintCentre.X, 0f, footprintCentre.Y), turn) + new Vec3(0f, ShadowLift, 0f), turn);
        floor.material!.color = floorColor.WithAlpha(floorColor.a * k);
        shadow.material!.color = shadowColor.WithAlpha(shadowColor.a * k);
    }

    /// <summary>Adds the floor and the shadow to a level template, sized from the piece's footprint (in furniture space).</summary>
    public static void Build(Transform levelRoot, Transform furniture, Vec2 footprintMin, Vec2 footprintMax)
    {
        var go = GameObject.Create("Floor", levelRoot);
        var floorShadow = go.AddComponent<FloorShadow>();
        floorShadow.furniture = furniture;
        var half = (footprintMax - footprintMin) * 0.5f;
        floorShadow.footprintCentre = (footprintMin + footprintMax) * 0.5f;

        var floorObject = GameObject.Create("FloorPatch", go.transform);
        float reach = MathF.Max(half.X, half.Y) * 2.4f + 1.6f;
        floorObject.transform.localScale = new Vec3(reach, 1f, reach);
        floorObject.AddComponent<MeshFilter>().sharedMesh = SoftDisc(0.55f, 2.2f);
        floorShadow.floor = floorObject.AddComponent<MeshRenderer>();
        floorShadow.floor.sharedMaterial = Soft("Floor", 2990);
        floorShadow.floor.castShadows = false;

        var shadowObject = GameObject.Create("ContactShadow", go.transform);
        shadowObject.transform.localScale = new Vec3(half.X * 1.25f + 0.15f, 1f, half.Y * 1.25f + 0.15f);
        shadowObject.AddComponent<MeshFilter>().sharedMesh = SoftDisc(0.35f, 1.6f);
        floorShadow.shadow = shadowObject.AddComponent<MeshRenderer>();
        floorShadow.shadow.sharedMaterial = Soft("ContactShadow", 2995);
        floorShadow.shadow.castShadows = false;
    }

    static Material Soft(string name, int queue) =>
        new("Unlit") { name = name, renderMode = RenderMode.Transparent, renderQueue = queue };

    /// <summary>
    /// A unit disc facing up whose vertex alpha is 1 out to <paramref name="solid"/> of the radius and then falls
    /// smoothly to 0 at the rim (as a blur would), steeper for a larger <paramref name="falloff"/>.
    /// </summary>
    public static Mesh SoftDisc(float solid, float falloff, int rings = 10, int segments = 48)
    {
        var vertices = new List<Vec3> { Vec3.Zero };
        var colors = new List<Color> { Color.white };
        for (int r = 1; r <= rings; r++)
        {
            float radius = (float)r / rings;
            float t = Mathf.Clamp01((radius - solid) / (1f - solid));
            float alpha = MathF.Pow(1f - t * t * (3f - 2f * t), falloff * 0.5f);
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                vertices.Add(new Vec3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius));
                colors.Add(new Color(1f, 1f, 1f, r == rings ? 0f : alpha));
            }
        }
        var triangles = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            // Clockwise seen from above, the way this engine faces a triangle.
            triangles.AddRange(new[] { 0, 1 + n, 1 + s });
        }
        for (int r = 1; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int n = (s + 1) % segments;
            int a = 1 + (r - 1) * segments, b = 1 + r * segments;
            triangles.AddRange(new[] { a + s, a + n, b + n, a + s, b + n, b + s });
        }
        var normals = new Vec3[vertices.Count];
        Array.Fill(normals, Vec3.UnitY);
        var uv = new Vec2[vertices.Count];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vec2(vertices[i].X * 0.5f + 0.5f, vertices[i].Z * 0.5f + 0.5f);
        return new Mesh { name = "SoftDisc", vertices = vertices.ToArray(), normals = normals, uv = uv, colors = colors.ToArray(), triangles = triangles.ToArray() };
    }
}
