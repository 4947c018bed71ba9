using Corvid.Core;
using Engine;

namespace Corvid.UI;

/// <summary>
/// A screen or overlay below a <see cref="CanvasManager"/>. It is shown exactly when its own object is active.
/// A show activates it and calls <see cref="OnStartShowing"/>, then <see cref="OnFinishShowing"/> after
/// <see cref="showTime"/> seconds of unscaled time; a hide calls <see cref="OnStartHiding"/>, then after
/// <see cref="hideTime"/> <see cref="OnFinishHiding"/> and deactivates it. The element animates nothing itself:
/// subclasses do that in the hooks.
/// </summary>
public abstract class CanvasElement : Base
{
    public float showTime;
    public float hideTime;
    public CanvasManager? canvasManager;

    Routine? pendingShow, pendingHide;

    /// <summary>Subscribes the element's event handlers; the canvas manager calls it once, at start-up.</summary>
    public virtual void Subscribe() { }

    /// <summary>Removes the handlers that <see cref="Subscribe"/> added; the canvas manager calls it at its destruction.</summary>
    public virtual void Unsubscribe() { }

    /// <summary>Finds the nearest canvas manager. Subclasses that override it call this one first.</summary>
    protected override void Awake()
    {
        base.Awake();
        canvasManager = GetComponentInParent<CanvasManager>(includeInactive: true);
        // Made with the screen, not at its first show or hide in play.
        finishShowing = OnFinishShowing;
        finishHiding = FinishHiding;
        // A show and a hide may be pending at once.
        ReserveDelays(2);
    }

    protected virtual void OnStartShowing() { }
    protected virtual void OnFinishShowing() { }
    protected virtual void OnStartHiding() { }
    protected virtual void OnFinishHiding() { }

    public bool IsShown() => gameObject.activeSelf;

    // Made once, not at every show or hide.
    [NotCopied] Action? finishShowing, finishHiding;

    public void Show()
    {
        if (IsShown()) return;
        StopPending();
        Activate();
        OnStartShowing();
        pendingShow = DelayAction(showTime, finishShowing ??= OnFinishShowing, timeIndependent: true);
    }

    public void InstantShow()
    {
        if (IsShown()) return;
        StopPending();
        Activate();
        OnStartShowing();
        OnFinishShowing();
    }

    public void Hide()
    {
        if (!IsShown()) return;
        StopPending();
        OnStartHiding();
        pendingHide = DelayAction(hideTime, finishHiding ??= FinishHiding, timeIndependent: true);
    }

    public void InstantHide()
    {
        if (!IsShown()) return;
        StopPending();
        OnStartHiding();
        OnFinishHiding();
        Deactivate();
    }

    void FinishHiding()
    {
        OnFinishHiding();
        Deactivate();
    }

    void StopPending()
    {
        StopRoutine(pendingShow);
        pendingShow = null;
        StopRoutine(pendingHide);
        pendingHide = null;
    }

    /// <summary>The canvas position of a 3D world point, seen through the game camera of the camera state machine.</summary>
    public Vec3 GetRectWorldSpacePositionFromWorldSpacePoint(Vec3 position)
    {
        var manager = canvasManager ?? throw new InvalidOperationException($"canvas element '{name}' lies below no canvas manager");
        var camera = StateMachineCamera.Camera;
        if (!camera.IsAlive()) throw new InvalidOperationException("there is no game camera (StateMachineCamera) to convert a world point with");
        return manager.GetRectWorldSpacePositionFromWorldSpacePoint(camera, position);
    }
}
