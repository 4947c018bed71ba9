using System.Globalization;
using System.Text.Json;
using Corvid.Scriptable;
using Engine;

namespace Tacksmith.Content;

/// <summary>The primitive shapes a furniture part can be built from.</summary>
public enum PrimitiveShape { Box, Cylinder, Sphere, BentPlank }

/// <summary>A position with Euler angles (degrees), relative to whatever the field says.</summary>
public struct PoseData
{
    public Vec3 position;
    public Vec3 eulerRotation;

    public PoseData(Vec3 position, Vec3 eulerRotation)
    {
        this.position = position;
        this.eulerRotation = eulerRotation;
    }
}

/// <summary>One coloured primitive of a piece of furniture or of a loose part.</summary>
public sealed class PartData
{
    public string? name;
    public PrimitiveShape shape;
    /// <summary>Box: edge lengths; cylinder: diameter in x and z, height in y; sphere: diameters; bent plank: length along its arc, thickness, width.</summary>
    public Vec3 size;
    /// <summary>Bent plank only: degrees its arc turns through (positive lifts the ends).</summary>
    public float bend;
    public Color color;
    public PoseData pose;
    /// <summary>Name of the part this one hangs under; none for the furniture (or the loose part) itself.</summary>
    public string? parent;
}

/// <summary>A place on the furniture: a fastening pivot or an attachment pivot.</summary>
public sealed class PivotData
{
    public PoseData pose;
    public string? parent;
}

/// <summary>The dashed guide strip of a fastening group; it runs along its local x.</summary>
public sealed class WaterLineData
{
    public PoseData pose;
    public float width;
    public string? parent;
}

public sealed class FasteningGroupData
{
    public WaterLineData? waterLine;
    /// <summary>The group's own difficulty, over the level's (no twist here).</summary>
    public LevelDifficulty? difficulty;
    public readonly List<PivotData> fasteningsPivots = new();
}

/// <summary>A loose part: its geometry, where it waits in the level and where it lands on the furniture.</summary>
public sealed class AttachmentData
{
    public string name = "";
    public PivotData pivot = new();
    /// <summary>The loose part's pose in the level before its flight.</summary>
    public PoseData start;
    public readonly List<PartData> parts = new();
}

public sealed class AttachmentGroupData
{
    public int playAttachAnimationAfterGroupIndex;
    /// <summary>World pose of the furniture while the parts fly on.</summary>
    public PoseData attachmentPoint;
    public readonly List<AttachmentData> attachments = new();
}

