using System.Globalization;
using Corvid;
using Corvid.Scriptable;
using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Content;

/// <summary>How the bot chooses the power of each strike.</summary>
public enum AutoPlayPower
{
    /// <summary>The perfect power of the hammer settings.</summary>
    Perfect,
    /// <summary>A random power in 0.05..1, from a seeded generator (the same seed plays the same game).</summary>
    Random,
    /// <summary>One given power for every strike.</summary>
    Fixed,
    /// <summary>
    /// Like a person: aims at the moment the bar reaches the perfect power, misses it by a seeded Gaussian timing
    /// error (<see cref="AutoPlayer.TimingNoiseMs"/>) and lets go on a frame boundary.
    /// </summary>
    Human,
}

/// <summary>
/// One level played by the bot: <paramref name="coins"/> is what the level paid, as the success screen showed it;
/// <paramref name="bonus"/> is what the rest of the level added to the balance (the next button's bonus).
/// </summary>
public readonly record struct AutoPlayResult(int level, string template, int hits, float sturdiness, int coins, int bonus)
{
    /// <summary>Everything the level added to the balance.</summary>
    public int earned => coins + bonus;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {level,3}  {template,-14} hits {hits,2}  sturdiness {sturdiness:0.000}  coins {coins}  bonus {bonus}");
}

