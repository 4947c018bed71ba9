using System.Globalization;
using Engine;

namespace Corvid;

/// <summary>
/// A named multicast event of the registry <see cref="Events"/>. Handlers run synchronously inside
/// <c>Call</c>, newest subscriber first; nothing is queued and nothing is caught.
/// </summary>
public abstract class IEvent
{
    public readonly string name;

    protected IEvent(string name) => this.name = name;

    // The index each raise now in progress is at, innermost last. A removal below an index moves it down
    // with the handler it points at, so the next step is the next older handler still subscribed.
    int[] cursors = new int[4];
    int depth;

    /// <summary>Starts a raise over <paramref name="count"/> subscribers; returns its cursor slot.</summary>
    protected int BeginRaise(int count)
    {
        if (depth == cursors.Length) Array.Resize(ref cursors, depth * 2);
        cursors[depth] = count - 1;
        return depth++;
    }

    protected int Cursor(int slot) => cursors[slot];

    protected void Step(int slot) => cursors[slot]--;

    protected void EndRaise() => depth--;

    /// <summary>Keeps every raise in progress on its handler after the subscriber at <paramref name="index"/> went.</summary>
    protected void MoveCursorsForRemovalAt(int index)
    {
        for (int k = 0; k < depth; k++)
            if (index < cursors[k]) cursors[k]--;
    }

    /// <summary>Reports a handler subscribed twice. It only logs: the subscription still goes ahead.</summary>
    public void ThrowSubscribeException() =>
        Debug.LogError("Event duplicate subscription detected: " + name);

    /// <summary>
    /// The text a raise hands to the log manager. Built only when the manager would keep it, so that a
    /// raise costs no allocation while logging is silent.
    /// </summary>
    public static string ComposeLogText(string name, int parameterCount, object? p1 = null, object? p2 = null, object? p3 = null)
    {
        var c = CultureInfo.InvariantCulture;
        return parameterCount switch
        {
            0 => name + " invoked.",
            1 => string.Format(c, "{0} with parameter {1} invoked.", name, p1),
            2 => string.Format(c, "{0} with parameter1 {1}, parameter2 {2} invoked.", name, p1, p2),
            3 => string.Format(c, "{0} with parameter1 {1}, parameter2 {2},  parameter3 {3} invoked.", name, p1, p2, p3),
            _ => throw new ArgumentOutOfRangeException(nameof(parameterCount), parameterCount, "events carry at most three parameters"),
        };
    }

    /// <summary>The log manager when it keeps event messages, else null (no text needs composing).</summary>
    protected static Corvid.Utils.CorvidLogManager? EventLog
    {
        get
        {
            var log = Corvid.Utils.CorvidLogManager.s_instance;
            return log is not null && log.Keeps(Corvid.Utils.CorvidLogType.Events) ? log : null;
        }
    }

    /// <summary>Grows the subscriber list, if it must, so that <paramref name="room"/> more handlers join it without growing it.</summary>
    public abstract void MakeRoom(int room);

    public override string ToString() => name;
}