/// <summary>
/// One level file: a piece of furniture built from primitives, its fastening groups, the loose parts that fly
/// on between groups and its finish pose. <see cref="Parse"/> checks every field and the links between them.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Template name: the file name without its extension.</summary>
    public string id = "";
    public string file = "";
    public string name = "";
    /// <summary>The furniture's pose in the level as it is spawned (before play moves it).</summary>
    public PoseData furniture;
    public readonly List<PartData> parts = new();
    public readonly List<FasteningGroupData> fasteningsGroups = new();
    public readonly List<AttachmentGroupData> attachmentGroups = new();
    /// <summary>World pose of the finished piece, where it spins.</summary>
    public PoseData finishPoint;
    /// <summary>The level's difficulty; none plays by the authored hammer settings.</summary>
    public LevelDifficulty? difficulty;

    public int FasteningCount
    {
        get
        {
            int n = 0;
            foreach (var g in fasteningsGroups) n += g.fasteningsPivots.Count;
            return n;
        }
    }

    /// <summary>The largest coordinate, size, angle or width a level file may give.</summary>
    public const double MaxMagnitude = StrictJson.MaxMagnitude;

    /// <summary>The largest level file read: the game's own are a few kilobytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    public static LevelFile Load(string path) => Parse(path, ReadText(path, path));

    /// <summary>
    /// The text of a level file, refused in one message (named <paramref name="shown"/>) when it is no regular
    /// file, larger than <see cref="MaxFileBytes"/> or not UTF-8.
    /// </summary>
    public static string ReadText(string path, string shown)
    {
        try
        {
            return Engine.RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Engine.FileRefusedException e)
        {
            throw new LevelFormatException(shown, "", e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(shown, "", "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Reads and checks a level file; <paramref name="file"/> names it in messages and gives the id.</summary>
    public static LevelFile Parse(string file, string json)
    {
        using (var doc = StrictJson.TryParse(json, out var problem, out var error) ?? throw new LevelFormatException(file, "", problem, error))
        {
            try { return Read(file, doc); }
            catch (Exception e) when (e is not LevelFormatException)
            {
                // Whatever else the reader trips on (a text with a lone surrogate escape, say) is still one message.
                throw new LevelFormatException(file, "", "cannot be read: " + e.Message, e);
            }
        }
    }

    static LevelFile Read(string file, JsonDocument doc)
    {
        var root = SettingsObject.Root(file, doc, (f, field, problem) => new LevelFormatException(f, field ?? "", problem));
        root.Only("name", "furniture", "parts", "fasteningsGroups", "attachmentGroups", "finishPoint", "difficulty");
        var level = new LevelFile { file = file, id = Path.GetFileNameWithoutExtension(file) };
        level.name = Reader.Text(root, "name");
        level.furniture = Reader.Pose(root.Object("furniture"));
        level.parts.AddRange(root.Array("parts", v => Reader.Part(v.Object())));
        level.fasteningsGroups.AddRange(root.Array("fasteningsGroups", v => Reader.Group(v.Object())));
        if (root.Has("attachmentGroups"))
            level.attachmentGroups.AddRange(root.Array("attachmentGroups", v => Reader.AttachmentGroup(v.Object())));
        level.finishPoint = Reader.Pose(root.Object("finishPoint"));
        if (root.Has("difficulty")) level.difficulty = Reader.Difficulty(root.Object("difficulty"), wholeLevel: true);
        Check(level);
        return level;
    }

    /// <summary>The links between fields: names, parents, group indexes.</summary>
    static void Check(LevelFile level)
    {
        string file = level.file;
        if (level.parts.Count == 0) throw new LevelFormatException(file, "parts", "the furniture needs at least one part");
        if (level.fasteningsGroups.Count == 0)
            throw new LevelFormatException(file, "fasteningsGroups", "a level needs at least one fastening group");

        var furnitureParts = new HashSet<string>(StringComparer.Ordinal);
        CheckPartTree(file, "parts", level.parts, furnitureParts);

        var looseNames = new HashSet<string>(StringComparer.Ordinal);
        for (int a = 0; a < level.attachmentGroups.Count; a++)
        {
            var group = level.attachmentGroups[a];
            string gp = $"attachmentGroups[{a}]";
            if (group.playAttachAnimationAfterGroupIndex < 0 || group.playAttachAnimationAfterGroupIndex >= level.fasteningsGroups.Count)
                throw new LevelFormatException(file, gp + ".playAttachAnimationAfterGroupIndex",
                    $"{group.playAttachAnimationAfterGroupIndex} names no fastening group (0 to {level.fasteningsGroups.Count - 1})");
            if (group.attachments.Count == 0) throw new LevelFormatException(file, gp + ".attachments", "an attachment group needs at least one attachment");
            for (int i = 0; i < group.attachments.Count; i++)
            {
                var att = group.attachments[i];
                string ap = $"{gp}.attachments[{i}]";
                if (furnitureParts.Contains(att.name) || !looseNames.Add(att.name))
                    throw new LevelFormatException(file, ap + ".name", $"\"{att.name}\" is used twice");
                if (att.parts.Count == 0) throw new LevelFormatException(file, ap + ".parts", "a loose part needs at least one primitive");
                CheckPartTree(file, ap + ".parts", att.parts, new HashSet<string>(StringComparer.Ordinal));
            }
        }

        // Pivots live on the furniture; a loose part is not below it until it has landed.
        for (int g = 0; g < level.fasteningsGroups.Count; g++)
        {
            var group = level.fasteningsGroups[g];
            string gp = $"fasteningsGroups[{g}]";
            if (group.fasteningsPivots.Count == 0) throw new LevelFormatException(file, gp + ".fasteningsPivots", "a group needs at least one pivot");
            for (int i = 0; i < group.fasteningsPivots.Count; i++)
                CheckParent(file, $"{gp}.fasteningsPivots[{i}].parent", group.fasteningsPivots[i].parent, furnitureParts, looseNames, "pivot");
            if (group.waterLine != null)
                CheckParent(file, gp + ".waterLine.parent", group.waterLine.parent, furnitureParts, looseNames, "water line");
        }
        for (int a = 0; a < level.attachmentGroups.Count; a++)
        {
            var group = level.attachmentGroups[a];
            for (int i = 0; i < group.attachments.Count; i++)
                CheckParent(file, $"attachmentGroups[{a}].attachments[{i}].pivot.parent", group.attachments[i].pivot.parent, furnitureParts, looseNames, "pivot");
        }
    }

    static void CheckParent(string file, string field, string? parent, HashSet<string> furnitureParts, HashSet<string> looseNames, string what)
    {
        if (parent == null || furnitureParts.Contains(parent)) return;
        if (looseNames.Contains(parent))
            throw new LevelFormatException(file, field, $"the {what} hangs under the loose part \"{parent}\", which is not below the furniture");
        throw new LevelFormatException(file, field, $"no furniture part is named \"{parent}\"");
    }

    /// <summary>Unique names, parents that exist and come first, no cycles (a parent must be listed before its children).</summary>
    static void CheckPartTree(string file, string listPath, List<PartData> parts, HashSet<string> names)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.parent != null && !names.Contains(p.parent))
                throw new LevelFormatException(file, $"{listPath}[{i}].parent",
                    $"no part named \"{p.parent}\" is listed before this one");
            if (p.name != null && !names.Add(p.name))
                throw new LevelFormatException(file, $"{listPath}[{i}].name", $"\"{p.name}\" is used twice");
        }
    }

    /// <summary>The level file's shapes on the one strict reader: closed objects, optional fields given or left out.</summary>
    static class Reader
    {
        /// <summary>A text that is more than blanks.</summary>
        public static string Text(SettingsObject o, string name)
        {
            var s = o.String(name);
            if (s.Trim().Length == 0) throw o.Fail(name, "must not be empty");
            return s;
        }

        static string? OptionalText(SettingsObject o, string name) => o.Has(name) ? Text(o, name) : null;

        public static PoseData Pose(SettingsObject o)
        {
            o.Only("position", "eulerRotation");
            return ReadPose(o);
        }

        static PoseData ReadPose(SettingsObject o) => new(o.Vec3("position"), o.Vec3("eulerRotation", Vec3.Zero));

        public static PartData Part(SettingsObject o)
        {
            o.Only("name", "shape", "size", "color", "position", "eulerRotation", "parent", "bend");
            var part = new PartData
            {
                name = OptionalText(o, "name"),
                shape = Shape(o),
                size = o.Vec3("size"),
                color = o.Color("color", alphaOptional: true),
                pose = ReadPose(o),
                parent = OptionalText(o, "parent"),
            };
            if (part.size.X <= 0 || part.size.Y <= 0 || part.size.Z <= 0) throw o.Fail("size", "every edge must be greater than 0");
            part.bend = Bend(o, part);
            return part;
        }

        static PrimitiveShape Shape(SettingsObject o)
        {
            var s = Text(o, "shape");
            return s switch
            {
                "box" => PrimitiveShape.Box,
                "cylinder" => PrimitiveShape.Cylinder,
                "sphere" => PrimitiveShape.Sphere,
                "bentPlank" => PrimitiveShape.BentPlank,
                _ => throw o.Fail("shape", $"\"{s}\" is not a known primitive (box, cylinder, sphere, bentPlank)"),
            };
        }

        /// <summary>Required on a bent plank, refused elsewhere; an arc tighter than half the thickness would fold the inner face over.</summary>
        static float Bend(SettingsObject o, PartData part)
        {
            bool given = o.Has("bend");
            if (part.shape != PrimitiveShape.BentPlank)
            {
                if (given) throw o.Fail("bend", "only a bentPlank bends");
                return 0f;
            }
            if (!given) throw o.Fail("bend", "is missing (a bentPlank needs the degrees its arc turns through)");
            float bend = o.Float("bend");
            if (MathF.Abs(bend) > 180f) throw o.Fail("bend", "must be between -180 and 180 degrees");
            float tightest = 2f * part.size.X / part.size.Y * (180f / MathF.PI);
            if (MathF.Abs(bend) >= tightest)
                throw o.Fail("bend", string.Create(CultureInfo.InvariantCulture,
                    $"is too tight for a plank {part.size.Y} thick and {part.size.X} long (below {tightest:0.#} degrees)"));
            return bend;
        }

        static PivotData Pivot(SettingsObject o)
        {
            o.Only("position", "eulerRotation", "parent");
            return new PivotData { pose = ReadPose(o), parent = OptionalText(o, "parent") };
        }

        public static FasteningGroupData Group(SettingsObject o)
        {
            o.Only("waterLine", "fasteningsPivots", "difficulty");
            var group = new FasteningGroupData();
            if (o.Has("difficulty")) group.difficulty = Difficulty(o.Object("difficulty"), wholeLevel: false);
            if (o.Has("waterLine"))
            {
                var wl = o.Object("waterLine");
                wl.Only("position", "eulerRotation", "width", "parent");
                var data = new WaterLineData { pose = ReadPose(wl), width = wl.Float("width"), parent = OptionalText(wl, "parent") };
                if (data.width <= 0) throw wl.Fail("width", "must be greater than 0");
                group.waterLine = data;
            }
            group.fasteningsPivots.AddRange(o.Array("fasteningsPivots", v => Pivot(v.Object())));
            return group;
        }

        /// <summary>The optional difficulty fields, each checked against its range.</summary>
        public static LevelDifficulty Difficulty(SettingsObject o, bool wholeLevel)
        {
            if (wholeLevel) o.Only("chargeTime", "perfectPower", "perfectWidth", "twist");
            else
            {
                if (o.Has("twist")) throw o.Fail("twist", "a twist is given for the whole level, not for one group");
                o.Only("chargeTime", "perfectPower", "perfectWidth");
            }
            var d = new LevelDifficulty
            {
                chargeTime = Ranged(o, "chargeTime", LevelDifficulty.MinChargeTime, LevelDifficulty.MaxChargeTime, "seconds"),
                perfectPower = Ranged(o, "perfectPower", MinPerfectPower, MaxPerfectPower, ""),
                perfectWidth = Ranged(o, "perfectWidth", LevelDifficulty.MinPerfectWidth, LevelDifficulty.MaxPerfectWidth, ""),
            };
            if (d.perfectPower is float p && d.perfectWidth is float w
                && (p - w / 2f < LevelDifficulty.LowestWindowEdge || p + w / 2f > LevelDifficulty.HighestWindowEdge))
                throw o.Fail("perfectWidth", string.Create(CultureInfo.InvariantCulture,
                    $"the perfect window {p - w / 2f:0.###} to {p + w / 2f:0.###} must lie within {LevelDifficulty.LowestWindowEdge} to {LevelDifficulty.HighestWindowEdge} of the bar"));
            if (wholeLevel && o.Has("twist"))
            {
                var s = Text(o, "twist");
                d.twist = s switch
                {
                    "none" => Twist.None,
                    "swingingBar" => Twist.SwingingBar,
                    "driftingWindow" => Twist.DriftingWindow,
                    "hardwood" => Twist.Hardwood,
                    "smallNails" => Twist.SmallNails,
                    _ => throw o.Fail("twist", $"\"{s}\" is not a known twist (none, swingingBar, driftingWindow, hardwood, smallNails)"),
                };
            }
            return d;
        }

        public const float MinPerfectPower = LevelDifficulty.MinPerfectPower, MaxPerfectPower = LevelDifficulty.MaxPerfectPower;

        static float? Ranged(SettingsObject o, string name, float min, float max, string unit)
        {
            if (!o.Has(name)) return null;
            float v = o.Float(name);
            if (!(v >= min && v <= max))
                throw o.Fail(name, string.Create(CultureInfo.InvariantCulture,
                    $"must be from {min} to {max}{(unit.Length > 0 ? " " + unit : "")} (found {v})"));
            return v;
        }

        public static AttachmentGroupData AttachmentGroup(SettingsObject o)
        {
            o.Only("playAttachAnimationAfterGroupIndex", "attachmentPoint", "attachments");
            var group = new AttachmentGroupData
            {
                playAttachAnimationAfterGroupIndex = o.Int("playAttachAnimationAfterGroupIndex"),
                attachmentPoint = Pose(o.Object("attachmentPoint")),
            };
            group.attachments.AddRange(o.Array("attachments", v =>
            {
                var a = v.Object();
                a.Only("name", "pivot", "start", "parts");
                var att = new AttachmentData { name = Text(a, "name"), pivot = Pivot(a.Object("pivot")), start = Pose(a.Object("start")) };
                att.parts.AddRange(a.Array("parts", p => Part(p.Object())));
                return att;
            }));
            return group;
        }
    }
}
