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
    }

    public static GameObject Build(LevelFile level, ContentAssets assets)
    {
        var root = GameObject.CreateTemplate(level.id);
        root.AddComponent<Level>();

        var furnitureObject = GameObject.Create("Furniture " + level.name, root.transform);
        SetPose(furnitureObject.transform, level.furniture);
        furnitureObject.AddComponent<ChildFollower>();
        var furniture = furnitureObject.AddComponent<Furniture>();

        var named = new Dictionary<string, Transform>(StringComparer.Ordinal);
        AddParts(level.parts, furnitureObject.transform, named, assets);
        Transform ParentOf(string? name) => name == null ? furnitureObject.transform : named[name];

        for (int g = 0; g < level.fasteningsGroups.Count; g++)
        {
            var data = level.fasteningsGroups[g];
            var group = new FasteningGroup { fasteningsPivots = new Transform[data.fasteningsPivots.Count] };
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
        return root;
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
