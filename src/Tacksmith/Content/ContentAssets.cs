using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The shared art of one run: toon materials by colour, primitive meshes by size, and the procedural textures
/// (wood grain, the water line's dashes). Built in code, so the build carries no binary art.
/// </summary>
public sealed class ContentAssets
{
    readonly Dictionary<Color, Material> toon = new();
    readonly Dictionary<(PrimitiveShape, Vec3, float), Mesh> meshes = new();

    public readonly Texture2D woodGrain = WoodGrain(64);
    public readonly Texture2D dashes = Dashes();
    public readonly Material waterLine;
    public readonly Material steelActive, steelInactive;

    /// <summary>The lit colour of a nail's steel, for pictures painted without the materials (the shop's previews).</summary>
    public static readonly Color SteelColor = new(0.86f, 0.89f, 0.95f, 1f);
    public readonly Material markerActive, markerInactive;
    public readonly Material fog;

    /// <summary>The floor patch's and the contact shadow's shared mesh and their soft edges.</summary>
    public readonly Mesh softPatch = FloorShadow.Octagon();
    public readonly Texture2D floorFade = FloorShadow.SoftDiscTexture("FloorFade", 0.55f, 2.2f);
    public readonly Texture2D shadowFade = FloorShadow.SoftDiscTexture("ShadowFade", 0.35f, 1.6f);

    /// <summary>The nail's centre marker, a low disc: no bottom, which faces the wood.</summary>
    public readonly Mesh markerDisc = Scaled(MeshBuilder.Cylinder(0.5f, 1f, 24, bottomCap: false, topCap: true), new Vec3(0.34f, 0.012f, 0.34f));

    /// <summary>The nail drawn while unbent (one for every fastening).</summary>
    public readonly Mesh straightNail = FasteningTemplate.StraightNailMesh();

    /// <summary>The water line strip's length at scale 1.</summary>
    public const float WaterLineMeshWidth = 4f;
    public readonly Mesh waterLineStrip;

    public ContentAssets()
    {
        waterLine = new Material("Unlit") { name = "WaterLine", renderMode = RenderMode.Transparent, renderQueue = 3000 };
        waterLine.color = new Color(1f, 1f, 1f, 0.9f);
        waterLine.mainTexture = dashes;
        // One dash per unit of length at scale 1; the water line stretches the tiling with its width.
        waterLine.mainTextureScale = new Vec2(WaterLineMeshWidth, 1f);
        waterLineStrip = Strip(WaterLineMeshWidth, 0.12f, 0.012f);

        steelActive = ToonMaterial("Steel", SteelColor, new Color(0.42f, 0.47f, 0.6f, 1f));
        steelInactive = ToonMaterial("Steel (dull)", new Color(0.58f, 0.6f, 0.64f, 1f), new Color(0.32f, 0.33f, 0.38f, 1f));
        markerActive = new Material("Unlit") { name = "Marker", renderMode = RenderMode.Transparent, renderQueue = 3000 };
        markerActive.color = new Color(1f, 0.93f, 0.55f, 0.95f);
        markerInactive = new Material("Unlit") { name = "Marker (idle)", renderMode = RenderMode.Transparent, renderQueue = 3000 };
        markerInactive.color = new Color(1f, 0.97f, 0.9f, 0.35f);

        // Over the floor and the other translucent things: it fades the floor into the sky as well. The renderer
        // mixes it into what lies behind the plane instead of blending a mesh over the screen.
        fog = new Material("Fog") { name = "Fog", renderMode = RenderMode.Transparent, renderQueue = 3100 };
        fog.color = Color.white;
        fog.mainTexture = FogRamp(GameScene.SkyBottom);
        // Texel centres on the ramp's band's ends, so the filter joins its steps linearly from bottom to top; below
        // the band the clamp holds the bottom texel.
        float below = GameScene.FogDrop / (GameScene.FogDrop + GameScene.FogRampHeight);
        float scale = (FogSteps - 1f) / FogSteps / (1f - below);
        fog.mainTextureScale = new Vec2(1f, scale);
        fog.mainTextureOffset = new Vec2(0f, 0.5f / FogSteps - below * scale);
        Baked.color = Color.white;
    }

    /// <summary>A toon material of this colour with a warm, darker shadow colour and the wood grain.</summary>
    public Material Toon(Color color)
    {
        if (toon.TryGetValue(color, out var m)) return m;
        m = ToonMaterial("Toon " + toon.Count, color, ToonShadow(color));
        m.mainTexture = woodGrain;
        toon[color] = m;
        return m;
    }

    /// <summary>The warm, darker shadow colour <see cref="Toon"/> gives a colour.</summary>
    public static Color ToonShadow(Color color) => new(
        color.r * 0.58f + 0.05f,
        color.g * 0.48f + 0.02f,
        color.b * 0.52f + 0.06f,
        color.a);

    /// <summary>For meshes whose toon light is worked out into their vertex colours once (still scenery).</summary>
    public readonly Material Baked = new("Baked") { name = "Baked" };

    readonly Dictionary<Color, Material> metal = new();

