using Corvid;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>
/// The coin wallet. The balance lives in the preferences store ("coins"); beside it the wallet counts this
/// level's coins and their multiplier. Every change has a notifying form, which raises CoinsCountChanged so
/// the counter jumps at once, and a silent one for callers that animate the counter themselves.
/// </summary>
public class CoinsManager : BaseSingleton<CoinsManager>
{
    int coinsCountOnLevel;
    int coinsMultiplierOnLevel;

    protected override void Awake()
    {
        base.Awake();
        Events.GameStarted += OnGameStarted;
    }

    protected override void OnDestroy()
    {
        Events.GameStarted -= OnGameStarted;
        base.OnDestroy();
    }

    void OnGameStarted()
    {
        coinsCountOnLevel = 0;
        coinsMultiplierOnLevel = 1;
    }

    public int GetCoinsCount() => PlayerPrefs.GetInt(PreferenceKeys.CoinsCountKey, 0);
    public bool IsCoinsEnough(int count) => GetCoinsCount() >= count;
    public int GetCoinsCountOnLevel() => coinsCountOnLevel;
    public int GetCoinsMultiplierOnLevel() => coinsMultiplierOnLevel;

    public int GetCoinsCountOnLevelWithoutMultiplier() =>
        coinsMultiplierOnLevel == 0 ? 0 : coinsCountOnLevel / coinsMultiplierOnLevel;

    public void IncreaseCoins(int count) => IncreaseCoinsUtil(count, true);
    public void IncreaseCoinsWithoutNotify(int count) => IncreaseCoinsUtil(count, false);

    // Not checked against the balance: callers that must not go below zero ask IsCoinsEnough first.
    public void DecreaseCoins(int count) => IncreaseCoinsUtil(-count, true);
    public void DecreaseCoinsWithoutNotify(int count) => IncreaseCoinsUtil(-count, false);

    public void MultiplyCoinsOnLevel(int multiplier) => MultiplyCoinsOnLevelUtil(multiplier, true);
    public void MultiplyCoinsOnLevelWithoutNotify(int multiplier) => MultiplyCoinsOnLevelUtil(multiplier, false);

    void MultiplyCoinsOnLevelUtil(int multiplier, bool notify)
    {
        int before = coinsCountOnLevel;
        coinsMultiplierOnLevel = multiplier;
        IncreaseCoinsUtil(before * (multiplier - 1), notify);
    }

    void IncreaseCoinsUtil(int count, bool notify)
    {
        // A notifying change of nothing does nothing at all; a silent one still writes the balance back.
        if (notify && count == 0) return;
        coinsCountOnLevel += count;
        // Saturates: a balance near the int limit must not wrap negative.
        PlayerPrefs.SetInt(PreferenceKeys.CoinsCountKey, (int)Math.Clamp((long)GetCoinsCount() + count, int.MinValue, int.MaxValue));
        if (notify) Events.CoinsCountChanged.Call();
    }
}
