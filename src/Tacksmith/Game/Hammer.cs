using System.Collections;
using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// The player's hammer. Held pointer: the power charges from 0 to 1 while the hammer winds back (and shakes when
/// nearly full); release: it swings, and three quarters of the way through the swing it raises <c>HammerHit</c>
/// with the power and its rating. One strike per fastening: a press counts only after <c>HammerHitEnabled</c>.
/// </summary>
public class Hammer : Base
{
    /// <summary>The object that is shaken; its local position is the shake offset, added to the hammer's own moves.</summary>
    public Base shakeHolder = null!;

    HammerSettings settings = null!;
    HammerState? currentState;
    HammerStateReset stateReset = null!;
    HammerStateStart stateStart = null!;
    HammerStateGame stateGame = null!;
    HammerStateFinish stateFinish = null!;
    Engine.Rendering.Renderer[] renderers = [];
    bool shown = true, showcased;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        stateReset = new HammerStateReset(this);
        stateStart = new HammerStateStart(this);
        stateGame = new HammerStateGame(this);
        stateFinish = new HammerStateFinish(this);
        renderers = GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true);
        Events.AfterGenerationReset += OnAfterGenerationReset;
        Events.GameStarted += OnGameStarted;
        Events.AllFasteningsHammered += OnAllFasteningsHammered;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnAfterGenerationReset;
        Events.GameStarted -= OnGameStarted;
        Events.AllFasteningsHammered -= OnAllFasteningsHammered;
        // The game state's handlers must not outlive the hammer.
        if (currentState == stateGame) stateGame.OnExit();
        base.OnDestroy();
    }

    void OnAfterGenerationReset()
    {
        ChangeState(stateReset);
        ChangeState(stateStart);
    }

    void OnGameStarted() => ChangeState(stateGame);

    void OnAllFasteningsHammered() => ChangeState(stateFinish);

    public void ChangeState(HammerState state)
    {
        if (state == currentState) return;
        currentState?.OnExit();
        currentState = state;
        state.OnEnter();
    }

    /// <summary>Shakes the holder in a loop until stopped, starting from no offset.</summary>
    public void Shake(GameSettings.ShakeSettings shake)
    {
        shakeHolder.KillSequences(false);
        shakeHolder.SetLocalPosition(Vec3.Zero);
        shakeHolder.Sequence(shakeHolder.ShakePosition(shake.duration, shake.strength, shake.vibrato, 0f, false, shake.fadeOut))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// Shows or hides the hammer's model. It waits out of sight just beside the play area, which a wider window
    /// shows, so while it waits it is not drawn at all.
    /// </summary>
    void SetShown(bool shown)
    {
        this.shown = shown;
        ApplyShown();
    }

    /// <summary>While the shop shows the hammer off, it is drawn whatever the state of play says.</summary>
    public bool Showcased
    {
        get => showcased;
        set
        {
            showcased = value;
            ApplyShown();
        }
    }

    /// <summary>The model was built anew (another hammer equipped): its parts are hidden and shown as the old ones were.</summary>
    public void ModelChanged()
    {
        renderers = GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true);
        ApplyShown();
    }

    void ApplyShown()
    {
        bool on = shown || showcased;
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i].IsAlive()) renderers[i].enabled = on;
    }

    public bool IsShaking() => shakeHolder.IsAnySequenceRunning();

    /// <summary>
    /// Lets a charge under way (or a press waiting for the nail) go without a strike, as when a question comes up
    /// over the field: its release must not strike at whatever power the wait wound up. The nail stays ready.
    /// </summary>
    public void DropCharge()
    {
        if (currentState == stateGame) stateGame.DropCharge();
    }

    public void StopShake()
    {
        shakeHolder.KillSequences(false);
        shakeHolder.SetLocalPosition(Vec3.Zero);
    }

    public abstract class HammerState
    {
        public readonly Hammer host;

        protected HammerState(Hammer host) { this.host = host; }

        public virtual void OnEnter() { }
        public virtual void OnExit() { }
    }

    /// <summary>Stops everything: moves, the charge and the shake.</summary>
    public class HammerStateReset : HammerState
    {
        public HammerStateReset(Hammer host) : base(host) { }

        public override void OnEnter()
        {
            host.KillSequences(false);
            host.StopAllRoutines();
            host.shakeHolder.KillSequences(false);
            host.shakeHolder.SetLocalPosition(Vec3.Zero);
        }
    }

    /// <summary>Waits at the start position, unrotated and hidden; shown again as play begins.</summary>
    public class HammerStateStart : HammerState
    {
        public HammerStateStart(Hammer host) : base(host) { }

        public override void OnEnter()
        {
            host.SetLocalPosition(host.settings.startPosition);
            host.SetLocalRotation(Quat.Identity);
            host.SetShown(false);
        }

        public override void OnExit() => host.SetShown(true);
    }

    /// <summary>Play: one charge and strike per fastening.</summary>
    public class HammerStateGame : HammerState
    {
        public bool isHammering;
        public bool hammerHitEnabled;
        /// <summary>A press made while no nail was ready, still held: it charges as soon as one is.</summary>
        public bool pressWaiting;
        public float power;
        // How far the charge has run, in bar lengths: past 1 a swinging bar comes back down.
        float chargeRun;
        // Made with the state, not at the first press and strike.
        Action? strikeLands;
        ChargeStep? charge;

        // The handlers as delegates, made once: each level subscribes and unsubscribes them again.
        readonly Action hitEnabled, pointerDown, pointerUp, moveToNext, attachStarts, attachEnds;

        public HammerStateGame(Hammer host) : base(host)
        {
            hitEnabled = OnHammerHitEnabled;
            pointerDown = OnPointerDown;
            pointerUp = OnPointerUp;
            moveToNext = OnMoveToNextFastening;
            attachStarts = OnStartAttachFurnitureParts;
            attachEnds = OnFinishAttackFurnitureParts;
            strikeLands = OnStrikeLands;
            charge = new ChargeStep(this);
        }

        HammerSettings Settings => host.settings;

        public override void OnEnter()
        {
            isHammering = false;
            hammerHitEnabled = false;
            pressWaiting = false;
            host.Sequence(host.MoveLocal(Settings.gamePosition, Settings.moveGamePositionTime).SetEase(Settings.moveGamePositionEase));
            Events.HammerHitEnabled += hitEnabled;
            Events.PointerDown += pointerDown;
            Events.PointerUp += pointerUp;
            Events.MoveToNextFastening += moveToNext;
            Events.StartAttachFurnitureParts += attachStarts;
            Events.FinishAttackFurnitureParts += attachEnds;
        }

        public override void OnExit()
        {
            host.StopShake();
            Events.HammerHitEnabled -= hitEnabled;
            Events.PointerDown -= pointerDown;
            Events.PointerUp -= pointerUp;
            Events.MoveToNextFastening -= moveToNext;
            Events.StartAttachFurnitureParts -= attachStarts;
            Events.FinishAttackFurnitureParts -= attachEnds;
        }

        // While loose parts fly on, the hammer steps aside to where it waits on the start screen, out of their way.
        void OnStartAttachFurnitureParts() =>
            host.Sequence(host.MoveLocal(Settings.startPosition, Settings.moveGamePositionTime).SetEase(Settings.moveGamePositionEase));

        void OnFinishAttackFurnitureParts() =>
            host.Sequence(host.MoveLocal(Settings.gamePosition, Settings.moveGamePositionTime).SetEase(Settings.moveGamePositionEase));

        // A press held through the turn to this nail (or the parts' flight) is not lost: it charges from now, as if made now.
        void OnHammerHitEnabled()
        {
            hammerHitEnabled = true;
            if (pressWaiting) OnPointerDown();
        }

        void OnPointerDown()
        {
            if (!hammerHitEnabled)
            {
                if (!isHammering) pressWaiting = true;
                return;
            }
            pressWaiting = false;
            isHammering = true;
            hammerHitEnabled = false;
            power = 0f;
            chargeRun = 0f;
            host.StartRoutine(charge ??= new ChargeStep(this));
        }

        /// <summary>
        /// Linear in held time: full after <c>powerTime</c>, then it stays at 1, shaking, while held. With the
        /// swinging bar it runs back down to 0 and up again instead, touching full for one frame on the way.
        /// </summary>
        void ChargeOneFrame()
        {
            bool swinging = LevelTuning.Now.twist == Twist.SwingingBar;
            float before = chargeRun;
            chargeRun += Time.deltaTime / Settings.powerTime;
            if (!swinging) power = MathF.Min(chargeRun, 1f);
            else if (before < 1f && chargeRun >= 1f) { chargeRun = 1f; power = 1f; }
            else
            {
                float phase = chargeRun % 2f;
                power = phase <= 1f ? phase : 2f - phase;
            }
            host.SetLocalRotationZ(-power * Settings.powerRotation);
            Events.HammerPower.Call(power);
            if (!swinging && power > 0.98f && !host.IsShaking()) host.Shake(Settings.maxPowerShakeSettings);
        }

        /// <summary>The charge as a routine that never ends by itself; one per hammer, started at every press.</summary>
        sealed class ChargeStep(HammerStateGame state) : IEnumerator
        {
            public object? Current => null;

            public bool MoveNext()
            {
                state.ChargeOneFrame();
                return true;
            }

            public void Reset() { }
        }

        void OnPointerUp()
        {
            pressWaiting = false;
            if (!isHammering) return;
            isHammering = false;
            host.StopAllRoutines();
            host.StopShake();
            Strike();
            Events.HammerPower.Call(0f);
        }

        void Strike()
        {
            float p = power;
            var range = Settings.hammerRotation;
            float angle = range.X + (range.Y - range.X) * p;
            float swing = p * Settings.hammerTime;
            host.Sequence(host.RotateLocalZ(angle, swing).SetEase(Settings.hammerEase));
            host.Sequence(host.Delay(0.75f * swing), host.OnFinish(strikeLands ??= OnStrikeLands));
        }

        void OnStrikeLands()
        {
            Events.RequestContiniousRigidVibration.Call();
            NotifyHammerHit();
        }

        void NotifyHammerHit() => Events.HammerHit.Call(power, Settings.GetHammerHitInfo(power));

        public void DropCharge()
        {
            pressWaiting = false;
            if (!isHammering) return;
            isHammering = false;
            hammerHitEnabled = true;
            power = 0f;
            host.StopAllRoutines();
            host.StopShake();
            host.Sequence(host.RotateLocalZ(0f, Settings.hammerMoveBackTime).SetEase(Settings.hammerMoveBackEase));
            Events.HammerPower.Call(0f);
        }

        void OnMoveToNextFastening()
        {
            host.Sequence(host.RotateLocalZ(0f, Settings.hammerMoveBackTime).SetEase(Settings.hammerMoveBackEase));
        }
    }

    /// <summary>After the last fastening: off to the finish position.</summary>
    public class HammerStateFinish : HammerState
    {
        public HammerStateFinish(Hammer host) : base(host) { }

        public override void OnEnter()
        {
            host.Sequence(host.Move(host.settings.finishPos, host.settings.finishPosTime).SetEase(Ease.InSine));
        }
    }
}
