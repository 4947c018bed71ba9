/*
 * Covers how a sequence lays out its parts on a timeline and when each one acts. Tests compose
 * sequences from tweens, intervals, callbacks and other sequences, run them in a HeadlessHost and
 * compare callback times and positions. Two tests move an object between creation and start, to
 * show that a tween reads its start value late. A sequence can be extended only until it starts or
 * is nested in another one.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    const float Dt = 1f / 64f; // exact in binary, so frame times add up exactly

    [Fact]
    public void Parts_of_nested_sequences_and_intervals_run_at_their_times()
    {
        using var host = new HeadlessHost();
        var x = new GameObject("x").transform;
        var fired = new List<(string name, float at)>();
        // Returns an action that notes the name with the clock at the moment it fires, not at the
        // moment the sequence is built.
        Action Mark(string name) => () => fired.Add((name, Time.time));

        // Inner lasts 0.5 s and nested 0.75 s. In seq, nested starts at 0.25, so b falls at 0.5;
        // inner starts there, putting c at 0.5 and d at 1. The move then runs from 1 to 1.5 s.
        var inner = Tween.Sequence().AppendCallback(Mark("c")).AppendInterval(0.5f).AppendCallback(Mark("d"));
        var nested = Tween.Sequence().AppendInterval(0.25f).AppendCallback(Mark("b")).Append(inner);
        var seq = Tween.Sequence()
            .AppendInterval(0.25f).AppendCallback(Mark("a"))
            .Append(nested).AppendCallback(Mark("e"))
            .Append(x.TweenMoveX(1f, 0.5f)).AppendCallback(Mark("f"));

        Assert.Equal(1.5f, seq.Duration);
        host.RunSeconds(1.25f, Dt);
        Assert.Equal(0.5f, x.position.X, 5);
        host.RunSeconds(0.5f, Dt);

        // Callbacks that share a time fire in timeline order: b before c, and d before e.
        Assert.Equal(new[] { ("a", 0.25f), ("b", 0.5f), ("c", 0.5f), ("d", 1f), ("e", 1f), ("f", 1.5f) }, fired);
        Assert.False(seq.IsActive);
        Assert.False(nested.IsActive);
    }

    [Fact]
    public void Delays_built_as_sequences_of_an_interval_and_a_callback_nest()
    {
        using var host = new HeadlessHost();
        var fired = new List<float>();
        TweenSequence Delay(float s) => Tween.Sequence().AppendInterval(s);
        TweenSequence OnFinish(Action a) => Tween.Sequence().AppendCallback(a);

        // The callback sequence has no length, so twoDeep lasts 0.25 s. It starts at 0.5 s, and
        // its callback and the outer one both fire at 0.75 s.
        var twoDeep = Tween.Sequence().Append(Delay(0.25f)).Append(OnFinish(() => fired.Add(Time.time)));
        Tween.Sequence().Append(Delay(0.5f)).Append(twoDeep).Append(OnFinish(() => fired.Add(Time.time)));

        host.RunSeconds(1f, Dt);
        Assert.Equal(new[] { 0.75f, 0.75f }, fired);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Each_part_reads_its_start_when_the_sequence_reaches_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        // With a start read at build time, the second part would run from 0 to 3 and stand at 1.5
        // after 0.75 s, not at 2.
        Tween.Sequence().Append(a.TweenMoveX(1f, 0.5f)).Append(a.TweenMoveX(3f, 0.5f));
        Tween.Sequence().AppendInterval(0.5f).Append(b.TweenMoveX(10f, 0.5f));

        host.RunSeconds(0.25f, Dt);
        b.position = new Vec3(4f, 0, 0); // moved before its tween begins
        host.RunSeconds(0.5f, Dt);

        Assert.Equal(2f, a.position.X, 4); // second part goes 1 → 3, half way
        Assert.Equal(7f, b.position.X, 4); // 4 → 10, half way
    }

    [Fact]
    public void A_standalone_tween_reads_its_start_when_it_first_runs()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var tw = a.TweenMoveX(10f, 1f);
        a.position = new Vec3(6f, 0, 0);
        var delayed = a.TweenMoveY(1f, 0.5f).SetDelay(0.5f);
        host.RunSeconds(0.25f, Dt);
        // Falls inside the delay, so the delayed tween must pick up 0.5 as its start. At 0.75 s it
        // is halfway from 0.5 to 1, at 0.75. X is passed through because the other tween is
        // driving it.
        a.position = new Vec3(a.position.X, 0.5f, 0);
        host.RunSeconds(0.5f, Dt);

        Assert.Equal(6f, tw.StartValue);
        Assert.Equal(0.5f, delayed.StartValue);
        Assert.Equal(0.75f, a.position.Y, 4);
    }

    [Fact]
    public void Join_and_insert_place_parts_in_parallel()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        // Join starts Y together with the X part at 0, and Insert runs Z from 0.25 to 0.75 s.
        // Neither outlasts the X part, so the duration stays 1. At 0.5 s Y is finished and Z is
        // halfway.
        var seq = Tween.Sequence()
            .Append(t.TweenMoveX(1f, 1f))
            .Join(t.TweenMoveY(1f, 0.5f))
            .Insert(0.25f, t.TweenMoveZ(1f, 0.5f))
            .InsertCallback(0.125f, () => { });
        Assert.Equal(1f, seq.Duration);

        host.RunSeconds(0.5f, Dt);
        Assert.Equal(new Vec3(0.5f, 1f, 0.5f), t.position);
        host.RunSeconds(0.5f, Dt);
        Assert.Equal(Vec3.One, t.position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Building_rules_are_enforced()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        var seq = Tween.Sequence();
        var tw = t.TweenMoveX(1f, 1f);
        seq.Append(tw);

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(tw));   // already nested
        Assert.Throws<ArgumentException>(() => seq.Append(seq));               // itself
        var dead = t.TweenMoveY(1f, 1f);
        dead.Kill();
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(dead));

        var outer = Tween.Sequence().Append(seq);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f)); // nested: timeline fixed
        // One frame is enough to count as started.
        host.Step(Dt);
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1f)); // started: timeline fixed
    }

    [Fact]
    public void A_sequence_ease_remaps_its_time()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        Tween.Sequence().Append(t.TweenMoveX(1f, 1f)).SetEase(Ease.InQuad);
        // Half time eased by InQuad becomes 0.25 of the timeline, and the linear part inside turns
        // that into X = 0.25.
        host.RunFrames(2, 0.25f);
        Assert.Equal(0.25f, t.position.X, 5);
    }
}
