/*
 * Turns a level held in memory into JSON text, built by hand in a StringBuilder instead of by a
 * serializer, so key order, indentation and line breaks are all decided here. Write lays out the
 * outer structure and hands each nested value to a helper that returns a one-line fragment. Those
 * fragments meet in V, C, N and Str, which format vectors, colours, numbers and strings. Nothing
 * is kept between calls and the level is only read. Commas are placed by hand, so adding, moving
 * or making a key optional means checking the separators on both sides of it.
 */
using System.Globalization;
using System.Text;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Editor;

/// <summary>
/// Writes a level in the level file format with one fixed key order and one way of writing each number, so the
/// same level always gives the same bytes (and a diff shows only what was changed).
/// </summary>
public static class LevelWriter
{
    /// <summary>
    /// Returns the whole text and leaves saving to the caller. Line ends are written as \n rather
    /// than taken from the platform, which keeps the output the same on every system.
    /// </summary>
    public static string Write(LevelFile level)
    {
        var w = new StringBuilder();
        w.Append("{\n");
        w.Append("  \"name\": ").Append(Str(level.name)).Append(",\n");
        w.Append("  \"furniture\": ").Append(Pose(level.furniture)).Append(",\n");
        w.Append("  \"parts\": [\n");
        Parts(w, level.parts, "    ");
        w.Append("  ],\n");
        w.Append("  \"fasteningsGroups\": [\n");
        for (int g = 0; g < level.fasteningsGroups.Count; g++)
        {
            var group = level.fasteningsGroups[g];
            w.Append("    {\n");
            // The optional strip comes first in its group and can end in a comma unconditionally,
            // because fasteningsPivots always follows it.
            if (group.waterLine is { } wl)
            {
                w.Append("      \"waterLine\": { \"position\": ").Append(V(wl.pose.position));
                if (wl.pose.eulerRotation != Vec3.Zero) w.Append(", \"eulerRotation\": ").Append(V(wl.pose.eulerRotation));
                w.Append(", \"width\": ").Append(N(wl.width));
                if (wl.parent != null) w.Append(", \"parent\": ").Append(Str(wl.parent));
                w.Append(" },\n");
            }
            w.Append("      \"fasteningsPivots\": [\n");
            for (int i = 0; i < group.fasteningsPivots.Count; i++)
                w.Append("        ").Append(Pivot(group.fasteningsPivots[i])).Append(i + 1 < group.fasteningsPivots.Count ? ",\n" : "\n");
            // The pivots array closes without a comma when it is the group's last key, and with
            // one when a difficulty follows.
            w.Append(group.difficulty == null ? "      ]\n" : "      ],\n      " + Difficulty(group.difficulty) + "\n");
            w.Append(g + 1 < level.fasteningsGroups.Count ? "    },\n" : "    }\n");
        }
        w.Append("  ],\n");
        // An empty list leaves the key out altogether, while parts and fasteningsGroups are
        // written even when empty.
        if (level.attachmentGroups.Count > 0)
        {
            w.Append("  \"attachmentGroups\": [\n");
            for (int a = 0; a < level.attachmentGroups.Count; a++)
            {
                var group = level.attachmentGroups[a];
                w.Append("    {\n");
                // The invariant culture matters for a negative index, since the minus sign can
                // differ between cultures.
                w.Append("      \"playAttachAnimationAfterGroupIndex\": ").Append(group.playAttachAnimationAfterGroupIndex.ToString(CultureInfo.InvariantCulture)).Append(",\n");
                w.Append("      \"attachmentPoint\": ").Append(Pose(group.attachmentPoint)).Append(",\n");
                w.Append("      \"attachments\": [\n");
                for (int i = 0; i < group.attachments.Count; i++)
                {
                    var att = group.attachments[i];
                    w.Append("        {\n");
                    w.Append("          \"name\": ").Append(Str(att.name)).Append(",\n");
                    w.Append("          \"pivot\": ").Append(Pivot(att.pivot)).Append(",\n");
                    w.Append("          \"start\": ").Append(Pose(att.start)).Append(",\n");
                    w.Append("          \"parts\": [\n");
                    Parts(w, att.parts, "            ");
                    w.Append("          ]\n");
                    w.Append(i + 1 < group.attachments.Count ? "        },\n" : "        }\n");
                }
                w.Append("      ]\n");
                w.Append(a + 1 < level.attachmentGroups.Count ? "    },\n" : "    }\n");
            }
            w.Append("  ],\n");
        }
        // No comma here: this may be the last key, so the optional difficulty brings its own in
        // front.
        w.Append("  \"finishPoint\": ").Append(Pose(level.finishPoint));
        // The difficulty line as tools/levelgen/difficulty.py writes it: last, on one line.
        if (level.difficulty != null) w.Append(",\n  ").Append(Difficulty(level.difficulty));
        w.Append('\n');
        w.Append("}\n");
        return w.ToString();
    }

