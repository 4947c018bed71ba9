using Corvid.Utils;

namespace Corvid.Core;

/// <summary>
/// Turns the pointer state that an input source publishes into the game's pointer events: one
/// <c>PointerDown</c> when a press begins, <c>PointerStay</c> while it is held, one <c>PointerUp</c> when it ends.
/// The manager makes no test of its own; the source (a touch area) decides what counts as a press.
/// </summary>
public class InputManager : BaseSingleton<InputManager>, IAutoLoadable
{
    // Shared by the whole application: the last values a source wrote.
    static bool isDraging;
    static bool isPointerDown;
    static float horizontal;
    static float vertical;

    public InputManagerState currentState = null!;
    public InputManagerStatePointerUp statePointerUp = null!;
    public InputManagerStatePointerStay statePointerStay = null!;

    /// <summary>Start-up: each run (each world) starts with the pointer up.</summary>
    static void Initialize()
    {
        isDraging = false;
        isPointerDown = false;
        horizontal = 0f;
        vertical = 0f;
    }

    public static bool IsPointerDown() => isPointerDown;
    public static bool IsDraging() => isDraging;
    public static float GetHorizontal() => horizontal;
    public static float GetVertical() => vertical;

    public static bool SetIsPointerDown(bool value) => isPointerDown = value;
    public static bool SetIsDraging(bool value) => isDraging = value;
    public static float SetHorizontal(float value) => horizontal = value;
    public static float SetVertical(float value) => vertical = value;

    protected override void Awake()
    {
        base.Awake();
        statePointerUp = new InputManagerStatePointerUp(this);
        statePointerStay = new InputManagerStatePointerStay(this);
        ChangeState(statePointerUp);
    }

    protected override void Update() => currentState.OnUpdate();

    public void ChangeState(InputManagerState state)
    {
        if (state == currentState) return;
        currentState?.OnExit();
        currentState = state;
        state.OnEnter();
    }

    public abstract class InputManagerState
    {
        public readonly InputManager host;

        protected InputManagerState(InputManager host) { this.host = host; }

        public virtual void OnEnter() { }
        public virtual void OnExit() { }
        public virtual void OnUpdate() { }
    }

    public class InputManagerStatePointerUp : InputManagerState
    {
        public InputManagerStatePointerUp(InputManager host) : base(host) { }

        public override void OnUpdate()
        {
            if (!isPointerDown) return;
            // Raised before the state changes: handlers still see the pointer-up state.
            Events.PointerDown.Call();
            host.ChangeState(host.statePointerStay);
        }
    }

    public class InputManagerStatePointerStay : InputManagerState
    {
        public InputManagerStatePointerStay(InputManager host) : base(host) { }

        public override void OnUpdate()
        {
            if (isPointerDown)
            {
                Events.PointerStay.Call();
                return;
            }
            Events.PointerUp.Call();
            host.ChangeState(host.statePointerUp);
        }
    }
}