/// <summary>Totals of a run of the built-in player.</summary>
public readonly record struct AutoPlaySummary(int levels, int hits, float meanSturdiness, float lowestSturdiness, int coins, int bonus)
{
    /// <summary>Everything the run added to the balance.</summary>
    public int earned => coins + bonus;

    public static AutoPlaySummary Of(IReadOnlyList<AutoPlayResult> results)
    {
        int hits = 0, coins = 0, bonus = 0;
        float sum = 0f, lowest = results.Count == 0 ? 0f : float.MaxValue;
        foreach (var r in results)
        {
            hits += r.hits;
            coins += r.coins;
            bonus += r.bonus;
            sum += r.sturdiness;
            lowest = MathF.Min(lowest, r.sturdiness);
        }
        return new AutoPlaySummary(results.Count, hits, results.Count == 0 ? 0f : sum / results.Count, lowest, coins, bonus);
    }

    /// <summary>The summary of one more level, from running sums: a run of any length keeps no list of results.</summary>
    public AutoPlaySummary With(AutoPlayResult r)
    {
        int n = levels + 1;
        // The mean kept as a running mean: its sum would lose its smallest digits over a long run.
        float mean = meanSturdiness + (r.sturdiness - meanSturdiness) / n;
        return new AutoPlaySummary(n, Sat(hits, r.hits), mean, levels == 0 ? r.sturdiness : MathF.Min(lowestSturdiness, r.sturdiness),
            Sat(coins, r.coins), Sat(bonus, r.bonus));
    }

    static int Sat(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{levels} levels, {hits} hits, mean sturdiness {meanSturdiness:0.000} (lowest {lowestSturdiness:0.000}), {earned} coins earned ({coins} from levels, {bonus} bonus)");
}

/// <summary>
/// A built-in player. It plays as a person would, only through the engine's input: it waits for the start screen's
/// play button to take presses and taps it; for every fastening it presses the play field, holds until the hammer's
/// power reaches the chosen value and releases; on the success screen it reads the coins the level paid and taps the
/// next button; then it waits for the splash to bring the next level's start screen. On the headless host it steps
/// the frames itself (<see cref="Play"/>), shortening the last frame of a charge so that the power lands on the value
/// exactly; in a window the host steps them and asks the player before each one (<see cref="IFrameDriver"/>), and a
/// charge's last frame is cut the same way where the real frame would overshoot.
/// Every level has a frame budget: a wait that outlasts it ends in a <see cref="TimeoutException"/> naming it.
/// </summary>
public sealed class AutoPlayer : IFrameDriver, IDisposable
{
    /// <summary>Frames a button's place on screen must stay still before it is tapped (pop-in animations end first).</summary>
    const int SettleFrames = 2;

    /// <summary>Game time of a frame the player steps itself (60 frames a second).</summary>
    const float FrameDt = 1f / 60f;

    readonly HeadlessHost? host;
    readonly World world;
    readonly AutoPlayPower mode;
    readonly float fixedPower;
    readonly System.Random random;

    int hitEnabled, hits, generations, gamesStarted, chargeSteps;
    bool succeeded;
    float lastPower;

    // The level being played, for the timeout message and the frame budget.
    int frames, playingLevel;

    // The tracked button: where it was last seen on screen and for how many frames it has stayed there.
    BaseButton? watched;
    Vec2 watchedAt;
    int watchedFrames;

    // What the player's finger does: set on the world's input before every frame.
    bool fingerDown, fingerApplied;
    Vec2 fingerAt;

    // The result of the last wait for a button, and the level in progress.
    Vec2 pressableAt;
    AutoPlayResult levelResult;

    // Window play: the frames still to come, and what each finished level is reported to.
    IEnumerator<float?>? driving;
    Action<AutoPlayResult>? driveReport;

    /// <summary>Frames a level may take, from its start screen to the next one, before the bot gives up with a message.</summary>
    public int MaxFramesPerLevel { get; set; } = 60_000;

    /// <summary>Standard deviation of the human player's release, in milliseconds.</summary>
    public float TimingNoiseMs { get; init; } = 120f;

    /// <summary>The largest timing noise the human player takes.</summary>
    public const float MaxTimingNoiseMs = 1000f;

    /// <summary>How many of the latest strikes and results are kept one by one; the totals cover every level.</summary>
    public const int HistoryLimit = 1000;

    /// <summary>The latest strikes' powers, in order, up to <see cref="HistoryLimit"/> (for balancing runs).</summary>
    public List<float> Strikes { get; } = new();

    /// <summary>The latest levels played, in order, up to <see cref="HistoryLimit"/>.</summary>
    public List<AutoPlayResult> Results { get; } = new();

    /// <summary>Every level played so far, in running sums.</summary>
    public AutoPlaySummary Totals { get; private set; }

    void Keep(AutoPlayResult result)
    {
        if (Results.Count == HistoryLimit) Results.RemoveAt(0);
        Results.Add(result);
        Totals = Totals.With(result);
    }

    /// <summary>After each win, buy the cheapest item the wallet can pay in the shop, through its buttons, and wear it.</summary>
    public bool Shop { get; set; }

    /// <summary>Told of every purchase of <see cref="Shop"/>: the item and what it cost.</summary>
    public Action<ShopItem>? Bought { get; set; }

    /// <summary>A player that steps the headless host itself.</summary>
    public AutoPlayer(HeadlessHost host, AutoPlayPower mode, float fixedPower = 0.75f, int seed = 1)
        : this(host.World, mode, fixedPower, seed)
    {
        this.host = host;
    }

    /// <summary>A player for a host that steps the frames and asks it before each one (<see cref="Drive"/>).</summary>
    public AutoPlayer(World world, AutoPlayPower mode, float fixedPower = 0.75f, int seed = 1)
    {
        if (mode == AutoPlayPower.Fixed && !(fixedPower > 0f && fixedPower <= 1f))
            throw new ArgumentOutOfRangeException(nameof(fixedPower), fixedPower, "a fixed power must be above 0 and at most 1");
        this.world = world;
        this.mode = mode;
        this.fixedPower = fixedPower;
        random = new System.Random(seed);
        Events.HammerHitEnabled += OnHammerHitEnabled;
        Events.HammerHit += OnHammerHit;
        Events.HammerPower += OnHammerPower;
        Events.GameSucceed += OnGameSucceed;
        Events.Generation += OnGeneration;
        Events.GameStarted += OnGameStarted;
    }

    public void Dispose()
    {
        Events.HammerHitEnabled -= OnHammerHitEnabled;
        Events.HammerHit -= OnHammerHit;
        Events.HammerPower -= OnHammerPower;
        Events.GameSucceed -= OnGameSucceed;
        Events.Generation -= OnGeneration;
        Events.GameStarted -= OnGameStarted;
    }

    void OnHammerHitEnabled() => hitEnabled++;
    void OnHammerHit(float power, HammerHitInfo info) => hits++;
    void OnHammerPower(float power)
    {
        chargeSteps++;
        if (power > 0f) lastPower = power;
    }
    void OnGameSucceed() => succeeded = true;
    void OnGeneration() => generations++;
    void OnGameStarted() => gamesStarted++;

    HeadlessHost Host => host ?? throw new InvalidOperationException("this player was made for a window; the window's host steps its frames");

    /// <summary>Plays <paramref name="count"/> levels, reporting each one, keeping none beyond <see cref="Results"/> (a run of any length).</summary>
    public void PlayLevels(int count, Action<AutoPlayResult> report)
    {
        for (int i = 0; i < count; i++) report(PlayLevel());
    }

    /// <summary>Plays <paramref name="count"/> levels from the current start screen on, reporting each one.</summary>
    public List<AutoPlayResult> Play(int count, Action<AutoPlayResult>? report = null)
    {
        var results = new List<AutoPlayResult>(count);
        for (int i = 0; i < count; i++)
        {
            var result = PlayLevel();
            results.Add(result);
            report?.Invoke(result);
        }
        return results;
    }

    /// <summary>
    /// Plays the current level from its start screen to the win, taps next and returns once the next level's start
    /// screen takes presses.
    /// </summary>
    public AutoPlayResult PlayLevel()
    {
        var h = Host;
        using var level = LevelFrames();
        while (level.MoveNext())
        {
            ApplyFinger();
            h.Step(level.Current ?? FrameDt);
        }
        Keep(levelResult);
        return levelResult;
    }

    /// <summary>Makes this player the driver of a window's frames for <paramref name="count"/> levels.</summary>
    public void Drive(int count, Action<AutoPlayResult>? report = null)
    {
        driving = DriveFrames(count);
        driveReport = report;
    }

    IEnumerator<float?> DriveFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            using var level = LevelFrames();
            while (level.MoveNext()) yield return level.Current;
            Keep(levelResult);
            driveReport?.Invoke(levelResult);
        }
    }

    bool IFrameDriver.BeforeFrame(World frameWorld, ref float dt)
    {
        if (driving == null || !driving.MoveNext())
        {
            // Let go of anything held when the last level is done.
            if (fingerDown) { fingerDown = false; ApplyFinger(); }
            return false;
        }
        ApplyFinger();
        if (driving.Current is float wanted && wanted < dt) dt = wanted;
        return true;
    }

    void ApplyFinger()
    {
        var input = world.input;
        if (fingerDown)
        {
            input.SetPointer(fingerAt, true);
            input.SetTouch(0, fingerAt);
        }
        else if (fingerApplied)
        {
            // Lift the finger once; otherwise a window's own input is left as it came.
            input.SetPointer(fingerAt, false);
            input.ReleaseTouch(0);
        }
        fingerApplied = fingerDown;
    }

    /// <summary>
    /// The frames of one level, each the game time it should last (null: a normal frame). The level's result is in
    /// <see cref="levelResult"/> once they end.
    /// </summary>
    IEnumerator<float?> LevelFrames()
    {
        frames = 0;
        playingLevel = LevelsManager.GetLevel();
        var start = Screen<Tacksmith.UI.Start>("start screen");
        var play = ButtonOf(start, nameof(Tacksmith.UI.Start.Click_PlayButton), "start screen's play button");
        foreach (var f in WaitUntilPressable(start, play, "the start screen's play button")) yield return f;
        var playAt = pressableAt;

        // The reset that showed this start screen has spawned the level the counter names now.
        int level = LevelsManager.GetLevel();
        playingLevel = level;
        var template = TemplateName();
        int balanceBefore = CoinsManager.GetInstance().GetCoinsCount();
        hits = 0;
        succeeded = false;
        hitEnabled = 0;

        int started = gamesStarted;
        foreach (var f in Tap(playAt)) yield return f;
        while (gamesStarted <= started) yield return Frame("the game to start after the play button was tapped");

        while (!succeeded)
        {
            if (hitEnabled > 0)
            {
                hitEnabled--;
                foreach (var f in mode == AutoPlayPower.Human ? HumanStrike() : Strike(NextPower())) yield return f;
                continue;
            }
            yield return Frame();
        }
        float sturdiness = SturdyManager.GetInstance().GetSturdy();

        var success = Screen<Success>("success screen");
        var next = ButtonOf(success, nameof(Success.Click_Next), "success screen's next button");
        foreach (var f in WaitUntilPressable(success, next, "the success screen's next button")) yield return f;
        var nextAt = pressableAt;
        int coins = ShownCoins(success);

        int generationsBefore = generations;
        foreach (var f in Tap(nextAt)) yield return f;
        while (generations <= generationsBefore) yield return Frame("the reset to the next level after the next button was tapped");
        foreach (var f in WaitUntilPressable(start, play, "the next level's start screen and its play button")) yield return f;

        int earned = CoinsManager.GetInstance().GetCoinsCount() - balanceBefore;
        // A balance saturated at its top takes less than the level paid: no bonus, never a negative one.
        levelResult = new AutoPlayResult(level, template, hits, sturdiness, coins, Math.Max(0, earned - coins));
        if (Shop) foreach (var f in Shopping()) yield return f;
    }

    /// <summary>SHOP, the item's shelf, its tile, BUY, YES, close: the cheapest item the wallet can pay, if any.</summary>
    IEnumerable<float?> Shopping()
    {
        var shop = ShopManager.GetInstance();
        if (!shop.IsOpen || shop.CheapestAffordable() is not ShopItem item) yield break;
        var start = Screen<Tacksmith.UI.Start>("start screen");
        var screen = Screen<Tacksmith.UI.ShopScreen>("shop");
        var open = ButtonCalling(start, nameof(Tacksmith.UI.ShopScreen.Click_Open), "start screen's shop button");
        foreach (var f in WaitUntilPressable(start, open, "the start screen's shop button")) yield return f;
        foreach (var f in Tap(pressableAt)) yield return f;

        var tab = item.shelf switch
        {
            ShopShelf.Hammer => nameof(Tacksmith.UI.ShopScreen.Click_Hammers),
            ShopShelf.Nail => nameof(Tacksmith.UI.ShopScreen.Click_Nails),
            _ => nameof(Tacksmith.UI.ShopScreen.Click_Workshops),
        };
        int slot = Array.IndexOf(ShopCatalog.Shelf(item.shelf), item);
        var steps = new (BaseButton button, string what)[]
        {
            (ButtonOf(screen, tab, "shop's shelf tab"), "the shop's shelf tab"),
            (ButtonCalling(screen.tiles[slot], nameof(Tacksmith.UI.ShopTile.Click_Tile), "shop's tile"), "the tile of " + item.name),
            (ButtonOf(screen, nameof(Tacksmith.UI.ShopScreen.Click_Action), "shop's buy button"), "the shop's buy button"),
            (ButtonOf(screen, nameof(Tacksmith.UI.ShopScreen.Click_Yes), "shop's YES"), "the shop's YES"),
            (ButtonOf(screen, nameof(Tacksmith.UI.ShopScreen.Click_Close), "shop's close button"), "the shop's close button"),
        };
        foreach (var (button, what) in steps)
        {
            foreach (var f in WaitUntilPressable(screen, button, what)) yield return f;
            foreach (var f in Tap(pressableAt)) yield return f;
        }
        if (!shop.IsOwned(item) || shop.Equipped(item.shelf) != item)
            throw new InvalidOperationException($"The built-in player pressed through the shop for {item.name} but does not own and wear it");
        Bought?.Invoke(item);
    }

    /// <summary>The button below <paramref name="root"/> whose click calls <paramref name="method"/>, whatever its target.</summary>
    static BaseButton ButtonCalling(Component root, string method, string what)
    {
        foreach (var button in root.GetComponentsInChildren<BaseButton>(includeInactive: true))
            foreach (var call in button.onClick.persistentCalls)
                if (call.methodName == method) return button;
        throw new InvalidOperationException($"The built-in player found no {what}: no button below '{root.name}' calls {method}");
    }

    static string TemplateName()
    {
        var levels = ScriptableManager.GetScriptable<GameSettings>().levelSettings;
        int index = LevelsManager.GetLevelIndex();
        return levels.levels.Length > 0 ? levels.levels[index].name : levels.levelNames[index];
    }

    float NextPower() => mode switch
    {
        AutoPlayPower.Perfect => ScriptableManager.GetScriptable<GameSettings>().hammerSettings.perfectHammerPower,
        AutoPlayPower.Random => 0.05f + 0.95f * (float)random.NextDouble(),
        _ => fixedPower,
    };

    /// <summary>Press, hold until the power reaches <paramref name="target"/>, release.</summary>
    IEnumerable<float?> Strike(float target)
    {
        float powerTime = ScriptableManager.GetScriptable<GameSettings>().hammerSettings.powerTime;
        lastPower = 0f;
        int hitsBefore = hits;
        // The middle of the play field, below the HUD and above the bottom buttons.
        Press(new Vec2(world.screenWidth * 0.5f, world.screenHeight * 0.45f));
        if (target >= 1f)
        {
            // Full power: the charge stops at 1 by itself.
            while (lastPower < 1f) yield return Frame("the hammer's charge to reach full power");
        }
        else
        {
            while (lastPower < target - 1e-6f)
            {
                // The charge adds dt / powerTime per frame: the last frame is cut to land on the target.
                float dt = MathF.Min(FrameDt, MathF.Max(1e-5f, (target - lastPower) * powerTime));
                yield return Frame("the hammer's charge to reach the chosen power", dt);
            }
        }
        fingerDown = false;
        // A tiny frame for the release, in case the pointer is read a frame late and the charge steps once more.
        yield return Frame(dt: 1e-5f);
        if (Strikes.Count == HistoryLimit) Strikes.RemoveAt(0);
        Strikes.Add(lastPower);
        while (hits == hitsBefore) yield return Frame("the hammer to hit after a release");
    }

    /// <summary>
    /// Press, hold for the whole number of frames nearest to the perfect release moved by the timing error, release.
    /// At least one frame of charge: nobody lets go before the bar has moved.
    /// </summary>
    IEnumerable<float?> HumanStrike()
    {
        var hammer = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        float aim = hammer.perfectHammerPower * hammer.powerTime + Gaussian() * TimingNoiseMs / 1000f;
        int holdFrames = Math.Max(1, (int)MathF.Round(aim / FrameDt));
        lastPower = 0f;
        int hitsBefore = hits;
        Press(new Vec2(world.screenWidth * 0.5f, world.screenHeight * 0.45f));
        chargeSteps = 0;
        while (chargeSteps < holdFrames) yield return Frame("the hammer's charge for the human player's hold");
        fingerDown = false;
        yield return Frame();
        Strikes.Add(lastPower);
        while (hits == hitsBefore) yield return Frame("the hammer to hit after a release");
    }

    /// <summary>A standard normal draw from the seeded generator (Box–Muller).</summary>
    float Gaussian()
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    void Press(Vec2 at)
    {
        fingerAt = at;
        fingerDown = true;
    }

    // ---- the screens' buttons ----

    static T Screen<T>(string what) where T : CanvasElement
    {
        var screen = GameObject.FindObjectOfType<T>(includeInactive: true);
        return screen.IsAlive() ? screen! : throw new InvalidOperationException($"The built-in player found no {what} ({typeof(T).Name}) in the scene");
    }

    /// <summary>The button below <paramref name="screen"/> whose click calls <paramref name="method"/> on it.</summary>
    static BaseButton ButtonOf(CanvasElement screen, string method, string what)
    {
        foreach (var button in screen.GetComponentsInChildren<BaseButton>(includeInactive: true))
            foreach (var call in button.onClick.persistentCalls)
                if (ReferenceEquals(call.target, screen) && call.methodName == method)
                    return button;
        throw new InvalidOperationException($"The built-in player found no {what}: no button below '{screen.name}' calls {method}");
    }

    /// <summary>
    /// Steps until the button is shown, interactable, would itself take a tap at its centre (nothing covers it) and
    /// has kept its place for a few frames; leaves that centre, in screen pixels, in <see cref="pressableAt"/>.
    /// </summary>
    IEnumerable<float?> WaitUntilPressable(CanvasElement screen, BaseButton button, string what)
    {
        watched = null;
        watchedFrames = 0;
        while (true)
        {
            if (screen.IsShown() && TapTarget.TryCentre(button, out var at) && TapTarget.TakesTapAt(world, button, at))
            {
                if (watched == button && watchedAt == at) watchedFrames++;
                else { watched = button; watchedAt = at; watchedFrames = 0; }
                if (watchedFrames >= SettleFrames)
                {
                    pressableAt = at;
                    yield break;
                }
            }
            else watched = null;
            yield return Frame(what);
        }
    }

    /// <summary>A finger down on <paramref name="at"/> for one frame, then up.</summary>
    IEnumerable<float?> Tap(Vec2 at)
    {
        Press(at);
        yield return Frame("a tap to go down");
        fingerDown = false;
        yield return Frame("a tap to come up");
    }

    static int ShownCoins(Success success)
    {
        var shown = success.totalCoinsCountText.text;
        if (int.TryParse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins)) return coins;
        throw new InvalidOperationException($"The success screen shows '{shown}' as the level's coins, which is not a whole number");
    }

    // ---- frames ----

    /// <summary>Counts one more frame against the level's budget; returns its game time (null: a normal frame).</summary>
    float? Frame(string what = "the level to be won", float? dt = null)
    {
        if (++frames > MaxFramesPerLevel)
            throw new TimeoutException($"The built-in player gave up on level {playingLevel} after {MaxFramesPerLevel} frames waiting for {what}");
        return dt;
    }
}
