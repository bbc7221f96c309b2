using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Snackhouse.Engine;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>
/// The process-wide event bus: named events with up to three typed arguments, delivered at once to
/// every listener in the order they were added.
/// </summary>
/// <remarks>
/// Each name holds an immutable, typed array of listeners. Add and remove build a new array (copy
/// on write), so a broadcast walks the array it read: listeners added or removed during a
/// broadcast only affect later ones, and a broadcast allocates and copies nothing. A listener is a
/// delegate, so its identity is (target, method). Some events fire every frame, so the look-up
/// goes first through a small cache of listener lists slotted by the name's address (names are
/// literals, which never move), and only falls back to the ordinal dictionary on a miss; adding or
/// removing a listener empties the cache.
/// </remarks>
public static class Messenger
{
    /// <summary>One name's listener list; empty (null list) only transiently while a first listener is added.</summary>
    sealed class Entry
    {
        public ListenerList? list;
    }

    abstract class ListenerList
    {
        public abstract Type DelegateType { get; }
        public abstract Delegate Combined { get; }
    }

    sealed class ListenerList<TDel> : ListenerList where TDel : Delegate
    {
        public readonly TDel[] items;
        // The first three listeners again, so the common short lists are called without array access.
        public readonly TDel? first, second, third;
        Delegate? combined;

        public ListenerList(TDel[] items)
        {
            this.items = items;
            if (items.Length > 0) first = items[0];
            if (items.Length > 1) second = items[1];
            if (items.Length > 2) third = items[2];
        }

        public override Type DelegateType => typeof(TDel);
        public override Delegate Combined => combined ??= Delegate.Combine(items)!;
    }

    struct CacheSlot
    {
        public string? name;
        public ListenerList? list;
    }

    const int CacheSize = 128; // power of two

    static readonly Dictionary<string, Entry> table = new(StringComparer.Ordinal);
    static readonly CacheSlot[] cache = new CacheSlot[CacheSize];
    static readonly TableView view = new();

    // A field initializer rather than a static constructor keeps the type beforefieldinit, so the
    // hot broadcast path carries no class-initialization checks.
    static readonly bool resetRegistered = RegisterReset();

    static bool RegisterReset()
    {
        ResetRegistry.Register(typeof(Messenger), ClearAllDelegate);
        return true;
    }

