/*
 * Turns an editor document into scene objects under a single root, and answers which item a ray
 * meets, where an item is and how large the whole is. Build replaces the previous objects and
 * refills two lists, part boxes and nail heads, which Pick, WorldPointOf and Bounds then read, so
 * their answers describe the last Build and not later edits to the document. Pick takes a ray in
 * world space but returns its point with Origin subtracted, while WorldPointOf and Bounds answer
 * in world space.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Editor;

/// <summary>
/// The level as the editor shows it: the furniture's parts, the loose parts where they land, the nails (coloured
/// by group) and the water lines, built again from the document whenever it changes. Far from the game's stage,
/// so the game's own scene stays out of the editor's view.
/// </summary>
sealed class EditorPreview
{
    /// <summary>Where furniture space sits in the world while editing.</summary>
    public static readonly Vec3 Origin = new(1000f, 0f, 0f);

    /// <summary>Pick radius about a nail's head, and how high the head stands above its pivot.</summary>
    public const float NailPickRadius = 0.14f, HeadRise = 0.6f;

    static readonly Color[] GroupColors =
    [
        new(0.35f, 0.55f, 0.95f), new(0.3f, 0.78f, 0.45f), new(0.85f, 0.45f, 0.85f), new(0.95f, 0.6f, 0.2f),
        new(0.3f, 0.8f, 0.85f), new(0.6f, 0.45f, 0.3f),
    ];
    static readonly Color Highlight = new(1f, 0.85f, 0.2f);

    readonly ContentAssets assets;
    readonly Material floor;
    GameObject? root;

    /// <summary>
    /// The box is the mesh's bounds in the transform's own space, so a ray must be brought into
    /// that space before it is tested. Several entries can share one selection, as the parts of a
    /// loose piece do.
    /// </summary>
    readonly record struct Pickable(Selection selection, Transform transform, Vec3 min, Vec3 max);
    readonly List<Pickable> solids = new();
    /// <summary>
    /// World positions worked out during Build; unlike the solids, which keep their transform, they
    /// do not follow a nail moved afterwards.
    /// </summary>
    readonly List<(Selection selection, Vec3 head)> heads = new();

    public EditorPreview(ContentAssets assets)
    {
        this.assets = assets;
        floor = assets.Toon(new Color(0.86f, 0.87f, 0.9f));
    }

    public void Destroy()
    {
        if (root != null) EngineObject.Destroy(root);
        root = null;
    }

    /// <summary>
    /// Acts on the present root only and does nothing when there is none; Build makes a new root
    /// without repeating this setting.
    /// </summary>
    public void SetVisible(bool visible) => root?.SetActive(visible);

    /// <summary>Builds the preview of the document; the problems' nails and parts in red, the selection in yellow.</summary>
    public void Build(EditorDocument doc, IReadOnlyList<LevelProblem> problems)
    {
        Destroy();
        solids.Clear();
        heads.Clear();
        var level = doc.level;
        root = new GameObject("EditorPreview");
        // Must come before the nails are placed, because their heads are stored as world
        // positions.
        root.transform.position = Origin;

        var ground = GameObject.Create("Floor", root.transform);
        // A slab 0.02 thick centred at -0.011 has its top at -0.001, just under zero, so faces
        // lying at height zero don't flicker against it.
        ground.transform.localPosition = new Vec3(0f, -0.011f, 0f);
        ground.AddComponent<MeshFilter>().sharedMesh = assets.Primitive(PrimitiveShape.Box, new Vec3(8f, 0.02f, 8f));
        ground.AddComponent<MeshRenderer>().sharedMaterial = floor;

        var faultyParts = new HashSet<string>(StringComparer.Ordinal);
        var faultyNails = new HashSet<(int, int)>();
        foreach (var p in problems)
        {
            if (p.part != null) faultyParts.Add(p.part);
            if (p.group >= 0) faultyNails.Add((p.group, p.nail));
        }

        // Filled as the parts are built, so a part finds its parent only if that parent stands
        // earlier in the list; an unknown or later parent leaves it under the root. If a name
        // occurs twice, the later part takes it over for whatever follows.
        var named = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 0; i < level.parts.Count; i++)
        {
            var part = level.parts[i];
            var parent = part.parent != null && named.TryGetValue(part.parent, out var pt) ? pt : root.transform;
            var sel = new Selection(SelectionKind.Part, i);
            // An unnamed part gets its shape and index, such as "Box 3", and a problem can mark it
            // only by that same text. It can't be a parent, since only real names enter the
            // lookup.
            string objectName = part.name ?? $"{part.shape} {i}";
            // Selection wins over fault, so a selected faulty part shows yellow; null leaves the
            // part its own colour.
            var tint = doc.selection == sel ? Highlight : faultyParts.Contains(objectName) ? EditorUi.Fault : (Color?)null;
            var go = AddPart(part, parent, objectName, tint, sel);
            if (part.name != null) named[part.name] = go.transform;
        }

        for (int a = 0; a < level.attachmentGroups.Count; a++)
        for (int i = 0; i < level.attachmentGroups[a].attachments.Count; i++)
        {
            var att = level.attachmentGroups[a].attachments[i];
            var parent = att.pivot.parent != null && named.TryGetValue(att.pivot.parent, out var pt) ? pt : root.transform;
            var landed = GameObject.Create("Loose " + att.name, parent);
            SetPose(landed.transform, att.pivot.pose);
            // One selection and one tint serve the whole loose piece, so picking any of its parts
            // selects all of it.
            var sel = new Selection(SelectionKind.Loose, a, i);
            var tint = doc.selection == sel ? Highlight : faultyParts.Contains(att.name) ? EditorUi.Fault : (Color?)null;
            // A fresh lookup for each loose piece keeps its part names apart from the furniture's
            // and from other pieces'. A parent not found here falls back to the piece's landing
            // pose, not to the root.
            var inner = new Dictionary<string, Transform>(StringComparer.Ordinal);
            for (int k = 0; k < att.parts.Count; k++)
            {
                var part = att.parts[k];
                var under = part.parent != null && inner.TryGetValue(part.parent, out var it) ? it : landed.transform;
                var go = AddPart(part, under, part.name ?? $"{part.shape} {k}", tint, sel);
                if (part.name != null) inner[part.name] = go.transform;
            }
        }

        for (int g = 0; g < level.fasteningsGroups.Count; g++)
        {
            var group = level.fasteningsGroups[g];
            // Colours repeat after the sixth group: group 6 gets the colour of group 0.
            var groupColor = GroupColors[g % GroupColors.Length];
            for (int i = 0; i < group.fasteningsPivots.Count; i++)
            {
                var pivot = group.fasteningsPivots[i];
                var parent = pivot.parent != null && named.TryGetValue(pivot.parent, out var pt) ? pt : root.transform;
                var sel = new Selection(SelectionKind.Nail, g, i);
                var color = doc.selection == sel ? Highlight : faultyNails.Contains((g, i)) ? EditorUi.Fault : groupColor;
                var nail = GameObject.Create($"Nail {g}.{i}", parent);
                SetPose(nail.transform, pivot.pose);
                Mesh(nail.transform, PrimitiveShape.Cylinder, new Vec3(0.06f, HeadRise, 0.06f), new Vec3(0f, HeadRise / 2f, 0f), color);
                Mesh(nail.transform, PrimitiveShape.Cylinder, new Vec3(0.2f, 0.05f, 0.2f), new Vec3(0f, HeadRise, 0f), color);
                heads.Add((sel, nail.transform.TransformPoint(new Vec3(0f, HeadRise, 0f))));
            }
            if (group.waterLine is { } wl)
            {
                var parent = wl.parent != null && named.TryGetValue(wl.parent, out var pt) ? pt : root.transform;
                var line = GameObject.Create($"WaterLine {g}", parent);
                SetPose(line.transform, wl.pose);
                // Stretches the shared strip along x only: a line twice as wide as the mesh gets a
                // scale of 2. The strip isn't added to the solids, so it can't be picked.
                line.transform.localScale = new Vec3(wl.width / ContentAssets.WaterLineMeshWidth, 1f, 1f);
                line.AddComponent<MeshFilter>().sharedMesh = assets.waterLineStrip;
                line.AddComponent<MeshRenderer>().sharedMaterial = assets.waterLine;
            }
        }
    }

    GameObject AddPart(PartData part, Transform parent, string name, Color? tint, Selection sel)
    {
        var go = GameObject.Create(name, parent);
        SetPose(go.transform, part.pose);
        var mesh = assets.Primitive(part.shape, part.size, part.bend);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Moves the part's colour six tenths of the way to the tint, so some of its own shade
        // stays visible: a channel of 0.5 tinted towards 1 becomes 0.8.
        var color = tint is { } t ? Color.Lerp(part.color, t, 0.6f) : part.color;
        go.AddComponent<MeshRenderer>().sharedMaterial = assets.Toon(color);
        var (min, max) = mesh.Bounds();
        solids.Add(new Pickable(sel, go.transform, min, max));
        return go;
    }

    /// <summary>
    /// Used for nails; it adds nothing to the solids, so a nail is picked only by its head.
    /// </summary>
    void Mesh(Transform parent, PrimitiveShape shape, Vec3 size, Vec3 at, Color color)
    {
        var go = GameObject.Create(shape.ToString(), parent);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = assets.Primitive(shape, size);
        go.AddComponent<MeshRenderer>().sharedMaterial = assets.Toon(color);
    }

    static void SetPose(Transform t, PoseData pose)
    {
        t.localPosition = pose.position;
        t.localEulerAngles = pose.eulerRotation;
    }

    /// <summary>What a ray meets first: a nail's head before the wood, the point it meets and the surface's outward normal (furniture space).</summary>
    public (Selection selection, Vec3 point, Vec3 normal)? Pick(Vec3 origin, Vec3 dir, bool woodOnly = false)
    {
        float best = float.MaxValue;
        (Selection, Vec3, Vec3)? found = null;
        if (!woodOnly)
            foreach (var (sel, head) in heads)
            {
                float t = Vec3.Dot(head - origin, dir);
                if (t <= 0f) continue;
                if (Vec3.Distance(origin + dir * t, head) < NailPickRadius && t < best)
                {
                    best = t;
                    found = (sel, head - Origin, Vec3.UnitY);
                }
            }
        if (found != null) return found;
        foreach (var s in solids)
        {
            var toLocal = s.transform.worldToLocalMatrix;
            var p = Vec3.Transform(origin, toLocal);
            // Left unnormalised on purpose: the same t then marks the same point in local and
            // world space, so hits on different parts can be compared.
            var d = Vec3.TransformNormal(dir, toLocal);
            if (!RayBox(p, d, s.min, s.max, out float t) || t >= best) continue;
            best = t;
            var local = p + d * t;
            // SetPose gives parts a position and rotation but no scale, so the plain matrix keeps
            // the normal square to its face; uneven scaling would need the inverse transpose.
            var normal = Vec3.Normalize(Vec3.TransformNormal(FaceNormal(local, s.min, s.max), s.transform.localToWorldMatrix));
            found = (s.selection, origin + dir * t - Origin, normal);
        }
        return found;
    }

    /// <summary>
    /// Narrows the stretch of ray that lies between both planes of each axis; an empty stretch is a
    /// miss. With x entered at 2 and left at 4, and y entered at 3 and left at 5, the hit is at 3.
    /// Starting at zero rejects boxes behind the origin and gives 0 when the origin is inside.
    /// </summary>
    static bool RayBox(Vec3 p, Vec3 d, Vec3 min, Vec3 max, out float t)
    {
        float t0 = 0f, t1 = float.MaxValue;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            // A ray parallel to these planes never crosses them, so it only has to start between
            // them; this also avoids dividing by zero.
            if (MathF.Abs(d[axis]) < 1e-9f)
            {
                if (p[axis] < min[axis] || p[axis] > max[axis]) return false;
                continue;
            }
            float ta = (min[axis] - p[axis]) / d[axis], tb = (max[axis] - p[axis]) / d[axis];
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        t = t0;
        return true;
    }

    /// <summary>The outward normal of the box face a point on it lies on.</summary>
    static Vec3 FaceNormal(Vec3 p, Vec3 min, Vec3 max)
    {
        var c = (min + max) / 2f;
        var half = (max - min) / 2f;
        int axis = 0;
        float most = -1f;
        for (int i = 0; i < 3; i++)
        {
            // Distance from the centre as a share of the half size, so long and thin boxes compare
            // fairly: with half sizes 2, 0.5, 1 the offset 1.5, 0.5, 0 gives 0.75, 1, 0 and picks
            // y. On an edge the earlier axis wins the tie.
            float r = MathF.Abs(p[i] - c[i]) / MathF.Max(half[i], 1e-6f);
            if (r > most) { most = r; axis = i; }
        }
        var n = Vec3.Zero;
        n[axis] = p[axis] >= c[axis] ? 1f : -1f;
        return n;
    }

    /// <summary>The world point of a selection, for dragging and for the camera to look at.</summary>
    public Vec3? WorldPointOf(Selection sel)
    {
        foreach (var (s, head) in heads) if (s == sel) return head;
        foreach (var s in solids) if (s.selection == sel) return s.transform.position;
        return null;
    }

    /// <summary>The middle of the box round everything built (the floor left out), and its half diagonal.</summary>
    public (Vec3 centre, float radius) Bounds()
    {
        if (solids.Count == 0) return (Origin + Vec3.UnitY, 1f);
        var low = new Vec3(float.MaxValue);
        var high = new Vec3(float.MinValue);
        foreach (var s in solids)
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose low or high on each axis: 5 is max x, min y, max z.
                // All eight corners are needed because a rotated part can reach furthest with any
                // of them.
                var c = s.transform.TransformPoint(new Vec3((i & 1) == 0 ? s.min.X : s.max.X, (i & 2) == 0 ? s.min.Y : s.max.Y, (i & 4) == 0 ? s.min.Z : s.max.Z));
                low = Vec3.Min(low, c);
                high = Vec3.Max(high, c);
            }
        return ((low + high) / 2f, Vec3.Distance(low, high) / 2f);
    }
}
