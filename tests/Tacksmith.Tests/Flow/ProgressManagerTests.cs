/*
 * Checks how ProgressManager moves between its states, on a host booted without a scene and with
 * the manager added by hand. Flow events trigger the changes in the first test, while the second
 * calls ChangeState directly with a state that logs its callbacks.
 */
using Corvid;
using Corvid.Core;
using Engine;

namespace Tacksmith.Tests.Flow;

public sealed class ProgressManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Logs its callbacks in order, so a test can check their sequence as well as their number.
    /// </summary>
    sealed class CountingState : ProgressManager.ProgressManagerState
    {
        public readonly List<string> calls = new();
        public CountingState(ProgressManager host) : base(host) { }
        public override void OnEnter() => calls.Add("enter");
        public override void OnExit() => calls.Add("exit");
        public override void OnUpdate() => calls.Add("update");
    }

    [Fact]
    public void Reset_goes_through_reset_to_idle_and_play_enters_update_with_progress_staying_zero()
    {
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        var pm = new GameObject("ProgressManager").AddComponent<ProgressManager>();
        Assert.Null(pm.currentState);
        host.RunFrames(2);

        // A nonzero value is planted so that the zero read after the reset proves it was cleared.
        pm.progress = 0.7f;
        Events.AfterGenerationReset.Call();
        Assert.Same(pm.stateIdle, pm.currentState);
        Assert.Equal(0f, pm.GetProgress());

        Events.GameStarted.Call();
        Assert.Same(pm.stateUpdate, pm.currentState);
        host.RunFrames(30);
        Assert.Equal(0f, pm.GetProgress());
        Assert.Same(pm, ProgressManager.GetInstance());
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_again_and_the_current_state_is_stepped_every_frame()
    {
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        var pm = new GameObject("ProgressManager").AddComponent<ProgressManager>();
        var state = new CountingState(pm);
        pm.ChangeState(state);
        // No frame runs between the two changes, so no update appears between them; re-entering
        // the same state still gives exit, then enter.
        pm.ChangeState(state);
        host.RunFrames(3);
        Assert.Equal(new[] { "enter", "exit", "enter", "update", "update", "update" }, state.calls);
    }
}
