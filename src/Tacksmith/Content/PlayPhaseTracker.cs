using Corvid;
using Engine;

namespace Tacksmith.Content;

/// <summary>What the game is doing in a frame, as the frame cost figures are broken down.</summary>
public enum PlayPhase
{
    StartScreen,
    Charging,
    Strike,
    MoveBetweenNails,
    PartsFlyingOn,
    Finish,
    ResultScreen,
    LevelGeneration,
}

/// <summary>
/// Follows the game's events and keeps a <see cref="FrameMeter"/>'s phase current: the start screen until the game
/// starts, moves between nails (and the first move in) until the hammer may hit, charging from the press, the
/// strike from the release to the next move, parts flying on between their start and finish events, the finish
/// move and spin after the last nail, the result screen from the win until the next level is generated. The
/// frame that generates a level is filed as level generation.
/// </summary>
public sealed class PlayPhaseTracker : IDisposable
{
    readonly FrameMeter meter;
    bool hitEnabled;

    public PlayPhaseTracker(FrameMeter meter)
    {
        this.meter = meter;
        meter.Phase = (int)PlayPhase.StartScreen;
        Events.Generation += OnGeneration;
        Events.GameStarted += OnGameStarted;
        Events.HammerHitEnabled += OnHammerHitEnabled;
        Events.PointerDown += OnPointerDown;
        Events.PointerUp += OnPointerUp;
        Events.MoveToNextFastening += OnMoveToNextFastening;
        Events.StartAttachFurnitureParts += OnStartAttach;
        Events.FinishAttackFurnitureParts += OnFinishAttach;
        Events.AllFasteningsHammered += OnAllFasteningsHammered;
        Events.GameSucceed += OnGameSucceed;
    }

    public void Dispose()
    {
        Events.Generation -= OnGeneration;
        Events.GameStarted -= OnGameStarted;
        Events.HammerHitEnabled -= OnHammerHitEnabled;
        Events.PointerDown -= OnPointerDown;
        Events.PointerUp -= OnPointerUp;
        Events.MoveToNextFastening -= OnMoveToNextFastening;
        Events.StartAttachFurnitureParts -= OnStartAttach;
        Events.FinishAttackFurnitureParts -= OnFinishAttach;
        Events.AllFasteningsHammered -= OnAllFasteningsHammered;
        Events.GameSucceed -= OnGameSucceed;
    }

    /// <summary>Whether a phase is play outside level generation (what the zero-garbage and frame-budget rules cover).</summary>
    public static bool IsPlay(int phase) => phase != (int)PlayPhase.LevelGeneration;

    void Set(PlayPhase phase) => meter.Phase = (int)phase;

    void OnGeneration()
    {
        meter.MarkFrame((int)PlayPhase.LevelGeneration);
        hitEnabled = false;
        Set(PlayPhase.StartScreen);
    }

    void OnGameStarted() => Set(PlayPhase.MoveBetweenNails);
    void OnHammerHitEnabled() => hitEnabled = true;

    void OnPointerDown()
    {
        if (hitEnabled) Set(PlayPhase.Charging);
    }

    void OnPointerUp()
    {
        if (!hitEnabled) return;
        hitEnabled = false;
        Set(PlayPhase.Strike);
    }

    void OnMoveToNextFastening() => Set(PlayPhase.MoveBetweenNails);
    void OnStartAttach() => Set(PlayPhase.PartsFlyingOn);
    void OnFinishAttach() => Set(PlayPhase.MoveBetweenNails);
    void OnAllFasteningsHammered() => Set(PlayPhase.Finish);
    void OnGameSucceed() => Set(PlayPhase.ResultScreen);
}
