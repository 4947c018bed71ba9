/*
 * Runs an Animator inside a headless host and checks what it reports after a known number of
 * frames. The tests on states build on NewAnimator, whose two clips have round lengths so that
 * normalized times can be worked out by hand. Play requests take effect at once, while time moves
 * on only as the host runs frames. The last test adds two small components, one moving a target
 * and one pinning a hand to it, to show where the inverse kinematics pass falls within a frame.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first, and the tests rely on it being the current state without any Play call.
    /// It lasts 2 s and loops, while Jump lasts 0.5 s and does not.
    /// </summary>
    static Animator NewAnimator(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.layers[0].states.Add(new AnimatorState("Idle", new AnimationClip("idle", 2f)));
        a.layers[0].states.Add(new AnimatorState("Jump", new AnimationClip("jump", 0.5f, isLooping: false)));
        return a;
    }

    [Fact]
    public void States_advance_with_scaled_time_and_switch_on_play()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator(new GameObject("a"));
        // 30 frames of 1/60 s make 0.5 s, a quarter of the 2 s clip.
        host.RunFrames(30, 1f / 60f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(0.25f, info.normalizedTime, 3);
        Assert.Equal("idle", a.GetCurrentAnimatorClipInfo(0)[0].clip.name);

        // A looping state keeps counting loops; a state that does not loop holds its end.
        host.RunFrames(120, 1f / 60f);
        // 150 frames are 2.5 s in all, so the clip has run 1.25 times and the whole part counts
        // finished loops.
        Assert.Equal(1.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.Play("Jump");
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // One second is twice the length of Jump, so a looping clip would read 2 here.
        host.RunFrames(60, 1f / 60f);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        a.Play("Idle", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // The full path hash of the current state replays it at a chosen time.
        a.Play(a.GetCurrentAnimatorStateInfo(0).fullPathHash, 0, 0.75f);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        a.Play("Idle", 0, 0.5f);
        // Playing the state already playing keeps its time unless a time is given.
        a.Play("Idle");
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        Time.timeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Unknown_state_is_reported_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator(new GameObject("a"));
        // The list must be in place before Play, or the warning would not land in it. It is
        // static, hence the reset in the finally block.
        Debug.Captured = new();
        try
        {
            a.Play("Swim");
            Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("'Swim'"));
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
        finally { Debug.Captured = null; }
    }

    [Fact]
    public void Float_parameters_by_name_and_id()
    {
        using var host = new HeadlessHost();
        var a = NewAnimator(new GameObject("a"));
        a.SetFloat("Speed", 2.5f);
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(0f, a.GetFloat("Unset"));
    }

    sealed class Pinner : Component, IAnimatorIKHandler
    {
        public Transform? target;
        public readonly List<int> layers = new();

        /// <summary>
        /// Reads the target only when called, so the goal shows where the target stood at the time
        /// of the pass.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.RightHand, target!.position);
        }
    }

    sealed class Mover : Component
    {
        public Transform? target;
        protected internal override void Update() => target!.position += new Vec3(1, 0, 0);
    }

    [Fact]
    public void Inverse_kinematics_pass_follows_goals_set_after_this_frames_updates()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("body");
        var a = NewAnimator(go);
        var target = new GameObject("target").transform;
        go.AddComponent<Pinner>().target = target;
        // The target starts at the origin and gains 1 in x per update. A goal of (1, 0, 0) after
        // one step therefore proves the pass ran after the mover; a pass before it would give
        // zero.
        new GameObject("mover").AddComponent<Mover>().target = target;

        host.Step();
        Assert.Equal(1, a.ikPassCount);
        Assert.Equal(new Vec3(1, 0, 0), a.GetSolvedIKGoal(AvatarIKGoal.RightHand).position);
        Assert.Equal(1f, a.GetSolvedIKGoal(AvatarIKGoal.RightHand).positionWeight);
        Assert.Equal(0f, a.GetSolvedIKGoal(AvatarIKGoal.LeftHand).positionWeight);
        host.Step();
        Assert.Equal(new Vec3(2, 0, 0), a.GetSolvedIKGoal(AvatarIKGoal.RightHand).position);
        Assert.Equal([0, 0], go.GetComponent<Pinner>()!.layers);

        // A disabled animator evaluates nothing.
        a.enabled = false;
        host.Step();
        Assert.Equal(2, a.ikPassCount);
    }
}
