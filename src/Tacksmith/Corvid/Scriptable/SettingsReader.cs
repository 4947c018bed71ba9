using System.Globalization;
using System.Text.Json;
using Engine;

namespace Corvid.Scriptable;

/// <summary>How a reader reports a broken rule: the file, the field's path (null for the whole file) and the problem.</summary>
public delegate Exception JsonFailure(string file, string? field, string problem);

/// <summary>
/// The one reader of the JSON files the game is given, settings and levels alike: one object field by field. A
/// field read with its typed getter must be there with the right kind of value (optional ones are asked with
/// <see cref="Has"/> first), a key may not be given twice, and no unknown field may appear, so each mistake is named
/// precisely: the file, the field's path (hammerSettings.hammerHitInfos[2].power) and the rule broken. Settings
/// report through <see cref="SettingsException"/>; a level file passes its own <see cref="JsonFailure"/>.
/// </summary>
public sealed class SettingsObject
{
    readonly JsonElement element;
    readonly JsonFailure fail;
    readonly HashSet<string> read = new(StringComparer.Ordinal);

    public string File { get; }
    public string Path { get; }

    static readonly JsonFailure Settings = (file, field, problem) => new SettingsException(file, field, problem);

    SettingsObject(string file, string path, JsonElement element, JsonFailure fail)
    {
        File = file;
        Path = path;
        this.element = element;
        this.fail = fail;
        if (StrictJson.RepeatedKey(element) is string twice) throw Fail(twice, "is given twice");
    }

    internal static SettingsObject Wrap(string file, string path, JsonElement element, JsonFailure fail) => new(file, path, element, fail);

    /// <summary>Parses a whole settings file's text; its top level must be an object.</summary>
    public static SettingsObject Parse(string file, string text)
    {
        var doc = StrictJson.TryParse(text, out var problem, out var error) ?? throw new SettingsException(file, null, problem, error);
        return Root(file, doc, Settings);
    }

