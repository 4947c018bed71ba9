/*
 * Checks the life of a CanvasElement under its CanvasManager: creation, subscription, showing,
 * hiding and the mapping of world points onto the canvas. ProbeScreen overrides the hooks to count
 * them or to log them with the frame number, and the tests compare that log with the frames they
 * expect. Scene builds a canvas, a screen and a manager while inactive and then wakes them, which
 * leaves the screen hidden. From there a test steps the host to a known frame, calls Show, Hide or
 * their instant forms, and runs past the expected end so that a late or extra hook would also
 * appear.
 */
using Corvid.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tacksmith.Tests.UI;

/// <summary>A screen that records its hooks with the frame they ran on.</summary>
public sealed class ProbeScreen : CanvasElement
{
    /// <summary>
    /// Entries read like "startShow@1", so a single comparison covers which hooks ran, in what
    /// order and on which frame.
    /// </summary>
    public readonly List<string> log = new();
    /// <summary>
    /// Kept apart from the log, which then holds only show and hide hooks and can be cleared in mid
    /// test without losing these counts.
    /// </summary>
    public int awakes, subscribes, unsubscribes;

    protected override void Awake() { base.Awake(); awakes++; }
    public override void Subscribe() => subscribes++;
    public override void Unsubscribe() => unsubscribes++;
    protected override void OnStartShowing() => log.Add("startShow@" + Time.frameCount);
    protected override void OnFinishShowing() => log.Add("finishShow@" + Time.frameCount);
    protected override void OnStartHiding() => log.Add("startHide@" + Time.frameCount);
    protected override void OnFinishHiding() => log.Add("finishHide@" + Time.frameCount);
}

public class CanvasElementTests
{
    // dt 0.1 s: a 0.25 s show or hide finishes on the third frame after it starts.
    const float Dt = 0.1f;

    /// <summary>
    /// Both times are set while the root is inactive, so they are in place before the manager's
    /// creation hook runs. The caller gets a hidden screen with an empty log.
    /// </summary>
    static (CanvasManager manager, ProbeScreen screen) Scene(float showTime = 0.25f, float hideTime = 0.25f)
    {
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        root.SetActive(false);
        var screenGo = GameObject.CreateUI("Screen", root.transform);
        var screen = screenGo.AddComponent<ProbeScreen>();
        screen.showTime = showTime;
        screen.hideTime = hideTime;
        var manager = root.AddComponent<CanvasManager>();
        root.SetActive(true); // the scene wakes: the manager's creation hook runs
        return (manager, screen);
    }

    [Theory]
    [InlineData(true, true, true)]    // built inactive, activated at once, screens inside a container
    [InlineData(true, false, false)]  // built inactive, a screen authored inactive
    [InlineData(false, true, true)]   // built live: every object wakes as it is made, the manager last
    [InlineData(false, false, true)]
    public void Start_up_hides_every_element_after_one_creation_and_one_subscription(bool builtInactive, bool authoredActive, bool inContainer)
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        if (builtInactive) root.SetActive(false);
        var parent = inContainer ? GameObject.CreateUI("Screens", root.transform).transform : root.transform;
        var screenGo = GameObject.CreateUI("Screen", parent);
        // Authored inactive, the screen would not wake just because its root does. The asserts
        // below still expect one Awake and one Subscribe before the first Show, so start-up has to
        // reach such screens too.
        if (!authoredActive) screenGo.SetActive(false);
        var screen = screenGo.AddComponent<ProbeScreen>();
        var manager = root.AddComponent<CanvasManager>();
        // For the rows built live the root is already active and this call changes nothing;
        // creation has then happened as the components were added.
        root.SetActive(true);

        Assert.False(screen.IsShown());
        Assert.Equal(1, screen.awakes);
        Assert.Equal(1, screen.subscribes);
        Assert.Same(manager, screen.canvasManager);
        Assert.Equal(new CanvasElement[] { screen }, manager.canvasElements);
        Assert.NotNull(manager.Canvas);

        // A full show and hide must not create or subscribe again: a subscription belongs to the
        // life of the element, not to its visibility, and ends only with the destroy below.
        screen.Show();
        host.RunFrames(5);
        screen.Hide();
        host.RunFrames(5);
        Assert.Equal(1, screen.awakes);
        Assert.Equal(1, screen.subscribes);

