using System.Collections;
using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// The piece of furniture being assembled. It brings each fastening in turn to the fastening point by moving
/// and turning the whole piece, passes the hammer's hit to that fastening, flies loose parts on between groups,
/// and after the last hit moves to its finish pose and spins. It talks to the hammer, camera and game flow only
/// through events.
/// </summary>
public class Furniture : Base
{
    public List<FasteningGroup> fasteningsGroups = new();
    public List<FurnitureAttachmentGroup> attachmentGroups = new();
    public BaseEulerPoint finishPoint = new();
    /// <summary>The level's difficulty as its file gives it; none plays by the authored hammer settings.</summary>
    public LevelDifficulty? difficulty;

    int fasteningGroupIndex;
    // The nail in play counted over the whole level, and the strikes it has taken.
    int nailNumber, strikesOnNail;
    NailTuning tuning;
    int fasteningIndexInGroup;
    ChildFollower childFollower = null!;

    // Made once, not per strike: one glide runs at a time (each starts after the previous one has arrived), so
    // its state lives here rather than in a closure.
    [NotCopied] Action? afterHammer;
    [NotCopied] Action<float>? glideStep;
    [NotCopied] Engine.Transform? glidePivot;
    [NotCopied] Vec3 glideFromPosition, glideToPosition;
    [NotCopied] Quat glideFromRotation, glideToRotation;
    FurnitureSettings settings = null!;
    // The attachment and finish steps, made with the piece (at the level's generation) rather than during play;
    // one attachment runs at a time, so what follows it lives here rather than in a closure.
    [NotCopied] Action? attachEnded, toAttachedGroup, finishMove, finishArrived;
    [NotCopied] Action? afterAttach;
    [NotCopied] FasteningGroup? attachedFrom, attachedTo;
    [NotCopied] IEnumerator? spin;
    // The handlers it subscribes, made with the piece, so that subscribing at the start of play and unsubscribing
    // at destruction make no delegates.
    [NotCopied] Action? onGameStarted;
    [NotCopied] Action<float, HammerHitInfo>? onHammerHit;
    [NotCopied] Action? raiseHitEnabled, strikeAgain;

    static Furniture? s_instance;

    protected override void Awake()
    {
        base.Awake();
        attachEnded = AttachEnded;
        toAttachedGroup = MoveToAttachedGroup;
        finishMove = PlayFinishAnimationUtil;
        finishArrived = FinishArrived;
        spin = Spin();
        afterHammer = AfterHammer;
        glideStep = GlideStep;
        onGameStarted = OnGameStarted;
        onHammerHit = OnHammerHit;
        raiseHitEnabled = RaiseHammerHitEnabled;
        strikeAgain = StrikeAgain;
        for (int i = 0; i < fasteningsGroups.Count; i++) fasteningsGroups[i].Prepare();
        for (int i = 0; i < attachmentGroups.Count; i++) _ = attachmentGroups[i].PlayAttachAnimationAction;
        // Every nail of the piece made now, with the level, rather than when its group comes into play.
        Corvid.Pool.PoolsManager.Reserve<Fastening>(NailCount);
        LevelTuning.Prepare(ScriptableManager.GetScriptable<GameSettings>().hammerSettings);
    }

    public static Furniture GetInstance() => s_instance!;

    /// <summary>How many nails the current level's piece takes; 0 while no piece is alive.</summary>
    public static int NailsInLevel()
    {
        var furniture = s_instance;
        return furniture == null || !furniture.IsAlive() ? 0 : furniture.NailCount;
    }

