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
/// goes first through a small cache per listener signature, slotted by the name's address (names
/// are literals, which never move), and only falls back to the ordinal dictionary on a miss; adding
/// or removing a listener empties the caches.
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
        public readonly string name;
        public readonly TDel[] items;
        // The first three listeners and the count again, so the common short lists are called
        // without touching the array.
        public readonly TDel? first, second, third;
        public readonly int count;
        Delegate? combined;

        public ListenerList(string name, TDel[] items)
        {
            this.name = name;
            this.items = items;
            count = items.Length;
            if (items.Length > 0) first = items[0];
            if (items.Length > 1) second = items[1];
            if (items.Length > 2) third = items[2];
        }

        public override Type DelegateType => typeof(TDel);
        public override Delegate Combined => combined ??= Delegate.Combine(items)!;
    }

    /// <summary>
    /// The look-up cache of one listener signature: a list sits in the slot of its name's address
    /// and carries its name, so a hit is one load and one reference check, with no type test.
    /// </summary>
    static class TypedCache<TDel> where TDel : Delegate
    {
        public static readonly ListenerList<TDel>?[] slots = NewSlots();
        // The list found last on the slow path: the one hot event of a signature is then found
        // with no array access at all. It is written only on a miss, so events of one signature
        // that take turns settle (one here, the others in their slots) and write nothing.
        public static ListenerList<TDel>? last;

        static ListenerList<TDel>?[] NewSlots()
        {
            var created = new ListenerList<TDel>?[CacheSize];
            lock (allCaches) allCaches.Add(static () => { Array.Clear(slots); last = null; });
            return created;
        }
    }

    const int CacheBits = 7;
    const int CacheSize = 1 << CacheBits;

    static readonly Dictionary<string, Entry> table = new(StringComparer.Ordinal);
    // Every signature's cache, so a change to any listener list can empty them all.
    static readonly List<Action> allCaches = new();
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
        if (Find<Callback>(eventType) is not { } list) return;
        switch (list.count)
        {
            case 1: list.first!(); return;
            case 2: list.first!(); list.second!(); return;
            case 3: list.first!(); list.second!(); list.third!(); return;
        }
        var items = list.items;
        for (int i = 0; i < items.Length; i++) items[i]();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T>(string eventType, T arg1)
    {
        if (Find<Callback<T>>(eventType) is not { } list) return;
        switch (list.count)
        {
            case 1: list.first!(arg1); return;
            case 2: list.first!(arg1); list.second!(arg1); return;
            case 3: list.first!(arg1); list.second!(arg1); list.third!(arg1); return;
        }
        var items = list.items;
        for (int i = 0; i < items.Length; i++) items[i](arg1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        if (Find<Callback<T, U>>(eventType) is not { } list) return;
        switch (list.count)
        {
            case 1: list.first!(arg1, arg2); return;
            case 2: list.first!(arg1, arg2); list.second!(arg1, arg2); return;
            case 3: list.first!(arg1, arg2); list.second!(arg1, arg2); list.third!(arg1, arg2); return;
        }
        var items = list.items;
        for (int i = 0; i < items.Length; i++) items[i](arg1, arg2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        if (Find<Callback<T, U, V>>(eventType) is not { } list) return;
        switch (list.count)
        {
            case 1: list.first!(arg1, arg2, arg3); return;
            case 2: list.first!(arg1, arg2, arg3); list.second!(arg1, arg2, arg3); return;
            case 3: list.first!(arg1, arg2, arg3); list.second!(arg1, arg2, arg3); list.third!(arg1, arg2, arg3); return;
        }
        var items = list.items;
        for (int i = 0; i < items.Length; i++) items[i](arg1, arg2, arg3);
    }

    /// <summary>Removes every event and listener.</summary>
    public static void ClearAllDelegate()
    {
        table.Clear();
        ClearCaches();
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
            ClearCaches();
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
        entry.list = new ListenerList<TDel>(eventType, items);
        // Makes this signature's cache now, while listeners are added, rather than on the first
        // broadcast in play.
        _ = TypedCache<TDel>.slots;
        ClearCaches(); // the cache holds lists, and this name's list was just replaced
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
                    entry.list = new ListenerList<TDel>(eventType, items);
                }
            }
        }
        ClearCaches();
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
    static ListenerList<TDel>? Find<TDel>(string? eventType) where TDel : Delegate
    {
        var list = TypedCache<TDel>.last;
        if (list is not null && ReferenceEquals(list.name, eventType)) return list;
        list = TypedCache<TDel>.slots[Slot(eventType)];
        if (list is not null && ReferenceEquals(list.name, eventType)) return list;
        return FindSlow<TDel>(eventType);
    }

    // The slot mixes the name's length and four of its characters (event names tend to differ at
    // the end). Names are literals, so where a broadcast is inlined the JIT folds all of it to a
    // constant; any other string only pays five loads. Two names in one slot still work, they only
    // miss; the reference check on the list's own name decides.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Slot(string? name)
    {
        if (name is null) return 0;
        int n = name.Length;
        if (n < 2) return n;
        uint h = (uint)n * 0x9E3779B1u
            ^ name[0] * 0x85EBCA77u
            ^ name[n >> 1] * 0xC2B2AE3Du
            ^ name[n - 1] * 0x27D4EB2Fu
            ^ name[n - 2] * 0x165667B1u;
        return (int)(h >> (32 - CacheBits));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static ListenerList<TDel>? FindSlow<TDel>(string? eventType) where TDel : Delegate
    {
        if (eventType is null || !table.TryGetValue(eventType, out var entry)) return null;
        // A name bound to another signature is not cached here: it is looked up each time.
        if (entry.list is not ListenerList<TDel> list) return null;
        // The cache keeps the name the list was made for; a moved or copied string with the same
        // characters is found here each time but never slotted.
        if (ReferenceEquals(list.name, eventType))
        {
            TypedCache<TDel>.slots[Slot(eventType)] = list;
            TypedCache<TDel>.last = list;
        }
        return list;
    }

    static void ClearCaches()
    {
        lock (allCaches)
            foreach (var clear in allCaches) clear();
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
