using System.Numerics;
using Corvid.Utils;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// Turns level files into level templates: a <see cref="Level"/> root holding the furniture (its parts, fastening
/// pivots, water lines and attachment pivots) and the loose parts at their start poses.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Reads every level file of the folder (in name order), builds its template and adds it to the resources.</summary>
    public static Dictionary<string, GameObject> RegisterAll(string folder, ContentAssets assets)
    {
        if (!Directory.Exists(folder))
            throw new LevelFormatException(folder, "", "is not a folder: the levels folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var level = LevelFile.Load(file);
            var template = Build(level, assets);
            Resources.Add(template);
            templates.Add(level.id, template);
        }
        return templates;
    }

    /// <summary>
    /// Reads and checks one level file from any path, as start-up checks the shipped ones, and builds its template.
    /// The template is not added to the resources, so it never stands in for a shipped level of the same name.
    /// </summary>
    public static GameObject LoadOne(string file, ContentAssets assets) => Build(LevelFile.Load(file), assets);

    /// <summary>The same from text already read; <paramref name="file"/> names it in messages and gives the name.</summary>
    public static GameObject ParseOne(string file, string json, ContentAssets assets) => Build(LevelFile.Parse(file, json), assets);

    /// <summary>Makes the level list play only <paramref name="template"/>, level after level.</summary>
    public static void PlayOnly(LevelSettings levels, GameObject template)
    {
        levels.levels = [template];
        levels.levelNames = [template.name];
        levels.loopLevelsFromLevel = 1;
        levels.replayAsWritten = true;
    }

    public static GameObject Build(LevelFile level, ContentAssets assets)
    {
        var root = GameObject.CreateTemplate(level.id);
        root.AddComponent<Level>();

        var furnitureObject = GameObject.Create("Furniture " + level.name, root.transform);
        SetPose(furnitureObject.transform, level.furniture);
        furnitureObject.AddComponent<ChildFollower>();
        var furniture = furnitureObject.AddComponent<Furniture>();
        furniture.difficulty = level.difficulty;

        var named = new Dictionary<string, Transform>(StringComparer.Ordinal);
        AddParts(level.parts, furnitureObject.transform, named, assets);
        Transform ParentOf(string? name) => name == null ? furnitureObject.transform : named[name];

        for (int g = 0; g < level.fasteningsGroups.Count; g++)
        {
            var data = level.fasteningsGroups[g];
            var group = new FasteningGroup { fasteningsPivots = new Transform[data.fasteningsPivots.Count], difficulty = data.difficulty };
            for (int i = 0; i < data.fasteningsPivots.Count; i++)
            {
                var pivot = data.fasteningsPivots[i];
                var go = GameObject.Create($"Pivot {g}.{i}", ParentOf(pivot.parent));
                SetPose(go.transform, pivot.pose);
                group.fasteningsPivots[i] = go.transform;
            }
            if (data.waterLine != null)
            {
                var go = GameObject.Create($"WaterLine {g}", ParentOf(data.waterLine.parent));
                SetPose(go.transform, data.waterLine.pose);
                go.AddComponent<MeshFilter>().sharedMesh = assets.waterLineStrip;
                go.AddComponent<MeshRenderer>().sharedMaterial = assets.waterLine;
                var line = go.AddComponent<WaterLine>();
                line.width = data.waterLine.width;
                line.originalWidth = ContentAssets.WaterLineMeshWidth;
                // Nothing of a group shows before it is current.
                go.SetActive(false);
                group.waterLine = go;
            }
            furniture.fasteningsGroups.Add(group);
        }

        foreach (var data in level.attachmentGroups)
        {
            var group = new FurnitureAttachmentGroup
            {
                playAttachAnimationAfterGroupIndex = data.playAttachAnimationAfterGroupIndex,
                attachmentPoint = new BaseEulerPoint(data.attachmentPoint.position, data.attachmentPoint.eulerRotation),
            };
            foreach (var att in data.attachments)
            {
                var pivot = GameObject.Create("AttachPivot " + att.name, ParentOf(att.pivot.parent));
                SetPose(pivot.transform, att.pivot.pose);
                var loose = GameObject.Create("Loose " + att.name, root.transform);
                SetPose(loose.transform, att.start);
                var prop = loose.AddComponent<Prop>();
                AddParts(att.parts, loose.transform, new Dictionary<string, Transform>(StringComparer.Ordinal), assets);
                group.attachments.Add(new FurnitureAttachment { pivot = pivot.transform, attachment = prop });
            }
            furniture.attachmentGroups.Add(group);
        }

        furniture.finishPoint = new BaseEulerPoint(level.finishPoint.position, level.finishPoint.eulerRotation);
        var wood = Wood(furnitureObject.transform, furniture, assets);
        var (min, max) = Footprint(wood);
        FloorShadow.Build(root.transform, furnitureObject.transform, min, max, assets);
        FitNails(furnitureObject.transform, furniture, wood);
        return root;
    }

    /// <summary>A part's box in furniture space: its mesh bounds and the matrices between them.</summary>
    readonly record struct WoodBox(Matrix4x4 toFurniture, Matrix4x4 toLocal, Vec3 min, Vec3 max);

    /// <summary>The furniture's parts and its loose parts as they sit once landed, in furniture space.</summary>
    static List<WoodBox> Wood(Transform furnitureTransform, Furniture furniture, ContentAssets assets)
    {
        var boxes = new List<WoodBox>();
        var toFurniture = furnitureTransform.worldToLocalMatrix;
        void Add(Transform root, Matrix4x4 rootToFurniture)
        {
            var rootToWorld = root.worldToLocalMatrix;
            foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
            {
                if (filter.sharedMesh == null || filter.sharedMesh == assets.waterLineStrip) continue;
                var (lo, hi) = filter.sharedMesh.Bounds();
                var m = filter.transform.localToWorldMatrix * rootToWorld * rootToFurniture;
                Matrix4x4.Invert(m, out var inv);
                boxes.Add(new WoodBox(m, inv, lo, hi));
            }
        }
        Add(furnitureTransform, Matrix4x4.Identity);
        foreach (var group in furniture.attachmentGroups)
        foreach (var a in group.attachments)
            Add(a.attachment.transform, a.pivot.localToWorldMatrix * toFurniture);
        return boxes;
    }

    /// <summary>The x–z extent of the wood, in furniture space.</summary>
    static (Vec2 min, Vec2 max) Footprint(List<WoodBox> wood)
    {
        var min = new Vec2(float.MaxValue);
        var max = new Vec2(float.MinValue);
        foreach (var b in wood)
            for (int i = 0; i < 8; i++)
            {
                var c = Vec3.Transform(new Vec3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z), b.toFurniture);
                min = Vec2.Min(min, new Vec2(c.X, c.Z));
                max = Vec2.Max(max, new Vec2(c.X, c.Z));
            }
        return (min, max);
    }

    /// <summary>The smallest share of a full nail that a thin part still gets (a smaller nail would vanish).</summary>
    public const float SmallestNail = 0.2f;
    /// <summary>Wood left between a driven nail's tip and the far side of the part.</summary>
    const float TipCover = 0.03f;

    /// <summary>
    /// Scales each fastening pivot (and so the nail, its head and its marker seated on it) so that a nail driven
    /// home ends inside the wood behind the pivot instead of poking out of the far side of a thin part.
    /// </summary>
    static void FitNails(Transform furnitureTransform, Furniture furniture, List<WoodBox> wood)
    {
        var toFurniture = furnitureTransform.worldToLocalMatrix;
        foreach (var group in furniture.fasteningsGroups)
        foreach (var pivot in group.fasteningsPivots)
        {
            var m = pivot.localToWorldMatrix * toFurniture;
            var origin = Vec3.Transform(Vec3.Zero, m);
            var down = Vec3.Normalize(Vec3.TransformNormal(-Vec3.UnitY, m));
            float depth = WoodDepth(wood, origin, down);
            float scale = Math.Clamp((depth - TipCover) / FasteningTemplate.ShaftLength, SmallestNail, 1f);
            pivot.localScale = new Vec3(scale);
        }
    }

    /// <summary>How far a line into the wood runs through touching or overlapping parts before it comes out.</summary>
    static float WoodDepth(List<WoodBox> wood, Vec3 origin, Vec3 dir)
    {
        const float gap = 0.02f;
        var spans = new List<(float start, float end)>();
        foreach (var b in wood)
        {
            var p = Vec3.Transform(origin, b.toLocal);
            var d = Vec3.TransformNormal(dir, b.toLocal);
            float t0 = 0f, t1 = float.MaxValue;
            bool hit = true;
            for (int axis = 0; axis < 3 && hit; axis++)
            {
                float o = p[axis], v = d[axis], lo = b.min[axis] - gap, hi = b.max[axis] + gap;
                if (MathF.Abs(v) < 1e-7f) { hit = o >= lo && o <= hi; continue; }
                float ta = (lo - o) / v, tb = (hi - o) / v;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta);
                t1 = MathF.Min(t1, tb);
                hit = t0 <= t1;
            }
            if (hit) spans.Add((t0, t1 - gap));
        }
        spans.Sort((a, b) => a.start.CompareTo(b.start));
        float reach = 0f;
        foreach (var (start, end) in spans)
            if (start <= reach + gap) reach = MathF.Max(reach, end);
        return reach;
    }

    static void AddParts(List<PartData> parts, Transform owner, Dictionary<string, Transform> named, ContentAssets assets)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var parent = part.parent == null ? owner : named[part.parent];
            var go = GameObject.Create(part.name ?? $"{part.shape} {i}", parent);
            SetPose(go.transform, part.pose);
            go.AddComponent<MeshFilter>().sharedMesh = assets.Primitive(part.shape, part.size, part.bend);
            go.AddComponent<MeshRenderer>().sharedMaterial = assets.Toon(part.color);
            if (part.name != null) named[part.name] = go.transform;
        }
    }

    static void SetPose(Transform t, PoseData pose)
    {
        t.localPosition = pose.position;
        t.localEulerAngles = pose.eulerRotation;
    }
}
