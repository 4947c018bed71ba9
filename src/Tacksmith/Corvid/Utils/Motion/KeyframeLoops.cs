using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>The looping set-up the keyframe sequences share.</summary>
internal static class KeyframeLoops
{
    /// <summary>Selects the update loop (keeping a UI object's independence of the time scale) and loops for ever.</summary>
    public static void Run(TweenSequence sequence, UpdateType updateType, LoopType loopType)
    {
        sequence.SetUpdate(updateType, sequence.IsTimeScaleIndependent);
        sequence.SetLoops(-1, loopType);
    }
}
