using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// A game played from its start with no round before it: what play uses (pooled nails and hit texts, tweens,
/// routine states, a marker's own material, texts) is made at start-up or with the level, not when first needed.
/// </summary>
public sealed class FreshGameGarbageTests
{
    [Fact]
    public void From_the_second_level_on_a_fresh_game_allocates_nothing_outside_generation() =>
        RuntimeNoise.FailsTwice(LateAllocations);

    /// <summary>
    /// The first level, from the first frame after its generation: the start screen, the PLAY press, the first
    /// press, strike and shake, the finish and the result screen with its coins. On files too, so that the first
    /// commit of the preferences and the first analytics event go through the hand-off to the disk writer. The
    /// runtime's own first-use work (class constructors, its caches) is done by the tests before this one in the
    /// same process; what is counted here is what the game makes per world and per scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_its_first_level_a_fresh_game_allocates_nothing_outside_generation(bool onFiles) =>
        RuntimeNoise.FailsTwice(() => FirstLevelAllocations(onFiles));

    static string? FirstLevelAllocations(bool onFiles)
    {
        var folder = onFiles ? Directory.CreateTempSubdirectory("tacksmith-fresh-").FullName : null;
        try
        {
            using var game = new BotGame(folder);
            var meter = new FrameMeter();
            using var tracker = new PlayPhaseTracker(meter);
            using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
            game.host.Meter = meter;
            bot.Play(1);
            game.host.Meter = null;

            foreach (var phase in Enum.GetValues<PlayPhase>())
                if (phase is not (PlayPhase.PartsFlyingOn or PlayPhase.LevelGeneration))
                    Assert.True(meter.Figures((int)phase).frames > 0, $"no frame of the first level was filed under {phase}");
            var early = meter.AllocatingFrames().Where(a => PlayPhaseTracker.IsPlay(a.phase)).ToList();
            return early.Count == 0 ? null : $"{early.Count} frames of the first level allocated {early.Sum(a => a.bytes)} B: " +
                string.Join(", ", early.Take(8).Select(a => $"frame {a.frame} {(PlayPhase)a.phase} {a.bytes} B"));
        }
        finally
        {
            if (folder != null) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What allocated after the first level of a fresh game, or null when nothing did.</summary>
    static string? LateAllocations()
    {
        using var game = new BotGame();
        int levels = game.settings.levelSettings.levels.Length;
        var meter = new FrameMeter();
        using var tracker = new PlayPhaseTracker(meter);
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        game.host.Meter = meter;
        bot.Play(1);
        int laterLevels = meter.Count;
        bot.Play(levels - 1);
        game.host.Meter = null;

        // Every phase is met again after the first level, parts flying on among them (the first level has none).
        foreach (var phase in Enum.GetValues<PlayPhase>())
            Assert.True(meter.Figures((int)phase).frames > 0, $"no frame was filed under {phase}");
        var late = meter.AllocatingFrames().Where(a => a.frame >= laterLevels && PlayPhaseTracker.IsPlay(a.phase)).ToList();
        return late.Count == 0 ? null : $"{late.Count} frames after the first level allocated {late.Sum(a => a.bytes)} B; first: " +
            string.Join(", ", late.Take(8).Select(a => $"frame {a.frame} {(PlayPhase)a.phase} {a.bytes} B"));
    }
}
