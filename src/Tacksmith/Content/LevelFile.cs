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

    public static LevelFile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, "", "cannot be read: " + e.Message, e);
        }
        return Parse(path, text);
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
        var r = new Reader(file);
        var level = new LevelFile { file = file, id = Path.GetFileNameWithoutExtension(file) };
        var root = r.Object(doc.RootElement, "");
        r.Only(root, "", "name", "furniture", "parts", "fasteningsGroups", "attachmentGroups", "finishPoint");
        level.name = r.String(root, "", "name");
        level.furniture = r.Pose(r.Required(root, "", "furniture"), "furniture");
        foreach (var (e, path) in r.Array(root, "", "parts", required: true))
            level.parts.Add(r.Part(e, path));
        foreach (var (e, path) in r.Array(root, "", "fasteningsGroups", required: true))
            level.fasteningsGroups.Add(r.Group(e, path));
        foreach (var (e, path) in r.Array(root, "", "attachmentGroups", required: false))
            level.attachmentGroups.Add(r.AttachmentGroup(e, path));
        level.finishPoint = r.Pose(r.Required(root, "", "finishPoint"), "finishPoint");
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

    /// <summary>Reads fields with their path, so that every complaint names the field.</summary>
    readonly struct Reader
    {
        readonly string file;
        public Reader(string file) { this.file = file; }

        LevelFormatException Fail(string path, string problem) => new(file, path, problem);

        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        public JsonElement Object(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            if (StrictJson.RepeatedKey(e) is string twice) throw Fail(Join(path, twice), "is given twice");
            return e;
        }

        /// <summary>Refuses unknown fields: a misspelt name would otherwise be silently ignored.</summary>
        public void Only(JsonElement obj, string path, params string[] allowed)
        {
            foreach (var prop in obj.EnumerateObject())
                if (System.Array.IndexOf(allowed, prop.Name) < 0)
                    throw Fail(Join(path, prop.Name), "is not a known field (known: " + string.Join(", ", allowed) + ")");
        }

        public JsonElement Required(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(Join(path, name), "is missing");
            return v;
        }

        public string String(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            if (v.ValueKind != JsonValueKind.String) throw Fail(Join(path, name), "must be a string");
            var s = v.GetString()!;
            if (s.Trim().Length == 0) throw Fail(Join(path, name), "must not be empty");
            return s;
        }

        public string? OptionalString(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String || v.GetString()!.Trim().Length == 0) throw Fail(Join(path, name), "must be a non-empty string");
            return v.GetString();
        }

        public float Number(JsonElement v, string path)
        {
            if (StrictJson.TryNumber(v, out var d)) return (float)d;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out d) || !double.IsFinite(d))
                throw Fail(path, "must be a number");
            // Beyond the bound a piece is far out of any view, and floats lose their centimetres.
            throw Fail(path, $"must be from {-MaxMagnitude} to {MaxMagnitude} (found {LogText.Plain(v.GetRawText(), 40)})");
        }

        public int Integer(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail(Join(path, name), "must be a whole number");
            return i;
        }

        public float[] Numbers(JsonElement v, string path, int min, int max)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"must be an array of {Count(min, max)} numbers");
            int n = v.GetArrayLength();
            if (n < min || n > max) throw Fail(path, $"must hold {Count(min, max)} numbers, not {n}");
            var result = new float[n];
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                result[i] = Number(x, $"{path}[{i}]");
                i++;
            }
            return result;
        }

        static string Count(int min, int max) => min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}";

        public Vec3 Vector(JsonElement obj, string path, string name, Vec3? fallback = null)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (fallback is Vec3 f) return f;
                throw Fail(Join(path, name), "is missing");
            }
            var a = Numbers(v, Join(path, name), 3, 3);
            return new Vec3(a[0], a[1], a[2]);
        }

        public IEnumerable<(JsonElement, string)> Array(JsonElement obj, string path, string name, bool required)
        {
            if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (required) throw Fail(Join(path, name), "is missing");
                return System.Array.Empty<(JsonElement, string)>();
            }
            if (v.ValueKind != JsonValueKind.Array) throw Fail(Join(path, name), "must be an array");
            var list = new List<(JsonElement, string)>();
            int i = 0;
            foreach (var e in v.EnumerateArray()) list.Add((e, $"{Join(path, name)}[{i++}]"));
            return list;
        }

        public PoseData Pose(JsonElement e, string path)
        {
            Object(e, path);
            Only(e, path, "position", "eulerRotation");
            return ReadPose(e, path);
        }

        PoseData ReadPose(JsonElement e, string path) =>
            new(Vector(e, path, "position"), Vector(e, path, "eulerRotation", Vec3.Zero));

        public PartData Part(JsonElement e, string path)
        {
            Object(e, path);
            Only(e, path, "name", "shape", "size", "color", "position", "eulerRotation", "parent", "bend");
            var part = new PartData
            {
                name = OptionalString(e, path, "name"),
                shape = Shape(e, path),
                size = Vector(e, path, "size"),
                color = ReadColor(e, path),
                pose = ReadPose(e, path),
                parent = OptionalString(e, path, "parent"),
            };
            if (part.size.X <= 0 || part.size.Y <= 0 || part.size.Z <= 0) throw Fail(Join(path, "size"), "every edge must be greater than 0");
            part.bend = Bend(e, path, part);
            return part;
        }

        PrimitiveShape Shape(JsonElement e, string path)
        {
            var s = String(e, path, "shape");
            return s switch
            {
                "box" => PrimitiveShape.Box,
                "cylinder" => PrimitiveShape.Cylinder,
                "sphere" => PrimitiveShape.Sphere,
                "bentPlank" => PrimitiveShape.BentPlank,
                _ => throw Fail(Join(path, "shape"), $"\"{s}\" is not a known primitive (box, cylinder, sphere, bentPlank)"),
            };
        }

        /// <summary>Required on a bent plank, refused elsewhere; an arc tighter than half the thickness would fold the inner face over.</summary>
        float Bend(JsonElement e, string path, PartData part)
        {
            bool given = e.TryGetProperty("bend", out var v) && v.ValueKind != JsonValueKind.Null;
            string field = Join(path, "bend");
            if (part.shape != PrimitiveShape.BentPlank)
            {
                if (given) throw Fail(field, "only a bentPlank bends");
                return 0f;
            }
            if (!given) throw Fail(field, "is missing (a bentPlank needs the degrees its arc turns through)");
            float bend = Number(v, field);
            if (MathF.Abs(bend) > 180f) throw Fail(field, "must be between -180 and 180 degrees");
            float tightest = 2f * part.size.X / part.size.Y * (180f / MathF.PI);
            if (MathF.Abs(bend) >= tightest)
                throw Fail(field, $"is too tight for a plank {part.size.Y} thick and {part.size.X} long (below {tightest:0.#} degrees)");
            return bend;
        }

        Color ReadColor(JsonElement e, string path)
        {
            var a = Numbers(Required(e, path, "color"), Join(path, "color"), 3, 4);
            foreach (var c in a)
                if (c < 0 || c > 1) throw Fail(Join(path, "color"), "each channel must be between 0 and 1");
            return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
        }

        public PivotData Pivot(JsonElement e, string path)
        {
            Object(e, path);
            Only(e, path, "position", "eulerRotation", "parent");
            return new PivotData { pose = ReadPose(e, path), parent = OptionalString(e, path, "parent") };
        }

        public FasteningGroupData Group(JsonElement e, string path)
        {
            Object(e, path);
            Only(e, path, "waterLine", "fasteningsPivots");
            var group = new FasteningGroupData();
            if (e.TryGetProperty("waterLine", out var wl) && wl.ValueKind != JsonValueKind.Null)
            {
                string wp = Join(path, "waterLine");
                Object(wl, wp);
                Only(wl, wp, "position", "eulerRotation", "width", "parent");
                var data = new WaterLineData
                {
                    pose = ReadPose(wl, wp),
                    width = Number(Required(wl, wp, "width"), Join(wp, "width")),
                    parent = OptionalString(wl, wp, "parent"),
                };
                if (data.width <= 0) throw Fail(Join(wp, "width"), "must be greater than 0");
                group.waterLine = data;
            }
            foreach (var (p, pp) in Array(e, path, "fasteningsPivots", required: true))
                group.fasteningsPivots.Add(Pivot(p, pp));
            return group;
        }

        public AttachmentGroupData AttachmentGroup(JsonElement e, string path)
        {
            Object(e, path);
            Only(e, path, "playAttachAnimationAfterGroupIndex", "attachmentPoint", "attachments");
            var group = new AttachmentGroupData
            {
                playAttachAnimationAfterGroupIndex = Integer(e, path, "playAttachAnimationAfterGroupIndex"),
                attachmentPoint = Pose(Required(e, path, "attachmentPoint"), Join(path, "attachmentPoint")),
            };
            foreach (var (a, ap) in Array(e, path, "attachments", required: true))
            {
                Object(a, ap);
                Only(a, ap, "name", "pivot", "start", "parts");
                var att = new AttachmentData
                {
                    name = String(a, ap, "name"),
                    pivot = Pivot(Required(a, ap, "pivot"), Join(ap, "pivot")),
                    start = Pose(Required(a, ap, "start"), Join(ap, "start")),
                };
                foreach (var (p, pp) in Array(a, ap, "parts", required: true))
                    att.parts.Add(Part(p, pp));
                group.attachments.Add(att);
            }
            return group;
        }
    }
}
