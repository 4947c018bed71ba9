using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// Whole levels played by the built-in player with every frame's allocation counted on the frame's thread
/// (<see cref="GC.GetAllocatedBytesForCurrentThread"/> around each frame), filed by what the game is doing.
/// </summary>
public sealed class FrameGarbageTests
{
    static (FrameMeter meter, int levels) PlayEveryLevelTwice(string? dataFolder = null)
    {
        var game = new BotGame(dataFolder);
        using var _ = game;
        int levels = game.settings.levelSettings.levels.Length;
        var meter = new FrameMeter();
        using var tracker = new PlayPhaseTracker(meter);
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        game.host.Meter = meter;
        // The first round makes what is made once (JIT, pools, cached texts); the second is measured.
        bot.Play(levels);
        meter.Clear();
        bot.Play(levels);
        game.host.Meter = null;
        return (meter, levels);
    }

    [Fact]
    public void Every_phase_of_play_is_seen_and_each_level_is_generated_in_one_frame_that_the_play_figures_leave_out()
    {
        var (meter, levels) = PlayEveryLevelTwice();
        foreach (var phase in Enum.GetValues<PlayPhase>())
            Assert.True(meter.Figures((int)phase).frames > 0, $"no frame was filed under {phase}");
        Assert.Equal(levels, meter.Figures((int)PlayPhase.LevelGeneration).frames);
        var play = meter.Figures(PlayPhaseTracker.IsPlay);
        Assert.Equal(meter.Count - levels, play.frames);
        Assert.True(play.maxMicros >= play.p99Micros && play.p99Micros >= play.medianMicros);
    }

    /// <summary>
    /// Every phase but level generation: the start screen and its PLAY press, charging, the strike, the moves,
    /// parts flying on, the finish, the result screen and its buttons. With preferences and the analytics log on
    /// real files, every commit and every event goes through the hand-off to the disk writer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_phase_of_play_allocates_over_every_level_played(bool onFiles) =>
        RuntimeNoise.FailsTwice(() => AllocationsOverEveryLevel(onFiles));

    /// <summary>What allocated in the measured round, or null when nothing did.</summary>
    static string? AllocationsOverEveryLevel(bool onFiles)
    {
        var folder = onFiles ? Directory.CreateTempSubdirectory("tacksmith-garbage-").FullName : null;
        try
        {
            var (meter, levels) = PlayEveryLevelTwice(folder);
            var failures = new List<string>();
            foreach (var phase in Enum.GetValues<PlayPhase>())
            {
                if (!PlayPhaseTracker.IsPlay((int)phase)) continue;
                var f = meter.Figures((int)phase);
                Assert.True(f.frames > 0, $"no frame was filed under {phase}");
                if (f.allocatedBytes != 0)
                    failures.Add($"{phase}: {f.allocatingFrames} of {f.frames} frames allocated {f.allocatedBytes} bytes; first: " +
                        string.Join(", ", meter.AllocatingFrames().Where(a => a.phase == (int)phase).Take(5).Select(a => $"frame {a.frame} {a.bytes} B")));
            }
            if (folder != null)
            {
                // The disk was really written: both rounds' wins (each counted at the reset its next button brings)
                // and every level's start and end event.
                Assert.Equal(2 * levels, PreferencesStore.InFolder(folder).GetInt(Tacksmith.PreferenceKeys.LevelKey));
                var events = File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName)).Count(l => l.Contains("\"progression\"", StringComparison.Ordinal));
                Assert.Equal(4 * levels, events);
            }
            return failures.Count == 0 ? null : string.Join("; ", failures);
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
    }
}
