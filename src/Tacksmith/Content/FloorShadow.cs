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
    public static void Build(Transform levelRoot, Transform furniture, Vec2 footprintMin, Vec2 footprintMax, ContentAssets assets)
    {
        var go = GameObject.Create("Floor", levelRoot);
        var floorShadow = go.AddComponent<FloorShadow>();
        floorShadow.furniture = furniture;
        var half = (footprintMax - footprintMin) * 0.5f;
        floorShadow.footprintCentre = (footprintMin + footprintMax) * 0.5f;

        var floorObject = GameObject.Create("FloorPatch", go.transform);
        float reach = MathF.Max(half.X, half.Y) * 2.4f + 1.6f;
        floorObject.transform.localScale = new Vec3(reach, 1f, reach);
        floorObject.AddComponent<MeshFilter>().sharedMesh = assets.softPatch;
        floorShadow.floor = floorObject.AddComponent<MeshRenderer>();
        floorShadow.floor.sharedMaterial = Soft("Floor", 2990, assets.floorFade);
        floorShadow.floor.castShadows = false;

        var shadowObject = GameObject.Create("ContactShadow", go.transform);
        shadowObject.transform.localScale = new Vec3(half.X * 1.25f + 0.15f, 1f, half.Y * 1.25f + 0.15f);
        shadowObject.AddComponent<MeshFilter>().sharedMesh = assets.softPatch;
        floorShadow.shadow = shadowObject.AddComponent<MeshRenderer>();
        floorShadow.shadow.sharedMaterial = Soft("ContactShadow", 2995, assets.shadowFade);
        floorShadow.shadow.castShadows = false;
    }

    static Material Soft(string name, int queue, Texture2D fade) =>
        new("Unlit") { name = name, renderMode = RenderMode.Transparent, renderQueue = queue, mainTexture = fade };

    /// <summary>Alpha along the radius (0 at the centre, 1 at the rim): 1 out to <paramref name="solid"/>, then falling smoothly to 0, steeper for a larger <paramref name="falloff"/>.</summary>
    public static float SoftAlpha(float radius, float solid, float falloff)
    {
        if (radius >= 1f) return 0f;
        float t = Mathf.Clamp01((radius - solid) / (1f - solid));
        return MathF.Pow(1f - t * t * (3f - 2f * t), falloff * 0.5f);
    }

    /// <summary>
    /// A soft disc as a texture (white, its alpha <see cref="SoftAlpha"/> of each texel's distance from the middle,
    /// the unit circle touching the texture's edges), clamped, with a clear border so that what lies past it reads clear.
    /// </summary>
    public static Texture2D SoftDiscTexture(string name, float solid, float falloff, int size = 64)
    {
        var tex = new Texture2D(size, size) { name = name, wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            float a = border ? 0f : SoftAlpha(MathF.Sqrt(u * u + v * v), solid, falloff);
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A regular octagon facing up around the unit disc, uv mapping the disc onto a whole texture: a soft round
    /// patch in 8 triangles, its edge in the texture (a disc of rings took 912).
    /// </summary>
    public static Mesh Octagon()
    {
        const int sides = 8;
        float reach = 1f / MathF.Cos(MathF.PI / sides);
        var vertices = new Vec3[sides + 1];
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            vertices[s + 1] = new Vec3(MathF.Cos(a) * reach, 0f, MathF.Sin(a) * reach);
        }
        var triangles = new int[sides * 3];
        for (int s = 0; s < sides; s++)
        {
            // Clockwise seen from above, the way this engine faces a triangle.
            triangles[s * 3] = 0;
            triangles[s * 3 + 1] = 1 + (s + 1) % sides;
            triangles[s * 3 + 2] = 1 + s;
        }
        var normals = new Vec3[vertices.Length];
        Array.Fill(normals, Vec3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.white);
        var uv = new Vec2[vertices.Length];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vec2(vertices[i].X * 0.5f + 0.5f, vertices[i].Z * 0.5f + 0.5f);
        return new Mesh { name = "SoftPatch", vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = triangles };
    }
}
