/*
 * Pins down the behaviour of the event bus: the order of handlers, nested raises, subscribing and
 * unsubscribing during a raise, duplicates, exceptions, log texts and allocation. The events are
 * static fields of Events and so shared between tests, which is why the constructor resets them
 * before each test. Most tests subscribe handlers that append to the calls list, raise an event
 * and compare that list with the expected order. Others build Event objects of their own to cover
 * the arities, or read the fields of Events by reflection. Captured log entries show whether the
 * bus reported anything.
 */
using System.Reflection;
using Corvid;
using Corvid.Core;
using Engine;

namespace Tacksmith.Tests.Core;

public sealed class EventBusTests : IDisposable
{
    readonly LogCapture log = new();
    readonly List<string> calls = new();

    /// <summary>
    /// xUnit creates a new instance for every test, so each one starts with fresh events and no
    /// handlers left by the test before.
    /// </summary>
    public EventBusTests() => Events.Reset();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Handlers as instance methods, because two delegates are equal when both their target and
    /// their method match. The duplicate and unsubscribe tests depend on that, which separately
    /// written lambdas would not give.
    /// </summary>
    sealed class Receiver(string id, List<string> calls)
    {
        public void Handle() => calls.Add(id);
        public void HandlePower(float power) => calls.Add($"{id}:{power}");
    }

