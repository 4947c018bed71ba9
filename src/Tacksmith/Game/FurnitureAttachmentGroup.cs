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

    /// <summary>Every part starts its flight, in list order.</summary>
    public void PlayAttachAnimation()
    {
        for (int i = 0; i < attachments.Count; i++) attachments[i].PlayAttachAnimation();
    }
}
