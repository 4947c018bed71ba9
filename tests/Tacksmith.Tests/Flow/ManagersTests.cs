/*
 * Checks the managers one concern at a time: sturdiness from hits, level spawning, the analytics
 * bridge and vibration. The tests build a FlowScene, set preferences or settings where needed,
 * raise events and read the manager or the recording service. Where timing matters they step the
 * host by frames or seconds, because destruction, analytics start-up and the vibration gate depend
 * on frames having run.
 */
using Corvid;
using Engine;

namespace Tacksmith.Tests.Flow;

public sealed class SturdinessTests
{
    /// <summary>
    /// Sturdiness is the mean hit quality times the multiplier plus the offset, capped at 1. In the
    /// first case the perfect 0.8 scores 1 and 0.9 scores 0.5, so the mean is 0.75. With no hits
    /// the result is 1.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1f, 0f, new[] { 0.8f, 0.9f }, 0.75f)]
    [InlineData(0.8f, 1f, 0f, new[] { 0.2f, 0.8f }, 1f)]     // quality 2 and 1: mean 1.5, capped
    [InlineData(0.8f, 1f, 0f, new[] { 1.0f, 0.6f }, 0f)]
    [InlineData(0.8f, 0.8f, 0.2f, new[] { 1.0f }, 0.2f)]    // mean 0 maps to the offset
    [InlineData(0.5f, 0.8f, 0.2f, new[] { 0.5f }, 1f)]      // mean 1 maps to 1
    [InlineData(0.5f, 1f, 0f, new float[0], 1f)]            // no hits
    public void Sturdiness_of_a_level_from_its_hits(float perfect, float multiplier, float additional, float[] hits, float expected)
    {
        using var s = new FlowScene(perfect: perfect, multiplier: multiplier, additional: additional);
        s.ForceReset();
        foreach (var h in hits) s.Hit(h);
        Assert.Equal(expected, s.sturdy.GetSturdy(), 4);
    }

    [Fact]
    public void A_reset_forgets_the_hits_of_the_last_level()
    {
        using var s = new FlowScene(perfect: 0.5f);
        s.ForceReset();
        // At a perfect power of 0.5 a hit of 0 scores 0. Were it kept over the reset, the later
        // 0.5 would be averaged down to 0.25.
        s.Hit(0f);
        Assert.Equal(0f, s.sturdy.GetSturdy(), 4);
        s.ForceReset();
        Assert.Equal(0f, s.sturdy.maxProgress);
        s.Hit(0.75f);
        Assert.Equal(0.5f, s.sturdy.GetSturdy(), 4);
    }
}

public sealed class LevelGenerationTests
{
    /// <summary>
    /// The stored count is one below the level: stored 17 is level 18, which plays index 9 in the
    /// second loop.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 2)]
    [InlineData(17, 9, 2)]
    [InlineData(18, 2, 3)]
    [InlineData(0, 0, 1)]
    public void The_stored_count_picks_the_looped_template(int stored, int template, int loops)
    {
        using var s = new FlowScene(levels: 10, loopFrom: 3);
        PlayerPrefs.SetInt("level", stored);
        s.ForceReset();
        Assert.Equal(template, s.SpawnedTemplate());
        Assert.Equal(loops, LevelsManager.GetLevelLoops());
        Assert.Equal(10, LevelsManager.GetLevelsCount());
    }