    /// <summary>A toon material of this colour without the grain, its shadow a cool darker tone: steel, brass, rubber.</summary>
    public Material Metal(Color color)
    {
        if (metal.TryGetValue(color, out var m)) return m;
        m = ToonMaterial("Metal " + metal.Count, color, MetalShadow(color));
        metal[color] = m;
        return m;
    }

    /// <summary>The shadow colour <see cref="Metal"/> gives a colour.</summary>
    public static Color MetalShadow(Color color) =>
        new(color.r * 0.5f + 0.02f, color.g * 0.5f + 0.03f, color.b * 0.55f + 0.07f, color.a);

    static Material ToonMaterial(string name, Color color, Color shadow)
    {
        var m = new Material("Toon") { name = name };
        m.color = color;
        m.SetColor(Shader.ShadowColorId, shadow);
        return m;
    }

    /// <summary>A primitive of exactly this size (and bend), centred on the origin (shared between parts of the same size).</summary>
    public Mesh Primitive(PrimitiveShape shape, Vec3 size, float bend = 0f)
    {
        if (meshes.TryGetValue((shape, size, bend), out var mesh)) return mesh;
        mesh = shape switch
        {
            PrimitiveShape.Box => MeshBuilder.Box(size),
            PrimitiveShape.BentPlank => MeshBuilder.BentPlank(size, bend),
            PrimitiveShape.Cylinder => Scaled(MeshBuilder.Cylinder(0.5f, 1f, CylinderSegments(size)), size),
            _ => Scaled(MeshBuilder.Sphere(0.5f, 24, 16), size),
        };
        meshes[(shape, size, bend)] = mesh;
        return mesh;
    }

    readonly Dictionary<Vec3, Mesh> bands = new();

    /// <summary>A band round a cylinder: the side only, its caps would lie inside what it bands.</summary>
    public Mesh Band(Vec3 size)
    {
        if (bands.TryGetValue(size, out var mesh)) return mesh;
        mesh = Scaled(MeshBuilder.Cylinder(0.5f, 1f, CylinderSegments(size), caps: false), size);
        bands[size] = mesh;
        return mesh;
    }

    /// <summary>
    /// Segments round a cylinder of this size: a thin one (a handle, a dowel, up to 0.12 across) shows no facets
    /// at 12, as the nail's head does; a wider one needs 24.
    /// </summary>
    internal static int CylinderSegments(Vec3 size) => MathF.Max(size.X, size.Z) <= 0.12f ? 12 : 24;

    /// <summary>Bakes a non-uniform size into a unit mesh so that parts keep unit scale (children are not skewed).</summary>
    static Mesh Scaled(Mesh unit, Vec3 size)
    {
        var v = unit.vertices;
        var n = unit.normals;
        var inv = new Vec3(1f / size.X, 1f / size.Y, 1f / size.Z);
        for (int i = 0; i < v.Length; i++)
        {
            v[i] *= size;
            if (i < n.Length) n[i] = Vec3.Normalize(n[i] * inv);
        }
        unit.revision++;
        return unit;
    }

    /// <summary>A flat strip along x lying just above y = 0, facing up.</summary>
    static Mesh Strip(float length, float width, float lift)
    {
        var mesh = MeshBuilder.Plane(new Vec2(length, width));
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i].Y += lift;
        mesh.revision++;
        return mesh;
    }

    static Texture2D WoodGrain(int size)
    {
        var tex = new Texture2D(size, size) { name = "WoodGrain" };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (float)x / size, v = (float)y / size;
            // Long wavy rings along v with a little fine noise: light enough to tint, not to stain.
            float ring = MathF.Sin((u * 7f + MathF.Sin(v * MathF.Tau) * 0.18f) * MathF.Tau);
            float fine = Hash(x, y) * 0.04f;
            float k = 0.92f + 0.05f * ring * ring - fine;
            tex.SetPixel(x, y, new Color(k, k * 0.985f, k * 0.97f, 1f));
        }
        tex.Apply();
        return tex;
    }

    const int FogSteps = 9;

    /// <summary>The fog's colour, fading from 0.8 at the bottom to nothing at the top.</summary>
    static Texture2D FogRamp(Color color)
    {
        var tex = new Texture2D(1, FogSteps) { name = "FogRamp", wrap = TextureWrap.Clamp };
        for (int y = 0; y < FogSteps; y++)
        {
            float height = y / (FogSteps - 1f);
            tex.SetPixel(0, y, color.WithAlpha(0.8f * MathF.Pow(1f - height, 2.2f)));
        }
        tex.Apply();
        return tex;
    }

    static Texture2D Dashes()
    {
        var tex = new Texture2D(16, 2) { name = "Dashes", wrap = TextureWrap.Repeat };
        for (int x = 0; x < 16; x++)
        for (int y = 0; y < 2; y++)
            tex.SetPixel(x, y, x < 10 ? Color.white : new Color(1f, 1f, 1f, 0f));
        tex.Apply();
        return tex;
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h & 0xFFFF) / 65535f;
    }
}