    /// <summary>The top-level object of a parsed file, reporting through <paramref name="fail"/>.</summary>
    public static SettingsObject Root(string file, JsonDocument doc, JsonFailure fail)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw fail(file, null, $"must hold a JSON object at the top level, not {KindOf(doc.RootElement)}");
        return new SettingsObject(file, "", doc.RootElement, fail);
    }

    public string FieldPath(string name) => Path.Length == 0 ? name : Path + "." + name;

    public Exception Fail(string name, string problem) => fail(File, FieldPath(name), problem);

    /// <summary>Refuses, before anything is read, every field not named in <paramref name="known"/>.</summary>
    public void Only(params string[] known)
    {
        foreach (var p in element.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(p.Name, "is not a known field (known: " + string.Join(", ", known) + ")");
    }

    JsonElement Get(string name, JsonValueKind kind, string what)
    {
        read.Add(name);
        if (!element.TryGetProperty(name, out var value)) throw Fail(name, "is missing");
        if (value.ValueKind != kind && !(kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False))
            throw Fail(name, $"must be {what}, not {KindOf(value)}");
        return value;
    }

    /// <summary>Whether an optional field is given.</summary>
    public bool Has(string name) => element.TryGetProperty(name, out _);

    public float Float(string name) => ReadFloat(Get(name, JsonValueKind.Number, "a number"), FieldPath(name));

    public int Int(string name)
    {
        var v = Get(name, JsonValueKind.Number, "a whole number");
        if (!v.TryGetInt32(out var i)) throw Fail(name, $"must be a whole number, not {v.GetRawText()}");
        return i;
    }

    public bool Bool(string name) => Get(name, JsonValueKind.True, "true or false").GetBoolean();

    public string String(string name) => Get(name, JsonValueKind.String, "a text").GetString()!;

    public Vec2 Vec2(string name)
    {
        var a = Numbers(name, 2, "[x, y]");
        return new Vec2(a[0], a[1]);
    }

    public Vec3 Vec3(string name)
    {
        var a = Numbers(name, 3, "[x, y, z]");
        return new Vec3(a[0], a[1], a[2]);
    }

    /// <summary>An optional vector: <paramref name="fallback"/> when the field is not given.</summary>
    public Vec3 Vec3(string name, Vec3 fallback) => Has(name) ? Vec3(name) : fallback;

    /// <summary>A colour as [r, g, b, a], each channel in 0..1; with <paramref name="alphaOptional"/>, [r, g, b] is opaque.</summary>
    public Color Color(string name, bool alphaOptional = false)
    {
        var a = alphaOptional && Get(name, JsonValueKind.Array, "an array [r, g, b] or [r, g, b, a]").GetArrayLength() == 3
            ? Numbers(name, 3, "[r, g, b]")
            : Numbers(name, 4, alphaOptional ? "[r, g, b] or [r, g, b, a]" : "[r, g, b, a]");
        for (int i = 0; i < a.Length; i++)
            if (a[i] < 0f || a[i] > 1f)
                throw Fail(name, $"must have every channel between 0 and 1 (channel {i} is {Text(a[i])})");
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    /// <summary>An enumeration stored as its number; the number must name one of its values.</summary>
    public E Enum<E>(string name) where E : struct, System.Enum
    {
        int n = Int(name);
        var value = (E)(object)n;
        if (!System.Enum.IsDefined(value))
            throw Fail(name, $"must be one of the {typeof(E).Name} numbers, not {n}");
        return value;
    }

    public SettingsObject Object(string name) =>
        new(File, FieldPath(name), Get(name, JsonValueKind.Object, "an object"), fail);

    /// <summary>The elements of an array field, each read by <paramref name="readElement"/> with its path.</summary>
    public List<T> Array<T>(string name, Func<SettingsValue, T> readElement)
    {
        var array = Get(name, JsonValueKind.Array, "an array");
        var result = new List<T>(array.GetArrayLength());
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            result.Add(readElement(new SettingsValue(File, $"{FieldPath(name)}[{i}]", item, fail)));
            i++;
        }
        return result;
    }

    /// <summary>Refuses fields that no reader asked for (usually a misspelt name).</summary>
    public void RejectUnknownFields()
    {
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) throw Fail(p.Name, "is not a known setting");
    }

    float[] Numbers(string name, int count, string form)
    {
        var array = Get(name, JsonValueKind.Array, $"an array {form}");
        if (array.GetArrayLength() != count)
            throw Fail(name, $"must be an array {form} of {count} numbers, not {array.GetArrayLength()}");
        var result = new float[count];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw Fail(name, $"must be an array {form} of numbers (element {i} is {KindOf(item)})");
            result[i] = ReadFloat(item, $"{FieldPath(name)}[{i}]");
            i++;
        }
        return result;
    }

    internal float ReadFloat(JsonElement v, string path)
    {
        if (!StrictJson.TryNumber(v, out double d))
            throw fail(File, path, $"must be a number from {-StrictJson.MaxMagnitude} to {StrictJson.MaxMagnitude}, not {LogText.Plain(v.GetRawText(), 40)}");
        return (float)d;
    }

    internal static string KindOf(JsonElement e) => StrictJson.KindOf(e);

    public static string Text(float f) => f.ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>One element of a settings array, with its path for messages.</summary>
public readonly struct SettingsValue
{
    readonly JsonElement element;
    readonly JsonFailure fail;
    public string File { get; }
    public string Path { get; }

    internal SettingsValue(string file, string path, JsonElement element, JsonFailure fail)
    {
        File = file;
        Path = path;
        this.element = element;
        this.fail = fail;
    }

    public Exception Fail(string problem) => fail(File, Path, problem);

    public SettingsObject Object()
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail($"must be an object, not {SettingsObject.KindOf(element)}");
        return SettingsObject.Wrap(File, Path, element, fail);
    }

    public string String()
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail($"must be a text, not {SettingsObject.KindOf(element)}");
        return element.GetString()!;
    }

    /// <summary>An enumeration given by its name or by its number.</summary>
    public E Enum<E>() where E : struct, System.Enum
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            var text = element.GetString()!;
            if (System.Enum.TryParse<E>(text, ignoreCase: false, out var named) && System.Enum.IsDefined(named)
                && !char.IsDigit(text[0]) && text[0] != '-')
                return named;
            throw Fail($"must name a {typeof(E).Name} ({string.Join(", ", System.Enum.GetNames<E>())}), not \"{LogText.Plain(text, 40)}\"");
        }
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var n) && System.Enum.IsDefined((E)(object)n))
            return (E)(object)n;
        // Raw JSON may run over lines: name the kind of value, and only a number as it is.
        var given = element.ValueKind == JsonValueKind.Number ? LogText.Plain(element.GetRawText(), 40) : SettingsObject.KindOf(element);
        throw Fail($"must name a {typeof(E).Name} ({string.Join(", ", System.Enum.GetNames<E>())}), not {given}");
    }
}