    /// <summary>How many nails this piece takes.</summary>
    public int NailCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < fasteningsGroups.Count; i++) n += fasteningsGroups[i].fasteningsPivots.Length;
            return n;
        }
    }

    /// <summary>Whether the last hit finished its nail (a hardwood nail's first strike does not).</summary>
    public static bool LastHitDroveNail()
    {
        var furniture = s_instance;
        return furniture == null || !furniture.IsAlive() || furniture.strikesOnNail == 0 || furniture.strikesOnNail >= furniture.tuning.strikes;
    }

    protected override void Start()
    {
        base.Start();
        s_instance = this;
        // The start screen's bar already shows the first nail's tuning.
        TuneNail(seated: false);
        for (int i = 0; i < fasteningsGroups.Count; i++) fasteningsGroups[i].DeactivateWaterLine();
        childFollower = GetComponent<ChildFollower>()!;
        settings = ScriptableManager.GetScriptable<GameSettings>().furnitureSettings;
        Events.GameStarted += onGameStarted!;
        Events.HammerHit += onHammerHit!;
    }

    protected override void OnDestroy()
    {
        if (onGameStarted != null) Events.GameStarted -= onGameStarted;
        if (onHammerHit != null) Events.HammerHit -= onHammerHit;
        base.OnDestroy();
    }

    public FasteningGroup GetCurrentFasteningGroup() => fasteningsGroups[fasteningGroupIndex];

    public Engine.Transform GetCurrentFasteningPivot() => GetCurrentFasteningGroup().fasteningsPivots[fasteningIndexInGroup];

    public Fastening GetCurrentFastening() => GetCurrentFasteningGroup().GetFasteningAt(fasteningIndexInGroup);

    public bool HasMoreFastening() =>
        fasteningGroupIndex + 1 < fasteningsGroups.Count
        || fasteningIndexInGroup + 1 < GetCurrentFasteningGroup().fasteningsPivots.Length;

    public void CalculateNextFastening()
    {
        if (fasteningIndexInGroup + 1 == GetCurrentFasteningGroup().fasteningsPivots.Length)
        {
            fasteningGroupIndex++;
            fasteningIndexInGroup = 0;
        }
        else
        {
            fasteningIndexInGroup++;
        }
    }

    void OnGameStarted()
    {
        var group = GetCurrentFasteningGroup();
        group.RetrieveFasteningsFromPool();
        DelaySequence(0.8f * settings.startMoveTime, group.ActivateWaterLineAction);
        MoveFasteningToCameraPoint(GetCurrentFasteningPivot(), settings.startMoveTime, settings.startMoveEase, raiseHitEnabled);
    }

    void OnHammerHit(float power, HammerHitInfo info)
    {
        strikesOnNail++;
        GetCurrentFastening().Hammer(power, info, 1f / tuning.strikes);
        if (strikesOnNail < tuning.strikes)
        {
            DelaySequence(settings.delayAfterHammer, strikeAgain);
            return;
        }
        DelaySequence(settings.delayAfterHammer, afterHammer ??= AfterHammer);
    }

    /// <summary>The same nail again: the hammer swings back as between nails, and the next strike is awaited.</summary>
    void StrikeAgain()
    {
        Events.MoveToNextFastening.Call();
        DelaySequence(settings.fasteningMoveTime, raiseHitEnabled);
    }

    /// <summary>Sets the hammer to the tuning of the nail in play, before its strike is awaited.</summary>
    void TuneNail(bool seated)
    {
        var hammer = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        int pass = LevelTuning.CurrentPass();
        int index = LevelsManager.GetInstance() is { IsAlive: true } ? LevelsManager.GetLevelIndex() : 0;
        var group = fasteningsGroups.Count > 0 ? GetCurrentFasteningGroup().difficulty : null;
        tuning = LevelTuning.For(hammer, difficulty, group, pass, index, nailNumber);
        if (difficulty == null && group == null && pass == 1) LevelTuning.Reset(hammer);
        else LevelTuning.Apply(hammer, tuning);
        strikesOnNail = 0;
        if (seated && tuning.small) GetCurrentFastening().SetSmall(true);
    }

    void AfterHammer()
    {
        nailNumber++;
        strikesOnNail = 0;
        if (HasMoreFastening())
        {
            MoveToNextFastening();
            return;
        }
        PlayFinishAnimation();
        Events.AllFasteningsHammered.Call();
    }

    void RaiseHammerHitEnabled()
    {
        if (strikesOnNail == 0) TuneNail(seated: true);
        Events.HammerHitEnabled.Call();
    }

    /// <summary>
    /// Glides the piece so that <paramref name="pivot"/> arrives at the fastening point: the pivot is placed on the
    /// straight line (and the rotation on the normalised blend) and the follower carries the piece along with it.
    /// </summary>
    void MoveFasteningToCameraPoint(Engine.Transform pivot, float time, Ease ease, Action? onFinish)
    {
        childFollower.child = pivot;
        childFollower.Save();
        glidePivot = pivot;
        glideFromPosition = pivot.position;
        glideFromRotation = pivot.rotation;
        var point = FasteningPoint.GetInstance().transform;
        glideToPosition = point.position;
        glideToRotation = point.rotation;
        var move = Tween.Value(0f, 1f, time, glideStep ??= GlideStep).SetEase(ease);
        Sequence(move, OnFinish(onFinish));
    }

    void GlideStep(float t)
    {
        // Clamped, so that an overshooting ease never carries the piece past the point.
        float c = Mathf.Clamp01(t);
        var pivot = glidePivot!;
        pivot.position = glideFromPosition + (glideToPosition - glideFromPosition) * c;
        pivot.rotation = Quat.Lerp(glideFromRotation, glideToRotation, c);
        childFollower.Restore();
    }

    public void MoveToNextFastening()
    {
        var previous = GetCurrentFasteningGroup();
        CalculateNextFastening();
        var current = GetCurrentFasteningGroup();
        if (current == previous)
        {
            MoveToCurrentFastening(settings.fasteningMoveTime);
            return;
        }
        var attachment = FindAttachmentGroup(fasteningGroupIndex - 1);
        if (attachment == null)
        {
            MoveToNewFasteningGroup(previous, current);
            return;
        }
        DelaySequence(0.2f * settings.newFasteningMoveTime, previous.DeactivateWaterLineAction);
        attachedFrom = previous;
        attachedTo = current;
        PlayAttachAnimation(attachment, toAttachedGroup);
    }

    void MoveToAttachedGroup() => MoveToNewFasteningGroup(attachedFrom!, attachedTo!);

    /// <summary>The first attachment group, in list order, played after the group of the given index.</summary>
    FurnitureAttachmentGroup? FindAttachmentGroup(int afterGroupIndex)
    {
        for (int i = 0; i < attachmentGroups.Count; i++)
            if (attachmentGroups[i].playAttachAnimationAfterGroupIndex == afterGroupIndex) return attachmentGroups[i];
        return null;
    }

    void MoveToNewFasteningGroup(FasteningGroup previous, FasteningGroup current)
    {
        current.RetrieveFasteningsFromPool();
        DelaySequence(0.2f * settings.newFasteningMoveTime, previous.DeactivateWaterLineAction);
        DelaySequence(0.8f * settings.newFasteningMoveTime, current.ActivateWaterLineAction);
        MoveToCurrentFastening(settings.newFasteningMoveTime);
    }

    void MoveToCurrentFastening(float moveTime)
    {
        Events.MoveToNextFastening.Call();
        MoveFasteningToCameraPoint(GetCurrentFasteningPivot(), moveTime, settings.fasteningMoveEase, raiseHitEnabled);
    }

    /// <summary>
    /// Dips the piece past the attachment point by the offset and settles it there while turning; when it has
    /// arrived the parts fly on, and after their flight <paramref name="onFinish"/> runs before the end is announced.
    /// </summary>
    void PlayAttachAnimation(FurnitureAttachmentGroup group, Action? onFinish)
    {
        float d = settings.moveToAttachPointTime;
        var point = group.attachmentPoint;
        Sequence(
            Move(point.position + settings.attachMoveOffset, 0.5f * d).SetEase(Ease.InSine),
            Move(point.position, 0.5f * d).SetEase(Ease.OutSine));
        Sequence(
            Rotate(point.eulerRotation, d).SetEase(Ease.InSine),
            OnFinish(group.PlayAttachAnimationAction),
            Delay(settings.attachTime),
            OnFinish(attachEnded));
        afterAttach = onFinish;
        Events.StartAttachFurnitureParts.Call();
    }

    void AttachEnded()
    {
        var then = afterAttach;
        afterAttach = null;
        then?.Invoke();
        Events.FinishAttackFurnitureParts.Call();
    }

    void PlayFinishAnimation()
    {
        var attachment = FindAttachmentGroup(fasteningGroupIndex);
        if (attachment != null) PlayAttachAnimation(attachment, finishMove);
        else PlayFinishAnimationUtil();
        DelaySequence(0.2f, GetCurrentFasteningGroup().DeactivateWaterLineAction);
    }

    void PlayFinishAnimationUtil()
    {
        float f = settings.moveToFinishTime;
        Sequence(Move(finishPoint.position, f).SetEase(Ease.OutSine));
        Sequence(
            Rotate(finishPoint.eulerRotation, f).SetEase(Ease.InSine),
            OnFinish(finishArrived));
    }

    void FinishArrived()
    {
        Events.FurnitureFinishAnimation.Call();
        StartRoutine(spin!);
    }

    /// <summary>Turns the finished piece about the world axes for as long as the level lives.</summary>
    IEnumerator Spin()
    {
        while (true)
        {
            transform.Rotate(settings.rotationSpeed * Time.deltaTime, Space.World);
            yield return null;
        }
    }
}
