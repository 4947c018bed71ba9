using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DemoScenes;

/// <summary>
/// Test scenes of the backend, opened with <c>--scene</c> by the desktop tests through this test program: a turning wooden stool with a bending nail and a fog band,
/// an axes scene that shows which way is which, and still particles drawn both in the scene and on a canvas.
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

        BuildHud();
    }

    public static readonly Color Ink = Color.FromBytes(70, 52, 44);
    public static readonly Color PowerColor = Color.FromBytes(255, 176, 40);

    /// <summary>A title, a coin counter and a rounded panel with a power bar: the canvas path end to end.</summary>
    static void BuildHud()
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        var title = Ui("Title", root, new Vec2(0.5f, 1f), new Vec2(0f, -170f), new Vec2(900f, 160f)).AddComponent<Text>();
        title.text = "LEVEL 1";
        title.fontSize = 110f;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = Color.white;
        title.shadowOffset = new Vec2(0f, -8f);
        title.shadowColor = new Color(0.25f, 0.3f, 0.45f, 0.45f);

        var coin = Ui("Coin", root, new Vec2(1f, 1f), new Vec2(-250f, -70f), new Vec2(72f, 72f)).AddComponent<Image>();
        coin.sprite = SpriteFactory.Icon(IconKind.Coin);
        var coins = Ui("Coins", root, new Vec2(1f, 1f), new Vec2(-120f, -70f), new Vec2(180f, 80f)).AddComponent<Text>();
        coins.text = "1.5K";
        coins.fontSize = 60f;
        coins.alignment = TextAnchor.MiddleLeft;
        coins.color = Color.white;
        coins.outlineWidth = 3f;
        coins.outlineColor = new Color(0.35f, 0.25f, 0.2f, 0.8f);

        var panel = Ui("Panel", root, new Vec2(0.5f, 0f), new Vec2(0f, 200f), new Vec2(900f, 250f)).AddComponent<Image>();
        panel.cornerRadius = 60f;
        panel.color = new Color(1f, 1f, 1f, 0.92f);
        var hint = Ui("Hint", panel.transform, new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(820f, 90f)).AddComponent<Text>();
        hint.text = "Hold to charge, let go to strike";
        hint.fontSize = 48f;
        hint.alignment = TextAnchor.MiddleCenter;
        hint.color = Ink;
        var track = Ui("Power track", panel.transform, new Vec2(0.5f, 0f), new Vec2(0f, 75f), new Vec2(780f, 56f)).AddComponent<Image>();
        track.cornerRadius = 28f;
        track.color = new Color(0.88f, 0.84f, 0.8f, 1f);
        var fill = Ui("Power", track.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(780f, 56f)).AddComponent<Image>();
        fill.cornerRadius = 28f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.color = PowerColor;
        fill.gameObject.AddComponent<PowerPulse>();
    }

    static GameObject Ui(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vec2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A 60° camera over a sky of two colours, which Escape closes.</summary>
    static Camera TestCamera(Color top, Color bottom)
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = top;
        camera.backgroundColorBottom = bottom;
        cam.AddComponent<QuitOnEscape>();
        return camera;
    }

    /// <summary>
    /// Camera at the origin looking along +z: a red box at +x, a green box at +y, in the middle a box whose near face
    /// (−z) is white and far face (+z) black, and below two overlapping see-through quads, the near red one listed
    /// first. A wrong mirror, wrong culling or wrong back-to-front order shows in the pixels.
    /// </summary>
    public static void BuildAxes()
    {
        var camera = TestCamera(Color.FromBytes(40, 40, 40), Color.FromBytes(40, 40, 40));

        Part("+X", null, MeshBuilder.Box(new Vec3(1f)), Unlit(Color.red), new Vec3(2.5f, 0f, 8f));
        Part("+Y", null, MeshBuilder.Box(new Vec3(1f)), Unlit(Color.green), new Vec3(0f, 2.5f, 8f));
        var centre = MeshBuilder.Box(new Vec3(1.5f));
        var colors = new Color[centre.vertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = centre.normals[i].Z < -0.5f ? Color.white : centre.normals[i].Z > 0.5f ? Color.black : Color.gray;
        centre.colors = colors;
        Part("Centre", null, centre, Unlit(Color.white), new Vec3(0f, 0f, 8f));

        // A 4 × 4 texture of four colours (bottom: red | green, top: blue | white), tiled twice and shifted half a tile.
        var tiles = new Texture2D(4, 4) { name = "Tiles", wrap = TextureWrap.Repeat };
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
            tiles.SetPixel(x, y, y < 2 ? (x < 2 ? Color.red : Color.green) : (x < 2 ? Color.blue : Color.white));
        tiles.Apply();
        var tiled = new Material("Unlit") { mainTexture = tiles, mainTextureScale = new Vec2(2f, 2f), mainTextureOffset = new Vec2(0.5f, 0f) };
        Part("Tiles", null, MeshBuilder.Quad(new Vec2(TilesSize, TilesSize)), tiled, TilesPosition);

        var quad = MeshBuilder.Quad(new Vec2(1.6f, 1.6f));
        Part("Near glass", null, quad, Glass(new Color(1f, 0f, 0f, 0.5f)), new Vec3(-0.4f, -2.6f, 7f));
        Part("Far glass", null, quad, Glass(new Color(0f, 0f, 1f, 0.5f)), new Vec3(0.4f, -2.6f, 9f));
    }

    /// <summary>
    /// The same fogged scene twice, mirrored about the middle of the view: on the left the first fog plane (the
    /// renderer mixes it into what lies behind), on the right a second one (drawn as a translucent mesh, the old
    /// way). Behind and before each plane: the sky, an opaque box before it and one past it, and glass over each box
    /// and over the sky, so the two halves match only if both ways give the same picture.
    /// </summary>
    public static void BuildFog()
    {
        var camera = TestCamera(Color.FromBytes(90, 150, 230), Color.FromBytes(250, 220, 190));

        var ramp = new Texture2D(1, 5) { name = "Fog ramp", wrap = TextureWrap.Clamp };
        for (int y = 0; y < ramp.height; y++)
            ramp.SetPixel(0, y, new Color(0.95f, 0.9f, 1f, 0.9f - 0.2f * y));
        ramp.Apply();
        var fog = new Material("Fog") { renderMode = RenderMode.Transparent, renderQueue = 3100, mainTexture = ramp };
        var box = MeshBuilder.Box(new Vec3(0.8f));
        var glass = MeshBuilder.Quad(new Vec2(0.8f, 0.8f));
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Fog", null, MeshBuilder.Quad(new Vec2(FogHalfWidth, 8f)), fog, new Vec3(side * FogHalfWidth * 0.5f, 0f, FogDepth));
            Part("Near box", null, box, Unlit(Color.FromBytes(200, 60, 40)), new Vec3(side * 0.9f, -1.2f, 6f));
            Part("Far box", null, box, Unlit(Color.FromBytes(40, 120, 60)), new Vec3(side * 2f, 1.5f, FogDepth + 3f));
            // Half over the near box, half over the sky; and one over the far box.
            Part("Glass", null, glass, Glass(new Color(0.2f, 0.3f, 1f, 0.5f)), new Vec3(side * 0.6f, -0.6f, 4.5f));
            Part("Far glass", null, glass, Glass(new Color(1f, 1f, 0.2f, 0.5f)), new Vec3(side * 1.1f, 0.8f, 7f));
        }
    }

    public const float FogDepth = 9f, FogHalfWidth = 30f;

    /// <summary>Two left-aligned rows of the letter I, 2 and 20 of them, in white on black: drawn glyph spacing against the font's measure.</summary>
    public const string ShortRow = "II", LongRow = "IIIIIIIIIIIIIIIIIIII";
    public const float GlyphRowSize = 100f, GlyphRowLeft = 100f;

    public static void BuildGlyphs()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        camera.backgroundColorBottom = Color.black;
        cam.AddComponent<QuitOnEscape>();
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        Row(canvasGo.transform, ShortRow, 1500f);
        Row(canvasGo.transform, LongRow, 1200f);
    }

    static void Row(Transform canvas, string letters, float y)
    {
        var go = GameObject.CreateUI(letters.Length + " letters", canvas);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.pivot = Vec2.Zero;
        rt.anchoredPosition = new Vec2(GlyphRowLeft, y);
        rt.sizeDelta = new Vec2(900f, 160f);
        var text = go.AddComponent<Text>();
        text.text = letters;
        text.fontSize = GlyphRowSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
    }

    public const float TilesSize = 1.2f;
    public static readonly Vec3 TilesPosition = new(-1.9f, 0f, 8f);

    static Material Glass(Color color) => new("Unlit") { color = color, renderMode = RenderMode.Transparent, renderQueue = 3000 };

    /// <summary>Where the particles scene puts its still burst of red boxes (world) and its green quads (canvas units).</summary>
    public static readonly Vec3 ParticleBoxesAt = new(-1.5f, 0f, 8f);
    public static readonly Vec2 ParticleQuadsAt = new(810f, 960f);

    /// <summary>
    /// On black: a burst of red particles standing still in the scene on the left, and one of green particles on a
    /// canvas on the right, so both ways of drawing particles show in the pixels.
    /// </summary>
    public static void BuildParticles()
    {
        var camera = TestCamera(Color.black, Color.black);

        var boxes = new GameObject("Boxes");
        boxes.transform.position = ParticleBoxesAt;
        StillBurst(boxes, new Color(1f, 0.1f, 0.1f, 1f), 1f);

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var quads = GameObject.CreateUI("Quads", canvasGo.transform);
        quads.transform.position = new Vec3(ParticleQuadsAt, 0f);
        StillBurst(quads, new Color(0.1f, 1f, 0.1f, 1f), 200f);
        quads.AddComponent<ParticleGraphic>();
    }

    static void StillBurst(GameObject go, Color color, float size)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.speed = Vec2.Zero;
        ps.gravity = Vec3.Zero;
        ps.maxSpin = 0f;
        ps.lifetime = new Vec2(1000f, 1000f);
        ps.size = new Vec2(size, size);
        ps.colors = new[] { color };
        ps.Emit(8);
    }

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

/// <summary>Fills and empties the demo's power bar.</summary>
internal sealed class PowerPulse : Component
{
    Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image != null) image.fillAmount = 0.5f - 0.5f * MathF.Cos(Time.time * 2f);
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
