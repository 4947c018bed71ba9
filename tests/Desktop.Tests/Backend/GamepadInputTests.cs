/*
 * Feeds made-up gamepad states through GamepadInput into the running game and checks what the game
 * does with them. The constructor starts the content, loads the game scene and runs three seconds,
 * so each test begins on a settled start screen. Hold and Frame apply a state and step the host
 * once per frame; host.RunFrames and host.RunUntil step it without feeding the pad. The last test
 * calls GamepadInput.Next directly with targets of its own.
 */
using Corvid;
using Corvid.DevPanel.UI;
using Corvid.UI;
using Engine;
using Engine.Raylib;
using Tacksmith.Content;

namespace Desktop.Tests.Backend;

/// <summary>The pad's mapping fed into the real game on the headless host, frame by frame.</summary>
[Collection(InProcessEngine.Name)]
public sealed class GamepadInputTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960);
    readonly GamepadInput pad = new();
    /// <summary>
    /// Same size as the host's screen, so the play area has no bars and no scaling.
    /// </summary>
    readonly PlayArea area = PlayArea.Fit(540, 960);

    public GamepadInputTests()
    {
        GameContent.Startup(Path.Combine(AppContext.BaseDirectory, "assets"));
        SceneManager.LoadScene(GameScene.Name);
        host.RunSeconds(3f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Holds <paramref name="state"/> for <paramref name="frames"/> frames, then lets go for one.</summary>
    void Hold(GamepadState state, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(state);
        Frame(default);
    }

    /// <summary>
    /// The pad must be applied before the step, so that the game sees its input in this very frame.
    /// </summary>
    void Frame(GamepadState state)
    {
        // The window's own feed first (nothing pressed), as the desktop loop does.
        host.World.input.SetKey(KeyCode.D, false);
        host.World.input.SetKey(KeyCode.Escape, false);
        pad.Apply(host.World.input, host.World, area, state, host.DefaultDt);
        host.Step();
    }

    /// <summary>
    /// Finds PLAY by the method its click calls, not by its object name. Single throws unless
    /// exactly one button matches, and inactive ones are searched too.
    /// </summary>
    static BaseButton PlayButton() => GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true)!
        .GetComponentsInChildren<BaseButton>(includeInactive: true)
        .Single(b => b.onClick.persistentCalls.Any(c => c.methodName == nameof(Tacksmith.UI.Start.Click_PlayButton)));

    [Fact]
    public void The_d_pad_focuses_PLAY_the_face_button_presses_it_and_a_held_trigger_charges_and_strikes()
    {
        int started = 0, enabled = 0;
        var strikes = new List<float>();
        Events.GameStarted += () => started++;
        Events.HammerHitEnabled += () => enabled++;
        Events.HammerHit += (power, _) => strikes.Add(power);

        Assert.Null(pad.Focus);
        Hold(new GamepadState { Down = true });
        Assert.Same(PlayButton(), pad.Focus?.Handler);
        Hold(new GamepadState { Confirm = true }, 3);
        host.RunUntil(() => started == 1, 60, what: "the game to start from the pad");
        // Steps through Frame rather than RunFrames, so the pad is applied each time and can
        // notice that its focused button is gone.
        for (int i = 0; i < 60; i++) Frame(default);
        Assert.Null(pad.Focus); // PLAY went away with its screen

        host.RunUntil(() => enabled == 1, 600, what: "the first nail in front of the hammer");
        const int held = 20;
        Hold(new GamepadState { RightTrigger = 1f }, held);
        host.RunUntil(() => strikes.Count == 1, 300, what: "the strike on letting the trigger go");
        var settings = Corvid.Scriptable.ScriptableManager.GetScriptable<Tacksmith.GameSettings>().hammerSettings;
        // Power is the time held divided by powerTime. Two frames either way are allowed for when
        // the charge starts and ends, so 20 held frames may count as 18 to 22.
        Assert.InRange(strikes[0], (held - 2) * host.DefaultDt / settings.powerTime, (held + 2) * host.DefaultDt / settings.powerTime);
    }

    [Fact]
    public void Start_opens_the_developer_panel_and_the_right_face_button_closes_it_like_Escape()
    {
        var panel = GameObject.FindObjectOfType<DevPanel>(includeInactive: true)!;
        Hold(new GamepadState { Start = true });
        host.RunFrames(30);
        Assert.True(panel.IsShown());
        // The panel's buttons take the focus too, and moving right walks along a row.
        Hold(new GamepadState { Up = true });
        // A copy of the focus as it stands now, to compare handler and position with after the
        // move.
        var first = pad.Focus;
        Assert.NotNull(first);
        Hold(new GamepadState { Right = true });
        Assert.NotNull(pad.Focus);
        Assert.NotSame(first!.Value.Handler, pad.Focus!.Value.Handler);
        Assert.True(pad.Focus.Value.Centre.X > first.Value.Centre.X);

        Hold(new GamepadState { Back = true });
        host.RunFrames(30);
        Assert.False(panel.IsShown());
    }

    /// <summary>
    /// From (100, 100), "far-up-side" is about 85 away and "up" is 100. Its 60 sideways counts as
    /// 120, though, which alone is more than the 100 straight up, so "up" wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "up")]
    [InlineData(0f, -1f, "down")]
    [InlineData(1f, 0f, "right")]
    [InlineData(-1f, 0f, "left")]
    public void A_move_goes_to_the_nearest_target_that_way_with_sideways_distance_counting_double(float dx, float dy, string expected)
    {
        var names = new Dictionary<string, Component>();
        GamepadInput.Target At(string name, float x, float y)
        {
            var c = new GameObject(name).AddComponent<Camera3DStub>();
            names[name] = c;
            return new GamepadInput.Target(c, new Vec2(x, y), new Rect(x - 10, y - 10, 20, 20));
        }
        var targets = new[]
        {
            At("up", 100, 200), At("down", 100, 40), At("right", 200, 100), At("left", 20, 120),
            At("far-up-side", 40, 160), // nearer straight-line than "up", but well off to the side
        };
        var next = GamepadInput.Next(new Vec2(100, 100), new Vec2(dx, dy), targets, current: null);
        Assert.Same(names[expected], next?.Handler);
        // The only target offered is the current one, so there is nowhere to go: moving up must
        // not return it again, and the other directions have nothing ahead.
        Assert.Null(GamepadInput.Next(new Vec2(100, 100), new Vec2(dx, dy), [targets[0]], current: targets[0].Handler));
    }

    /// <summary>
    /// Has no behaviour: a target needs some component as its handler, and the test only compares
    /// which one comes back.
    /// </summary>
    sealed class Camera3DStub : Component;
}
