using Corvid.Utils;

namespace Corvid;

/// <summary>An event without parameters.</summary>
public sealed class Event : IEvent
{
    /// <summary>Handlers in subscription order, oldest first.</summary>
    public readonly List<Action> subscribers = new();

    public override void MakeRoom(int room) => subscribers.EnsureCapacity(subscribers.Count + room);

    public Event(string name) : base(name) { }

    public static Event operator +(Event e, Action handler)
    {
        e.DoubleSubscriptionCheck(handler);
        e.subscribers.Add(handler);
        return e;
    }

    public static Event operator -(Event e, Action handler)
    {
        int index = e.subscribers.IndexOf(handler);
        if (index >= 0) { e.subscribers.RemoveAt(index); e.MoveCursorsForRemovalAt(index); }
        return e;
    }

    /// <summary>Reports (but allows) a handler that is already subscribed.</summary>
    public void DoubleSubscriptionCheck(Action handler)
    {
        if (subscribers.Contains(handler)) ThrowSubscribeException();
    }

    /// <summary>Invokes every subscriber, newest first. The live list is read at each step, so a handler
    /// added during the raise waits for the next one, and a handler removed during it (itself or any other)
    /// neither runs later in that raise nor makes another run twice. A throwing handler ends the raise.</summary>
    public void Call()
    {
        var log = EventLog;
        if (log is not null) log.Log(CorvidLogType.Events, LogText());
        int slot = BeginRaise(subscribers.Count);
        try
        {
            for (int i; (i = Cursor(slot)) >= 0; Step(slot))
                if (i < subscribers.Count) subscribers[i]();
        }
        finally { EndRaise(); }
    }

    /// <summary>The log text of a raise with these values.</summary>
    public string LogText() => ComposeLogText(name, 0);
}

/// <summary>An event with one parameter.</summary>
public sealed class Event<T> : IEvent
{
    /// <summary>Handlers in subscription order, oldest first.</summary>
    public readonly List<Action<T>> subscribers = new();

    public override void MakeRoom(int room) => subscribers.EnsureCapacity(subscribers.Count + room);

    public Event(string name) : base(name) { }

    public static Event<T> operator +(Event<T> e, Action<T> handler)
    {
        e.DoubleSubscriptionCheck(handler);
        e.subscribers.Add(handler);
        return e;
    }

    public static Event<T> operator -(Event<T> e, Action<T> handler)
    {
        int index = e.subscribers.IndexOf(handler);
        if (index >= 0) { e.subscribers.RemoveAt(index); e.MoveCursorsForRemovalAt(index); }
        return e;
    }

    /// <summary>Reports (but allows) a handler that is already subscribed.</summary>
    public void DoubleSubscriptionCheck(Action<T> handler)
    {
        if (subscribers.Contains(handler)) ThrowSubscribeException();
    }

    /// <summary>Invokes every subscriber, newest first. The live list is read at each step, so a handler
    /// added during the raise waits for the next one, and a handler removed during it (itself or any other)
    /// neither runs later in that raise nor makes another run twice. A throwing handler ends the raise.</summary>
    public void Call(T value)
    {
        var log = EventLog;
        if (log is not null) log.Log(CorvidLogType.Events, LogText(value));
        int slot = BeginRaise(subscribers.Count);
        try
        {
            for (int i; (i = Cursor(slot)) >= 0; Step(slot))
                if (i < subscribers.Count) subscribers[i](value);
        }
        finally { EndRaise(); }
    }

    /// <summary>The log text of a raise with these values.</summary>
    public string LogText(T value) => ComposeLogText(name, 1, value);
}

/// <summary>An event with two parameters.</summary>
public sealed class Event<T1, T2> : IEvent
{
    /// <summary>Handlers in subscription order, oldest first.</summary>
    public readonly List<Action<T1, T2>> subscribers = new();

    public override void MakeRoom(int room) => subscribers.EnsureCapacity(subscribers.Count + room);

    public Event(string name) : base(name) { }

    public static Event<T1, T2> operator +(Event<T1, T2> e, Action<T1, T2> handler)
    {
        e.DoubleSubscriptionCheck(handler);
        e.subscribers.Add(handler);
        return e;
    }

    public static Event<T1, T2> operator -(Event<T1, T2> e, Action<T1, T2> handler)
    {
        int index = e.subscribers.IndexOf(handler);
        if (index >= 0) { e.subscribers.RemoveAt(index); e.MoveCursorsForRemovalAt(index); }
        return e;
    }

    /// <summary>Reports (but allows) a handler that is already subscribed.</summary>
    public void DoubleSubscriptionCheck(Action<T1, T2> handler)
    {
        if (subscribers.Contains(handler)) ThrowSubscribeException();
    }

    /// <summary>Invokes every subscriber, newest first. The live list is read at each step, so a handler
    /// added during the raise waits for the next one, and a handler removed during it (itself or any other)
    /// neither runs later in that raise nor makes another run twice. A throwing handler ends the raise.</summary>
    public void Call(T1 value1, T2 value2)
    {
        var log = EventLog;
        if (log is not null) log.Log(CorvidLogType.Events, LogText(value1, value2));
        int slot = BeginRaise(subscribers.Count);
        try
        {
            for (int i; (i = Cursor(slot)) >= 0; Step(slot))
                if (i < subscribers.Count) subscribers[i](value1, value2);
        }
        finally { EndRaise(); }
    }

    /// <summary>The log text of a raise with these values.</summary>
    public string LogText(T1 value1, T2 value2) => ComposeLogText(name, 2, value1, value2);
}

/// <summary>An event with three parameters.</summary>
public sealed class Event<T1, T2, T3> : IEvent
{
    /// <summary>Handlers in subscription order, oldest first.</summary>
    public readonly List<Action<T1, T2, T3>> subscribers = new();

    public override void MakeRoom(int room) => subscribers.EnsureCapacity(subscribers.Count + room);

    public Event(string name) : base(name) { }

    public static Event<T1, T2, T3> operator +(Event<T1, T2, T3> e, Action<T1, T2, T3> handler)
    {
        e.DoubleSubscriptionCheck(handler);
        e.subscribers.Add(handler);
        return e;
    }

    public static Event<T1, T2, T3> operator -(Event<T1, T2, T3> e, Action<T1, T2, T3> handler)
    {
        int index = e.subscribers.IndexOf(handler);
        if (index >= 0) { e.subscribers.RemoveAt(index); e.MoveCursorsForRemovalAt(index); }
        return e;
    }

    /// <summary>Reports (but allows) a handler that is already subscribed.</summary>
    public void DoubleSubscriptionCheck(Action<T1, T2, T3> handler)
    {
        if (subscribers.Contains(handler)) ThrowSubscribeException();
    }

    /// <summary>Invokes every subscriber, newest first. The live list is read at each step, so a handler
    /// added during the raise waits for the next one, and a handler removed during it (itself or any other)
    /// neither runs later in that raise nor makes another run twice. A throwing handler ends the raise.</summary>
    public void Call(T1 value1, T2 value2, T3 value3)
    {
        var log = EventLog;
        if (log is not null) log.Log(CorvidLogType.Events, LogText(value1, value2, value3));
        int slot = BeginRaise(subscribers.Count);
        try
        {
            for (int i; (i = Cursor(slot)) >= 0; Step(slot))
                if (i < subscribers.Count) subscribers[i](value1, value2, value3);
        }
        finally { EndRaise(); }
    }

    /// <summary>The log text of a raise with these values.</summary>
    public string LogText(T1 value1, T2 value2, T3 value3) => ComposeLogText(name, 3, value1, value2, value3);
}
