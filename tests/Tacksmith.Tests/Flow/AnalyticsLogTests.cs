using System.Text.Json;
using Engine;

namespace Tacksmith.Tests.Flow;

public sealed class AnalyticsLogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tacksmith-analytics-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, AnalyticsLog.FileName);

    public AnalyticsLogTests() => Directory.CreateDirectory(dir);
    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static readonly DateTime FixedTime = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    JsonElement[] ReadObjects()
    {
        var text = File.ReadAllText(LogPath);
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n');
        Assert.Equal("", lines[^1]);
        var result = new JsonElement[lines.Length - 1];
        for (int i = 0; i < result.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            result[i] = doc.RootElement.Clone();
        }
        return result;
    }

    [Fact]
    public void Each_call_is_one_object_on_its_own_line()
    {
        var log = AnalyticsLog.InFolder(dir, () => FixedTime);
        log.Initialize();
        log.ProgressionEvent(ProgressionStatus.Start, "default", "level_5");
        log.ProgressionEvent(ProgressionStatus.Complete, "default", "level_5", 88);
        log.ProgressionEvent(ProgressionStatus.Fail, "default", "level_\"6\"", 12);

        var objs = ReadObjects();
        Assert.Equal(4, objs.Length);
        Assert.Equal("initialize", objs[0].GetProperty("event").GetString());
        Assert.Equal("2024-05-01T12:00:00.000Z", objs[0].GetProperty("time").GetString());
        Assert.Equal("start", objs[1].GetProperty("status").GetString());
        Assert.Equal("default", objs[1].GetProperty("progression01").GetString());
        Assert.Equal("level_5", objs[1].GetProperty("progression02").GetString());
        Assert.False(objs[1].TryGetProperty("score", out _));
        Assert.Equal("complete", objs[2].GetProperty("status").GetString());
        Assert.Equal(88, objs[2].GetProperty("score").GetInt32());
        Assert.Equal("fail", objs[3].GetProperty("status").GetString());
        Assert.Equal("level_\"6\"", objs[3].GetProperty("progression02").GetString());
    }

    [Theory]
    [InlineData("{\"event\":\"progression\",\"status\":\"sta")]  // torn mid-object
    [InlineData("{")]
    public void A_torn_final_line_is_cut_when_the_log_is_opened(string torn)
    {
        AnalyticsLog.InFolder(dir, () => FixedTime).ProgressionEvent(ProgressionStatus.Start, "default", "level_1");
        File.AppendAllText(LogPath, torn);

        var reopened = AnalyticsLog.InFolder(dir, () => FixedTime);
        reopened.ProgressionEvent(ProgressionStatus.Complete, "default", "level_1", 100);

        var objs = ReadObjects();
        Assert.Equal(2, objs.Length);
        Assert.Equal("start", objs[0].GetProperty("status").GetString());
        Assert.Equal(100, objs[1].GetProperty("score").GetInt32());
    }

    [Fact]
    public void A_log_holding_only_a_torn_line_starts_over_empty()
    {
        File.WriteAllText(LogPath, "{\"event\":\"initial");
        var log = AnalyticsLog.InFolder(dir, () => FixedTime);
        Assert.Equal(0, new FileInfo(LogPath).Length);
        log.Initialize();
        Assert.Single(ReadObjects());
    }

    [Fact]
    public void A_torn_line_longer_than_the_read_buffer_is_cut_whole()
    {
        AnalyticsLog.InFolder(dir, () => FixedTime).Initialize();
        long whole = new FileInfo(LogPath).Length;
        File.AppendAllText(LogPath, "{\"event\":\"" + new string('x', 10_000));
        AnalyticsLog.InFolder(dir, () => FixedTime);
        Assert.Equal(whole, new FileInfo(LogPath).Length);
        Assert.Single(ReadObjects());
    }

    [Fact]
    public void A_world_with_a_data_folder_logs_beside_its_preferences()
    {
        using var host = new HeadlessHost(preferences: PreferencesStore.InFolder(dir));
        Analytics.ProgressionEvent(ProgressionStatus.Start, "default", "level_1");
        Assert.Single(ReadObjects());

        using var memoryHost = new HeadlessHost();
        Assert.IsType<NullAnalyticsService>(Analytics.service);
    }
}
