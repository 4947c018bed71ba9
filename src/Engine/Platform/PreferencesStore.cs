using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Integers, floats and strings under string keys, kept in prefs.json. Every write is on disk before the call
/// returns (temp file, flush, rename), so a crash leaves the old or the new file whole. A folder that cannot be
/// written keeps the values in memory and warns once; an unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    enum Kind { Int, Float, String }

    readonly record struct Value(Kind Kind, long I, double F, string? S);

    readonly Dictionary<string, Value> values = new();
    readonly string? path;
    bool warnedWrite;

    /// <summary>A store kept in memory only (tests, tools).</summary>
    public PreferencesStore() { }

    /// <summary>A store backed by the given file.</summary>
    public PreferencesStore(string filePath)
    {
        path = Path.GetFullPath(filePath);
        Load();
    }

    public string? FilePath => path;

    /// <summary>Opens prefs.json in a data folder.</summary>
    public static PreferencesStore InFolder(string dataFolder) => new(Path.Combine(dataFolder, "prefs.json"));

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Debug.LogWarning($"Preferences at {path} could not be read ({e.Message}); running with defaults.");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry '{key}' is not an object");
                var type = entry["type"]?.GetValue<string>();
                var v = entry["value"];
                values[key] = type switch
                {
                    "int" => new Value(Kind.Int, v!.GetValue<long>(), 0, null),
                    "float" => new Value(Kind.Float, 0, v!.GetValue<double>(), null),
                    "string" => new Value(Kind.String, 0, 0, v!.GetValue<string>()),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            values.Clear();
#pragma warning disable RS0030 // the name of the file moved aside tells the player when it was found damaged
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
#pragma warning restore RS0030
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception) { aside = "(could not be moved aside)"; }
            Debug.LogWarning($"Preferences file {path} is damaged ({e.Message}); moved to {aside}, starting with defaults.");
        }
    }

    void Persist()
    {
        if (path == null) return;
        var root = new JsonObject();
        foreach (var (key, v) in values)
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["type"] = "int", ["value"] = v.I },
                Kind.Float => new JsonObject { ["type"] = "float", ["value"] = v.F },
                _ => new JsonObject { ["type"] = "string", ["value"] = v.S },
            };
        }
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedWrite)
            {
                warnedWrite = true;
                Debug.LogWarning($"Preferences could not be saved to {path} ({e.Message}); changes are kept for this run only.");
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) { values[key] = new Value(Kind.Int, value, 0, null); Persist(); }
    public void SetFloat(string key, float value) { values[key] = new Value(Kind.Float, 0, value, null); Persist(); }
    public void SetString(string key, string value) { values[key] = new Value(Kind.String, 0, 0, value ?? ""); Persist(); }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Persist();
    }

    public void DeleteAll()
    {
        values.Clear();
        Persist();
    }

    /// <summary>Writes are already durable; kept for callers that save explicitly.</summary>
    public void Save() { }
}

/// <summary>The preferences store of the current world (in memory until a host opens a file).</summary>
public static class PlayerPrefs
{
    static PreferencesStore S => World.Current.preferences ??= new PreferencesStore();

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
