using Corvid;
using Corvid.Core;
using Corvid.Pool;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>
/// The referee of each attempt: turns reset requests into the fixed reset sequence, starts the attempt, pays
/// a won level and stores the pending level increase ("lvl.incr") so that a win is counted even when the
/// program is closed before the next reset.
/// </summary>
public class GameManager : Base
{
    /// <summary>
    /// The four flow flags. They live with the running world, so every reader of one run sees one set and a
    /// new run (a new world) starts with all of them false.
    /// </summary>
    sealed class FlowFlags : EngineSystem
    {
        public bool isResetAvailable, isGameStarted, isGameSucceed, isGameLosed;
    }

    static FlowFlags Flags => World.Current.GetSystem<FlowFlags>();

    GameBalance balanceSettings = null!;

    public static bool IsGameStarted() => Flags.isGameStarted;
    public static bool IsGameSucceed() => Flags.isGameSucceed;
    public static bool IsGameLosed() => Flags.isGameLosed;

    protected override void Awake()
    {
        base.Awake();
        balanceSettings = ScriptableManager.GetScriptable<GameSettings>().balanceSettings;
        // The statics every Base shares (property ids, scratch lists), made with the scene rather than by the
        // first Base that reads them, which may come into play only after the first press.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Base).TypeHandle);
        Events.ResetAvailable += OnResetAvailable;
        Events.RequestReset += OnRequestReset;
        Events.RequestForceReset += OnRequestForceReset;
        Events.RequestGame += StartGame;
        Events.FurnitureFinishAnimation += SuccessGame;
    }

    void OnResetAvailable() => Flags.isResetAvailable = true;

    void OnRequestReset()
    {
        var f = Flags;
        if (!f.isResetAvailable) return;
        f.isResetAvailable = false;
        Events.RequestSplash.Call();
    }

    void OnRequestForceReset()
    {
        Events.BeforeDataReinitializationReset.Call();
        TryRequestLevelIncrease();

        var f = Flags;
        f.isGameStarted = false;
        f.isGameSucceed = false;
        f.isGameLosed = false;
        f.isResetAvailable = false;

        // Pooled objects leave the level before it is destroyed.
        PoolsManager.ReturnAllElements();

        Events.BeforeGenerationReset.Call();
        Events.Generation.Call();
        // Made now, so that a win writes its stars without making a text.
        StarRecord.Prepare(LevelsManager.GetLevelIndex());
        // The level's texts are made now rather than when play first shows or logs them.
        LevelTexts.Prepare(LevelsManager.GetLevel());
        Events.AfterGenerationPreReset.Call();
        Events.AfterGenerationReset.Call();
        Events.AfterGenerationPostReset.Call();
        // What subscribes as it comes into play (a text on show, the hammer's state) joins without growing a list.
        Events.MakeRoom(8);
    }

    void TryRequestLevelIncrease()
    {
        if (!PreferencesX.GetBool(PreferenceKeys.RequestLevelIncreaseKey, false)) return;
        // Cleared before the raise: a crash inside the increase must not count the win twice.
        PreferencesX.SetBool(PreferenceKeys.RequestLevelIncreaseKey, false);
        Events.RequestLevelIncrease.Call();
    }

    void StartGame()
    {
        var f = Flags;
        if (f.isGameStarted) return;
        f.isGameStarted = true;
        Events.GameStarted.Call();
    }

    void SuccessGame()
    {
        var f = Flags;
        if (f.isGameLosed || f.isGameSucceed) return;
        float sturdy = SturdyManager.GetInstance().GetSturdy();
        // Silent: the success screen animates the counter up to the new balance later.
        CoinsManager.GetInstance().IncreaseCoinsWithoutNotify(CoinsForSturdiness(sturdy, balanceSettings.maxCoinsPerLevel));
        StarRecord.Record(LevelsManager.GetLevelIndex(), sturdy, balanceSettings);
        f.isGameSucceed = true;
        PreferencesX.SetBool(PreferenceKeys.RequestLevelIncreaseKey, true);
        Events.GameSucceed.Call();
    }

    /// <summary>Ends the attempt as lost. The game has no losing rule; nothing in play calls this.</summary>
    public void LoseGame()
    {
        var f = Flags;
        if (f.isGameLosed || f.isGameSucceed) return;
        f.isGameLosed = true;
        Events.GameLosed.Call();
    }

    /// <summary>
    /// Coins for a won level: the integer nearest to sturdiness × maximum, the product formed in single
    /// precision and a half going to the even neighbour (0.5 × 5 pays 2, 0.5 × 7 pays 4).
    /// </summary>
    public static int CoinsForSturdiness(float sturdy, int maxCoinsPerLevel)
    {
        float product = sturdy * maxCoinsPerLevel;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