    /// <summary>Every event name with listeners, and its listener list as one delegate (a read-only view).</summary>
    public static IReadOnlyDictionary<string, Delegate> eventTable => view;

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
    // A name bound to another signature fails the type test and nobody is called, silently.
    // A listener's exception leaves the loop, so the ones after it are not called.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast(string eventType)
    {
        if (Find(eventType) is not ListenerList<Callback> list) return;
        var items = list.items;
        switch (items.Length)
        {
            case 1: list.first!(); return;
            case 2: list.first!(); list.second!(); return;
            case 3: list.first!(); list.second!(); list.third!(); return;
        }
        for (int i = 0; i < items.Length; i++) items[i]();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (Find(eventType) is not ListenerList<Callback<T>> list) return;
        var items = list.items;
        switch (items.Length)
        {
            case 1: list.first!(arg1); return;
            case 2: list.first!(arg1); list.second!(arg1); return;
            case 3: list.first!(arg1); list.second!(arg1); list.third!(arg1); return;
        }
        for (int i = 0; i < items.Length; i++) items[i](arg1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        if (Find(eventType) is not ListenerList<Callback<T, U>> list) return;
        var items = list.items;
        switch (items.Length)
        {
            case 1: list.first!(arg1, arg2); return;
            case 2: list.first!(arg1, arg2); list.second!(arg1, arg2); return;
            case 3: list.first!(arg1, arg2); list.second!(arg1, arg2); list.third!(arg1, arg2); return;
        }
        for (int i = 0; i < items.Length; i++) items[i](arg1, arg2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        if (Find(eventType) is not ListenerList<Callback<T, U, V>> list) return;
        var items = list.items;
        switch (items.Length)
        {
            case 1: list.first!(arg1, arg2, arg3); return;
            case 2: list.first!(arg1, arg2, arg3); list.second!(arg1, arg2, arg3); return;
            case 3: list.first!(arg1, arg2, arg3); list.second!(arg1, arg2, arg3); list.third!(arg1, arg2, arg3); return;
        }
        for (int i = 0; i < items.Length; i++) items[i](arg1, arg2, arg3);
    }

    /// <summary>Removes every event and listener.</summary>
    public static void ClearAllDelegate()
    {
        table.Clear();
        Array.Clear(cache);
    }

    // ---- steps of add and remove -----------------------------------------------------------

    /// <summary>First step of adding: makes an empty entry for a new name. The handler is not examined here.</summary>
    internal static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        _ = listenerBeingAdded;
        if (!table.ContainsKey(eventType)) table.Add(eventType, new Entry());
    }

    /// <summary>Last step of removing: a name whose list became empty loses its entry.</summary>
    internal static void OnListenerRemoved(string eventType)
    {
        if (table.TryGetValue(eventType, out var e) && e.list is null)
        {
            table.Remove(eventType);
            // The cache may still point at the dropped entry; a new entry for this name must be found afresh.
            Array.Clear(cache);
        }
    }

    static void Add<TDel>(string eventType, TDel handler) where TDel : Delegate
    {
        if (!CheckArgs(eventType, handler, "AddListener")) return;
        OnListenerAdding(eventType, handler);
        var entry = table[eventType];
        var current = entry.list;
        if (current is not null && current.DelegateType != typeof(TDel))
            throw Mismatch("add", eventType, current.DelegateType, typeof(TDel));
        var old = ((ListenerList<TDel>?)current)?.items ?? Array.Empty<TDel>();
        var added = Flatten(handler);
        var items = new TDel[old.Length + added.Length];
        old.CopyTo(items, 0);
        added.CopyTo(items, old.Length);
        entry.list = new ListenerList<TDel>(items);
        Array.Clear(cache); // the cache holds lists, and this name's list was just replaced
    }

    static void Remove<TDel>(string eventType, TDel handler) where TDel : Delegate
    {
        if (!CheckArgs(eventType, handler, "RemoveListener")) return;
        if (!table.TryGetValue(eventType, out var entry)) return;
        var current = entry.list;
        if (current is not null && current.DelegateType != typeof(TDel))
            throw Mismatch("remove", eventType, current.DelegateType, typeof(TDel));
        if (current is ListenerList<TDel> typed)
        {
            var old = typed.items;
            var removed = Flatten(handler);
            int at = LastIndexOf(old, removed);
            if (at >= 0)
            {
                if (old.Length == removed.Length)
                {
                    entry.list = null;
                }
                else
                {
                    var items = new TDel[old.Length - removed.Length];
                    Array.Copy(old, 0, items, 0, at);
                    Array.Copy(old, at + removed.Length, items, at, old.Length - at - removed.Length);
                    entry.list = new ListenerList<TDel>(items);
                }
            }
        }
        Array.Clear(cache);
        OnListenerRemoved(eventType);
    }

    /// <summary>A handler that is itself several delegates counts as that run of listeners.</summary>
    static TDel[] Flatten<TDel>(TDel handler) where TDel : Delegate
    {
        if (!handler.HasSingleTarget)
        {
            var parts = handler.GetInvocationList();
            var result = new TDel[parts.Length];
            for (int i = 0; i < parts.Length; i++) result[i] = (TDel)parts[i];
            return result;
        }
        return new[] { handler };
    }

    /// <summary>Start of the last run of <paramref name="run"/> inside <paramref name="items"/>, or -1.</summary>
    static int LastIndexOf<TDel>(TDel[] items, TDel[] run) where TDel : Delegate
    {
        for (int start = items.Length - run.Length; start >= 0; start--)
        {
            int k = 0;
            while (k < run.Length && items[start + k].Equals(run[k])) k++;
            if (k == run.Length) return start;
        }
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ListenerList? Find(string eventType)
    {
        ref var slot = ref cache[Slot(eventType)];
        if (ReferenceEquals(slot.name, eventType)) return slot.list;
        return FindSlow(eventType);
    }

    // The slot comes from the name's address: names are literals, which never move, so no
    // character is read. A string that does move only misses; the reference check decides.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Slot(string name) => (int)((nuint)Unsafe.As<string, nint>(ref name) >> 4) & (CacheSize - 1);

    static ListenerList? FindSlow(string? eventType)
    {
        if (eventType is null || !table.TryGetValue(eventType, out var entry)) return null;
        ref var slot = ref cache[Slot(eventType)];
        slot.name = eventType;
        slot.list = entry.list;
        return entry.list;
    }

    static bool CheckArgs(string eventType, Delegate handler, string what)
    {
        if (eventType is null) { Log.Error($"Messenger.{what}: the event name is null"); return false; }
        if (handler is null) { Log.Error($"Messenger.{what} \"{eventType}\": the handler is null"); return false; }
        return true;
    }

    static ListenerException Mismatch(string what, string eventType, Type current, Type handler) =>
        new($"cannot {what} a listener of type {Describe(handler)} for event \"{eventType}\": its listeners are of type {Describe(current)}");

    static string Describe(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(",", t.GetGenericArguments().Select(Describe))}>" : t.Name;

    /// <summary>Read-only view of the table for tools and tests.</summary>
    sealed class TableView : IReadOnlyDictionary<string, Delegate>
    {
        public Delegate this[string key] => TryGetValue(key, out var d) ? d : throw new KeyNotFoundException(key);
        public IEnumerable<string> Keys => this.Select(p => p.Key);
        public IEnumerable<Delegate> Values => this.Select(p => p.Value);
        public int Count => table.Count(p => p.Value.list is not null);
        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, [MaybeNullWhen(false)] out Delegate value)
        {
            value = table.TryGetValue(key, out var e) ? e.list?.Combined : null;
            return value is not null;
        }

        public IEnumerator<KeyValuePair<string, Delegate>> GetEnumerator()
        {
            foreach (var (name, entry) in table)
                if (entry.list is not null) yield return new(name, entry.list.Combined);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
