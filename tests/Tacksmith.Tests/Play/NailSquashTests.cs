/*
 * Strikes the first level's first nail at perfect power, with perfectHitSettings kept or set to
 * null, and samples the nail's vertical scale midway through the hammer's swing back and again 1.5
 * seconds later.
 */
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>A perfect hit squashes the nail's head under the hammer; authored, the squash lasts until the hammer has lifted off it.</summary>
public class NailSquashTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_squash_of_a_perfect_hit_shows_once_the_hammer_lifts_where_authored(bool authored)
    {
        using var f = new PlayFixture();
        // Cleared before the stage and level are built, so both start without it.
        if (!authored) f.settings.perfectHitSettings = null;
        GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(f.settings.levelSettings.levels[0]);
        Events.AfterGenerationReset.Call();
        f.host.Step();
        var furniture = level.GetComponentInChildren<Furniture>()!;
        bool ready = false, lifting = false;
        // Both handlers are attached before GameStarted, because RunUntil only polls the flags and
        // an earlier raise would be missed.
        Events.HammerHitEnabled += () => ready = true;
        Events.MoveToNextFastening += () => lifting = true;
        Events.GameStarted.Call();
        f.RunUntil(() => ready, "the first nail");
        // Taken before the strike, so the later checks read the struck nail even if the current
        // fastening moves on.
        var nail = furniture.GetCurrentFastening().nail.transform;
        f.ChargeTo(f.settings.hammerSettings.perfectHammerPower);
        f.RunUntil(() => lifting, "the hammer to swing back");
        // Halfway back the hammer is off the head.
        f.RunSeconds(f.settings.hammerSettings.hammerMoveBackTime * 0.5f);
        if (authored) Assert.True(nail.localScale.Y < 0.7f, $"the head is no longer squashed ({nail.localScale.Y:0.00}) when the hammer lifts");
        else Assert.Equal(1f, nail.localScale.Y, 2);
        f.RunSeconds(1.5f);
        // Both cases must end at full height: an authored squash is temporary.
        Assert.Equal(1f, nail.localScale.Y, 3);
    }
}
