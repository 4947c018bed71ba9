/*
 * Checks the stored form that PreferencesX gives booleans, counters, arrays and lists by writing
 * through one API and reading through the other, PlayerPrefs. xUnit builds a new instance of the
 * class for each test, so each one runs in its own HeadlessHost, disposed afterwards. The JSON
 * tests pass type contracts from the source-generated Contracts context, which decides how
 * elements are serialized.
 */
using Corvid.Utils;
using Engine;
using System.Text.Json.Serialization;

namespace Tacksmith.Tests.Utils;

public sealed partial class PreferencesXTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Booleans_are_stored_as_one_and_zero()
    {
        Assert.True(PreferencesX.GetBool("b", true));
        Assert.False(PreferencesX.GetBool("b", false));
        PreferencesX.SetBool("b", true);
        Assert.Equal(1, PlayerPrefs.GetInt("b"));
        Assert.True(PreferencesX.GetBool("b", false));
        PreferencesX.SetBool("b", false);
        // The default of 7 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("b", 7));
        // A stored 2 reads as false even though the default is true: the key exists, and the value
        // is not 1.
        PlayerPrefs.SetInt("b", 2);
        Assert.False(PreferencesX.GetBool("b", true));
    }

    [Fact]
    public void Counters()
    {
        // The key is absent, so counting starts from the given 5 and one step makes 6.
        PreferencesX.Increment("n", 5);
        Assert.Equal(6, PlayerPrefs.GetInt("n"));

        var cycle = new List<int>();
        for (int i = 0; i < 4; i++) { PreferencesX.IncrementModulo("m", 0, 3); cycle.Add(PlayerPrefs.GetInt("m")); }
        Assert.Equal(new[] { 1, 2, 0, 1 }, cycle);

        // The C# remainder keeps the sign of the dividend: (-5 + 1) % 3 is -1, not 2.
        PlayerPrefs.SetInt("neg", -5);
        PreferencesX.IncrementModulo("neg", 0, 3);
        Assert.Equal(-1, PlayerPrefs.GetInt("neg"));
        Assert.Throws<ArgumentOutOfRangeException>(() => PreferencesX.IncrementModulo("m", 0, 0));
    }

    /// <summary>
    /// Holds its data in public fields, which System.Text.Json skips unless IncludeFields is set,
    /// as it is on Contracts.
    /// </summary>
    sealed class Entry
    {
        public string name = "";
        public int score;
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(int[]))]
    [JsonSerializable(typeof(List<Entry>))]
    [JsonSerializable(typeof(List<string>))]
    sealed partial class Contracts : JsonSerializerContext { }

    static readonly Contracts Json = Contracts.Default;

    [Fact]
    public void Arrays_and_lists_keep_their_json_forms()
    {
        PreferencesX.SetArray("k", new[] { 1, 2, 3 }, Json.Int32Array);
        Assert.Equal("{\"array\":[1,2,3]}", PlayerPrefs.GetString("k"));
        Assert.Equal(new[] { 1, 2, 3 }, PreferencesX.GetArray("k", Array.Empty<int>(), Json.Int32Array));

        PreferencesX.SetList("l", new List<Entry> { new() { name = "a", score = 2 } }, Json.ListEntry);
        Assert.Equal("{\"list\":[{\"name\":\"a\",\"score\":2}]}", PlayerPrefs.GetString("l"));
        var back = PreferencesX.GetList("l", new List<Entry>(), Json.ListEntry);
        Assert.Equal(("a", 2), (back[0].name, back[0].score));
    }

    [Fact]
    public void Absent_keys_give_a_copy_of_the_defaults()
    {
        var defaults = new List<string> { "x", "y" };
        var list = PreferencesX.GetList("none", defaults, Json.ListString);
        Assert.Equal(defaults, list);
        // A separate instance means that editing the returned list cannot alter the caller's
        // defaults.
        Assert.NotSame(defaults, list);

        var array = new[] { 4, 5 };
        var got = PreferencesX.GetArray("none", array, Json.Int32Array);
        Assert.Equal(array, got);
        Assert.NotSame(array, got);
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a root that is not an object, a string
    /// instead of the array, and a string element.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[9]")]
    [InlineData("{\"array\":\"9\"}")]
    [InlineData("{\"array\":[\"9\"]}")]
    public void Unreadable_stored_text_falls_back_to_the_defaults_with_a_warning(string stored)
    {
        using var log = new LogCapture();
        PlayerPrefs.SetString("k", stored);
        Assert.Equal(new[] { 9 }, PreferencesX.GetArray("k", new[] { 9 }, Json.Int32Array));
        // Some stored texts also contain a 9, so the warning naming the key is what shows that the
        // fallback ran.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'k'"));
    }
}
