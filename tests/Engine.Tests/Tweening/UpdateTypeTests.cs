/*
 * Drives tweens under a headless host and checks which clock and which pass of the frame moves
 * each of them. A test creates its tweens first, then lets simulated time pass through the host
 * or, for manual tweens, through Tween.ManualUpdate, and reads positions or callback flags.
 * Time.timeScale and TweenSettings are static, so a value set in a test reaches every tween in the
 * process. The tests that change TweenSettings put it back in a finally block.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class UpdateTypeTests
{
    [Fact]
    public void At_time_scale_zero_an_independent_sequence_finishes_and_a_normal_one_never_does()
    {
        using var host = new HeadlessHost();
        bool independentDone = false, normalDone = false;
        // The two sequences differ only in SetUpdate(true), which makes the first one count
        // unscaled time.
        Tween.Sequence().AppendInterval(1f).AppendCallback(() => independentDone = true).SetUpdate(true);
        Tween.Sequence().AppendInterval(1f).AppendCallback(() => normalDone = true);
        Time.timeScale = 0f;

        // The interval lasts 1 s, so 0.9 s must not fire the callback and 1.1 s in total must. The
        // 0.1 s on either side keeps frame rounding out of the result.
        host.RunSeconds(0.9f);
        Assert.False(independentDone);
        host.RunSeconds(0.2f);
        Assert.True(independentDone);
        host.RunSeconds(10f);
        Assert.False(normalDone);

        // The normal sequence was held, not dropped: it gained nothing at scale zero and needs its
        // whole second from here.
        Time.timeScale = 1f;
        host.RunSeconds(1.1f);
        Assert.True(normalDone);
    }

    [Fact]
    public void Time_scale_slows_normal_tweens_only()
    {
        using var host = new HeadlessHost();
        var scaled = new GameObject("s").transform;
        var free = new GameObject("f").transform;
        scaled.TweenMoveX(1f, 1f);
        free.TweenMoveX(1f, 1f).SetUpdate(UpdateType.Normal, timeScaleIndependent: true);
        Time.timeScale = 0.5f;
        // Two frames of 0.25 s make 0.5 s of real time. The free tween gets halfway, while the
        // scaled one sees 0.5 * 0.5 = 0.25 s and reaches 0.25; both values rely on linear
        // progress.
        host.RunFrames(2, 0.25f);
        Assert.Equal(0.25f, scaled.position.X, 5);
        Assert.Equal(0.5f, free.position.X, 5);
    }

    [Fact]
    public void Each_update_type_runs_in_its_own_pass()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<PassProbe>();
        // The probe and both tween callbacks write to one list, so the order across components and
        // tweens can be compared.
        probe.log = seen;
        var n = new GameObject("n").transform;
        var l = new GameObject("l").transform;
        n.TweenMoveX(1f, 10f).OnUpdate(() => seen.Add("normal"));
        l.TweenMoveX(1f, 10f).SetUpdate(UpdateType.Late).OnUpdate(() => seen.Add("late"));
        host.Step(0.01f); // shorter than the fixed step: no fixed pass this frame
        // Tweens of a pass run after the component callbacks of the same pass.
        Assert.Equal(new[] { "Update", "normal", "LateUpdate", "late" }, seen);
    }

    [Fact]
    public void Fixed_tweens_advance_by_fixed_steps_only()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.TweenMoveX(1f, 1f).SetUpdate(UpdateType.Fixed);
        host.Step(0.01f);
        // This is the check that tells fixed time from frame time: after both steps the frame
        // times also add up to 0.04.
        Assert.Equal(0f, t.position.X);
        host.Step(0.03f); // accumulator reaches 0.04: two fixed steps of 0.02
        Assert.Equal(0.04f, t.position.X, 5);
    }

    [Fact]
    public void Manual_tweens_move_only_when_stepped_explicitly()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var tw = t.TweenMoveX(1f, 1f).SetUpdate(UpdateType.Manual);
        host.RunSeconds(2f);
        Assert.Equal(0f, t.position.X);
        // With one argument the step counts as scaled time for this tween; the longer call below
        // takes the scaled step first and the unscaled one second.
        Tween.ManualUpdate(0.25f);
        Assert.Equal(0.25f, t.position.X, 5);
        Time.timeScale = 0f;
        Tween.ManualUpdate(0f, 0.25f); // scaled step 0: a scaled manual tween stays
        Assert.Equal(0.25f, t.position.X, 5);
        // timeScale is still 0 here, so the tween moves only because the given step is used as it
        // is. The total of 1.25 s overshoots the 1 s duration, and the position stops at exactly
        // 1.
        Tween.ManualUpdate(1f);
        Assert.Equal(1f, t.position.X);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Default_update_type_applies_to_new_tweens()
    {
        using var host = new HeadlessHost();
        try
        {
            // Must be set before the tween is created, since the tween takes its update type from
            // it.
            TweenSettings.DefaultUpdateType = UpdateType.Manual;
            var t = new GameObject("t").transform;
            var tw = t.TweenMoveX(1f, 1f);
            host.RunSeconds(1f);
            Assert.Equal(UpdateType.Manual, tw.UpdateType);
            Assert.Equal(0f, t.position.X);
        }
        finally { TweenSettings.Initialize(); }
        Assert.Equal(UpdateType.Normal, TweenSettings.DefaultUpdateType);
    }

    [Fact]
    public void Capacity_reserves_room_and_more_tweens_still_run()
    {
        using var host = new HeadlessHost();
        try
        {
            var sys = host.World.GetSystem<TweenSystem>();
            TweenSettings.SetCapacity(1000, 200);
            // 1000 tweens plus 200 sequences share one store; it may be larger than asked for,
            // hence the lower bound.
            Assert.True(sys.Capacity >= 1200);
            Assert.Equal((1000, 200), (TweenSettings.TweenCapacity, TweenSettings.SequenceCapacity));
            var ts = new Transform[20];
            for (int i = 0; i < ts.Length; i++) (ts[i] = new GameObject("t" + i).transform).TweenMoveX(1f, 0.5f);
            host.RunSeconds(0.5f);
            foreach (var t in ts) Assert.Equal(1f, t.position.X);
            Assert.Throws<ArgumentOutOfRangeException>(() => TweenSettings.SetCapacity(-1, 0));
        }
        finally { TweenSettings.Initialize(); }
    }

    sealed class PassProbe : Component
    {
        /// <summary>
        /// Null until the test assigns it, because AddComponent creates the probe first; the
        /// callbacks skip logging until then.
        /// </summary>
        public List<string>? log;
        protected internal override void Update() => log?.Add("Update");
        protected internal override void LateUpdate() => log?.Add("LateUpdate");
    }
}
