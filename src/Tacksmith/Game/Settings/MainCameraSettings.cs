using Corvid.Core;
using Corvid.Scriptable;

namespace Tacksmith;

/// <summary>The camera's poses and its shake on every hit.</summary>
public sealed class MainCameraSettings : IAutoLoadableScriptable
{
    /// <summary>Taken at once on every reset.</summary>
    public MainCameraState stateStart = new();
    public MainCameraState stateGame = new();
    /// <summary>Held while parts attach; the camera stays in it when an attachment ends the level.</summary>
    public MainCameraState stateAttachParts = new();
    public ShakeSettings hammerShake = new();

    public sealed class ShakeSettings
    {
        public float duration;
        public Vec3 strength;
        public int vibrato;
        public bool fadeOut;
    }
}

/// <summary>A camera pose of the game, with the authoring flag that asks to capture the live camera into it.</summary>
[Serializable]
public sealed class MainCameraState : StateMachineCameraState
{
    public bool saveState;
}
