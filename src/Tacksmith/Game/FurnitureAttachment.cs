using Corvid.Core;
using Corvid.Scriptable;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>One loose part and its place on the furniture.</summary>
[Serializable]
public class FurnitureAttachment
{
    /// <summary>The part's place on the piece, below the furniture, so that the landed part moves with it.</summary>
    public Engine.Transform pivot = null!;
    /// <summary>The loose part; it flies from wherever it stands.</summary>
    public Base attachment = null!;

    public void PlayAttachAnimation()
    {
        var settings = ScriptableManager.GetScriptable<GameSettings>().furnitureSettings;
        float t = settings.attachTime;
        attachment.SetParent(pivot);
        // Both targets are the pivot's pose as the flight starts.
        var position = pivot.position;
        var rotation = pivot.rotation;
        attachment.Sequence(
            attachment.Move(position + settings.attachMoveOffset, 0.5f * t).SetEase(Ease.InSine),
            attachment.Move(position, 0.5f * t).SetEase(Ease.OutSine));
        attachment.Sequence(attachment.Rotate(rotation, t).SetEase(Ease.OutSine));
    }
}