    [Fact]
    public void Each_reset_spawns_a_fresh_root_copy_at_the_origin_and_the_old_one_is_gone_next_frame()
    {
        using var s = new FlowScene();
        // Moving the template shows that the copy is placed at the origin rather than where its
        // template stands.
        s.templates[0].transform.position = new Vec3(3, 4, 5);
        s.ForceReset();
        var first = s.generation.GetSpawnedLevel()!;
        s.ForceReset();
        var second = s.generation.GetSpawnedLevel()!;

        Assert.NotSame(first, second);
        Assert.Equal(0, s.SpawnedTemplate());
        Assert.Null(second.transform.parent);
        Assert.Equal(Vec3.Zero, second.transform.position);
        Assert.Equal(Quat.Identity, second.transform.rotation);
        // The replaced level is only marked for destruction by the reset; this frame carries it
        // out.
        s.host.RunFrames(1);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Templates_named_in_the_settings_are_found_among_the_resources()
    {
        using var s = new FlowScene(levels: 4, loopFrom: 2, byName: true);
        // The looped templates are indexes 1, 2 and 3, and (6 - 2) mod 3 = 1 picks the second of
        // them, index 2.
        PlayerPrefs.SetInt("level", 5);   // level 6: (6 - 2) mod 3 → the second looped template
        s.ForceReset();
        Assert.Equal(4, LevelsManager.GetLevelsCount());
        Assert.Equal(2, s.SpawnedTemplate());
    }

    [Fact]
    public void A_named_level_without_a_template_is_refused_with_its_name()
    {
        using var s = new FlowScene(levels: 2, byName: true);
        // Changing the name after the boot still has an effect, because names are resolved during
        // the reset, whose event call lets the exception through.
        s.settings.levelSettings.levelNames[0] = "sofa";
        var e = Assert.Throws<InvalidOperationException>(s.ForceReset);
        Assert.Contains("\"sofa\"", e.Message);
    }

    [Fact]
    public void A_reset_inside_a_frame_keeps_the_old_level_until_the_frame_ends()
    {
        using var s = new FlowScene();
        s.ForceReset();
        var first = s.generation.GetSpawnedLevel()!;
        bool aliveAfterReset = false;
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        // The liveness is noted inside the update, straight after the reset, since by the end of
        // RunFrames the old level is gone.
        probe.onUpdate = () => { s.ForceReset(); aliveAfterReset = first.IsAlive(); };
        s.host.RunFrames(1);
        Assert.True(aliveAfterReset);
        Assert.False(first.IsAlive());
    }

    /// <summary>
    /// Runs its action in one update only. The field is cleared before the call, so later frames do
    /// not repeat the reset.
    /// </summary>
    sealed class FrameProbe : Component
    {
        public Action? onUpdate;
        protected override void Update()
        {
            var a = onUpdate;
            onUpdate = null;
            a?.Invoke();
        }
    }
}

public sealed class AnalyticsBridgeTests
{
    [Fact]
    public void Outside_ios_the_service_starts_before_the_first_frame_without_asking()
    {
        using var s = new FlowScene(platform: RuntimePlatform.Linux);
        // Booting alone must not start the service; that waits for the first frame to run.
        Assert.Equal(0, s.analytics.InitializeCount);
        s.host.RunFrames(1);
        Assert.Equal(new[] { "initialize" }, s.analytics.Calls);
        s.host.RunFrames(5);
        Assert.Equal(1, s.analytics.InitializeCount);
    }

    /// <summary>
    /// The answer itself does not matter: even a denial starts the service. What counts is that
    /// nothing is initialized before an answer arrives.
    /// </summary>
    [Theory]
    [InlineData(TrackingAuthorizationStatus.NotDetermined)]
    [InlineData(TrackingAuthorizationStatus.Restricted)]
    [InlineData(TrackingAuthorizationStatus.Denied)]
    [InlineData(TrackingAuthorizationStatus.Authorized)]
    public void On_ios_the_service_starts_only_once_the_player_answers(TrackingAuthorizationStatus answer)
    {
        using var s = new FlowScene(platform: RuntimePlatform.IPhonePlayer);
        s.host.RunFrames(3);
        Assert.Equal(new[] { "authorization" }, s.analytics.Calls);
        s.analytics.Answer(answer);
        Assert.Equal(new[] { "authorization", "initialize" }, s.analytics.Calls);
    }

    [Fact]
    public void A_won_attempt_reports_its_start_and_its_end_with_the_score_under_the_level_played()
    {
        using var s = new FlowScene(perfect: 0.5f, multiplier: 1f, additional: 0f);
        // A stored 4 is level 5, and both records must carry that number although the reset after
        // the win moves the game on to level 6.
        PlayerPrefs.SetInt("level", 4);
        // sturdiness 0.875: qualities 1, 1, 1, 0.5
        s.Win(0.5f, 0.5f, 0.5f, 0.75f);
        s.ForceReset();

        Assert.Equal(new[]
        {
            new ProgressionRecord(ProgressionStatus.Start, "default", "level_5", null),
            new ProgressionRecord(ProgressionStatus.Complete, "default", "level_5", 88),
        }, s.analytics.Events);
        Assert.Equal(6, LevelsManager.GetLevel());
    }

