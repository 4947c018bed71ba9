/*
 * Checks the analytics log, a file with one JSON object per line, and how it recovers from damage.
 * The tests write events through AnalyticsLog, whose output goes through the shared DiskWriter, so
 * a flush has to come before the file is read or altered from outside. ReadObjects does that flush
 * and parses each line, which makes it the common check that no broken line is left. Damage is
 * made by writing broken text straight into the file or by FaultyFiles, and opening the log again
 * is what repairs it.
 */
using System.Text.Json;
using Engine;
using Engine.Tests.Support;

namespace Tacksmith.Tests.Flow;

public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so no test finds another's log.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tacksmith-analytics-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, AnalyticsLog.FileName);

    public AnalyticsLogTests() => Directory.CreateDirectory(dir);
    public void Dispose()
    {
        // Pending writes must finish before the folder goes, or one could still land in it during
        // the deletion. A folder that cannot be deleted does not fail the test.
        DiskWriter.Shared.Flush();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static readonly DateTime FixedTime = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    JsonElement[] ReadObjects()
    {
        DiskWriter.Shared.Flush();
        var text = File.ReadAllText(LogPath);
        // Each line, the last included, ends with a newline. Split therefore gives one empty piece
        // at the end, which is checked and left out of the count. An empty file fails here.
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n');
        Assert.Equal("", lines[^1]);
        var result = new JsonElement[lines.Length - 1];
        for (int i = 0; i < result.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            // The element belongs to doc, which is disposed at the end of this turn of the loop;
            // Clone gives a copy that outlives it.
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
        // The quotes in the level name check escaping: they must come back unchanged and must not
        // break the line's JSON.
        log.ProgressionEvent(ProgressionStatus.Fail, "default", "level_\"6\"", 12);

        var objs = ReadObjects();
        Assert.Equal(4, objs.Length);
        Assert.Equal("initialize", objs[0].GetProperty("event").GetString());
        Assert.Equal("2024-05-01T12:00:00.000Z", objs[0].GetProperty("time").GetString());
        Assert.Equal("start", objs[1].GetProperty("status").GetString());
        Assert.Equal("default", objs[1].GetProperty("progression01").GetString());
        Assert.Equal("level_5", objs[1].GetProperty("progression02").GetString());
        // Without a score the property is left out altogether, not written as 0 or null.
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
        DiskWriter.Shared.Flush();
        // Goes round the log and writes no newline, which leaves the file as an interrupted write
        // would.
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
        // No event is logged before this, so the cut to length 0 comes from opening the log alone.
        log.Flush();
        Assert.Equal(0, new FileInfo(LogPath).Length);
        log.Initialize();
        Assert.Single(ReadObjects());
    }

    [Fact]
    public void A_torn_line_longer_than_the_read_buffer_is_cut_whole()
    {
        AnalyticsLog.InFolder(dir, () => FixedTime).Initialize();
        DiskWriter.Shared.Flush();
        long whole = new FileInfo(LogPath).Length;
        // One unfinished line of over 10,000 characters, so the search for its start has to go
        // back through more than one read. The length must return to exactly what it was before.
        File.AppendAllText(LogPath, "{\"event\":\"" + new string('x', 10_000));
        AnalyticsLog.InFolder(dir, () => FixedTime).Flush();
        Assert.Equal(whole, new FileInfo(LogPath).Length);
        Assert.Single(ReadObjects());
    }

    [Fact]
    public void A_world_with_a_data_folder_logs_beside_its_preferences()
    {
        using var host = new HeadlessHost(preferences: PreferencesStore.InFolder(dir));
        Analytics.ProgressionEvent(ProgressionStatus.Start, "default", "level_1");
        Assert.Single(ReadObjects());

        // A host without a data folder switches Analytics to the service that writes nothing.
        using var memoryHost = new HeadlessHost();
        Assert.IsType<NullAnalyticsService>(Analytics.service);
    }

    /// <summary>
    /// A constant, because attribute arguments such as the InlineData rows below must be constant
    /// expressions.
    /// </summary>
    const string Whole = "{\"event\":\"initialize\"}\n";

    [Theory]
    [InlineData(Whole + "{\"event\":\"progr" + Whole + Whole, 1, 2)]          // a torn line glued to the next, in the middle
    [InlineData(Whole + "{\"event\":\"progr\n" + Whole + "{\"tim", 2, 2)]     // one in the middle, one at the end
    [InlineData(Whole + "not json at all\n" + Whole, 1, 2)]
    [InlineData(Whole + "[1,2]\n" + Whole + "{\"a\":1}{\"b\":2}\n", 2, 2)]
    [InlineData(Whole + Whole, 0, 2)]
    public void Opening_the_log_removes_every_broken_line_and_keeps_the_whole_ones(string content, int broken, int whole)
    {
        // In the first row the torn text has no newline, so it and the whole object after it form
        // one broken line and both are lost. Valid JSON that is not a single object, such as [1,2]
        // or two objects on one line, is also broken.
        File.WriteAllText(LogPath, content);
        using var log = new LogCapture();
        AnalyticsLog.InFolder(dir, () => FixedTime).Initialize();
        var objs = ReadObjects();
        // The extra object is the Initialize call made after opening.
        Assert.Equal(whole + 1, objs.Length);
        Assert.All(objs, o => Assert.Equal("initialize", o.GetProperty("event").GetString()));
        // However many lines were removed, there is one log entry, and it gives their number. An
        // intact file is opened without any message.
        if (broken == 0) Assert.Empty(log.Entries);
        else Assert.Contains($"held {broken} broken line", Assert.Single(log.Entries).Message);
    }

    [Theory]
    [InlineData(false)] // the torn part is cut back
    [InlineData(true)]  // it cannot be: the next line starts on a fresh line
    public void A_write_torn_by_a_full_disk_leaves_no_glued_line_and_the_warnings_say_what_was_lost(bool truncateFails)
    {
        var files = new FaultyFiles { TruncateFault = _ => truncateFails ? new IOException("No space left on device") : null };
        using var capture = new LogCapture();
        var log = AnalyticsLog.InFolder(dir, () => FixedTime, files);
        log.ProgressionEvent(ProgressionStatus.Start, "default", "level_1");
        log.Flush();
        // Set only after the first event is flushed, so that event is whole and the next append is
        // the one torn.
        files.TearAppends = 1;
        log.ProgressionEvent(ProgressionStatus.Complete, "default", "level_1", 90);
        log.ProgressionEvent(ProgressionStatus.Start, "default", "level_2");
        log.Flush();

        var lines = File.ReadAllText(LogPath).Split('\n');
        // The last piece is the empty one after the final newline. Cut back, the file holds
        // level_1 and level_2, making 3 pieces; if the cut fails, the torn text keeps a line of
        // its own, making 4.
        Assert.Equal(truncateFails ? 4 : 3, lines.Length);
        Assert.Contains("level_2", lines[^2]);
        Assert.StartsWith("{\"time\"", lines[^2]);
        // The messages are compared from just after ".jsonl ", which is 7 characters long, because
        // the path before it differs from run to run.
        Assert.Equal(new[]
        {
            "could not be written (No space left on device); events are lost until writing works again.",
            "is written again; 1 event was lost before.",
        }, capture.Entries.Select(e => e.Message[(e.Message.IndexOf(".jsonl ", StringComparison.Ordinal) + 7)..]));

        // Whatever the torn write left is gone by the next start; the later events are kept.
        AnalyticsLog.InFolder(dir, () => FixedTime).Flush();
        var objs = ReadObjects();
        // The torn Complete event is the only one lost; both Start events remain.
        Assert.Equal(new[] { "start", "start" }, objs.Select(o => o.GetProperty("status").GetString()));
    }

    [Fact]
    public void The_log_rotates_at_its_size_limit_keeping_one_older_file()
    {
        // The small limit makes 20 events overflow more than once, so the oldest ones are dropped
        // along with the file that held them.
        var log = new AnalyticsLog(LogPath, () => FixedTime, maxBytes: 400);
        for (int i = 0; i < 20; i++) log.ProgressionEvent(ProgressionStatus.Start, "default", $"level_{i}");
        log.Flush();
        Assert.InRange(new FileInfo(LogPath).Length, 1, 400);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 400);
        Assert.False(File.Exists(LogPath + ".2"));
        Assert.Contains("level_19", File.ReadAllText(LogPath));
        var older = File.ReadAllLines(LogPath + ".1");
        var newer = File.ReadAllLines(LogPath);
        // The distinct count equals the sum of both files only if no line was written twice during
        // a rotation.
        Assert.Equal(newer.Length + older.Length, older.Concat(newer).Distinct().Count());
        // The older file must end right where the newer begins. If the newer holds 2 lines, levels
        // 18 and 19, the older must contain level_17. The closing quote keeps level_1 from
        // matching level_10.
        Assert.Contains(older, l => l.Contains($"level_{19 - newer.Length}\""));
    }
}
