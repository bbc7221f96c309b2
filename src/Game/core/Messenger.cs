using System.Collections.ObjectModel;
using Snackhouse.Engine;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>
/// The process-wide event bus: named events with up to three typed arguments, delivered at once to
/// every listener in the order they were added.
/// </summary>
/// <remarks>
/// Each name maps to one delegate whose invocation list is the listener list. Delegates are
/// immutable, so add and remove build a new list (copy on write) and a broadcast simply invokes the
/// one it read: listeners added or removed during a broadcast only affect later broadcasts, and
/// nothing is allocated or copied per broadcast. Delegate equality is (target, method), and
/// Delegate.Remove takes the last occurrence, which is exactly the listener identity we want.
/// </remarks>
public static class Messenger
{
    static readonly Dictionary<string, Delegate?> table = new(StringComparer.Ordinal);
    static readonly ReadOnlyDictionary<string, Delegate?> tableView = new(table);

    static Messenger() => GameStatics.Register(ClearAllDelegate);

    /// <summary>Every event name with listeners, and its listener list (a read-only view).</summary>
    public static IReadOnlyDictionary<string, Delegate?> eventTable => tableView;

    // ---- adding ----------------------------------------------------------------------------

    public static void AddListener(string eventType, Callback handler) => Add(eventType, handler);
    public static void AddListener<T>(string eventType, Callback<T> handler) => Add(eventType, handler);
    public static void AddListener<T, U>(string eventType, Callback<T, U> handler) => Add(eventType, handler);
    public static void AddListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Add(eventType, handler);

    // ---- removing --------------------------------------------------------------------------

    public static void RemoveListener(string eventType, Callback handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Callback<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U>(string eventType, Callback<T, U> handler) => Remove(eventType, handler);
    public static void RemoveListener<T, U, V>(string eventType, Callback<T, U, V> handler) => Remove(eventType, handler);

    // ---- broadcasting ----------------------------------------------------------------------
    // A name bound to another signature is silently skipped: the cast fails and nobody is called.

    public static void Broadcast(string eventType)
    {
        if (eventType is not null && table.TryGetValue(eventType, out var d) && d is Callback cb) cb();
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (eventType is not null && table.TryGetValue(eventType, out var d) && d is Callback<T> cb) cb(arg1);
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        if (eventType is not null && table.TryGetValue(eventType, out var d) && d is Callback<T, U> cb) cb(arg1, arg2);
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        if (eventType is not null && table.TryGetValue(eventType, out var d) && d is Callback<T, U, V> cb) cb(arg1, arg2, arg3);
    }

    /// <summary>Removes every event and listener.</summary>
    public static void ClearAllDelegate() => table.Clear();

    // ---- steps of add and remove -----------------------------------------------------------

    /// <summary>First step of adding: makes an empty entry for a new name. The handler is not examined here.</summary>
    internal static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        _ = listenerBeingAdded;
        table.TryAdd(eventType, null);
    }

    /// <summary>Last step of removing: a name whose list became empty loses its entry.</summary>
    internal static void OnListenerRemoved(string eventType)
    {
        if (table.TryGetValue(eventType, out var d) && d is null) table.Remove(eventType);
    }

    static void Add(string eventType, Delegate handler)
    {
        if (!CheckArgs(eventType, handler, "AddListener")) return;
        OnListenerAdding(eventType, handler);
        var current = table[eventType];
        if (current is not null && current.GetType() != handler.GetType())
            throw Mismatch("add", eventType, current, handler);
        table[eventType] = Delegate.Combine(current, handler);
    }

    static void Remove(string eventType, Delegate handler)
    {
        if (!CheckArgs(eventType, handler, "RemoveListener")) return;
        if (!table.TryGetValue(eventType, out var current)) return;
        if (current is not null && current.GetType() != handler.GetType())
            throw Mismatch("remove", eventType, current, handler);
        table[eventType] = Delegate.Remove(current, handler);
        OnListenerRemoved(eventType);
    }

    static bool CheckArgs(string eventType, Delegate handler, string what)
    {
        if (eventType is null) { Log.Error($"Messenger.{what}: the event name is null"); return false; }
        if (handler is null) { Log.Error($"Messenger.{what} \"{eventType}\": the handler is null"); return false; }
        return true;
    }

    static ListenerException Mismatch(string what, string eventType, Delegate current, Delegate handler) =>
        new($"cannot {what} a listener of type {Describe(handler.GetType())} for event \"{eventType}\": its listeners are of type {Describe(current.GetType())}");

    static string Describe(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(",", t.GetGenericArguments().Select(Describe))}>" : t.Name;
}
