using Corvid;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The shop's workshops: closed rooms of toon-lit primitives, built like the furniture, around the play. Each is
/// a box (floor, ceiling, four walls) large enough that every window shape looks into it from every camera pose,
/// with a few props against the walls. The room's floor is the floor the piece stands on: see <see cref="WorkshopBackdrop"/>.
/// A room fills the whole window, so it is drawn as cheaply as the sky it replaces: its blocks never move, so the
/// furniture's toon light (the same direction, the same two bands, the same shadow colours) is worked out once per
/// vertex when it is built, and the room is two meshes (grained wood and plain paint) of an unlit material, props
/// before walls so the walls behind them are not shaded first.
/// </summary>
public static class Workshops
{
    /// <summary>The room's inside before <see cref="Scale"/>: x from −HalfWidth to HalfWidth, z from Front to Back, y from 0 to Height.</summary>
    public const float HalfWidth = 30f, Front = -80f, Back = 30f, Height = 26f;

    /// <summary>The rooms are laid out large and shrunk to the furniture's size; the long front keeps every camera inside.</summary>
    public const float Scale = 0.55f;
    const float Wall = 0.5f;

    /// <summary>One room: its root (inactive until equipped) and the haze it fades into.</summary>
    public sealed record Room(string id, GameObject root, Color haze, Color floor);

    /// <summary>
    /// A room's wall and floor colours and the colour of its light (a window, the parking lines, the fire), which the
    /// shop's preview of the room paints too; null for an id that is no room.
    /// </summary>
    public static (Color wall, Color floor, Color accent)? Colours(string id) => id switch
    {
        "shed" => (new Color(0.56f, 0.72f, 0.52f, 1f), new Color(0.74f, 0.56f, 0.38f, 1f), new Color(0.72f, 0.88f, 1f, 1f)),
        "garage" => (new Color(0.8f, 0.82f, 0.86f, 1f), new Color(0.6f, 0.61f, 0.64f, 1f), new Color(0.98f, 0.82f, 0.2f, 1f)),
        "attic" => (new Color(0.93f, 0.84f, 0.7f, 1f), new Color(0.72f, 0.53f, 0.36f, 1f), new Color(1f, 0.92f, 0.68f, 1f)),
        "cosy" => (new Color(0.92f, 0.7f, 0.62f, 1f), new Color(0.62f, 0.42f, 0.3f, 1f), new Color(1f, 0.62f, 0.2f, 1f)),
        _ => null,
    };

    /// <summary>Builds every workshop, inactive, below <paramref name="parent"/>.</summary>
    public static List<Room> Build(Transform parent, ContentAssets assets)
    {
        var rooms = new List<Room>();
        foreach (var build in new Func<Transform, ContentAssets, Room>[] { Shed, Garage, Attic, Cosy })
        {
            baking = new Baked();
            var room = build(parent, assets);
            baking.Finish(room.root.transform, assets);
            baking = null;
            rooms.Add(room);
        }
        return rooms;
    }

    static Baked? baking;

    /// <summary>The blocks of the room being built, lit and joined into one mesh: props first, then the shell.</summary>
    sealed class Baked
    {
        readonly List<Vec3> v = new(), n = new();
        readonly List<Color> c = new();
        readonly List<int> props = new(), shellTriangles = new();
        public bool shell;

        public void Add(Mesh mesh, Vec3 at, Quat turn, Color lit, Color shadow)
        {
            int first = v.Count;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                var normal = Vec3.Normalize(Vec3.Transform(mesh.normals[i], turn));
                v.Add(at + Vec3.Transform(mesh.vertices[i], turn));
                n.Add(normal);
                c.Add(Toon(normal, lit, shadow));
            }
            var into = shell ? shellTriangles : props;
            foreach (int index in mesh.triangles) into.Add(first + index);
        }

