using Engine;
using Engine.Tests.Support;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>What the data folder holds after the program dies at any one of its writes.</summary>
public sealed class KilledWriteTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "tacksmith-kill-" + Guid.NewGuid().ToString("N"));

    public KilledWriteTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        DiskWriter.Shared.Flush();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    readonly record struct Progress(int level, int coins, int pending);

    static Progress Read(PreferencesStore s) =>
        new(s.GetInt(PreferenceKeys.LevelKey), s.GetInt(PreferenceKeys.CoinsCountKey), s.GetInt(PreferenceKeys.RequestLevelIncreaseKey));

    static Progress Parse(byte[] json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tacksmith-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), json);
            return Read(PreferencesStore.InFolder(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Notes the stored progress at the end of every frame.</summary>
    sealed class FrameEnds : EngineSystem
    {
        public readonly HashSet<Progress> seen = new() { new Progress(0, 0, 0) };
        public override void OnEndOfFrame() => seen.Add(Read(world.preferences!));
    }

    /// <summary>Two levels won through the buttons, writing through <paramref name="files"/>; returns once they are or the seam died.</summary>
    static void PlayTwoLevels(string data, FaultyFiles files, HashSet<Progress>? states = null)
    {
        using var game = new BotGame(data, files: files);
        if (states != null) game.host.World.GetSystem<FrameEnds>().seen.UnionWith(states);
        var ends = game.host.World.GetSystem<FrameEnds>();
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        for (int i = 0; i < 2 && !files.Dead; i++) bot.PlayLevel();
        states?.UnionWith(ends.seen);
    }

    [Fact]
    public void A_kill_at_any_write_of_two_won_levels_leaves_a_state_between_two_frames_that_replays_to_the_same_balance()
    {
        using var quiet = new LogCapture();
        var clean = new FaultyFiles();
        var cleanData = Path.Combine(root, "clean");
        var states = new HashSet<Progress>();
        PlayTwoLevels(cleanData, clean, states);
        var prefsWrites = clean.Writes.Where(w => w.Op == "write" && w.Path.Contains("prefs.json")).ToList();
        // Whatever was written is a state the game was in at the end of a frame.
        Assert.All(prefsWrites, w => Assert.Contains(Parse(w.Data!), states));
        var final = Read(PreferencesStore.InFolder(cleanData));
        Assert.Equal(2, final.level);
        // Start, each win, each bonus, each level raised.
        Assert.True(states.Count >= 7, $"only {states.Count} states in two levels");
        int bonus = Tacksmith.UI.Success.NextBonus;

        // The writer may fold commits that queue up, so runs differ in their number of writes: kill at each
        // until a run no longer reaches it.
        int k = 1;
        for (; ; k++)
        {
            var data = Path.Combine(root, $"k{k}");
            var killed = new FaultyFiles { DieAt = k };
            PlayTwoLevels(data, killed);
            if (!killed.Dead) break;

            var left = Read(PreferencesStore.InFolder(data));
            Assert.True(states.Contains(left), $"killed at write {k} ({killed.Writes[^1].Op} {Path.GetFileName(killed.Writes[^1].Path)}): {left} is no state the game was in");

            // Restarted, the player goes on to the same place: no level paid twice, no stored win lost.
            using (var game = new BotGame(data))
            using (var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect))
            {
                while (LevelsManager.GetLevel() < 3) bot.PlayLevel();
            }
            var after = Read(PreferencesStore.InFolder(data));
            Assert.Equal(final.level, after.level);
            // Only the bonus of a win whose next button was never pressed may be missing.
            Assert.InRange(after.coins, final.coins - bonus, final.coins);
        }
        // How many commits fold depends on how far the writer's thread lags, so the clean run's count is no floor;
        // even a writer that folds all it can writes the first commit and the last, each a write, flush and rename.
        Assert.True(k - 1 >= 6, $"only {k - 1} runs were killed");
    }

    [Fact]
    public void No_file_is_written_from_the_frame_thread()
    {
        var files = new FaultyFiles();
        var data = Path.Combine(root, "threads");
        var frameThread = Environment.CurrentManagedThreadId;
        PlayTwoLevels(data, files);
        var writes = files.Writes;
        Assert.Contains(writes, w => w.Op == "replace" && w.Path.EndsWith("prefs.json", StringComparison.Ordinal));
        Assert.Contains(writes, w => w.Op == "append" && w.Path.EndsWith(AnalyticsLog.FileName, StringComparison.Ordinal));
        Assert.All(writes, w => Assert.NotEqual(frameThread, w.Thread));
    }
}
