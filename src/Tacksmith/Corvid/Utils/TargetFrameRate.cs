using Engine;

namespace Corvid.Utils;

/// <summary>Sets the engine's target frame rate when created; a later one overrides an earlier one.</summary>
public sealed class TargetFrameRate : Component
{
    public int frameRate = 60;

    protected override void Awake() => Application.targetFrameRate = frameRate;
}
