/*
 * Pins down when a delayed action runs, how it reacts to time scale and what cancels it. Each test
 * builds its own HeadlessHost, attaches a Probe, starts delays through DelayAction and then
 * advances frames by hand, so the timing follows from the steps the test takes. The sign of the
 * delay picks the path: a negative one runs inside the call, while zero or more waits for a later
 * frame.
 */
using Engine;

namespace Tacksmith.Tests.Base;

public class DelayTests
{
    [Fact]
    public void Zero_delay_runs_on_the_next_frame_never_within_the_call()
    {
        // Disposed at the end of the test, so the world lasts for this test alone.
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        host.Step();
        int calls = 0, frameOfCall = -1;

        p.DelayAction(0f, () => { calls++; frameOfCall = Time.frameCount; });
        Assert.Equal(0, calls);
        int started = Time.frameCount;

        host.RunFrames(3);
        Assert.Equal(1, calls);
        Assert.Equal(started + 1, frameOfCall);
    }

    [Fact]
    public void Negative_delay_runs_inside_the_call()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        int calls = 0;
        var handle = p.DelayAction(-0.01f, () => calls++);
        Assert.Equal(1, calls);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// For 0.25 the steps add up to 0.1 in the call, 0.2 after one frame and 0.3 after two; the
    /// action is expected on frame 3, the one after the sum passed the delay.
    /// </summary>
    [Theory]
    // dt 0.1: steps taken off are 0.1 (within the call's frame), then 0.1 per frame; the action runs on the
    // first frame at which the sum exceeds the delay.
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 3)]
    public void Positive_delay_runs_once_the_subtracted_steps_exceed_it(float delay, int framesAfterCall)
    {
        using var host = new HeadlessHost { DefaultDt = 0.1f };
        var p = new GameObject("p").AddComponent<Probe>();
        host.Step();
        int start = Time.frameCount, frameOfCall = -1;
        p.DelayAction(delay, () => frameOfCall = Time.frameCount);
        // Six frames outlast the longest case of 3; an action that did not run would leave
        // frameOfCall at -1 and fail.
        host.RunFrames(6);
        Assert.Equal(start + framesAfterCall, frameOfCall);
    }

    [Fact]
    public void Scaled_delay_waits_at_time_scale_zero_and_an_independent_one_does_not()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        host.Step();
        bool scaled = false, unscaled = false;
        // Set before both delays start, so the scaled one makes no progress until the scale
        // returns to 1.
        Time.timeScale = 0f;
        p.DelayAction(0.5f, () => scaled = true);
        p.DelayAction(0.5f, () => unscaled = true, timeIndependent: true);

        host.RunSeconds(1f);
        Assert.True(unscaled);
        Assert.False(scaled);

        Time.timeScale = 1f;
        host.RunSeconds(1f);
        Assert.True(scaled);
    }

    [Fact]
    public void Deactivating_or_stopping_cancels_the_action()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", parent.transform).AddComponent<Probe>();
        host.Step();
        int calls = 0;
        var handle = p.DelayAction(0.1f, () => calls++);
        // This handle is dropped on purpose: deactivating the parent has to cancel the child's
        // delay.
        child.DelayAction(0.1f, () => calls++);

        p.StopRoutine(handle);
        parent.SetActive(false);
        // Reactivated before time passes, so a count of zero shows a cancelled action and not one
        // merely held back by an inactive object.
        parent.SetActive(true);
        host.RunSeconds(1f);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Delays_one_after_another_each_run_once_and_an_old_handle_stops_none_of_them()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Probe>();
        host.Step();
        var log = new List<string>();
        var first = p.DelayAction(0f, () => log.Add("first"));
        host.Step();

        // A negative delay runs at once, and its action delays another one on the same component.
        p.DelayAction(-1f, () => { log.Add("at once"); p.DelayAction(0f, () => log.Add("inner")); });
        var second = p.DelayAction(0f, () => log.Add("second"));
        // The first delay has already finished, so stopping its handle must leave the two pending
        // ones, inner and second, untouched. Inner was queued during the at-once action, before
        // second, and so logs ahead of it.
        p.StopRoutine(first);
        host.RunFrames(3);

        Assert.Equal(new[] { "first", "at once", "inner", "second" }, log);
        Assert.False(second.IsRunning);
    }
}
