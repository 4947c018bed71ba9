using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class HammerTests
{
    /// <summary>The stage with the hammer in its game state (no level: the events are raised by hand).</summary>
    static (PlayFixture f, GameScene.Stage stage, List<(float time, float power)> powers, List<(float time, float power, HammerHitInfo info)> hits) Playing()
    {
        // The fixture comes first because the stage is built from its assets. The recorders
        // subscribe before the reset and the start are raised, so a reading or hit raised by those
        // two would also land in the lists.
        var f = new PlayFixture();
        var stage = GameScene.BuildStage(f.assets);
        var powers = new List<(float, float)>();
        var hits = new List<(float, float, HammerHitInfo)>();
        // The time is read inside the handler, so an entry carries the moment of its own raise and
        // two entries can be subtracted to measure a delay.
        Events.HammerPower += p => powers.Add((f.Time, p));
        Events.HammerHit += (p, i) => hits.Add((f.Time, p, i));
        Events.AfterGenerationReset.Call();
        Events.GameStarted.Call();
        f.host.RunFrames(2);
        return (f, stage, powers, hits);
    }

    [Fact]
    public void Presses_before_the_fastening_is_in_place_are_ignored_with_their_releases()
    {
        var (f, _, powers, hits) = Playing();
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // fixture when the test ends, also after a failed assertion.
        using var _f = f;
        f.Press();
        f.RunSeconds(0.5f);
        f.Release();
        f.RunSeconds(0.5f);
        Assert.Empty(powers);
        Assert.Empty(hits);

        Events.HammerHitEnabled.Call();
        f.ChargeTo(0.5f);
        f.RunSeconds(0.3f);
        Assert.Single(hits);

        // One strike per fastening: a second press before the next HammerHitEnabled does nothing.
        int before = powers.Count;
        f.Press();
        f.RunSeconds(0.3f);
        f.Release();
        f.RunSeconds(0.3f);
        // The count is compared, not emptiness, because the first strike has left its own readings
        // in the list.
        Assert.Equal(before, powers.Count);
        Assert.Single(hits);
    }

    /// <summary>
    /// A press held while the piece turns to the nail starts charging when the nail arrives, as if made then: a
    /// 0.55 s hold from the arrival gives the power of 0.55 s however long the press waited. A tap that ends
    /// before the arrival is gone, and so is a press that waits while a charge is under way.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    public void A_press_held_through_the_turn_charges_from_the_arrival(float waited)
    {
        var (f, _, powers, hits) = Playing();
        using var _f = f;
        float powerTime = f.settings.hammerSettings.powerTime;
        f.Press();
        f.RunSeconds(waited);
        Assert.Empty(powers);
        Events.HammerHitEnabled.Call();
        float arrival = f.Time;
        Assert.Equal(arrival, Assert.Single(powers).time);
        f.RunSeconds(0.55f);
        f.Release();
        f.RunSeconds(0.5f);
        var hit = Assert.Single(hits);
        Assert.InRange(hit.power, (0.55f - f.host.DefaultDt) / powerTime, (0.55f + f.host.DefaultDt) / powerTime);
        Assert.Same(f.settings.hammerSettings.GetHammerHitInfo(0.55f / powerTime), hit.info);
    }

    [Fact]
    public void A_tap_that_ends_before_the_arrival_is_not_kept_for_it()
    {
        var (f, _, powers, hits) = Playing();
        using var _f = f;
        f.Press();
        f.RunSeconds(0.2f);
        f.Release();
        f.RunSeconds(0.2f);
        Events.HammerHitEnabled.Call();
        f.RunSeconds(0.5f);
        Assert.Empty(powers);
        Assert.Empty(hits);

        // The nail is still waiting for its strike; the next press counts.
        f.ChargeTo(0.3f);
        f.RunSeconds(0.3f);
        Assert.Single(hits);
    }

    [Fact]
    public void A_press_made_during_the_strike_waits_for_the_next_nail()
    {
        var (f, _, powers, hits) = Playing();
        using var _f = f;
        Events.HammerHitEnabled.Call();
        f.ChargeTo(0.5f);
        // Pressed again while the hammer swings, held through the pause and the move.
        f.Press();
        f.RunSeconds(0.6f);
        Assert.Single(hits);
        int before = powers.Count;
        Events.HammerHitEnabled.Call();
        f.RunSeconds(0.3f);
        Assert.True(powers.Count > before, "the held press did not charge at the next nail");
        f.Release();
        f.RunSeconds(0.5f);
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void Charge_is_linear_in_held_time_winds_back_and_shakes_only_past_almost_full()
    {
        var (f, stage, powers, _) = Playing();
        using var _f = f;
        var hammer = f.settings.hammerSettings;
        // With 2 s to full power, holding for 1 s gives 1 / 2 = 0.5. The tolerance of 1/120 in
        // power equals 1/60 s of holding.
        hammer.powerTime = 2f;
        Events.HammerHitEnabled.Call();
        f.Press();
        f.RunSeconds(1f);
        Assert.InRange(powers[^1].power, 0.5f - 1f / 120f, 0.5f + 1f / 120f);
        // Charging turns the hammer the negative way: at power 0.5 the angle is minus half of
        // powerRotation.
        Assert.Equal(-powers[^1].power * hammer.powerRotation, SignedAngle(stage.hammer.GetLocalRotationZ()), 2);
        Assert.False(stage.hammer.IsShaking());

        // Shaking starts with the first step above 0.98 and goes on while held at full power. A handler sees the
        // step's power before that step starts the shake, so the shake shows from the next step on.
        var steps = new List<(float power, bool shaking)>();
        Events.HammerPower += p => steps.Add((p, stage.hammer.IsShaking()));
        f.RunSeconds(2f);
        Assert.Equal(1f, powers[^1].power);
        // The step before the first one that saw the shake must be the one that crossed 0.98, and
        // the step before that must still be at or below it. Requiring an index of at least 2
        // makes both exist and also rejects the -1 of a shake that was never seen.
        int firstSeen = steps.FindIndex(s => s.shaking);
        Assert.True(firstSeen >= 2);
        Assert.True(steps[firstSeen - 1].power > 0.98f);
        Assert.True(steps[firstSeen - 2].power <= 0.98f);
        Assert.All(steps.Skip(firstSeen), s => Assert.True(s.shaking));
        f.RunSeconds(1f);
        Assert.True(stage.hammer.IsShaking());
        Assert.Equal(1f, powers[^1].power);

        f.Release();
        f.host.Step();
        // One frame after the release the shake must be off and its holder back at exactly zero,
        // or the hammer would stay displaced by the last offset.
        Assert.False(stage.hammer.IsShaking());
        Assert.Equal(Vec3.Zero, stage.hammer.shakeHolder.GetLocalPosition());
    }

    [Fact]
    public void The_hit_comes_at_three_quarters_of_a_swing_as_long_as_the_power()
    {
        var (f, stage, powers, hits) = Playing();
        using var _f = f;
        var hammer = f.settings.hammerSettings;
        // At power 0.5 the swing lasts 0.5 × 0.2 = 0.1 s, and three quarters of that puts the hit
        // at 0.075 s after the release.
        hammer.hammerTime = 0.2f;
        Events.HammerHitEnabled.Call();
        float power = f.ChargeTo(0.5f);
        Assert.Equal(0.5f, power, 4);
        // HammerPower(0) comes with the release itself.
        var (releaseTime, releasePower) = powers[^1];
        Assert.Equal(0f, releasePower);
        // Frames of 2.5 ms keep the measured delay fine enough; the upper bound below allows for
        // one such frame. The change comes after the charge, which therefore ran on the former
        // step.
        f.host.DefaultDt = 1f / 400f;
        f.RunUntil(() => hits.Count > 0, "the hit");
        Assert.InRange(hits[0].time - releaseTime, 0.075f - 1e-4f, 0.075f + 1f / 400f + 1e-4f);
        // The hit carries the charged power, not the 0 that the release reported last.
        Assert.Equal(power, hits[0].power);
        // The remaining quarter of the swing takes 0.025 s, so after 0.1 s the hammer rests. Its
        // angle lies between range.X and range.Y in proportion to the power, half way at 0.5.
        f.RunSeconds(0.1f);
        var range = hammer.hammerRotation;
        Assert.Equal(range.X + (range.Y - range.X) * power, SignedAngle(stage.hammer.GetLocalRotationZ()), 2);

        // The next move swings the hammer back to 0.
        Events.MoveToNextFastening.Call();
        f.RunSeconds(hammer.hammerMoveBackTime + 0.05f);
        Assert.Equal(0f, SignedAngle(stage.hammer.GetLocalRotationZ()), 2);
    }

    /// <summary>
    /// The bounds are tried in list order and include their own value: 0.3 still gets rating 0,
    /// while 0.31 passes the first bound and gets rating 1 through 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.31f, 1)]
    [InlineData(0.7f, 1)]
    [InlineData(0.9f, 2)]
    [InlineData(1f, 2)]   // past every bound: still the last rating, never no hit
    public void A_strike_gets_the_first_rating_whose_bound_is_not_below_its_power(float power, int rating)
    {
        var (f, _, _, hits) = Playing();
        using var _f = f;
        var infos = new List<HammerHitInfo>
        {
            new() { power = 0.3f, infoTexts = { "low" } },
            new() { power = 0.7f, infoTexts = { "mid" } },
            new() { power = 0.9f, infoTexts = { "high" } },
        };
        f.settings.hammerSettings.hammerHitInfos = infos;
        Events.HammerHitEnabled.Call();
        float reached = f.ChargeTo(power);
        f.RunSeconds(0.5f);
        Assert.Single(hits);
        Assert.Equal(reached, hits[0].power);
        Assert.Same(infos[rating], hits[0].info);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_charge_stops_everything_and_puts_the_hammer_back()
    {
        var (f, stage, powers, hits) = Playing();
        using var _f = f;
        Events.HammerHitEnabled.Call();
        f.Press();
        f.RunSeconds(f.settings.hammerSettings.powerTime + 0.2f); // full and shaking
        Assert.True(stage.hammer.IsShaking());
        Events.AfterGenerationReset.Call();
        // The count is taken after the reset, so readings raised by the reset itself do not
        // matter; from here neither the pointer still held nor its release may add one.
        int count = powers.Count;
        f.RunSeconds(0.5f);
        f.Release();
        f.RunSeconds(0.5f);
        Assert.Equal(count, powers.Count);
        Assert.Empty(hits);
        Assert.False(stage.hammer.IsShaking());
        Assert.Equal(f.settings.hammerSettings.startPosition, stage.hammer.GetLocalPosition());
        Assert.Equal(Quat.Identity, stage.hammer.GetLocalRotation());
    }

    [Fact]
    public void A_press_and_a_release_one_frame_apart_strike_with_one_frame_of_charge()
    {
        var (f, _, powers, hits) = Playing();
        using var _f = f;
        Events.HammerHitEnabled.Call();
        f.Press();
        f.host.Step();
        f.Release();
        f.host.Step();
        float oneFrame = f.host.DefaultDt / f.settings.hammerSettings.powerTime;
        // One frame of charge gives one reading of frame time over powerTime, followed by the 0 of
        // the release.
        Assert.Equal(new[] { oneFrame, 0f }, powers.Select(p => p.power));
        f.RunSeconds(0.5f);
        Assert.Single(hits);
        Assert.Equal(oneFrame, hits[0].power);
        Assert.Same(f.settings.hammerSettings.hammerHitInfos[0], hits[0].info);
    }

    [Fact]
    public void The_strike_asks_for_its_vibration_just_before_the_hit_in_the_same_frame()
    {
        var (f, _, _, hits) = Playing();
        using var _f = f;
        f.Record("RequestContiniousRigidVibration", "HammerHit");
        int frameOfHit = -1;
        // Both frame numbers start at -1 and would be equal if neither event came; the check of
        // the log before the comparison rules that out.
        Events.HammerHit += (_, _) => frameOfHit = Time.frameCount;
        int frameOfVibration = -1;
        Events.RequestContiniousRigidVibration += () => frameOfVibration = Time.frameCount;
        Events.HammerHitEnabled.Call();
        f.ChargeTo(0.5f);
        f.RunUntil(() => hits.Count > 0, "the hit");
        Assert.Equal(new[] { "RequestContiniousRigidVibration", "HammerHit" }, f.log);
        Assert.Equal(frameOfHit, frameOfVibration);
    }

    [Fact]
    public void A_reset_in_the_middle_of_a_strike_lands_no_hit_and_puts_the_hammer_back()
    {
        var (f, stage, _, hits) = Playing();
        using var _f = f;
        f.Record("RequestContiniousRigidVibration", "HammerHit");
        var hammer = f.settings.hammerSettings;
        Events.HammerHitEnabled.Call();
        f.ChargeTo(1f);
        // Half way to the hit (three quarters of a swing of hammerTime at full power).
        f.RunSeconds(0.375f * hammer.hammerTime);
        // Proves that the reset below really falls before the hit.
        Assert.Empty(hits);
        Events.AfterGenerationReset.Call();
        // Longer than a full swing, so a strike that outlived the reset would land in this time.
        // The log covers the vibration request as well as the hit.
        f.RunSeconds(hammer.hammerTime + 0.5f);
        Assert.Empty(f.log);
        Assert.Equal(hammer.startPosition, stage.hammer.GetLocalPosition());
        Assert.Equal(Quat.Identity, stage.hammer.GetLocalRotation());
        // Waiting beside the play area (which a wide window shows) it is not drawn; it shows again as play begins.
        var model = stage.hammer.GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true);
        // Assert.All passes on an empty list, so the renderers must first be shown to exist.
        Assert.NotEmpty(model);
        Assert.All(model, r => Assert.False(r.enabled, $"{r.name} is drawn while the hammer waits"));

        // The next game takes presses again once its first fastening is in place.
        Events.GameStarted.Call();
        // No frame runs between the start and this check, so the renderers must be switched on
        // within the event call.
        Assert.All(model, r => Assert.True(r.enabled, $"{r.name} is not drawn in play"));
        f.RunSeconds(hammer.moveGamePositionTime + 0.1f);
        Events.HammerHitEnabled.Call();
        f.ChargeTo(0.5f);
        f.RunUntil(() => hits.Count > 0, "the first hit of the next game");
    }

    [Fact]
    public void Holding_space_charges_like_the_pointer()
    {
        var (f, _, powers, hits) = Playing();
        using var _f = f;
        Events.HammerHitEnabled.Call();
        f.host.Input.SetKey(KeyCode.Space, true);
        f.RunSeconds(0.5f);
        Assert.NotEmpty(powers);
        f.host.Input.SetKey(KeyCode.Space, false);
        f.RunSeconds(0.5f);
        Assert.Single(hits);
    }

    /// <summary>
    /// Turns an angle read as 0 to 360 into a signed one, so that backward turns can be compared:
    /// 350 becomes -10, while 180 stays 180.
    /// </summary>
    static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