    /// <summary>
    /// Collects only the values that are set, then joins them, so no field needs to know whether
    /// another precedes it. A set zero is still written: chargeTime 0 with nothing else gives
    /// "difficulty": {"chargeTime": 0}, and nothing set gives empty braces.
    /// </summary>
    static string Difficulty(LevelDifficulty d)
    {
        var fields = new List<string>();
        if (d.chargeTime is { } t) fields.Add("\"chargeTime\": " + N(t));
        if (d.perfectPower is { } p) fields.Add("\"perfectPower\": " + N(p));
        if (d.perfectWidth is { } w) fields.Add("\"perfectWidth\": " + N(w));
        if (d.twist != Twist.None) fields.Add("\"twist\": " + Str(LevelDifficulty.TwistName(d.twist)));
        return "\"difficulty\": {" + string.Join(", ", fields) + "}";
    }

    static void Parts(StringBuilder w, List<PartData> parts, string indent)
    {
        for (int i = 0; i < parts.Count; i++)
            w.Append(indent).Append(Part(parts[i])).Append(i + 1 < parts.Count ? ",\n" : "\n");
    }

    static string Part(PartData p)
    {
        var w = new StringBuilder("{ ");
        // The optional name carries its comma behind it because shape always follows; later fields
        // carry theirs in front.
        if (p.name != null) w.Append("\"name\": ").Append(Str(p.name)).Append(", ");
        w.Append("\"shape\": ").Append(Str(ShapeName(p.shape)));
        w.Append(", \"size\": ").Append(V(p.size));
        if (p.shape == PrimitiveShape.BentPlank) w.Append(", \"bend\": ").Append(N(p.bend));
        w.Append(", \"color\": ").Append(C(p.color));
        w.Append(", \"position\": ").Append(V(p.pose.position));
        if (p.pose.eulerRotation != Vec3.Zero) w.Append(", \"eulerRotation\": ").Append(V(p.pose.eulerRotation));
        if (p.parent != null) w.Append(", \"parent\": ").Append(Str(p.parent));
        return w.Append(" }").ToString();
    }

    /// <summary>
    /// Unlike a part, a pivot writes its rotation even when it is zero.
    /// </summary>
    static string Pivot(PivotData p)
    {
        var s = "{ \"position\": " + V(p.pose.position) + ", \"eulerRotation\": " + V(p.pose.eulerRotation);
        if (p.parent != null) s += ", \"parent\": " + Str(p.parent);
        return s + " }";
    }

    static string Pose(PoseData p) => "{ \"position\": " + V(p.position) + ", \"eulerRotation\": " + V(p.eulerRotation) + " }";

    /// <summary>
    /// BentPlank has no arm of its own and falls to the default, as would any shape added without
    /// one.
    /// </summary>
    public static string ShapeName(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => "box",
        PrimitiveShape.Cylinder => "cylinder",
        PrimitiveShape.Sphere => "sphere",
        _ => "bentPlank",
    };

    static string V(Vec3 v) => $"[{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";

    /// <summary>
    /// Full opacity is left out: alpha 1 gives three numbers, alpha 0.5 gives a fourth, 0.5.
    /// </summary>
    static string C(Color c) => c.a == 1f ? $"[{N(c.r)}, {N(c.g)}, {N(c.b)}]" : $"[{N(c.r)}, {N(c.g)}, {N(c.b)}, {N(c.a)}]";

    /// <summary>The shortest text that reads back as the same float; never "-0".</summary>
    public static string N(float f) => f == 0f ? "0" : f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Encode escapes the content but adds no quotes, so they are added here. It throws on null,
    /// which is why optional names and parents are tested before the call.
    /// </summary>
    static string Str(string s) => "\"" + System.Text.Json.JsonEncodedText.Encode(s) + "\"";
}
