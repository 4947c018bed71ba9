/*
 * Exercises the coin wallet on a headless host: the balance kept in the preferences under "coins",
 * the counters for the current level, and whether a change raises CoinsCountChanged. The
 * constructor boots the host, adds the wallet and then subscribes a counter; xUnit builds a new
 * instance for each case, so that counter starts at zero, and Dispose shuts the host down. Tests
 * that look at level counters raise GameStarted first, because that event resets them.
 */
using Corvid;
using Corvid.Core;
using Engine;

namespace Tacksmith.Tests.Flow;

public sealed class WalletTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly CoinsManager wallet;
    /// <summary>
    /// Number of CoinsCountChanged raises so far; it is what tells a notifying change from a silent
    /// one.
    /// </summary>
    int changed;

    public WalletTests()
    {
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        wallet = new GameObject("CoinsManager").AddComponent<CoinsManager>();
        // Subscribed last, so anything raised during the set-up is not counted.
        Events.CoinsCountChanged += () => changed++;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each sum leaves the int range: 2,000,000,000 + 200,000,000 is above 2,147,483,647, and
    /// int.MinValue + 5 − 10 is five below the minimum. The result has to stop at the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 50, 130, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(2_000_000_000, 200_000_000, int.MaxValue)]
    public void The_balance_saturates_instead_of_wrapping(int balance, int change, int expected)
    {
        // Written behind the wallet's back after it was created, so the case passes only if the
        // wallet reads the stored balance when it changes it.
        PlayerPrefs.SetInt("coins", balance);
        wallet.IncreaseCoinsWithoutNotify(change);
        Assert.Equal(expected, wallet.GetCoinsCount());
    }

    [Fact]
    public void A_fresh_installation_has_nothing_and_a_silent_payout_raises_nothing()
    {
        Assert.Equal(0, wallet.GetCoinsCount());
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(42);
        Assert.Equal(42, wallet.GetCoinsCount());
        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
        Assert.Equal(42, wallet.GetCoinsCountOnLevel());
        Assert.Equal(0, changed);
    }

    [Fact]
    public void A_notifying_change_of_nothing_does_nothing_but_a_silent_one_writes_the_balance_back()
    {
        wallet.IncreaseCoins(0);
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.Equal(0, changed);

        wallet.IncreaseCoinsWithoutNotify(0);
        Assert.True(PlayerPrefs.HasKey("coins"));

        wallet.IncreaseCoins(5);
        Assert.Equal(1, changed);
        Assert.Equal(5, wallet.GetCoinsCount());
    }

    /// <summary>
    /// The count without multiplier is the level count divided by the latest multiplier, or 0 when
    /// that is 0. For { 2, 3 } the coins go 10, 20, 60, the multiplier is 3 rather than 6, and 60 /
    /// 3 = 20. Multiplying by 1 adds a difference of 0, so nothing is raised.
    /// </summary>
    public static TheoryData<int[], int, int, int, int> Multiplications => new()
    {
        // multipliers applied to 10 coins; then level count, multiplier, count without multiplier, CoinsCountChanged raises
        { new[] { 3 }, 30, 3, 10, 1 },
        { new[] { 1 }, 10, 1, 10, 0 },
        { new[] { 2, 3 }, 60, 3, 20, 2 },
        { new[] { 0 }, 0, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Multiplications))]
    public void Multiplying_the_level_coins_adds_the_difference_to_the_balance(int[] multipliers, int levelCount, int multiplier, int withoutMultiplier, int raises)
    {
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(10);
        foreach (var m in multipliers) wallet.MultiplyCoinsOnLevel(m);

        Assert.Equal(levelCount, wallet.GetCoinsCountOnLevel());
        Assert.Equal(multiplier, wallet.GetCoinsMultiplierOnLevel());
        Assert.Equal(withoutMultiplier, wallet.GetCoinsCountOnLevelWithoutMultiplier());
        // The balance started at 0, so it must equal the level count once the differences have
        // been added.
        Assert.Equal(levelCount, wallet.GetCoinsCount());
        Assert.Equal(raises, changed);
    }

    [Fact]
    public void Silent_multiplication_changes_the_same_numbers_without_telling()
    {
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(10);
        wallet.MultiplyCoinsOnLevelWithoutNotify(4);
        Assert.Equal(40, wallet.GetCoinsCountOnLevel());
        Assert.Equal(40, wallet.GetCoinsCount());
        Assert.Equal(0, changed);
    }

    [Fact]
    public void Decreases_may_take_the_balance_below_zero()
    {
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(20);
        Assert.True(wallet.IsCoinsEnough(20));
        Assert.False(wallet.IsCoinsEnough(21));

        wallet.DecreaseCoins(50);
        Assert.Equal(-30, wallet.GetCoinsCount());
        Assert.Equal(-30, wallet.GetCoinsCountOnLevel());
        Assert.Equal(1, changed);
        // With a balance of −35 or −30 even a price of 0 is refused, because the balance itself is
        // compared with the price.
        Assert.False(wallet.IsCoinsEnough(0));

        wallet.DecreaseCoinsWithoutNotify(5);
        Assert.Equal(-35, wallet.GetCoinsCount());
        Assert.Equal(1, changed);
    }

    [Fact]
    public void Level_counters_are_cleared_when_play_starts_not_before()
    {
        // Before the first GameStarted the multiplier is 0, not 1, and the count without
        // multiplier must still come out as 0.
        Assert.Equal(0, wallet.GetCoinsMultiplierOnLevel());
        Assert.Equal(0, wallet.GetCoinsCountOnLevelWithoutMultiplier());
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(7);
        wallet.MultiplyCoinsOnLevelWithoutNotify(2);
        // A generation reset leaves the level counters alone, so the last level's earnings can
        // still be read; the next GameStarted clears them and keeps the balance.
        Events.AfterGenerationReset.Call();
        Assert.Equal(14, wallet.GetCoinsCountOnLevel());

        Events.GameStarted.Call();
        Assert.Equal(0, wallet.GetCoinsCountOnLevel());
        Assert.Equal(1, wallet.GetCoinsMultiplierOnLevel());
        Assert.Equal(14, wallet.GetCoinsCount());
    }

    [Fact]
    public void A_destroyed_wallet_no_longer_listens()
    {
        Events.GameStarted.Call();
        wallet.IncreaseCoinsWithoutNotify(3);
        EngineObject.DestroyImmediate(wallet.gameObject);
        Events.GameStarted.Call();
        // Still 3, where a handler left subscribed would have cleared it to 0.
        Assert.Equal(3, wallet.GetCoinsCountOnLevel());
    }
}
