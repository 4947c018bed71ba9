using System.Globalization;
using System.Text.Json;

namespace Corvid.Scriptable;

/// <summary>
/// The one strict reading of the JSON files the game is given (settings and levels): comments and trailing commas
/// are allowed, a key given twice in one object is refused (the parser would silently keep one of them), and a number
/// must be finite and within <see cref="MaxMagnitude"/>. Each reader words its own messages around these rules.
/// </summary>
public static class StrictJson
{
    /// <summary>No setting or level coordinate comes near it: a larger number is a typo or a damaged file.</summary>
    public const double MaxMagnitude = 10_000;

    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses <paramref name="text"/>; on a syntax error, null and <paramref name="problem"/> says where.</summary>
    public static JsonDocument? TryParse(string text, out string problem, out JsonException? error)
    {
        try
        {
            problem = "";
            error = null;
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            error = e;
            problem = string.Create(CultureInfo.InvariantCulture,
                $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})");
            return null;
        }
    }

    /// <summary>The first key that <paramref name="obj"/> (an object) holds more than once, else null.</summary>
    public static string? RepeatedKey(JsonElement obj)
    {
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name)) return p.Name;
        return null;
    }

    /// <summary>The number <paramref name="v"/> holds when it is a finite number within <see cref="MaxMagnitude"/>.</summary>
    public static bool TryNumber(JsonElement v, out double d)
    {
        d = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out d) && double.IsFinite(d) && Math.Abs(d) <= MaxMagnitude;
    }

    /// <summary>What kind of value <paramref name="e"/> is, in words for a message.</summary>
    public static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
