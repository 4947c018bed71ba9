using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Corvid.Utils;

/// <summary>
/// Typed conveniences over the preferences store: booleans as the integers 1 and 0, counters, and whole
/// arrays or lists as one JSON text {"array":[…]} or {"list":[…]}, written and read through the caller's
/// source-generated contract for the array or list type (no reflection, so it works compiled ahead of time).
/// </summary>
public static class PreferencesX
{
    /// <summary>Exactly a stored 1 is true.</summary>
    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static void Increment(string key, int defaultValue) =>
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, defaultValue) + 1);

    /// <summary>Stores (value + 1) remainder <paramref name="modulo"/>, the remainder taking the sign of the dividend.</summary>
    public static void IncrementModulo(string key, int defaultValue, int modulo)
    {
        if (modulo == 0) throw new ArgumentOutOfRangeException(nameof(modulo), "modulo must not be 0");
        PlayerPrefs.SetInt(key, (PlayerPrefs.GetInt(key, defaultValue) + 1) % modulo);
    }

    /// <summary>The stored array, or a new array equal to <paramref name="defaultValues"/> when the key is absent or unreadable.</summary>
    /// <param name="key">The preference key.</param>
    /// <param name="defaultValues">What an absent or unreadable value stands for.</param>
    /// <param name="json">The array type's source-generated JSON contract (a <see cref="System.Text.Json.Serialization.JsonSerializerContext"/> of the caller's).</param>
    public static T[] GetArray<T>(string key, T[] defaultValues, JsonTypeInfo<T[]> json)
    {
        var defaultText = Wrap(ArrayName, defaultValues, json);
        var text = PlayerPrefs.GetString(key, defaultText);
        return Decode(key, ArrayName, text, defaultText, json) ?? Array.Empty<T>();
    }

    public static void SetArray<T>(string key, T[] values, JsonTypeInfo<T[]> json) =>
        PlayerPrefs.SetString(key, Wrap(ArrayName, values, json));

    /// <summary>The stored list, or a new list equal to <paramref name="defaultValues"/> when the key is absent or unreadable.</summary>
    /// <param name="key">The preference key.</param>
    /// <param name="defaultValues">What an absent or unreadable value stands for.</param>
    /// <param name="json">The list type's source-generated JSON contract.</param>
    public static List<T> GetList<T>(string key, List<T> defaultValues, JsonTypeInfo<List<T>> json)
    {
        var defaultText = Wrap(ListName, defaultValues, json);
        var text = PlayerPrefs.GetString(key, defaultText);
        return Decode(key, ListName, text, defaultText, json) ?? new List<T>();
    }

    public static void SetList<T>(string key, List<T> values, JsonTypeInfo<List<T>> json) =>
        PlayerPrefs.SetString(key, Wrap(ListName, values, json));

    const string ArrayName = "array", ListName = "list";

    static string Wrap<V>(string name, V value, JsonTypeInfo<V> json)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WritePropertyName(name);
            JsonSerializer.Serialize(w, value, json);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static V? Unwrap<V>(string name, string text, JsonTypeInfo<V> json)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the value is {doc.RootElement.ValueKind}, not an object {{\"{name}\": …}}");
        return doc.RootElement.TryGetProperty(name, out var value) ? value.Deserialize(json) : default;
    }

    static V? Decode<V>(string key, string name, string text, string defaultText, JsonTypeInfo<V> json)
    {
        try
        {
            return Unwrap(name, text, json);
        }
        catch (JsonException e)
        {
            // A damaged value must not stop the game: fall back to the defaults and say so.
            Debug.LogWarning($"Preference '{key}' holds unreadable data ({e.Message}); using the default.");
            return Unwrap(name, defaultText, json);
        }
    }
}