        EngineObject.DestroyImmediate(root);
        Assert.Equal(1, screen.unsubscribes);
    }

    [Fact]
    public void A_show_finishes_after_its_time_and_a_second_show_changes_nothing()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene();
        host.Step(); // frame 1
        screen.Show();
        Assert.True(screen.IsShown());
        host.Step();
        // The show began on frame 1, so its 0.25 s end on frame 4. Had this call on frame 2
        // restarted the wait, the finish would be logged on frame 5, which the 4 frames below
        // still cover.
        screen.Show(); // already shown: no hook, the pending finish keeps its time
        host.RunFrames(4);
        Assert.Equal(new[] { "startShow@1", "finishShow@4" }, screen.log);
    }

    [Fact]
    public void Show_while_hiding_does_nothing_and_the_hide_finishes_as_planned()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene();
        host.Step();
        // Gets the screen shown without waiting; clearing the log then drops the two show entries,
        // leaving only what the hide causes.
        screen.InstantShow();
        screen.log.Clear();
        screen.Hide();
        host.Step();
        screen.Show();
        host.RunFrames(4);
        Assert.Equal(new[] { "startHide@1", "finishHide@4" }, screen.log);
        Assert.False(screen.IsShown());
    }

    [Fact]
    public void Hide_while_showing_cancels_the_show_finish()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene();
        host.Step();
        screen.Show();
        host.Step();
        screen.Hide();
        // Runs to frame 8. The cancelled show would have finished on frame 4, so its absence from
        // the log is a real result, and the hide takes its full three frames from frame 2.
        host.RunFrames(6);
        Assert.Equal(new[] { "startShow@1", "startHide@2", "finishHide@5" }, screen.log);
        Assert.False(screen.IsShown());
    }

    [Fact]
    public void Hiding_a_hidden_element_does_nothing()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene();
        // Scene leaves the screen hidden, so both the timed and the instant form must return
        // without running a hook.
        screen.Hide();
        screen.InstantHide();
        host.RunFrames(5);
        Assert.Empty(screen.log);
    }

    [Fact]
    public void A_zero_show_time_finishes_on_the_next_frame_and_instant_forms_finish_within_the_call()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene(showTime: 0f, hideTime: 0f);
        host.Step();
        // Even with a time of 0 the finish is not run inside the call: only the start is logged
        // until the next step.
        screen.Show();
        Assert.Equal(new[] { "startShow@1" }, screen.log);
        host.Step();
        Assert.Equal(new[] { "startShow@1", "finishShow@2" }, screen.log);

        screen.log.Clear();
        // Start and finish both carry frame 2, as no step runs between the call and the assert.
        screen.InstantHide();
        Assert.Equal(new[] { "startHide@2", "finishHide@2" }, screen.log);
        Assert.False(screen.IsShown());
        screen.log.Clear();
        screen.InstantShow();
        Assert.Equal(new[] { "startShow@2", "finishShow@2" }, screen.log);
        Assert.True(screen.IsShown());
    }

    [Fact]
    public void Shows_and_hides_keep_their_times_when_the_game_is_paused()
    {
        using var host = new HeadlessHost { DefaultDt = Dt };
        var (_, screen) = Scene();
        host.Step();
        // With a time scale of 0 scaled time stands still, so the finishes on frames 4 and 7 can
        // only come from unscaled time. Otherwise menus could not open or close during a pause.
        Time.timeScale = 0f;
        screen.Show();
        host.RunFrames(3);
        screen.Hide();
        host.RunFrames(3);
        Assert.Equal(new[] { "startShow@1", "finishShow@4", "startHide@4", "finishHide@7" }, screen.log);
        Assert.False(screen.IsShown());
    }

    [Fact]
    public void The_middle_of_the_camera_view_is_the_middle_of_the_canvas()
    {
        using var host = new HeadlessHost();
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<Corvid.Core.StateMachineCamera>(); // holds the game camera for the screens
        cam.transform.position = new Vec3(3, 2, -10);
        cam.transform.rotation = Rotations.Euler(new Vec3(20, 30, 0));
        var (manager, screen) = Scene();
        // A point straight ahead of the camera projects to the middle of the view at whatever
        // distance, here 7. On a 1080 × 1920 canvas that is (540, 960), and the shifted, turned
        // camera shows that its transform is taken into account.
        var ahead = cam.transform.position + cam.transform.forward * 7f;
        var p = manager.GetRectWorldSpacePositionFromWorldSpacePoint(cam, ahead);
        Assert.Equal(540f, p.X, 2);
        Assert.Equal(960f, p.Y, 2);
        Assert.Equal(0f, p.Z);
        // The screen's own form takes no camera and has to find the same one by itself, so equal
        // results show that it uses the camera set up above.
        Assert.Equal(p, screen.GetRectWorldSpacePositionFromWorldSpacePoint(ahead));
    }
}
