using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>The translucent fog plane: at its default depth after every reset, sliding to its game depth when play starts.</summary>
public class FogPlane : Base
{
    FogSettings settings = null!;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().fogSettings;
        Events.AfterGenerationReset += OnAfterGenerationReset;
        Events.GameStarted += OnGameStarted;
        Events.FinishAttackFurnitureParts += OnFinishAttackFurnitureParts;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnAfterGenerationReset;
        Events.GameStarted -= OnGameStarted;
        Events.FinishAttackFurnitureParts -= OnFinishAttackFurnitureParts;
        base.OnDestroy();
    }

    void OnAfterGenerationReset()
    {
        KillSequences(false);
        SetPositionZ(settings.defaultPositionZ);
    }

    void OnGameStarted() => Sequence(MoveZ(settings.gamePositionZ, settings.time).SetEase(Ease.Linear));

    /// <summary>The fog keeps its depth through attachments.</summary>
    void OnFinishAttackFurnitureParts() { }
}