    [Fact]
    public void A_lost_attempt_reports_fail_with_the_score()
    {
        using var s = new FlowScene(perfect: 0.5f, multiplier: 0.25f, additional: 0f);
        s.ForceReset();
        Events.RequestGame.Call();
        s.Hit(0.75f);   // quality 0.5 × 0.25 = 0.125
        s.game.LoseGame();
        // A score of 12.5 is reported as 12: halves go to the even number, as 87.5 goes to 88 in
        // the test above.
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Fail, "default", "level_1", 12), s.analytics.Events[^1]);
    }
}

public sealed class VibrationTests
{
    static int Rigid(FlowScene s) => s.haptics.Count(HapticPreset.RigidImpact);

    /// <summary>
    /// The first request plays and shuts the gate; those 0.05 s and 0.1 s later are dropped, and
    /// the one after 0.2 s plays again.
    /// </summary>
    [Fact]
    public void A_burst_of_throttled_requests_gives_one_pulse_per_gate_period()
    {
        using var s = new FlowScene();
        Assert.True(s.vibration.IsVibrationEnabled());
        Events.RequestContiniousRigidVibration.Call();
        s.host.RunSeconds(0.05f, 0.01f);
        Events.RequestContiniousRigidVibration.Call();
        s.host.RunSeconds(0.05f, 0.01f);
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(1, Rigid(s));

        s.host.RunSeconds(0.1f, 0.01f);   // 0.2 s after the accepted one
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(2, Rigid(s));
    }

    [Fact]
    public void Off_plays_nothing_but_still_shuts_the_gate()
    {
        using var s = new FlowScene();
        s.vibration.ToogleVibration();
        Assert.Equal(0, PlayerPrefs.GetInt("vibro", -1));
        // Vibration is off, so nothing plays, yet the gate shuts. That is why the next request is
        // dropped even though vibration is on again.
        Events.RequestContiniousRigidVibration.Call();
        s.vibration.ToogleVibration();
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(0, Rigid(s));

        s.host.RunSeconds(0.2f, 0.01f);
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(1, Rigid(s));
    }

    [Fact]
    public void A_plain_impact_ignores_the_shut_gate_and_results_play_their_presets()
    {
        using var s = new FlowScene();
        Events.RequestContiniousRigidVibration.Call();
        Events.RequestRigidVibration.Call();
        Events.RequestRigidVibration.Call();
        // One throttled pulse plus two plain ones: plain requests pass even while the gate is
        // shut.
        Assert.Equal(3, Rigid(s));

        Events.GameSucceed.Call();
        Events.GameLosed.Call();
        Assert.Equal(1, s.haptics.Count(HapticPreset.Success));
        Assert.Equal(1, s.haptics.Count(HapticPreset.Failure));

        PlayerPrefs.SetInt("vibro", 2);   // anything but 1 is off
        Assert.False(s.vibration.IsVibrationEnabled());
        Events.RequestRigidVibration.Call();
        Events.GameSucceed.Call();
        Assert.Equal(3, Rigid(s));
        Assert.Equal(1, s.haptics.Count(HapticPreset.Success));
        // Toggling from any value that counts as off stores 1, so the odd 2 is replaced by a
        // regular value.
        s.vibration.ToogleVibration();
        Assert.Equal(1, PlayerPrefs.GetInt("vibro"));
    }

    /// <summary>
    /// The gate counts scaled time, so half a second at time scale 0 does not bring it closer to
    /// opening.
    /// </summary>
    [Fact]
    public void The_gate_does_not_reopen_while_the_game_is_paused()
    {
        using var s = new FlowScene();
        Events.RequestContiniousRigidVibration.Call();
        Time.timeScale = 0f;
        s.host.RunSeconds(0.5f, 0.01f);
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(1, Rigid(s));
        Time.timeScale = 1f;
        s.host.RunSeconds(0.2f, 0.01f);
        Events.RequestContiniousRigidVibration.Call();
        Assert.Equal(2, Rigid(s));
    }
}
