using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Corvid.Core;

/// <summary>
/// A camera rig that tweens its own object to authored poses (local position, local angles, field of view),
/// each after the state's delay. A new request cancels whatever the previous one still had to do.
/// </summary>
public class StateMachineCamera : Base
{
    /// <summary>The update pass that advances the transition tweens.</summary>
    public UpdateType updateType = UpdateType.Normal;

    static Engine.Rendering.Camera? s_camera;

    /// <summary>The one game camera, found on this object or below it at creation.</summary>
    public static Engine.Rendering.Camera Camera => s_camera!;

    protected override void Awake()
    {
        base.Awake();
        s_camera = GetComponentInChildren<Engine.Rendering.Camera>(true);
        startPending = StartPending;
    }

    public virtual void ChangeStateInstantly(StateMachineCameraState state)
    {
        KillSequences(false);
        if (state.fov != 0f) Camera.fieldOfView = state.fov;
        SetLocalPosition(state.localPosition);
        SetLocalRotation(state.localRotation);
    }

    public virtual void ChangeState(StateMachineCameraState state) => ChangeState(state, null);

    // The request waiting for its delay: a new one kills the old one's sequence first, so one is pending at most.
    [NotCopied] StateMachineCameraState? pendingState;
    [NotCopied] Action? pendingOnFinish, startPending;

    public virtual void ChangeState(StateMachineCameraState state, Action? onFinish)
    {
        KillSequences(false);
        pendingState = state;
        pendingOnFinish = onFinish;
        Sequence(Delay(state.delay), OnFinish(startPending ??= StartPending));
    }

    void StartPending() => StartTransition(pendingState!, pendingOnFinish);

    void StartTransition(StateMachineCameraState state, Action? onFinish)
    {
        if (state.fov != 0f)
            Sequence(Camera.TweenFieldOfView(state.fov, state.duration).SetEase(state.ease)).SetUpdate(updateType);
        Sequence(MoveLocal(state.localPosition, state.duration).SetEase(state.ease)).SetUpdate(updateType);
        var rotation = RotateLocal(state.localRotation, state.duration).SetEase(state.ease);
        if (onFinish == null) Sequence(rotation).SetUpdate(updateType);
        else Sequence(rotation, OnFinish(onFinish)).SetUpdate(updateType);
    }

    /// <summary>Moves part of the way to the state at once; a field of view of 0 is a real target here.</summary>
    public virtual void LerpToState(StateMachineCameraState state, float lerp)
    {
        float t = Mathf.Clamp01(lerp);
        SetLocalPosition(GetLocalPosition() + (state.localPosition - GetLocalPosition()) * t);
        SetLocalRotation(Quat.Lerp(GetLocalRotation(), Rotations.Euler(state.localRotation), t));
        Camera.fieldOfView += (state.fov - Camera.fieldOfView) * t;
    }

    /// <summary>A new state between two states; its delay, duration and ease are left at zero.</summary>
    public virtual StateMachineCameraState CalculateTransitionState(StateMachineCameraState state1, StateMachineCameraState state2, float transition)
    {
        float t = Mathf.Clamp01(transition);
        return new StateMachineCameraState
        {
            localPosition = Vec3.Lerp(state1.localPosition, state2.localPosition, t),
            localRotation = Rotations.ToEuler(Quat.Lerp(Rotations.Euler(state1.localRotation), Rotations.Euler(state2.localRotation), t)),
            fov = state1.fov + (state2.fov - state1.fov) * t,
        };
    }
}
