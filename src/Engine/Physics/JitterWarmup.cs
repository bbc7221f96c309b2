using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Snackhouse.Engine;

/// <summary>
/// Sizes the physics library's pools and collections before play, so that contacts first made in
/// play take pooled arbiters and islands and fit their lists instead of growing them. The library
/// keeps these private: they are reached by their field names and sized through the collections' own
/// EnsureCapacity; with another library version a missing field is simply skipped.
/// </summary>
internal static class JitterWarmup
{
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", Inst);
    static readonly FieldInfo? IslandPool = typeof(JWorld).GetField("islandPool", Inst);

    /// <summary>Fills the world's arbiter and island pools and sizes its collections (the world is new, the level not yet loaded).</summary>
    public static void World(JWorld world, int arbiters, int islands)
    {
        Collections(world, arbiters, depth: 2);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> ap)
            for (int i = ap.Count; i < arbiters; i++) ap.Push(new Arbiter());
        if (IslandPool?.GetValue(world) is Stack<Island> ip)
            for (int i = ip.Count; i < islands; i++)
                if (Activator.CreateInstance(typeof(Island), nonPublic: true) is Island island)
                {
                    Collections(island, 16, depth: 1);
                    ip.Push(island);
                }
    }

    /// <summary>Room for <paramref name="contacts"/> contacts and connections on a new body.</summary>
    public static void Body(JBody body, int contacts) => Collections(body, contacts, depth: 1);

    // Every collection field of the object (and of objects one level down, for wrapped collections),
    // grown once to at least n. What a type's fields are and how each collection type grows are looked
    // up once per type: bodies are made by the hundred on every level load.
    static void Collections(object o, int n, int depth)
    {
        foreach (var f in ReferenceFields(o.GetType()))
        {
            var v = f.GetValue(o);
            if (v is null || v is Delegate) continue;
            if (!Grow(v, n) && depth > 1)
            {
                if (v is Array a) { foreach (var e in a) if (e is not null) Grow(e, Math.Max(4, n / Math.Max(1, a.Length))); }
                else if (v.GetType().Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) Collections(v, n, depth - 1);
            }
        }
    }

    // Asked for every body a level load makes: finished entries are read without a lock.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    static readonly ConcurrentDictionary<Type, Grower?> growerByType = new();

    /// <summary>The type's reference-typed fields (strings left out), its own and its bases'.</summary>
    static FieldInfo[] ReferenceFields(Type type) =>
        fieldsByType.TryGetValue(type, out var known) ? known : fieldsByType.GetOrAdd(type, static t =>
        {
            var list = new List<FieldInfo>();
            for (var b = t; b is not null && b != typeof(object); b = b.BaseType)
                foreach (var f in b.GetFields(Inst | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            return list.ToArray();
        });

    /// <summary>How a collection type is made room in: the library's bag by its array, a framework collection by EnsureCapacity.</summary>
    sealed class Grower(FieldInfo? bagArray, Action<object, int>? ensureCapacity)
    {
        public void Grow(object collection, int n)
        {
            if (bagArray is not null)
            {
                if (bagArray.GetValue(collection) is Array arr && arr.Length < n)
                {
                    var bigger = Array.CreateInstance(arr.GetType().GetElementType()!, n);
                    Array.Copy(arr, bigger, arr.Length);
                    bagArray.SetValue(collection, bigger);
                }
                return;
            }
            ensureCapacity!(collection, n);
        }
    }

    static Grower? GrowerFor(Type t) =>
        growerByType.TryGetValue(t, out var known) ? known : growerByType.GetOrAdd(t, static t =>
        {
            // The library's own unordered bag: one array that doubles when full.
            if (t.IsGenericType && t.Name == "SlimBag`1" && t.GetField("array", Inst) is { } af) return new Grower(af, null);
            if (t.IsGenericType && t.Namespace == "System.Collections.Generic" && t.GetMethod("EnsureCapacity", [typeof(int)]) is { } m) return new Grower(null, EnsureCall(t, m));
            return null;
        });

    // EnsureCapacity as a typed call (no argument array, no invoke) where it returns the new capacity, as the framework's do.
    static Action<object, int> EnsureCall(Type collection, MethodInfo ensure)
    {
        if (ensure.ReturnType == typeof(int) && !collection.IsValueType)
            return (Action<object, int>)typeof(JitterWarmup).GetMethod(nameof(TypedEnsure), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(collection).Invoke(null, [ensure])!;
        return (o, n) => ensure.Invoke(o, [n]);
    }

    static Action<object, int> TypedEnsure<T>(MethodInfo ensure) where T : class
    {
        var call = ensure.CreateDelegate<Func<T, int, int>>();
        return (o, n) => call((T)o, n);
    }

    static bool Grow(object collection, int n)
    {
        var g = GrowerFor(collection.GetType());
        if (g is null) return false;
        g.Grow(collection, n);
        return true;
    }
}
