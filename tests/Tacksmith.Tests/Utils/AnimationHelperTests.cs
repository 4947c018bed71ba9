/*
 * Exercises three scene components on a headless host: limbs pinned to targets by inverse
 * kinematics, animator parameters held at set values, and a particle system started on enable. A
 * test creates the host first, builds its objects, then advances frames by hand and reads the
 * result from the animator or particle system. Body gives the limb tests their scene, with the IK
 * component still off. The animator results need a frame step to appear, while the particle tests
 * see the effect straight after an enable.
 */
using Corvid.Utils;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Tests.Utils;

public class HumanoidIKTests
{
    /// <summary>
    /// Moves its target one unit along z in Update, so a pinned limb shows whether the IK pass
    /// reads the target after that move.
    /// </summary>
    sealed class TargetMover : Component
    {
        public Transform? target;
        protected override void Update() => target!.position += new Vec3(0, 0, 1);
    }

    /// <summary>
    /// The hand target gets a position and a turn that differ from the defaults, so a copied pose
    /// can be told from an untouched one; the foot target stays where it was created.
    /// </summary>
    static (HumanoidIK ik, Animator animator, Transform hand, Transform foot) Body()
    {
        var go = new GameObject("humanoid");
        var animator = go.AddComponent<Animator>();
        var ik = go.AddComponent<HumanoidIK>();
        var hand = new GameObject("hand target").transform;
        var foot = new GameObject("foot target").transform;
        hand.position = new Vec3(1, 2, 3);
        hand.rotation = Rotations.Euler(0, 45, 0);
        ik.bodyParts =
        [
            new HumanoidIK.BodyPart { avatarIKGoal = AvatarIKGoal.RightHand, target = hand },
            new HumanoidIK.BodyPart { avatarIKGoal = AvatarIKGoal.LeftFoot, target = foot },
        ];
        return (ik, animator, hand, foot);
    }

    [Fact]
    public void Inactive_ik_leaves_every_listed_limb_to_the_animation()
    {
        using var host = new HeadlessHost();
        var (ik, animator, _, _) = Body();
        Assert.False(ik.IsEnabled());
        // Weights left over from elsewhere are cleared in every pass.
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1f);
        host.RunFrames(3);
        Assert.Equal(3, animator.ikPassCount);
        foreach (var goal in new[] { AvatarIKGoal.RightHand, AvatarIKGoal.LeftFoot })
        {
            Assert.Equal(0f, animator.GetSolvedIKGoal(goal).positionWeight);
            Assert.Equal(0f, animator.GetSolvedIKGoal(goal).rotationWeight);
        }
    }

    [Fact]
    public void Active_ik_pins_limbs_to_targets_moved_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var (ik, animator, hand, _) = Body();
        new GameObject("mover").AddComponent<TargetMover>().target = hand;
        ik.ActivateIK();
        host.Step();
        var solved = animator.GetSolvedIKGoal(AvatarIKGoal.RightHand);
        // The target starts at z = 3 and moves to 4 in this frame's Update; a pass that ran before
        // it would give 3.
        Assert.Equal(new Vec3(1, 2, 4), solved.position);
        Approx.Equal(Rotations.Euler(0, 45, 0), solved.rotation);
        Assert.Equal(1f, solved.positionWeight);
        Assert.Equal(1f, solved.rotationWeight);
        host.Step();
        Assert.Equal(new Vec3(1, 2, 5), animator.GetSolvedIKGoal(AvatarIKGoal.RightHand).position);

        // Switching off takes effect in the next pass.
        ik.DeactivateIK();
        // The solved goal still holds the last pass, so the weight stays 1 until the next step.
        Assert.Equal(1f, animator.GetSolvedIKGoal(AvatarIKGoal.RightHand).positionWeight);
        host.Step();
        Assert.Equal(0f, animator.GetSolvedIKGoal(AvatarIKGoal.RightHand).positionWeight);
    }

    [Fact]
    public void A_part_whose_target_is_gone_is_released()
    {
        using var host = new HeadlessHost();
        var (ik, animator, _, foot) = Body();
        ik.ActivateIK();
        host.Step();
        Assert.Equal(1f, animator.GetSolvedIKGoal(AvatarIKGoal.LeftFoot).positionWeight);
        // Destroyed at once, so the next pass already meets a listed limb without a target; the
        // other limb must keep its weight.
        EngineObject.DestroyImmediate(foot.gameObject);
        host.Step();
        Assert.Equal(0f, animator.GetSolvedIKGoal(AvatarIKGoal.LeftFoot).positionWeight);
        Assert.Equal(1f, animator.GetSolvedIKGoal(AvatarIKGoal.RightHand).positionWeight);
    }
}

public class AnimatorTestComponentTests
{
    [Fact]
    public void Listed_parameters_hold_their_authored_values_every_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("character");
        var animator = go.AddComponent<Animator>();
        var test = go.AddComponent<AnimatorTest>();
        test.floatSettings =
        [
            new AnimatorTest.FloatSettings { parameterName = "Speed", value = 3f },
            new AnimatorTest.FloatSettings { parameterName = "Blend", value = 0.25f },
        ];
        host.Step();
        Assert.Equal(3f, animator.GetFloat("Speed"));
        // Blend is listed, so the next frame writes 0.25 over the 9; Other is not listed and keeps
        // its value.
        animator.SetFloat("Blend", 9f);
        animator.SetFloat("Other", 9f);
        host.Step();
        Assert.Equal(0.25f, animator.GetFloat("Blend"));
        Assert.Equal(9f, animator.GetFloat("Other"));
    }
}

public class PlayOnEnableParticleTests
{
    [Fact]
    public void Every_enable_starts_the_particle_system()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sparks");
        var particles = go.AddComponent<ParticleSystem>();
        particles.duration = 0.5f;
        go.AddComponent<PlayOnEnableParticle>();
        Assert.True(particles.isPlaying);
        // Forty frames outlast the half second of play, so the system has stopped by itself before
        // the loop starts it again.
        host.RunFrames(40);
        Assert.False(particles.isPlaying);

        // The first round restarts a system that ran out, the second one that was switched off
        // while playing.
        for (int i = 0; i < 2; i++)
        {
            go.SetActive(false);
            Assert.False(particles.isPlaying);
            go.SetActive(true);
            Assert.True(particles.isPlaying);
            Assert.Equal(0f, particles.time);
        }
    }

    [Fact]
    public void Particle_system_added_after_the_component_is_found_on_enable()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("sparks");
        var player = go.AddComponent<PlayOnEnableParticle>();
        var particles = go.AddComponent<ParticleSystem>();
        // The component was added before there was a particle system to find; switching it off and
        // on runs its enable step again.
        player.enabled = false;
        player.enabled = true;
        Assert.Same(particles, player.particle);
        Assert.True(particles.isPlaying);
    }
}