        public void Finish(Transform room, ContentAssets assets)
        {
            var mesh = new Mesh
            {
                name = room.name,
                vertices = v.ToArray(),
                normals = n.ToArray(),
                colors = c.ToArray(),
                uv = new Vec2[v.Count],
                triangles = props.Concat(shellTriangles).ToArray(),
            };
            var go = GameObject.Create("Blocks", room);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = assets.Baked;
            renderer.castShadows = false;
        }
    }

    /// <summary>Blocks longer than this (before <see cref="Scale"/>) are split into a grid, so the fog, worked out at their corners, follows them.</summary>
    const float GridStep = 4f;

    /// <summary>A box whose faces are grids no coarser than <see cref="GridStep"/>.</summary>
    static Mesh GridBox(Vec3 size)
    {
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var t = new List<int>();
        int Seg(float length) => Math.Max(1, (int)MathF.Ceiling(length / GridStep));
        void Face(Vec3 normal, Vec2 extent, float half)
        {
            var plane = MeshBuilder.Plane(extent, Seg(extent.X), Seg(extent.Y));
            var turn = Rotations.FromToRotation(Vec3.UnitY, normal);
            int first = v.Count;
            for (int i = 0; i < plane.vertices.Length; i++)
            {
                v.Add(Vec3.Transform(plane.vertices[i], turn) + normal * half);
                n.Add(normal);
            }
            foreach (int index in plane.triangles) t.Add(first + index);
        }
        // The plane's x and z map to the two other axes of each face.
        Face(Vec3.UnitY, new Vec2(size.X, size.Z), size.Y * 0.5f);
        Face(-Vec3.UnitY, new Vec2(size.X, size.Z), size.Y * 0.5f);
        Face(Vec3.UnitX, new Vec2(size.Y, size.Z), size.X * 0.5f);
        Face(-Vec3.UnitX, new Vec2(size.Y, size.Z), size.X * 0.5f);
        Face(Vec3.UnitZ, new Vec2(size.X, size.Y), size.Z * 0.5f);
        Face(-Vec3.UnitZ, new Vec2(size.X, size.Y), size.Z * 0.5f);
        return new Mesh { name = "GridBox", vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
    }

    /// <summary>The light the toon material gives a face of this normal: two soft bands from the shadow colour up to the lit one.</summary>
    public static Color Toon(Vec3 normal, Color lit, Color shadow)
    {
        float ndl = Vec3.Dot(normal, LightDirection);
        float t = 0.5f * Step(ndl, -0.05f) + 0.5f * Step(ndl, 0.45f);
        return Color.Lerp(shadow, lit, t).WithAlpha(1f);
    }

    const float GrainTint = 0.945f;

    static Color Tint(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static float Step(float x, float edge) => x >= edge ? 1f : 0f;

    /// <summary>Towards the light: the direction the desktop's toon shading lights materials that name none.</summary>
    public static readonly Vec3 LightDirection = Vec3.Normalize(new Vec3(0.45f, 0.8f, -0.55f));

    // ---- the rooms ----

    static Room Shed(Transform parent, ContentAssets a)
    {
        var (wall, floor, accent) = Colours("shed")!.Value;
        var r = Shell("shed", parent, a, floor, wall, new Color(0.9f, 0.92f, 0.86f, 1f));
        var t = r.transform;
        // Vertical boards on the back wall, alternating a touch lighter.
        var board = new Color(0.62f, 0.78f, 0.56f, 1f);
        for (float x = -27f; x <= 27f; x += 6f)
            Box(t, a, "Board", new Vec3(x, Height * 0.5f, Back - 0.05f), new Vec3(2.6f, Height, 0.2f), board);
        foreach (float x in new[] { -12f, 12f })
            Window(t, a, new Vec3(x, 6.5f, Back - 0.2f), new Vec2(6f, 4.5f), new Color(0.98f, 0.98f, 0.94f, 1f), accent);
        var bench = new Color(0.62f, 0.42f, 0.26f, 1f);
        Table(t, a, new Vec3(0f, 0f, Back - 3f), new Vec3(18f, 3f, 3.6f), bench);
        var pot = new Color(0.82f, 0.45f, 0.3f, 1f);
        var leaf = new Color(0.35f, 0.66f, 0.32f, 1f);
        foreach (float x in new[] { -6f, -2f, 3f, 7f })
        {
            Cyl(t, a, "Pot", new Vec3(x, 3.6f, Back - 3f), new Vec3(1.2f, 1.1f, 1.2f), pot);
            Cyl(t, a, "Plant", new Vec3(x, 4.6f, Back - 3f), new Vec3(1.5f, 1.1f, 1.5f), leaf);
        }
        Shelf(t, a, new Vec3(-HalfWidth + 1.2f, 0f, 12f), 14f, new Color(0.6f, 0.42f, 0.28f, 1f), pot);
        Shelf(t, a, new Vec3(HalfWidth - 1.2f, 0f, 12f), 14f, new Color(0.6f, 0.42f, 0.28f, 1f), leaf);
        // A watering can and a sack of soil on the floor.
        Cyl(t, a, "WateringCan", new Vec3(-14f, 1f, Back - 4f), new Vec3(2f, 2f, 2f), new Color(0.3f, 0.55f, 0.8f, 1f), metal: true);
        Box(t, a, "Sack", new Vec3(14f, 1.2f, Back - 4.5f), new Vec3(3f, 2.4f, 2f), new Color(0.85f, 0.74f, 0.52f, 1f));
        return new Room("shed", r, new Color(0.72f, 0.8f, 0.66f, 1f), floor);
    }

    static Room Garage(Transform parent, ContentAssets a)
    {
        var (wall, floor, accent) = Colours("garage")!.Value;
        var r = Shell("garage", parent, a, floor, wall, new Color(0.7f, 0.72f, 0.76f, 1f));
        var t = r.transform;
        // The roller door: slats across the back wall.
        var slat = new Color(0.88f, 0.9f, 0.93f, 1f);
        for (int i = 0; i < 9; i++)
            Box(t, a, "Slat", new Vec3(0f, 0.6f + i * 1.2f, Back - 0.1f), new Vec3(26f, 1f, 0.3f), slat, metal: true);
        Box(t, a, "DoorFrame", new Vec3(0f, 11.6f, Back - 0.2f), new Vec3(28f, 0.8f, 0.5f), new Color(0.45f, 0.48f, 0.55f, 1f), metal: true);
        // Yellow lines of the parking bay.
        foreach (float x in new[] { -13f, 13f })
            Box(t, a, "Line", new Vec3(x, 0.01f, 0f), new Vec3(0.5f, 0.02f, 50f), accent);
        // A pegboard with tools on the left wall.
        Box(t, a, "Pegboard", new Vec3(-HalfWidth + 0.3f, 6f, 16f), new Vec3(0.3f, 6f, 14f), new Color(0.76f, 0.58f, 0.4f, 1f));
        var tool = new Color(0.86f, 0.25f, 0.2f, 1f);
        for (int i = 0; i < 5; i++)
            Box(t, a, "Tool", new Vec3(-HalfWidth + 0.6f, 6f + (i % 2) * 1.2f, 10.5f + i * 2.6f), new Vec3(0.3f, 3f, 0.5f), tool, metal: true);
        // Tyres and an oil drum on the right, strip lights overhead.
        for (int i = 0; i < 3; i++)
            Cyl(t, a, "Tyre", new Vec3(HalfWidth - 4f, 0.6f + i * 1.2f, Back - 6f), new Vec3(4.4f, 1.1f, 4.4f), new Color(0.18f, 0.18f, 0.2f, 1f));
        Cyl(t, a, "Drum", new Vec3(HalfWidth - 4f, 2.2f, Back - 12f), new Vec3(3f, 4.4f, 3f), new Color(0.85f, 0.2f, 0.18f, 1f), metal: true);
        Table(t, a, new Vec3(-17f, 0f, Back - 3f), new Vec3(9f, 3.2f, 3f), new Color(0.5f, 0.52f, 0.58f, 1f), metal: true);
        foreach (float z in new[] { -5f, 10f, 25f })
            Box(t, a, "Light", new Vec3(0f, Height - 0.2f, z), new Vec3(12f, 0.3f, 0.8f), new Color(1f, 1f, 0.95f, 1f));
        return new Room("garage", r, new Color(0.74f, 0.76f, 0.8f, 1f), floor);
    }

    static Room Attic(Transform parent, ContentAssets a)
    {
        var (wall, floor, accent) = Colours("attic")!.Value;
        var r = Shell("attic", parent, a, floor, wall, wall);
        var t = r.transform;
        // The roof slopes down from a ridge to low side walls; rafters follow it.
        var roof = new Color(0.66f, 0.47f, 0.32f, 1f);
        const float eaves = 8f;
        float run = MathF.Sqrt(HalfWidth * HalfWidth + (Height - eaves) * (Height - eaves));
        float slope = MathF.Atan2(Height - eaves, HalfWidth) * 180f / MathF.PI;
        foreach (float side in new[] { -1f, 1f })
        {
            var centre = new Vec3(side * HalfWidth * 0.5f, (Height + eaves) * 0.5f - 0.3f, (Front + Back) * 0.5f);
            Box(t, a, "Roof", centre, new Vec3(run, 0.4f, Back - Front), roof, turnZ: -side * slope);
            for (float z = Front + 5f; z < Back; z += 7f)
                Box(t, a, "Rafter", new Vec3(centre.X, centre.Y - 0.6f, z), new Vec3(run, 0.7f, 0.6f), new Color(0.55f, 0.37f, 0.24f, 1f), turnZ: -side * slope);
        }
        Box(t, a, "Ridge", new Vec3(0f, Height - 0.6f, (Front + Back) * 0.5f), new Vec3(1f, 1f, Back - Front), new Color(0.55f, 0.37f, 0.24f, 1f));
        // A round window with daylight in the gable.
        Cyl(t, a, "WindowFrame", new Vec3(0f, 9f, Back - 0.2f), new Vec3(5.4f, 0.3f, 5.4f), new Color(0.98f, 0.96f, 0.9f, 1f), turnX: -90f);
        Cyl(t, a, "WindowPane", new Vec3(0f, 9f, Back - 0.4f), new Vec3(4.4f, 0.3f, 4.4f), accent, turnX: -90f);
        // A trunk, cardboard boxes and a rug.
        var card = new Color(0.86f, 0.68f, 0.45f, 1f);
        Box(t, a, "Trunk", new Vec3(-12f, 1.5f, Back - 3f), new Vec3(6f, 3f, 3f), new Color(0.45f, 0.3f, 0.42f, 1f));
        Box(t, a, "TrunkBand", new Vec3(-12f, 1.5f, Back - 3f), new Vec3(6.1f, 0.4f, 3.1f), new Color(0.9f, 0.75f, 0.35f, 1f), metal: true);
        Box(t, a, "Box", new Vec3(12f, 1.4f, Back - 3f), new Vec3(3f, 2.8f, 3f), card);
        Box(t, a, "Box", new Vec3(15.5f, 1.2f, Back - 3.5f), new Vec3(3.4f, 2.4f, 3f), card);
        Box(t, a, "Box", new Vec3(13.5f, 3.8f, Back - 3.2f), new Vec3(2.6f, 2.2f, 2.6f), card);
        Cyl(t, a, "Rug", new Vec3(0f, 0.02f, 6f), new Vec3(16f, 0.04f, 12f), new Color(0.55f, 0.62f, 0.82f, 1f));
        return new Room("attic", r, new Color(0.86f, 0.74f, 0.6f, 1f), floor);
    }

    static Room Cosy(Transform parent, ContentAssets a)
    {
        var (wall, floor, accent) = Colours("cosy")!.Value;
        var r = Shell("cosy", parent, a, floor, wall, new Color(0.98f, 0.9f, 0.82f, 1f));
        var t = r.transform;
        // Panelling along the lower walls.
        var panel = new Color(0.6f, 0.38f, 0.32f, 1f);
        Box(t, a, "Panel", new Vec3(0f, 1.5f, Back - 0.3f), new Vec3(HalfWidth * 2f, 3f, 0.3f), panel);
        foreach (float side in new[] { -1f, 1f })
            Box(t, a, "Panel", new Vec3(side * (HalfWidth - 0.3f), 1.5f, (Front + Back) * 0.5f), new Vec3(0.3f, 3f, Back - Front), panel);
        // A fireplace in the middle of the back wall, a fire in it.
        var brick = new Color(0.78f, 0.4f, 0.32f, 1f);
        Box(t, a, "Chimney", new Vec3(0f, 4.5f, Back - 1f), new Vec3(9f, 9f, 2f), brick);
        Box(t, a, "Mantel", new Vec3(0f, 6.2f, Back - 2.2f), new Vec3(10f, 0.5f, 1.2f), new Color(0.95f, 0.9f, 0.82f, 1f));
        Box(t, a, "Hearth", new Vec3(0f, 2f, Back - 2.05f), new Vec3(5f, 3.6f, 0.2f), new Color(0.2f, 0.12f, 0.1f, 1f));
        Box(t, a, "Fire", new Vec3(0f, 1.2f, Back - 2.2f), new Vec3(3.2f, 1.6f, 0.3f), accent);
        Box(t, a, "Flame", new Vec3(0f, 2.2f, Back - 2.25f), new Vec3(1.6f, 1.4f, 0.3f), new Color(1f, 0.86f, 0.35f, 1f));
        // Pictures, an armchair, a lamp, a bookcase and a round rug.
        foreach (var (x, c) in new[] { (-13f, new Color(0.45f, 0.65f, 0.85f, 1f)), (13f, new Color(0.95f, 0.8f, 0.4f, 1f)) })
            Window(t, a, new Vec3(x, 8f, Back - 0.2f), new Vec2(5f, 4f), new Color(0.85f, 0.66f, 0.3f, 1f), c);
        var cloth = new Color(0.35f, 0.55f, 0.5f, 1f);
        Box(t, a, "ChairSeat", new Vec3(-14f, 1.3f, Back - 6f), new Vec3(5f, 2f, 4f), cloth);
        Box(t, a, "ChairBack", new Vec3(-14f, 3.2f, Back - 4.3f), new Vec3(5f, 4.4f, 1f), cloth);
        foreach (float side in new[] { -1f, 1f })
            Box(t, a, "ChairArm", new Vec3(-14f + side * 2.7f, 2.4f, Back - 6f), new Vec3(0.8f, 2.2f, 4f), cloth);
        Cyl(t, a, "LampPole", new Vec3(14f, 3.5f, Back - 5f), new Vec3(0.3f, 7f, 0.3f), new Color(0.3f, 0.25f, 0.22f, 1f), metal: true);
        Cyl(t, a, "LampShade", new Vec3(14f, 7.4f, Back - 5f), new Vec3(2.6f, 1.8f, 2.6f), new Color(1f, 0.9f, 0.62f, 1f));
        Shelf(t, a, new Vec3(HalfWidth - 1.2f, 0f, 14f), 12f, new Color(0.5f, 0.32f, 0.22f, 1f), new Color(0.3f, 0.45f, 0.75f, 1f));
        Cyl(t, a, "Rug", new Vec3(0f, 0.02f, 4f), new Vec3(18f, 0.04f, 14f), new Color(0.82f, 0.32f, 0.3f, 1f));
        Cyl(t, a, "RugRing", new Vec3(0f, 0.03f, 4f), new Vec3(14f, 0.04f, 10f), new Color(0.95f, 0.78f, 0.45f, 1f));
        return new Room("cosy", r, new Color(0.9f, 0.72f, 0.62f, 1f), floor);
    }

    // ---- building blocks ----

    /// <summary>The closed box of a room: floor, ceiling and four walls, each a slab facing in.</summary>
    static GameObject Shell(string id, Transform parent, ContentAssets a, Color floor, Color wall, Color ceiling)
    {
        var root = GameObject.Create("Workshop " + id, parent);
        root.SetActive(false);
        root.transform.localScale = new Vec3(Scale, Scale, Scale);
        var t = root.transform;
        float depth = Back - Front, midZ = (Front + Back) * 0.5f, w = HalfWidth * 2f;
        // The shell is listed after the props in the room's meshes: nearer things draw first.
        baking!.shell = true;
        Box(t, a, "Floor", new Vec3(0f, -Wall * 0.5f, midZ), new Vec3(w + 2f * Wall, Wall, depth + 2f * Wall), floor);
        Box(t, a, "Ceiling", new Vec3(0f, Height + Wall * 0.5f, midZ), new Vec3(w + 2f * Wall, Wall, depth + 2f * Wall), ceiling);
        Box(t, a, "BackWall", new Vec3(0f, Height * 0.5f, Back + Wall * 0.5f), new Vec3(w, Height, Wall), wall);
        Box(t, a, "FrontWall", new Vec3(0f, Height * 0.5f, Front - Wall * 0.5f), new Vec3(w, Height, Wall), wall);
        foreach (float side in new[] { -1f, 1f })
            Box(t, a, "SideWall", new Vec3(side * (HalfWidth + Wall * 0.5f), Height * 0.5f, midZ), new Vec3(Wall, Height, depth), wall);
        baking.shell = false;
        return root;
    }

    static void Window(Transform t, ContentAssets a, Vec3 centre, Vec2 size, Color frame, Color pane)
    {
        Box(t, a, "Frame", centre, new Vec3(size.X + 0.6f, size.Y + 0.6f, 0.3f), frame);
        Box(t, a, "Pane", centre - new Vec3(0f, 0f, 0.2f), new Vec3(size.X, size.Y, 0.2f), pane);
        Box(t, a, "Bar", centre - new Vec3(0f, 0f, 0.35f), new Vec3(0.25f, size.Y, 0.15f), frame);
    }

    static void Table(Transform t, ContentAssets a, Vec3 at, Vec3 size, Color color, bool metal = false)
    {
        Box(t, a, "Top", at + new Vec3(0f, size.Y - 0.2f, 0f), new Vec3(size.X, 0.4f, size.Z), color, metal);
        foreach (float sx in new[] { -1f, 1f })
        foreach (float sz in new[] { -1f, 1f })
            Box(t, a, "Leg", at + new Vec3(sx * (size.X * 0.5f - 0.4f), (size.Y - 0.4f) * 0.5f, sz * (size.Z * 0.5f - 0.4f)),
                new Vec3(0.4f, size.Y - 0.4f, 0.4f), color, metal);
    }

    /// <summary>A shelf unit against a side wall (at x = <paramref name="at"/>.X), with a row of things on each board.</summary>
    static void Shelf(Transform t, ContentAssets a, Vec3 at, float length, Color wood, Color things)
    {
        float inward = -MathF.Sign(at.X);
        for (int i = 0; i < 3; i++)
        {
            float y = 2.5f + i * 2.6f;
            Box(t, a, "Board", new Vec3(at.X, y, at.Z), new Vec3(2f, 0.25f, length), wood);
            for (float z = -length * 0.5f + 1.2f; z < length * 0.5f - 0.6f; z += 2.2f)
                Box(t, a, "Thing", new Vec3(at.X + inward * 0.1f, y + 0.75f, at.Z + z), new Vec3(1.2f, 1.3f, 1.2f), things);
        }
    }

    static void Box(Transform t, ContentAssets a, string name, Vec3 centre, Vec3 size, Color color, bool metal = false, float turnZ = 0f) =>
        Part(t, a, name, PrimitiveShape.Box, centre, size, color, metal, Rotations.Euler(0f, 0f, turnZ));

    static void Cyl(Transform t, ContentAssets a, string name, Vec3 centre, Vec3 size, Color color, bool metal = false, float turnX = 0f) =>
        Part(t, a, name, PrimitiveShape.Cylinder, centre, size, color, metal, Rotations.Euler(turnX, 0f, 0f));

    static void Part(Transform t, ContentAssets a, string name, PrimitiveShape shape, Vec3 centre, Vec3 size, Color color, bool metal, Quat turn)
    {
        _ = t;
        _ = name;
        var shadow = metal ? ContentAssets.MetalShadow(color) : ContentAssets.ToonShadow(color);
        // The wood grain's mean tint, which the toon material's texture would have given.
        if (!metal) { color = Tint(color, GrainTint); shadow = Tint(shadow, GrainTint); }
        bool large = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > GridStep;
        var mesh = shape == PrimitiveShape.Box && large ? GridBox(size) : a.Primitive(shape, size);
        baking!.Add(mesh, centre, turn, color, shadow);
    }
}
