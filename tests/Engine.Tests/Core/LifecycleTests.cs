/*
 * Pins down when the engine calls component hooks, steps routines, destroys objects, loads scenes,
 * advances its clocks and passes on focus changes. A test creates a HeadlessHost first, builds
 * objects in its world, then drives frames by hand with Step or RunFrames and compares a log or
 * counter with the exact expected sequence. Small private components and enumerators provide the
 * behaviour under test. Work done inside a call, such as activation or a routine's first step, is
 * asserted before the next frame is stepped, so moving a Step call changes what a test proves.
 */
using System.Collections;
using Engine.Tweening;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The object is switched off before the component is added, so with active false no hook has
    /// run when the probe is returned, and its later Awake would be logged.
    /// </summary>
    static (GameObject go, HookProbe probe) Make(List<string> log, string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<HookProbe>();
        p.log = log; // set after AddComponent: on an active object Awake already ran without a log
        p.tagName = name;
        return (go, p);
    }

    [Fact]
    public void Activation_runs_awake_once_and_start_before_first_update_parent_before_child()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("parent");
        // Switching the parent off first holds back the hooks of both probes until their log and
        // names are set, so even Awake is recorded.
        parent.SetActive(false);
        var child = GameObject.Create("child", parent.transform);
        var pp = parent.AddComponent<HookProbe>(); pp.log = log; pp.tagName = "parent";
        var cp = child.AddComponent<HookProbe>(); cp.log = log; cp.tagName = "child";
        Assert.Empty(log);

        parent.SetActive(true);
        // Activation completes inside SetActive, with no frame stepped: the parent gets both of
        // its hooks before the child gets its first.
        Assert.Equal(new[] { "parent:Awake", "parent:OnEnable", "child:Awake", "child:OnEnable" }, log);

        log.Clear();
        host.Step();
        host.Step();
        // Two frames are logged here. The first runs both Starts before either Update, and the
        // second adds only the two Updates.
        Assert.Equal(new[] { "parent:Start", "child:Start", "parent:Update", "child:Update", "parent:Update", "child:Update" }, log);

        log.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        // Re-activation: no second Awake or Start.
        Assert.Equal(new[] { "parent:OnDisable", "child:OnDisable", "parent:OnEnable", "child:OnEnable", "parent:Update", "child:Update" }, log);
    }

    /// <summary>
    /// Has a Start but no Update, so the test also covers a component that takes no part in the
    /// per-frame updates.
    /// </summary>
    class StartOnly : Component
    {
        public int starts;
        protected internal override void Start() => starts++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_awake_but_kept_off_for_frames_starts_once_when_it_comes_back(bool byObject)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var (go, probe) = Make(log, "p");
        var only = go.AddComponent<StartOnly>();
        // Awake and OnEnable have already run inside AddComponent, but no frame has been stepped,
        // so Start is still owed when the component goes off.
        if (byObject) go.SetActive(false);
        else { probe.enabled = false; only.enabled = false; }
        host.RunFrames(3);
        Assert.Equal(0, only.starts);
        Assert.DoesNotContain("p:Start", log);

        // Drops the OnDisable entry, so the list compared below begins with the return.
        log.Clear();
        if (byObject) go.SetActive(true);
        else { probe.enabled = true; only.enabled = true; }
        host.RunFrames(2);
        // OnEnable comes from the switch itself, Start and the first Update from the first frame,
        // and the last Update from the second.
        Assert.Equal(new[] { "p:OnEnable", "p:Start", "p:Update", "p:Update" }, log);
        Assert.Equal(1, only.starts);

        // Off and on again after starting: no second Start.
        go.SetActive(false);
        go.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(1, only.starts);
        Assert.Single(log, "p:Start");
    }

    /// <summary>
    /// Three levels of enumerator, each logging around its yields. Yielding an enumerator descends
    /// into it at once, while yielding null ends the work for that frame.
    /// </summary>
    class Nester : Component
    {
        public readonly List<string> log = new();

        public IEnumerator Outer()
        {
            log.Add("outer 1");
            // The inner body starts in the same step, so "outer 1" and "a 1" are logged together,
            // before any frame has passed.
            yield return Inner("a");
            log.Add("outer 2");
            yield return null;
            yield return Inner("b");
            log.Add("outer end");
        }

        IEnumerator Inner(string name)
        {
            log.Add(name + " 1");
            yield return null;
            yield return Innermost(name);
            log.Add(name + " 2");
        }

        IEnumerator Innermost(string name)
        {
            log.Add(name + " deep");
            yield return null;
        }
    }

    [Fact]
    public void Yielded_enumerators_run_nested_and_the_outer_one_goes_on_in_the_frame_the_inner_ends()
    {
        using var host = new HeadlessHost();
        var n = new GameObject("n").AddComponent<Nester>();
        var handle = n.StartRoutine(n.Outer());
        // The first step runs inside the start call, down into the first inner enumerator.
        Assert.Equal(new[] { "outer 1", "a 1" }, n.log);
        var perFrame = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            n.log.Clear();
            host.Step();
            perFrame.Add(string.Join(",", n.log));
        }
        // In the second frame Innermost ends, Inner logs "a 2" and ends, and Outer logs "outer 2",
        // all in one step. Outer's own yield of null then puts "b 1" off to the third frame. The
        // three empty frames show that nothing runs after the end.
        Assert.Equal(new[] { "a deep", "a 2,outer 2", "b 1", "b deep", "b 2,outer end", "", "", "" }, perFrame);
        Assert.False(handle.IsRunning);

        // Stopped while nested three deep, it does nothing more; a new start begins from the top.
        n.log.Clear();
        var again = n.StartRoutine(n.Outer());
        host.Step();
        // The handle belongs to the outermost routine, yet stopping it also ends the two
        // enumerators nested inside, so "a 2" is never logged.
        n.StopRoutine(again);
        host.RunFrames(3);
        Assert.Equal(new[] { "outer 1", "a 1", "a deep" }, n.log);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void Inactive_child_is_not_woken_by_its_parent()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", parent.transform);
        child.SetActive(false);
        var cp = child.AddComponent<HookProbe>(); cp.log = log; cp.tagName = "child";
        // The child's own flag is off, so toggling the parent leaves it inactive in the hierarchy.
        // Its probe has not even been awoken, so there is no OnDisable to log either.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Empty(log);
        child.SetActive(true);
        Assert.Equal(new[] { "child:Awake", "child:OnEnable" }, log);
    }

    [Fact]
    public void Deferred_destroy_keeps_the_object_usable_until_the_frame_ends_then_disables_before_destroying()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var (go, probe) = Make(log, "a");
        // The killer is created after its target, and its Update calls Destroy in the middle of
        // the frame. What it sees straight afterwards is kept in a field, because by the time Step
        // returns the target is gone.
        var killer = new GameObject("killer").AddComponent<DestroyOnUpdate>();
        killer.target = go;
        killer.probe = probe;
        host.Step();
        Assert.True(killer.sawAliveAfterDestroy);
        Assert.False(go.IsAlive);
        Assert.False(probe.IsAlive());
        int disable = log.IndexOf("a:OnDisable"), destroy = log.IndexOf("a:OnDestroy");
        // IndexOf gives -1 for a missing entry, so the two comparisons prove that both hooks ran
        // as well as their order. The log also holds Start and Update entries, which is why it is
        // not compared whole.
        Assert.True(disable >= 0 && destroy > disable, string.Join(",", log));
        Assert.DoesNotContain(host.World.Roots, r => r == go);
    }

    class DestroyOnUpdate : Component
    {
        public GameObject? target;
        public HookProbe? probe;
        public bool sawAliveAfterDestroy;
        protected internal override void Update()
        {
            if (target == null || !target.IsAlive) return;
            Destroy(target);
            // Alive, still holding its component and still active: all three must be true after
            // Destroy for deferred destruction to hold.
            sawAliveAfterDestroy = target.IsAlive && target.GetComponent<HookProbe>() == probe && target.activeInHierarchy;
            // Cleared so that a later frame neither destroys again nor overwrites the recorded
            // result.
            target = null;
        }
    }

    [Fact]
    public void Destroy_immediate_removes_at_once_and_never_awoken_components_get_no_on_destroy()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var (go, _) = Make(log, "a", active: false);
        DestroyImmediateCall(go);
        Assert.False(go.IsAlive);
        // The probe never awoke, so it is owed neither OnDisable nor OnDestroy. The second object
        // did awake, and gets both within the call.
        Assert.Empty(log);

        var (go2, _) = Make(log, "b");
        log.Clear();
        DestroyImmediateCall(go2);
        Assert.Equal(new[] { "b:OnDisable", "b:OnDestroy" }, log);
    }

    static void DestroyImmediateCall(GameObject go) => EngineObject.DestroyImmediate(go);

    [Fact]
    public void Routine_runs_first_step_inside_start_and_stops_for_good_when_deactivated()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var c = go.AddComponent<Counter>();
        var handle = c.StartRoutine(c.Count());
        // StartRoutine has already run the body up to its first yield, so the count is 1 with no
        // frame stepped. Each frame then adds one.
        Assert.Equal(1, c.steps);
        host.Step();
        Assert.Equal(2, c.steps);
        host.Step();
        Assert.Equal(3, c.steps);

        // Deactivation ends the routine instead of pausing it: after six more frames, three of
        // them active again, the count is still 3.
        go.SetActive(false);
        Assert.False(handle.IsRunning);
        host.RunFrames(3);
        go.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(3, c.steps);
    }

    [Fact]
    public void Routine_started_during_update_waits_for_the_next_frame_and_can_be_stopped_by_handle()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var c = go.AddComponent<Counter>();
        var starter = go.AddComponent<StartsRoutineInUpdate>();
        starter.counter = c;
        host.Step();
        // The routine's first step ran inside the Update that started it. A count of 2 here would
        // mean that the same frame had stepped it again.
        Assert.Equal(1, c.steps);
        host.Step();
        Assert.Equal(2, c.steps);
        c.StopRoutine(starter.handle);
        host.RunFrames(2);
        Assert.Equal(2, c.steps);
    }

    class StartsRoutineInUpdate : Component
    {
        public Counter? counter;
        public Routine? handle;
        protected internal override void Update()
        {
            // The handle is kept after the routine is stopped, so this starts one routine in all
            // and the count can stay at 2 afterwards.
            if (handle == null) handle = counter!.StartRoutine(counter.Count());
        }
    }

    [Theory]
    [InlineData(true)]  // the earlier routine ran to its end
    [InlineData(false)] // it was stopped through its handle
    public void A_handle_of_an_ended_routine_neither_reports_nor_stops_a_later_one(bool ranOut)
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        var old = a.StartRoutine(ranOut ? OneFrame() : a.Count());
        if (!ranOut) a.StopRoutine(old);
        host.Step(); // the ended routine leaves the frame's list, free to run a later one

        var later = b.StartRoutine(b.Count());
        // Both calls go through the first component after its routine has ended. If the old handle
        // still reached whatever runs now, or the first component still counted it as its own, the
        // second component's routine would stop short of 3 steps: one at the start and one in each
        // of two frames.
        a.StopRoutine(old);
        a.StopAllRoutines();
        host.RunFrames(2);

        Assert.False(old.IsRunning);
        Assert.True(later.IsRunning);
        Assert.Equal(3, b.steps);
    }

    static IEnumerator OneFrame()
    {
        yield return null;
    }

    /// <summary>A routine body that can be run again, as hot game code keeps one.</summary>
    sealed class Ticks : IEnumerator
    {
        /// <summary>
        /// The value of left is the number of MoveNext calls until the body ends, counting the one
        /// that returns false. With 2, the first call returns true and the second false. It must be
        /// set again before each start, since running uses it up.
        /// </summary>
        public int left, stepped;
        public object? Current => null;
        public bool MoveNext()
        {
            stepped++;
            return --left > 0;
        }
        public void Reset() { }
    }

    [Fact]
    public void Starting_stopping_and_nesting_routines_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("r").AddComponent<Counter>();
        var body = new Ticks();
        var nested = new Nesting(body);
        // One round covers both ways a routine ends. The nested body takes 2 steps and runs out;
        // the direct one takes 1 step at the start and 1 in the next frame, then is stopped with 3
        // left. The final Step lets the stopped routine leave the frame's list before the next
        // round.
        void Round()
        {
            body.left = 2;
            c.StartRoutine(nested.Restart());
            host.RunFrames(4);
            body.left = 5;
            var h = c.StartRoutine(body);
            host.Step();
            c.StopRoutine(h);
            host.Step();
        }
        // The first round is left unmeasured, so storage that the engine creates once and then
        // reuses is not counted.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass in which nothing ran: 21 rounds of 4 steps make 84, above the 80
        // asked for.
        Assert.True(body.stepped >= 20 * 4, $"the routines stepped {body.stepped} times");
    }

    /// <summary>Yields its inner enumerator once, so the routine runs it nested.</summary>
    sealed class Nesting(IEnumerator inner) : IEnumerator
    {
        /// <summary>
        /// Splits the two calls of a run: the first hands over the inner enumerator, the second
        /// ends the routine. Restart must clear it, or the next run would end at once without
        /// stepping the inner body.
        /// </summary>
        bool yielded;
        public object? Current => inner;
        public Nesting Restart() { yielded = false; return this; }
        public bool MoveNext()
        {
            if (yielded) return false;
            yielded = true;
            return true;
        }
        public void Reset() { }
    }

    [Fact]
    public void Scene_load_destroys_non_persistent_roots_then_builds_then_notifies()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        GameObject? kept = null, dropped = null;
        SceneManager.RegisterScene("A", () => { dropped = new GameObject("dropped"); kept = new GameObject("kept"); EngineObject.DontDestroyOnLoad(kept); });
        // Reads the dropped object while scene B is being built, which proves that the old roots
        // are destroyed before the builder runs and not merely by the end of the load.
        SceneManager.RegisterScene("B", () => order.Add($"build B, dropped alive={dropped!.IsAlive}"));
        SceneManager.sceneLoaded += (s, m) => order.Add("loaded " + s.name);
        host.Boot(null, "A");
        SceneManager.LoadScene("B");
        // No frame is stepped after LoadScene, so destroying, building and notifying must all
        // finish inside the call.
        Assert.Equal(new[] { "loaded A", "build B, dropped alive=False", "loaded B" }, order);
        Assert.True(kept!.IsAlive);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Layers_by_name()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // An unknown name gives -1, because 0 is a real layer and could not be told apart from
        // "Default".
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
    }

    [Fact]
    public void Time_scales_and_clamps_while_unscaled_time_follows_the_host()
    {
        using var host = new HeadlessHost();
        host.Step(0.1f);
        Assert.Equal(1, Time.frameCount);
        Time.timeScale = 0.5f;
        host.Step(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 1f;
        host.Step(1f);
        // A one-second frame is cut to a third of a second of game time. The scale is back at 1,
        // so the clamp alone accounts for this value.
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        // 0.1 + 0.1 + 1: neither the scale nor the clamp touches the unscaled clock.
        Assert.Equal(1.2f, Time.unscaledTime, 4);
    }

    [Fact]
    public void Game_time_keeps_advancing_by_each_frame_after_ten_days()
    {
        using var host = new HeadlessHost();
        const double tenDays = 10 * 24 * 3600;
        // Stepping there frame by frame would take days; the clocks are set as if it had happened.
        host.World.time.timeAsDouble = tenDays;
        host.World.time.unscaledTimeAsDouble = tenDays;
        host.Step();
        double scaled = Time.timeAsDouble, unscaled = Time.unscaledTimeAsDouble;
        // Baselines are taken after one frame at the new age, so the checks below measure only the
        // 60 frames that follow.
        float view = Time.time;
        var moved = new GameObject("m").transform;
        moved.TweenMoveX(1f, 0.5f);

        host.RunFrames(60, 1f / 60f);

        // A float clock at this age has a step of 1/16 s and would not move at all by 1/60 s frames.
        Assert.Equal(1.0, Time.timeAsDouble - scaled, 4);
        Assert.Equal(1.0, Time.unscaledTimeAsDouble - unscaled, 4);
        // The range is wide because the float view moves in steps of 1/16 s here, so the
        // difference of two readings can be off by about 0.06 s.
        Assert.InRange(Time.time - view, 0.9f, 1.1f);
        // The tween lasts half a second and a full second has been played, so it must have ended
        // on its target even at this clock value.
        Assert.Equal(1f, moved.position.X, 5);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Counter>();
            // Without a log the probes build no strings, so the hooks still run every frame but
            // add nothing to the count.
            go.AddComponent<HookProbe>().log = null!;
            if (i % 5 == 0) GameObject.Create("child", go.transform).AddComponent<HookProbe>();
        }
        // A finger held still keeps the touch input busy in the measured frames too.
        host.Input.SetTouch(3, new Vec2(10, 10));
        // Runs the Starts and lets buffers reach their lasting size before counting. The 300
        // frames after it must then allocate nothing at all.
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}

/// <summary>
/// Checks that focus and pause changes made through the host arrive inside the call, in order, with
/// no frame stepped. Components receive both kinds, while the static event carries focus only.
/// </summary>
public class ApplicationNotificationTests
{
    class FocusProbe : Component
    {
        public readonly List<string> seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add("focus " + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => seen.Add("pause " + paused);
    }

    [Fact]
    public void Focus_and_pause_reach_active_components_and_listeners_but_not_inactive_ones()
    {
        using var host = new HeadlessHost();
        var active = new GameObject("a").AddComponent<FocusProbe>();
        var hidden = new GameObject("h");
        var inactive = hidden.AddComponent<FocusProbe>();
        // This probe was active when added and is switched off afterwards, so it shows that the
        // current state decides who is told, not whether the component ever awoke.
        hidden.SetActive(false);
        var heard = new List<bool>();
        Application.focusChanged += heard.Add;
        host.SetFocus(false);
        host.SetPause(true);
        host.SetPause(false);
        host.SetFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, active.seen);
        Assert.Empty(inactive.seen);
        // Only the two focus changes are heard; the pause and resume between them do not raise
        // this event.
        Assert.Equal(new[] { false, true }, heard);
        Assert.True(Application.isFocused);
    }
}
