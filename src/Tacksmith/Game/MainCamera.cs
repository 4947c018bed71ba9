using Corvid;
using Corvid.Core;
using Corvid.Scriptable;

namespace Tacksmith;

/// <summary>The game's camera rig: the start pose on every reset, the game pose in play, the attach pose while parts fly on.</summary>
public class MainCamera : StateMachineCamera
{
    MainCameraSettings settings = null!;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<MainCameraSettings>();
        Events.AfterGenerationReset += OnReset;
        Events.GameStarted += OnGameStarted;
        Events.StartAttachFurnitureParts += OnAttachFurnitureParts;
        Events.FinishAttackFurnitureParts += OnFinishAttackFurnitureParts;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnReset;
        Events.GameStarted -= OnGameStarted;
        Events.StartAttachFurnitureParts -= OnAttachFurnitureParts;
        Events.FinishAttackFurnitureParts -= OnFinishAttackFurnitureParts;
        base.OnDestroy();
    }

    void OnReset() => ChangeStateInstantly(settings.stateStart);

    void OnGameStarted() => ChangeState(settings.stateGame);

    void OnAttachFurnitureParts() => ChangeState(settings.stateAttachParts);

    /// <summary>Back to the game pose only if a fastening follows; after the last one the attach pose stays.</summary>
    void OnFinishAttackFurnitureParts()
    {
        var furniture = Furniture.GetInstance();
        if (Engine.EngineObjectExtensions.IsAlive(furniture) && furniture.HasMoreFastening()) ChangeState(settings.stateGame);
    }
}
