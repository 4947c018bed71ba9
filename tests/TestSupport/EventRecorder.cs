using System.Linq.Expressions;
using System.Reflection;

namespace TestSupport;

/// <summary>
/// Records raises of named events of a static event registry (each a public static field holding an event with
/// <c>+</c> and <c>-</c> operators for an <c>Action</c> of any arity), in the order they happen. Disposing it
/// unsubscribes every handler it added.
/// </summary>
public sealed class EventRecorder : IDisposable
{
    readonly Type registry;
    readonly List<Action> unsubscribe = new();

    /// <summary>The names of the events raised so far, in order.</summary>
    public List<string> Raised { get; } = new();

    /// <summary>Also called at each raise, with the event's name (a test can note the time or the frame).</summary>
    public Action<string>? OnRaise { get; set; }

    public EventRecorder(Type registry, params string[] names)
    {
        this.registry = registry;
        Record(names);
    }

    /// <summary>Records these events too, from now on.</summary>
    public void Record(params string[] names)
    {
        foreach (var name in names)
        {
            var field = registry.GetField(name, BindingFlags.Public | BindingFlags.Static)
                        ?? throw new ArgumentException($"{registry.Name} has no event {name}");
            object e = field.GetValue(null) ?? throw new ArgumentException($"{registry.Name}.{name} is not set");
            var add = e.GetType().GetMethod("op_Addition", BindingFlags.Public | BindingFlags.Static)
                      ?? throw new ArgumentException($"{name} cannot be subscribed to");
            var remove = e.GetType().GetMethod("op_Subtraction", BindingFlags.Public | BindingFlags.Static)!;
            var handler = Handler(add.GetParameters()[1].ParameterType, name);
            add.Invoke(null, new[] { e, handler });
            unsubscribe.Add(() => remove.Invoke(null, new[] { e, handler }));
        }
    }

    void Note(string name)
    {
        Raised.Add(name);
        OnRaise?.Invoke(name);
    }

    /// <summary>A delegate of <paramref name="handlerType"/> that ignores its arguments and notes the name.</summary>
    Delegate Handler(Type handlerType, string name)
    {
        var parameters = handlerType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        var body = Expression.Call(Expression.Constant(this), typeof(EventRecorder).GetMethod(nameof(Note), BindingFlags.NonPublic | BindingFlags.Instance)!,
                                   Expression.Constant(name));
        return Expression.Lambda(handlerType, body, parameters).Compile();
    }

    public void Dispose()
    {
        foreach (var u in unsubscribe) u();
        unsubscribe.Clear();
    }
}
