using Engine;
using Engine.Rendering;

namespace Tacksmith.Desktop;

/// <summary>
/// Stand-in scenes for the window until the game's own scene is wired in (see <see cref="GameBoot"/>):
/// a turning wooden stool with a bending nail and a fog band, and an axes scene that shows which way is which.
/// </summary>
internal static class DemoScene
{
    public static readonly Color Wood = Color.FromBytes(196, 128, 74);
    public static readonly Color WoodShadow = Color.FromBytes(122, 70, 52);
    public static readonly Color Steel = Color.FromBytes(190, 198, 210);
    public static readonly Color SkyTop = Color.FromBytes(120, 180, 235);
    public static readonly Color SkyBottom = Color.FromBytes(250, 222, 190);

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.backgroundColor = SkyTop;
        camera.backgroundColorBottom = SkyBottom;
        cam.transform.position = new Vec3(0f, 2.6f, -6.2f);
        cam.transform.LookAt(new Vec3(0f, 0.9f, 0f));
        cam.AddComponent<QuitOnEscape>();

        var wood = Toon(Wood, WoodShadow);
        var stool = new GameObject("Stool");
        stool.AddComponent<Spin>().degreesPerSecond = 20f;

        Part("Seat", stool.transform, MeshBuilder.Cylinder(1.0f, 0.16f, 40), wood, new Vec3(0f, 1.6f, 0f));
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var foot = new Vec3(MathF.Cos(a) * 0.78f, 0f, MathF.Sin(a) * 0.78f);
            var top = new Vec3(MathF.Cos(a) * 0.6f, 1.55f, MathF.Sin(a) * 0.6f);
            var leg = Part($"Leg {i + 1}", stool.transform, MeshBuilder.Cylinder(0.08f, 1f, 16), wood, (foot + top) * 0.5f);
            leg.transform.rotation = Rotations.LookRotation(top - foot, Vec3.UnitZ) * Rotations.Euler(90f, 0f, 0f);
            leg.transform.localScale = new Vec3(1f, (top - foot).Length(), 1f);
        }
        Part("Rung", stool.transform, MeshBuilder.RoundedBox(new Vec3(1.3f, 0.09f, 0.09f), 0.04f), wood, new Vec3(0f, 0.6f, 0f))
            .transform.localEulerAngles = new Vec3(0f, 45f, 0f);

        var nail = GameObject.Create("Nail", stool.transform);
        nail.transform.localPosition = new Vec3(0.35f, 2.1f, -0.3f);
        var skin = nail.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = MeshBuilder.Nail();
        skin.sharedMaterial = Toon(Steel, Color.FromBytes(96, 104, 124));
        nail.AddComponent<BendPulse>();

        // A soft round shadow on the floor under the stool.
        var blob = new Texture2D(32, 32) { name = "Shadow blob", wrap = TextureWrap.Clamp };
        for (int y = 0; y < blob.height; y++)
        for (int x = 0; x < blob.width; x++)
        {
            float dx = (x + 0.5f) / blob.width * 2f - 1f, dy = (y + 0.5f) / blob.height * 2f - 1f;
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            blob.SetPixel(x, y, new Color(1f, 1f, 1f, (1f - d * d) * 0.55f));
        }
        blob.Apply();
        var shadow = new GameObject("Shadow");
        shadow.transform.position = new Vec3(0f, 0.005f, 0f);
        shadow.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(new Vec2(2.6f, 2.6f));
        var shadowMat = new Material("Unlit") { renderMode = RenderMode.Transparent, renderQueue = 2990, mainTexture = blob };
        shadowMat.color = Color.FromBytes(120, 80, 70);
        shadow.AddComponent<MeshRenderer>().sharedMaterial = shadowMat;

        // A fog band that fades out upwards: a transparent quad with an alpha ramp.
        var ramp = new Texture2D(1, 32) { name = "Fog ramp", wrap = TextureWrap.Clamp };
        for (int y = 0; y < ramp.height; y++)
        {
            float t = y / (ramp.height - 1f);
            ramp.SetPixel(0, y, new Color(1f, 1f, 1f, 1f - t * t * (3f - 2f * t)));
        }
        ramp.Apply();
        var fog = new GameObject("Fog");
        fog.transform.position = new Vec3(0f, 0.2f, -1.6f);
        fog.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Quad(new Vec2(9f, 3f));
        var fogMat = new Material("Unlit") { renderMode = RenderMode.Transparent, renderQueue = 3000, mainTexture = ramp };
        fogMat.color = new Color(1f, 0.97f, 0.94f, 0.8f);
        fog.AddComponent<MeshRenderer>().sharedMaterial = fogMat;
    }

    /// <summary>
    /// Camera at the origin looking along +z: a red box at +x, a green box at +y, in the middle a box whose near face
    /// (−z) is white and far face (+z) black, and below two overlapping see-through quads, the near red one listed
    /// first. A wrong mirror, wrong culling or wrong back-to-front order shows in the pixels.
    /// </summary>
    public static void BuildAxes()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = Color.FromBytes(40, 40, 40);
        camera.backgroundColorBottom = Color.FromBytes(40, 40, 40);
        cam.AddComponent<QuitOnEscape>();

        Part("+X", null, MeshBuilder.Box(new Vec3(1f)), Unlit(Color.red), new Vec3(2.5f, 0f, 8f));
        Part("+Y", null, MeshBuilder.Box(new Vec3(1f)), Unlit(Color.green), new Vec3(0f, 2.5f, 8f));
        var centre = MeshBuilder.Box(new Vec3(1.5f));
        var colors = new Color[centre.vertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = centre.normals[i].Z < -0.5f ? Color.white : centre.normals[i].Z > 0.5f ? Color.black : Color.gray;
        centre.colors = colors;
        Part("Centre", null, centre, Unlit(Color.white), new Vec3(0f, 0f, 8f));

        var quad = MeshBuilder.Quad(new Vec2(1.6f, 1.6f));
        Part("Near glass", null, quad, Glass(new Color(1f, 0f, 0f, 0.5f)), new Vec3(-0.4f, -2.6f, 7f));
        Part("Far glass", null, quad, Glass(new Color(0f, 0f, 1f, 0.5f)), new Vec3(0.4f, -2.6f, 9f));
    }

    static Material Glass(Color color) => new("Unlit") { color = color, renderMode = RenderMode.Transparent, renderQueue = 3000 };

    static GameObject Part(string name, Transform? parent, Mesh mesh, Material material, Vec3 localPosition)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static Material Toon(Color color, Color shadow)
    {
        var m = new Material("Toon");
        m.color = color;
        m.SetColor(Shader.ShadowColorId, shadow);
        return m;
    }

    static Material Unlit(Color color) => new("Unlit") { color = color };
}

/// <summary>Turns its object about the vertical.</summary>
internal sealed class Spin : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(new Vec3(0f, degreesPerSecond * Time.deltaTime, 0f));
}

/// <summary>Bends and straightens a nail's shaft through its blend shape.</summary>
internal sealed class BendPulse : Component
{
    SkinnedMeshRenderer? skin;

    protected override void Awake() => skin = GetComponent<SkinnedMeshRenderer>();

    protected override void Update()
    {
        float w = 50f - 50f * MathF.Cos(Time.time * 1.5f);
        skin?.SetBlendShapeWeight(0, w);
    }
}

/// <summary>The stand-in scenes have no panels to close, so Escape quits.</summary>
internal sealed class QuitOnEscape : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
    }
}
