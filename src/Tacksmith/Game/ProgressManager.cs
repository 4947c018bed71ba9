using Corvid;
using Corvid.Utils;

namespace Tacksmith;

/// <summary>
/// Holds the level's progress value for the HUD's level bar, inside a three-state machine:
/// Reset → Idle on every reset, Idle → Update when play starts. The update step does nothing,
/// so the value stays 0 for the whole level.
/// </summary>
public class ProgressManager : BaseSingleton<ProgressManager>
{
    public float progress;
    public ProgressManagerState? currentState;
    public ProgressManagerState stateReset = null!, stateIdle = null!, stateUpdate = null!;

    protected override void Awake()
    {
        base.Awake();
        stateReset = new ProgressManagerStateReset(this);
        stateIdle = new ProgressManagerStateIdle(this);
        stateUpdate = new ProgressManagerStateUpdate(this);
        Events.AfterGenerationReset += OnReset;
        Events.GameStarted += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnReset;
        Events.GameStarted -= OnGameStarted;
        base.OnDestroy();
    }

    public float GetProgress() => progress;

    /// <summary>No same-state check: re-entering the current state runs its exit and enter again.</summary>
    public void ChangeState(ProgressManagerState state)
    {
        currentState?.OnExit();
        currentState = state;
        currentState.OnEnter();
    }

    void OnReset()
    {
        ChangeState(stateReset);
        ChangeState(stateIdle);
    }

    void OnGameStarted() => ChangeState(stateUpdate);

    protected override void Update() => currentState?.OnUpdate();

    public abstract class ProgressManagerState
    {
        public readonly ProgressManager host;
        protected ProgressManagerState(ProgressManager host) => this.host = host;
        public virtual void OnEnter() { }
        public virtual void OnExit() { }
        public virtual void OnUpdate() { }
    }

    public sealed class ProgressManagerStateReset : ProgressManagerState
    {
        public ProgressManagerStateReset(ProgressManager host) : base(host) { }
        public override void OnEnter() => host.progress = 0f;
    }

    public sealed class ProgressManagerStateIdle : ProgressManagerState
    {
        public ProgressManagerStateIdle(ProgressManager host) : base(host) { }
    }

    public sealed class ProgressManagerStateUpdate : ProgressManagerState
    {
        public ProgressManagerStateUpdate(ProgressManager host) : base(host) { }
        // The level's progress is not driven by anything yet; the step leaves it where the reset put it.
        public override void OnUpdate() { }
    }
}
