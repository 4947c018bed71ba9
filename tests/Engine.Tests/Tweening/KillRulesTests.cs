/*
 * Fixes what happens when a tween is stopped, completed, paused or resumed, through its handle,
 * through its id or through KillAll. Callbacks write to a log or a counter, so the tests can check
 * which ran, in what order and how often. Time moves only when a test steps its HeadlessHost,
 * which lets a kill fall at a known point of the timeline. The last two tests cover callbacks that
 * change the set of running tweens during an update and callbacks that throw.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class KillRulesTests
{
    [Fact]
    public void Killing_without_completing_stops_where_it_stands_and_runs_only_the_kill_callback()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        var tw = t.TweenMoveX(1f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        host.RunFrames(2, 0.25f);
        tw.Kill();
        // A second kill on a dead tween must do nothing; another "kill" entry would fail the log
        // check.
        tw.Kill();
        host.RunFrames(4, 0.25f);
        // Two frames of 0.25 s give 0.5, and the four frames after the kill add nothing.
        Assert.Equal(0.5f, t.position.X, 5);
        Assert.Equal(new[] { "kill" }, log);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_moves_every_part_to_its_end_but_skips_callbacks_placed_inside()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var log = new List<string>();
        var inner = Tween.Sequence()
            .AppendInterval(1f).AppendCallback(() => log.Add("inner step"))
            .Append(b.TweenScale(3f, 1f).OnComplete(() => log.Add("part complete")))
            .OnKill(() => log.Add("inner kill"));
        var seq = Tween.Sequence()
            .Append(a.TweenMove(new Vec3(1, 2, 3), 1f).OnKill(() => log.Add("part kill")))
            .AppendCallback(() => log.Add("step"))
            .Append(inner)
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        // Stops a quarter of the way into the first part, so the inner sequence has not begun when
        // the kill comes.
        host.Step(0.25f);

        seq.Kill(complete: true);

        Assert.Equal(new Vec3(1, 2, 3), a.position);
        Assert.Equal(new Vec3(3f), b.localScale); // never reached by time, still ends at its end
        // The outer completion comes first, then the parts' kill callbacks in timeline order, then
        // the outer kill. Besides "step" and "inner step", "part complete" is missing too: a
        // nested part's own OnComplete does not run when the outer sequence is completed this way.
        Assert.Equal(new[] { "complete", "part kill", "inner kill", "kill" }, log);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void The_kill_callback_runs_exactly_once_however_a_tween_ends()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var kills = new Dictionary<string, int>();
        // Registers a kill counter and hands the tween back as its own type, so calls can still be
        // chained. The entry starts at 0, so a kill callback that never runs shows up in the final
        // check instead of being absent.
        T Count<T>(T tween, string name) where T : Tween
        {
            kills[name] = 0;
            return tween.OnKill(() => kills[name]++);
        }

        Count(t.TweenMoveX(1f, 0.5f), "natural");
        var killed = Count(t.TweenMoveY(1f, 0.5f), "killed");
        var completed = Count(t.TweenMoveZ(1f, 0.5f), "completed");
        var part = Count(t.TweenScaleX(2f, 0.5f), "nested part");
        var outer = Count(Tween.Sequence().Append(part), "sequence");
        Count(Tween.Sequence().AppendCallback(() => { }).SetId("by id"), "by id");
        // Loops without end, so it stays alive until KillAll below.
        Count(t.TweenScaleY(2f, 1f).SetLoops(-1), "forever");

        host.Step(0.125f);
        killed.Kill();
        completed.Kill(true);
        // Already ended by the line above; completing it again must not run the callback a second
        // time.
        completed.Complete();
        Tween.Kill("by id");
        // Long enough for the 0.5 s tweens and the sequence to finish by themselves, so the kills
        // that follow hit tweens that are already over.
        host.RunSeconds(1f, 0.125f);
        outer.Kill(true);
        Tween.KillAll();
        // Repeats the call with completion after everything has ended, which must leave the
        // counters at one.
        Tween.KillAll(true);

        foreach (var kv in kills) Assert.True(kv.Value == 1, $"{kv.Key}: kill callback ran {kv.Value} times");
    }

    [Fact]
    public void Kill_by_id_stops_only_the_named_ones()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var calls = new List<string>();
        var p1 = Tween.Sequence().AppendInterval(1f).AppendCallback(() => calls.Add("press 1")).SetId("press");
        var p2 = Tween.Sequence().AppendInterval(1f).AppendCallback(() => calls.Add("press 2")).SetId("press");
        // Differs from the other ids in the case of one letter, so it also proves that ids are
        // matched case-sensitively.
        var other = Tween.Sequence().AppendInterval(1f).AppendCallback(() => calls.Add("other")).SetId("Press");

        Assert.True(Tween.IsTweening("press"));
        // Kill returns how many tweens it stopped.
        Assert.Equal(2, Tween.Kill("press", false));
        Assert.False(Tween.IsTweening("press"));
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "other" }, calls);
        Assert.False(p1.IsActive || p2.IsActive || other.IsActive);
    }

    [Fact]
    public void Kill_by_id_with_completion_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        Tween.Sequence().Append(t.TweenMoveX(-20f, 0.05f)).Append(t.TweenMoveX(20f, 0.1f)).Append(t.TweenMoveX(0f, 0.05f)).SetId("shake");
        // The parts end at 0.05, 0.15 and 0.2 s, so 0.07 s is 0.02 s into the second one, with X
        // near −20 + 0.2 × 40 = −12. Completion has to finish that part and run through the third
        // as well to end at 0.
        host.Step(0.07f);
        Tween.Complete("shake");
        Assert.Equal(0f, t.position.X);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Completing_a_loop_for_ever_ends_at_the_end_of_the_current_loop()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        bool completed = false;
        var tw = t.TweenMoveX(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        host.RunSeconds(1.25f, 0.25f); // backward loop
        // At 1.25 s the second loop is a quarter of the way back, at X = 0.75. With no last loop
        // to jump to, completion takes the end of the current one, which for a backward yoyo loop
        // is the start value 0.
        tw.Complete();
        Assert.Equal(0f, t.position.X);
        Assert.True(completed);
    }

    [Fact]
    public void Pause_and_play_hold_and_resume_time()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var tw = t.TweenMoveX(1f, 1f).SetId("m");
        host.Step(0.25f);
        tw.Pause();
        // These 2.5 s are longer than the whole tween, so any time leaking through the pause would
        // show in X.
        host.RunFrames(10, 0.25f);
        Assert.Equal(0.25f, t.position.X, 5);
        Assert.True(tw.IsActive && tw.IsPaused);
        Tween.Play("m");
        host.Step(0.25f);
        Assert.Equal(0.5f, t.position.X, 5);
        // Pause by id returns the number of tweens it affected.
        Assert.Equal(1, Tween.Pause("m"));
        host.Step(0.25f);
        Assert.Equal(0.5f, t.position.X, 5);
    }

    [Fact]
    public void Callbacks_may_create_name_and_kill_tweens_including_their_own()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var log = new List<string>();
        // Declared before it is assigned because the callback captures the variable and reads it
        // only when it runs.
        TweenSequence? self = null;
        // Runs first in the pass: kills a tween later in the list, creates a named one, kills its own sequence.
        self = Tween.Sequence().AppendCallback(() =>
        {
            Tween.Kill("victim");
            Tween.Sequence().AppendInterval(0.1f).AppendCallback(() => log.Add("child")).SetId("child");
            // Killing the sequence from its own callback runs OnKill at once, then the rest of
            // this callback goes on, so "self kill" is logged before "after self kill". The next
            // callback on the timeline is dropped.
            self!.Kill();
            log.Add("after self kill");
        }).AppendCallback(() => log.Add("never")).OnKill(() => log.Add("self kill"));
        var victim = t.TweenMoveX(5f, 1f).SetId("victim").OnKill(() => log.Add("victim kill"));
        // A completing kill from inside its own update callback.
        int updates = 0;
        var selfComplete = t.TweenMoveY(1f, 1f);
        // The counter lets Complete be called on the first update only, so a further update
        // callback can't call it again.
        selfComplete.OnUpdate(() => { if (++updates == 1) selfComplete.Complete(); });

        host.Step(0.05f);
        Assert.True(Tween.IsTweening("child"));
        // The victim was killed earlier in this same pass, before its first move, so X is
        // untouched.
        Assert.Equal(0f, t.position.X);
        Assert.Equal(1f, t.position.Y);
        // Three frames of 0.05 s cover the child's 0.1 s interval whether or not it already
        // advanced in the frame that created it.
        host.RunFrames(3, 0.05f);
        Assert.Equal(new[] { "victim kill", "self kill", "after self kill", "child" }, log);
        Assert.False(victim.IsActive || selfComplete.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_stops_its_own_tween_and_the_others_keep_running()
    {
        using var host = new HeadlessHost();
        var captured = new List<Debug.Entry>();
        Debug.Captured = captured;
        var oldSink = Debug.Sink;
        // Silences output for the expected error; the entry is still collected in Captured.
        Debug.Sink = (_, _) => { };
        try
        {
            var t = new GameObject("t").transform;
            bool killed = false;
            Tween.Sequence().AppendCallback(() => throw new InvalidOperationException("boom")).OnKill(() => killed = true);
            // Created after the throwing sequence, so it moves only if the update goes on past the
            // exception.
            t.TweenMoveX(1f, 0.5f);
            host.RunSeconds(0.5f);
            Assert.True(killed);
            Assert.Equal(1f, t.position.X);
            Assert.Contains(captured, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        }
        finally
        {
            // Both are static, so they are put back even when an assertion fails.
            Debug.Captured = null;
            Debug.Sink = oldSink;
        }
    }
}
