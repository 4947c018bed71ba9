using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// Whole levels played by the built-in player with every frame's allocation counted on the frame's thread
/// (<see cref="GC.GetAllocatedBytesForCurrentThread"/> around each frame), filed by what the game is doing.
/// </summary>
public sealed class FrameGarbageTests
{
    /// <summary>Phases whose frames allocate nothing over whole levels; a phase joins once its last garbage is gone.</summary>
    static readonly PlayPhase[] GarbageFree = [PlayPhase.Charging, PlayPhase.Strike];

    static (FrameMeter meter, int levels) PlayEveryLevelTwice()
    {
        var game = new BotGame();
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

    [Fact]
    public void Garbage_free_phases_allocate_nothing_over_every_level_played()
    {
        var (meter, _) = PlayEveryLevelTwice();
        foreach (var phase in GarbageFree)
        {
            var f = meter.Figures((int)phase);
            Assert.True(f.frames > 0, $"no frame was filed under {phase}");
            Assert.True(f.allocatedBytes == 0,
                $"{phase}: {f.allocatingFrames} of {f.frames} frames allocated {f.allocatedBytes} bytes; first: " +
                string.Join(", ", meter.AllocatingFrames().Where(a => a.phase == (int)phase).Take(5).Select(a => $"frame {a.frame} {a.bytes} B")));
        }
    }
}