    [Fact]
    public void Handlers_run_newest_first_and_nested_raises_finish_before_the_outer_one_continues()
    {
        var a = new Receiver("A", calls);
        var b = new Receiver("B", calls);
        var c = new Receiver("C", calls);
        // Subscribed in the order A, B, C and therefore called C, B, A. The middle handler raises
        // GameSucceed, whose handler must finish before A gets its turn.
        Events.GameStarted += a.Handle;
        Events.GameStarted += () => { calls.Add("B-before-nested"); Events.GameSucceed.Call(); };
        Events.GameStarted += c.Handle;
        Events.GameSucceed += b.Handle;

        Events.GameStarted.Call();

        Assert.Equal(new[] { "C", "B-before-nested", "B", "A" }, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_chain_raised_from_a_handler_runs_step_by_step(bool levelIncreasePending)
    {
        // A reset handler raises its steps one after another; each step, with everything it raises in turn,
        // must be over before the next begins.
        Events.RequestForceReset += () =>
        {
            // Nothing subscribes to this event here, nor to AfterGenerationPostReset, so neither
            // leaves an entry; raising them must simply not disturb the chain.
            Events.BeforeDataReinitializationReset.Call();
            if (levelIncreasePending) Events.RequestLevelIncrease.Call();
            calls.Add("flags cleared");
            Events.BeforeGenerationReset.Call();
            Events.Generation.Call();
            Events.AfterGenerationPreReset.Call();
            Events.AfterGenerationReset.Call();
            Events.AfterGenerationPostReset.Call();
        };
        Events.RequestLevelIncrease += () => calls.Add("level+1");
        Events.BeforeGenerationReset += () => calls.Add("before generation");
        // Raises another event halfway through. "power 0" must land between "spawn" and "spawned",
        // which proves that the nested raise is run at once and not queued.
        Events.Generation += () => { calls.Add("spawn"); Events.HammerPower.Call(0f); calls.Add("spawned"); };
        Events.HammerPower += p => calls.Add("power " + p);
        Events.AfterGenerationPreReset += () => calls.Add("screens");
        Events.AfterGenerationReset += () => calls.Add("managers");

        Events.RequestForceReset.Call();

        var expected = new List<string> { "flags cleared", "before generation", "spawn", "power 0", "spawned", "screens", "managers" };
        // The level increase is raised before the flags are cleared, so its entry comes first when
        // it is pending.
        if (levelIncreasePending) expected.Insert(0, "level+1");
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Raise_without_subscribers_does_nothing()
    {
        Events.PointerStay.Call();
        Events.RequestCoinsPickUpAnimationFromTo.Call(Vec3.One, Vec3.Zero);
        // An event nobody listens to is normal, so the raise must not log a warning either.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Duplicate_subscription_is_reported_once_held_twice_and_one_unsubscription_leaves_one()
    {
        var a = new Receiver("A", calls);
        // Written out in the form that += expands to: the operator's result is assigned back to
        // the field.
        Events.GameStarted = Events.GameStarted + a.Handle;
        Events.GameStarted = Events.GameStarted + a.Handle;

        // The duplicate is reported but still added, so the handler runs twice per raise. Only the
        // second subscription logs; the raises and the removal below add no further error.
        Assert.Equal(new[] { "Event duplicate subscription detected: GameStarted" }, log.Errors);
        Events.GameStarted.Call();
        Assert.Equal(new[] { "A", "A" }, calls);

        calls.Clear();
        // Removes one of the two equal entries, not both, so a single call remains.
        Events.GameStarted = Events.GameStarted - a.Handle;
        Events.GameStarted.Call();
        Assert.Equal(new[] { "A" }, calls);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Both handlers share a method but have different targets, so they are not equal and no
    /// duplicate is reported.
    /// </summary>
    [Fact]
    public void Same_function_on_another_receiver_is_no_duplicate()
    {
        Events.HammerPower += new Receiver("A", calls).HandlePower;
        Events.HammerPower += new Receiver("B", calls).HandlePower;
        Events.HammerPower.Call(0.25f);
        Assert.Empty(log.Errors);
        Assert.Equal(new[] { "B:0.25", "A:0.25" }, calls);
    }

    [Fact]
    public void Unsubscribing_a_fresh_handler_for_the_same_function_removes_the_first_equal_one_unknown_handler_is_ignored()
    {
        var a = new Receiver("A", calls);
        var b = new Receiver("B", calls);
        var eventObject = Events.GameStarted;
        Events.GameStarted += a.Handle;
        Events.GameStarted += b.Handle;

        // A new delegate object, equal to the subscribed one by target and method. Code that
        // unsubscribes with a method group depends on this comparison, since it creates a new
        // delegate each time.
        Action fresh = a.Handle;
        Events.GameStarted -= fresh;
        // This receiver was never subscribed, so the removal changes nothing and logs nothing.
        Events.GameStarted -= new Receiver("never", calls).Handle;

        // Adding and removing change the event in place and return the same object, so a reference
        // taken earlier stays valid until the next reset.
        Assert.Same(eventObject, Events.GameStarted);
        Events.GameStarted.Call();
        Assert.Equal(new[] { "B" }, calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Handler_unsubscribing_itself_during_a_raise_lets_older_ones_run_and_is_gone_next_time()
    {
        var a = new Receiver("A", calls);
        var b = new Receiver("B", calls);
        // Declared before it is assigned, so that the lambda can refer to itself when it
        // unsubscribes.
        Action? self = null;
        self = () => { calls.Add("self"); Events.RequestReset -= self!; };
        Events.RequestReset += a.Handle;
        Events.RequestReset += b.Handle;
        Events.RequestReset += self;

        Events.RequestReset.Call();
        // Removing the running handler must not make the raise skip its neighbour: B and A both
        // still run.
        Assert.Equal(new[] { "self", "B", "A" }, calls);

        calls.Clear();
        Events.RequestReset.Call();
        Assert.Equal(new[] { "B", "A" }, calls);
    }

    [Fact]
    public void Handler_subscribed_during_a_raise_first_runs_on_the_next_raise()
    {
        var late = new Receiver("late", calls);
        bool added = false;
        Events.Generation += () =>
        {
            calls.Add("adder");
            // The flag limits this to one subscription; without it every raise would add another.
            // The new handler is the newest, so it goes first from the next raise on.
            if (!added) { added = true; Events.Generation += late.Handle; }
        };

        Events.Generation.Call();
        Assert.Equal(new[] { "adder" }, calls);

        calls.Clear();
        Events.Generation.Call();
        Assert.Equal(new[] { "late", "adder" }, calls);
    }

    /// <summary>Subscribes four handlers (older, x, y, then the purge) to an event of the given arity; returns its raise.</summary>
    Action FourHandlers(int arity, Action purgeBody, out Action<string> unsubscribe)
    {
        void Add(string id) => calls.Add(id);
        // Keeps each delegate under its id, so that unsubscribe can later pass the same one that
        // was added.
        var handlers = new Dictionary<string, Delegate>();
        switch (arity)
        {
            case 0:
            {
                // The result of the operator is discarded below because the event itself is
                // changed. The four cases repeat the same steps, since each arity is a separate
                // type with its own delegate type.
                var e = new Event("E0");
                foreach (var id in new[] { "older", "x", "y" }) { Action h = () => Add(id); handlers[id] = h; _ = e + h; }
                // Added last and so called first, while the three older handlers are still waiting
                // for their turn.
                _ = e + (() => { Add("purge"); purgeBody(); });
                unsubscribe = id => _ = e - (Action)handlers[id];
                return () => e.Call();
            }
            case 1:
            {
                var e = new Event<int>("E1");
                foreach (var id in new[] { "older", "x", "y" }) { Action<int> h = _ => Add(id); handlers[id] = h; _ = e + h; }
                _ = e + (_ => { Add("purge"); purgeBody(); });
                unsubscribe = id => _ = e - (Action<int>)handlers[id];
                return () => e.Call(1);
            }
            case 2:
            {
                var e = new Event<int, int>("E2");
                foreach (var id in new[] { "older", "x", "y" }) { Action<int, int> h = (_, _) => Add(id); handlers[id] = h; _ = e + h; }
                _ = e + ((_, _) => { Add("purge"); purgeBody(); });
                unsubscribe = id => _ = e - (Action<int, int>)handlers[id];
                return () => e.Call(1, 2);
            }
            default:
            {
                var e = new Event<int, int, int>("E3");
                foreach (var id in new[] { "older", "x", "y" }) { Action<int, int, int> h = (_, _, _) => Add(id); handlers[id] = h; _ = e + h; }
                _ = e + ((_, _, _) => { Add("purge"); purgeBody(); });
                unsubscribe = id => _ = e - (Action<int, int, int>)handlers[id];
                return () => e.Call(1, 2, 3);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_handler_removing_two_older_handlers_runs_once_and_the_oldest_still_runs(int arity)
    {
        // The purge lambda captures this variable before the out argument fills it. That works
        // because the lambda only runs once raise is called, after the assignment.
        Action<string> unsubscribe = null!;
        var raise = FourHandlers(arity, () => { unsubscribe("x"); unsubscribe("y"); }, out unsubscribe);

        raise();
        // The handlers sit as older, x, y, purge at 0 to 3. The purge runs at 3 and removes 1 and
        // 2, which moves it down to 1. The raise must then go on to 0, neither calling the purge
        // again nor missing the oldest.
        Assert.Equal(new[] { "purge", "older" }, calls);

        calls.Clear();
        raise();
        Assert.Equal(new[] { "purge", "older" }, calls);
    }

    [Fact]
    public void Removals_inside_a_nested_raise_of_the_same_event_keep_the_outer_raise_on_its_place()
    {
        int depth = 0;
        Action<string> unsubscribe = null!;
        Action raise = null!;
        // The purge raises the event again from inside; the inner raise removes x and y under the outer one.
        raise = FourHandlers(0, () =>
        {
            // The outer purge sees depth 0 and raises again; the inner one sees depth 1 and
            // removes x and y.
            if (depth++ > 0) { unsubscribe("x"); unsubscribe("y"); return; }
            raise();
        }, out unsubscribe);

        raise();

        // Both raises lose x and y: the inner one runs purge and older to the end, then the outer
        // one resumes and runs older once more.
        Assert.Equal(new[] { "purge", "purge", "older", "older" }, calls);
    }

    [Fact]
    public void Throwing_handler_ends_the_raise_older_handlers_are_skipped_list_is_kept()
    {
        var a = new Receiver("A", calls);
        var c = new Receiver("C", calls);
        Events.RequestGame += a.Handle;
        Events.RequestGame += () => throw new InvalidOperationException("boom");
        Events.RequestGame += c.Handle;

        // The exception reaches the caller of the raise. C is newer and has already run, while A
        // is older and is skipped.
        var e = Assert.Throws<InvalidOperationException>(() => Events.RequestGame.Call());
        Assert.Equal("boom", e.Message);
        Assert.Equal(new[] { "C" }, calls);
        // All three handlers are still subscribed, including the one that threw, so the next raise
        // would call them again.
        Assert.Equal(3, Events.RequestGame.subscribers.Count);
    }

    [Fact]
    public void Hammer_hit_passes_exactly_the_power_and_the_record()
    {
        // The record's power of 0.6 differs on purpose from the 0.5 passed beside it, so mixing up
        // the two would show.
        var info = new HammerHitInfo { power = 0.6f, color = Color.green, infoTexts = { "Nice!" } };
        var seen = new List<(float, HammerHitInfo)>();
        Events.HammerHit += (p, i) => seen.Add((p, i));
        Events.HammerHit += (p, i) => seen.Add((p, i));

        Events.HammerHit.Call(0.5f, info);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, s => { Assert.Equal(0.5f, s.Item1); Assert.Same(info, s.Item2); });
        Assert.Equal($"HammerHit with parameter1 0.5, parameter2 {info} invoked.", Events.HammerHit.LogText(0.5f, info));
    }

    /// <summary>
    /// The expected texts are exact, including the two spaces before parameter3. A null parameter
    /// prints as nothing, which leaves two spaces before "invoked".
    /// </summary>
    public static TheoryData<string, string> LogTexts() => new()
    {
        { new Event("GameStarted").LogText(), "GameStarted invoked." },
        { new Event<float>("HammerPower").LogText(0.75f), "HammerPower with parameter 0.75 invoked." },
        { new Event<int, string>("Two").LogText(3, "x"), "Two with parameter1 3, parameter2 x invoked." },
        { new Event<int, int, int>("Three").LogText(1, 2, 3), "Three with parameter1 1, parameter2 2,  parameter3 3 invoked." },
        { IEvent.ComposeLogText("Missing", 1, null), "Missing with parameter  invoked." },
    };

    [Theory]
    [MemberData(nameof(LogTexts))]
    public void Log_text_of_a_raise(string composed, string expected) => Assert.Equal(expected, composed);

    [Fact]
    public void Registry_holds_the_catalogue_in_declaration_order_each_named_after_its_field()
    {
        var fields = typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Adding or removing an event means changing this number, and also the map of typed events
        // below if the event takes parameters.
        Assert.Equal(48, fields.Length);
        string[] expectedStart = { "ApplicationPaused", "ApplicationResumed", "SceneLoaded", "PointerDown" };
        Assert.Equal(expectedStart, fields.Take(4).Select(f => f.Name));
        Assert.Equal("DebugPanelRequestResume", fields[^1].Name);
        foreach (var f in fields)
        {
            var ev = Assert.IsAssignableFrom<IEvent>(f.GetValue(null));
            // The name is passed to each event separately from its field, so a copied or misspelt
            // name would otherwise go unnoticed until it showed up in a log.
            Assert.Equal(f.Name, ev.name);
        }

        // Leaves out the events without parameters, so the comparison covers every event that has
        // some, along with its exact parameter types.
        var typed = fields.Where(f => f.FieldType != typeof(Event)).ToDictionary(f => f.Name, f => f.FieldType);
        Assert.Equal(new Dictionary<string, Type>
        {
            ["RequestCoinsUpdateToActual"] = typeof(Event<float>),
            ["RequestCoinsPickUpAnimationFrom"] = typeof(Event<Vec3>),
            ["RequestCoinsPickUpAnimationFromTo"] = typeof(Event<Vec3, Vec3>),
            ["HammerHit"] = typeof(Event<float, HammerHitInfo>),
            ["HammerPower"] = typeof(Event<float>),
        }, typed);
    }

    [Fact]
    public void Reset_gives_fresh_events_without_subscribers()
    {
        var old = Events.AfterGenerationReset;
        Events.AfterGenerationReset += new Receiver("A", calls).Handle;
        Events.Reset();
        // A reset replaces the event objects, so a reference kept from before it no longer reaches
        // the current event.
        Assert.NotSame(old, Events.AfterGenerationReset);
        Events.AfterGenerationReset.Call();
        Assert.Empty(calls);
    }

    [Fact]
    public void Making_room_reaches_every_event_so_that_later_subscribers_join_without_growing_a_list()
    {
        var early = Enumerable.Range(0, 5).Select(i => new Receiver($"E{i}", calls)).ToList();
        foreach (var r in early) Events.GameStarted += r.Handle;
        Events.MakeRoom(8);

        // Read by reflection because the element type of the subscriber list differs with the
        // event's parameters.
        foreach (var f in typeof(Events).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var list = f.FieldType.GetField("subscribers")!.GetValue(f.GetValue(null))!;
            int Read(string property) => (int)list.GetType().GetProperty(property)!.GetValue(list)!;
            Assert.True(Read("Capacity") >= Read("Count") + 8, $"{f.Name}: room for {Read("Capacity") - Read("Count")} more");
        }

        // The delegates are created before the measurement, because creating them allocates and
        // would be counted against the subscriptions.
        var late = Enumerable.Range(0, 8).Select(i => (Action)new Receiver($"L{i}", calls).Handle).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var handler in late) Events.GameStarted += handler;
        // Eight handlers fit into the room made for eight, so no list has to grow. The duplicate
        // check is inside the measurement too and must not allocate either.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Events.GameStarted.Call();
        // Five early and eight late handlers make 13 calls.
        Assert.Equal(13, calls.Count);
    }

    /// <summary>
    /// Adds up the powers instead of recording strings, so that the handler itself allocates
    /// nothing during the measurement.
    /// </summary>
    sealed class PowerSink
    {
        public float total;
        public void OnHammerPower(float power) => total += power;
    }

    [Fact]
    public void Raising_hammer_power_with_ten_subscribers_allocates_nothing()
    {
        using var host = new HeadlessHost();
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        // Makes sure the log manager is loaded, so the measurement is taken with it present and
        // not on a bare bus.
        Assert.NotNull(Corvid.Utils.CorvidLogManager.GetInstance());
        var sinks = new PowerSink[10];
        for (int i = 0; i < sinks.Length; i++) { sinks[i] = new PowerSink(); Events.HammerPower += sinks[i].OnHammerPower; }

        for (int i = 0; i < 100; i++) Events.HammerPower.Call(0.01f); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Events.HammerPower.Call(0.01f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 100 warm-up raises and 1000 measured ones of 0.01 each add up to 11, which proves that
        // every sink was called. The tolerance covers float rounding over so many additions.
        Assert.All(sinks, s => Assert.Equal(11f, s.total, 2));
    }
}
