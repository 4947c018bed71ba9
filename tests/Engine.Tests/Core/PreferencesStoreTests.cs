namespace Engine.Tests.Core;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PreferencesStoreTests()
    {
        Directory.CreateDirectory(dir);
        Debug.Captured = new List<Debug.Entry>();
    }

    public void Dispose()
    {
        Debug.Captured = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart_and_wrong_kind_reads_give_the_default()
    {
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("level", 4);
        a.SetFloat("volume", 0.25f);
        a.SetString("name", "oak");
        var b = PreferencesStore.InFolder(dir);
        Assert.Equal(4, b.GetInt("level"));
        Assert.Equal(0.25f, b.GetFloat("volume"));
        Assert.Equal("oak", b.GetString("name"));
        Assert.Equal(9, b.GetInt("name", 9));
        Assert.Equal("d", b.GetString("level", "d"));
        Assert.Equal(0f, b.GetFloat("missing"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_renaming_it_keeps_the_old_values()
    {
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("coins", 120);
        // A crash mid-write leaves a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"coins\": {\"type\": \"int\", \"val");
        var b = PreferencesStore.InFolder(dir);
        Assert.Equal(120, b.GetInt("coins"));
        b.SetInt("coins", 130);
        Assert.Equal(130, PreferencesStore.InFolder(dir).GetInt("coins"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"coins\": {\"type\": \"int\", \"value\": \"lots\"}}")]
    [InlineData("{\"coins\": 5}")]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = PreferencesStore.InFolder(dir);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(Debug.Captured!, e => e.Level == LogLevel.Warning);
        store.SetInt("coins", 1);
        Assert.Equal(1, PreferencesStore.InFolder(dir).GetInt("coins"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_warns_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("level", 2);
        // A path under a regular file can never be created, even as root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferencesStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("level", 3);
        store.SetInt("level", 4);
        Assert.Equal(4, store.GetInt("level"));
        Assert.Single(Debug.Captured!, e => e.Level == LogLevel.Warning);
        Assert.Equal(2, PreferencesStore.InFolder(dir).GetInt("level"));
    }
}
