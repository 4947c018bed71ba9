using Engine;
using Engine.Rendering;

namespace Corvid.Utils;

/// <summary>
/// Pins chosen limbs of a humanoid to target objects through the animator of the same object: in every
/// inverse-kinematics pass the listed limbs reach for their targets' world poses with full weight while
/// <see cref="ikActive"/>, and are left to the animation (weights 0) otherwise. A part whose target is missing gets
/// weights 0. Without an animator nothing happens.
/// </summary>
public class HumanoidIK : Component, IAnimatorIKHandler
{
    [Serializable]
    public class BodyPart
    {
        public AvatarIKGoal avatarIKGoal;
        public Transform? target;
    }

    public BodyPart[] bodyParts = Array.Empty<BodyPart>();
    public Animator? animator;
    public bool ikActive;

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
    }

    public bool IsEnabled() => ikActive;

    public void ActivateIK() => ikActive = true;

    public void DeactivateIK() => ikActive = false;

    public void ActivateAllBodyPartsIK()
    {
        for (int i = 0; i < bodyParts.Length; i++) ActivateBodyPartIK(bodyParts[i]);
    }

    public void DeactivateAllBodyPartsIK()
    {
        for (int i = 0; i < bodyParts.Length; i++) DeactivateBodyParkIK(bodyParts[i]);
    }

    public void ActivateBodyPartIK(BodyPart part)
    {
        if (!animator.IsAlive() || part == null) return;
        if (!part.target.IsAlive())
        {
            DeactivateBodyParkIK(part);
            return;
        }
        var goal = part.avatarIKGoal;
        var a = animator!;
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
        a.SetIKPosition(goal, part.target!.position);
        a.SetIKRotation(goal, part.target.rotation);
    }

    public void DeactivateBodyParkIK(BodyPart part)
    {
        if (!animator.IsAlive() || part == null) return;
        this.animator!.SetIKPositionWeight(part.avatarIKGoal, 0f);
        this.animator.SetIKRotationWeight(part.avatarIKGoal, 0f);
    }

    /// <summary>The animator's inverse-kinematics pass.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        // An animator added after this component is the one calling: take it.
        if (!animator.IsAlive()) animator = GetComponent<Animator>();
        if (ikActive) ActivateAllBodyPartsIK();
        else DeactivateAllBodyPartsIK();
    }
}
