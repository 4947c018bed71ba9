using System.Text.Json;
using Engine;

namespace Corvid.Utils;

/// <summary>
/// Typed conveniences over the preferences store: booleans as the integers 1 and 0, counters, and whole
/// arrays or lists as one JSON text {"array":[…]} or {"list":[…]}.
/// </summary>
public static class PreferencesX
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public sealed class ArrayWrapper<T>
    {
        public T[] array;
        public ArrayWrapper() => array = Array.Empty<T>();
        public ArrayWrapper(T[] array) => this.array = array;
    }

    public sealed class ListWrapper<T>
    {
        public List<T> list;
        public ListWrapper() => list = new List<T>();
        public ListWrapper(List<T> list) => this.list = new List<T>(list);
    }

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
    public static T[] GetArray<T>(string key, T[] defaultValues)
    {
        var defaultText = JsonSerializer.Serialize(new ArrayWrapper<T>(defaultValues), Json);
        var text = PlayerPrefs.GetString(key, defaultText);
        return Decode<ArrayWrapper<T>>(key, text, defaultText)?.array ?? Array.Empty<T>();
    }

    public static void SetArray<T>(string key, T[] values) =>
        PlayerPrefs.SetString(key, JsonSerializer.Serialize(new ArrayWrapper<T>(values), Json));

    /// <summary>The stored list, or a new list equal to <paramref name="defaultValues"/> when the key is absent or unreadable.</summary>
    public static List<T> GetList<T>(string key, List<T> defaultValues)
    {
        var defaultText = JsonSerializer.Serialize(new ListWrapper<T>(defaultValues), Json);
        var text = PlayerPrefs.GetString(key, defaultText);
        return Decode<ListWrapper<T>>(key, text, defaultText)?.list ?? new List<T>();
    }

    public static void SetList<T>(string key, List<T> values) =>
        PlayerPrefs.SetString(key, JsonSerializer.Serialize(new ListWrapper<T>(values), Json));

    static W? Decode<W>(string key, string text, string defaultText) where W : class
    {
        try
        {
            return JsonSerializer.Deserialize<W>(text, Json);
        }
        catch (JsonException e)
        {
            // A damaged value must not stop the game: fall back to the defaults and say so.
            Debug.LogWarning($"Preference '{key}' holds unreadable data ({e.Message}); using the default.");
            return JsonSerializer.Deserialize<W>(defaultText, Json);
        }
    }
}
