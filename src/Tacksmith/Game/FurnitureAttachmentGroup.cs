using Corvid.Utils;

namespace Tacksmith;

/// <summary>Loose parts that fly onto the furniture after a given fastening group.</summary>
[Serializable]
public class FurnitureAttachmentGroup
{
    /// <summary>The fastening group after whose completion these parts are attached.</summary>
    public int playAttachAnimationAfterGroupIndex;
    /// <summary>World pose the piece takes while the parts fly on.</summary>
    public BaseEulerPoint attachmentPoint = new();
    public List<FurnitureAttachment> attachments = new();

    // Made once per group rather than at every flight.
    [NonSerialized, Engine.NotCopied] Action? playAttachAnimation;

    /// <summary><see cref="PlayAttachAnimation"/> as a delegate, made once.</summary>
    public Action PlayAttachAnimationAction => playAttachAnimation ??= PlayAttachAnimation;

    /// <summary>Every part starts its flight, in list order.</summary>
    public void PlayAttachAnimation()
    {
        for (int i = 0; i < attachments.Count; i++) attachments[i].PlayAttachAnimation();
    }
}
