using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Snackhouse.Engine;

/// <summary>
/// Sizes the physics library's pools and collections before play, so that contacts first made in
/// play take pooled arbiters and islands and fit their lists instead of growing them. The library
/// keeps these private: they are reached by their field names and sized through the collections' own
/// EnsureCapacity; with another library version a missing field is logged once and skipped (play then
/// allocates a little where it used to, nothing else changes).
/// </summary>
internal static class JitterWarmup
{
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    const BindingFlags Stat = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo? ArbiterPool = Field(typeof(JWorld), "arbiterPool", Inst);
    static readonly FieldInfo? IslandPool = Field(typeof(JWorld), "islandPool", Inst);
    // The island search's per-thread scratch (made empty on a thread's first island split).
    static readonly Type? IslandHelper = LibraryType("Jitter2.Collision.IslandHelper");
    static readonly FieldInfo?[] IslandQueues = IslandHelper is null ? [] : [Field(IslandHelper, "leftSearchQueue", Stat), Field(IslandHelper, "rightSearchQueue", Stat)];
    static readonly FieldInfo?[] IslandLists = IslandHelper is null ? [] : [Field(IslandHelper, "visitedBodiesLeft", Stat), Field(IslandHelper, "visitedBodiesRight", Stat)];

    /// <summary>Room for this many bodies in one island search, per thread.</summary>
    const int IslandSearch = 256;

    [ThreadStatic] static bool threadWarm;

    /// <summary>How many of the library parts named here this library version lacks (0 with Jitter2 2.13).</summary>
    internal static int MissingParts { get; private set; }

    static Type? LibraryType(string name)
    {
        var t = typeof(JWorld).Assembly.GetType(name);
        if (t is null)
        {
            MissingParts++;
            Log.Warning($"Physics warm-up: {name} not found in this physics library version; its first use in play allocates");
        }
        return t;
    }

    static FieldInfo? Field(Type type, string name, BindingFlags flags)
    {
        var f = type.GetField(name, flags);
        if (f is null)
        {
            MissingParts++;
            Log.Warning($"Physics warm-up: {type.Name}.{name} not found in this physics library version; its first use in play allocates");
        }
        return f;
    }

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

    /// <summary>
    /// Makes the calling thread's share of the library ready: the narrow phase's per-thread solver (its
    /// deep-contact search fills its heaps on first use), the contact manifold's tables, and the island
    /// search's scratch lists, sized. Runs once per thread, before that thread's first step.
    /// </summary>
    public static void Thread()
    {
        if (threadWarm) return;
        threadWarm = true;
        RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
        _ = EqualityComparer<ArbiterKey>.Default;
        // Two boxes deep in each other, off every axis: past the shallow test, so the full search runs
        // once. The shapes belong to no world and are made once: they only take two ids from the
        // library's counter.
        RigidBodyShape a = WarmShapes.A, b = WarmShapes.B;
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.3f, 0.2f, 0.1f),
            out _, out _, out _, out _);
        foreach (var f in IslandQueues) if (f is not null && f.FieldType == typeof(Queue<JBody>)) f.SetValue(null, new Queue<JBody>(IslandSearch));
        foreach (var f in IslandLists) if (f is not null && f.FieldType == typeof(List<JBody>)) f.SetValue(null, new List<JBody>(IslandSearch));
    }

    static class WarmShapes
    {
        public static readonly RigidBodyShape A = new BoxShape(1f), B = new BoxShape(1f);
    }

    /// <summary>
    /// Room on a new body for <paramref name="contacts"/> contacts and as many connections, a few shapes
    /// and a joint or two. Bodies are made by the hundred on every level load, so the body's lists are
    /// reached through typed field accessors (no reflection's calls); a library version whose fields
    /// are named otherwise is logged once and served by the reflective search over the body's fields.
    /// </summary>
    public static void Body(JBody body, int contacts)
    {
        if (directBodyLists)
        {
            try
            {
                BodyLists.Contacts(body).EnsureCapacity(contacts);
                BodyLists.Connections(body).EnsureCapacity(contacts);
                BodyLists.Shapes(body).EnsureCapacity(BodyShapes);
                BodyLists.Constraints(body).EnsureCapacity(BodyJoints);
                return;
            }
            catch (Exception e) when (e is MissingFieldException or MissingMemberException)
            {
                directBodyLists = false;
                Log.Warning($"Physics warm-up: the body's lists are not where this build looks ({e.Message}); sizing them by reflection");
            }
        }
        var fields = ReferenceFields(typeof(JBody));
        for (int i = 0; i < fields.Length; i++)
        {
            switch (fields[i].GetValue(body))
            {
                case HashSet<Arbiter> h: h.EnsureCapacity(contacts); break;
                case List<JBody> l: l.EnsureCapacity(contacts); break;
                case List<RigidBodyShape> l: l.EnsureCapacity(BodyShapes); break;
                case HashSet<Jitter2.Dynamics.Constraints.Constraint> h: h.EnsureCapacity(BodyJoints); break;
            }
        }
    }

    static bool directBodyLists = true;

    /// <summary>The body's own lists, by their field names in Jitter2 2.13.</summary>
    static class BodyLists
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> Contacts(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JBody> Connections(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
        public static extern ref List<RigidBodyShape> Shapes(JBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
        public static extern ref HashSet<Jitter2.Dynamics.Constraints.Constraint> Constraints(JBody body);
    }

    const int BodyShapes = 4, BodyJoints = 2;

    // Every collection field of the object (and of objects one level down, for wrapped collections),
    // grown once to at least n. An array of collections shares n out (the library's sharded contact
    // table), each part given twice its even share, as keys never spread quite evenly. What a type's
    // fields are and how each collection type grows are looked up once per type.
    static void Collections(object o, int n, int depth)
    {
        foreach (var f in ReferenceFields(o.GetType()))
        {
            var v = f.GetValue(o);
            if (v is null || v is Delegate) continue;
            if (Grow(v, n)) continue;
            if (v is Array a && a.GetType().GetElementType() is { IsValueType: false })
            {
                foreach (var e in a) if (e is not null) Grow(e, Math.Max(8, 2 * n / Math.Max(1, a.Length)));
            }
            else if (depth > 1 && v.GetType().Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) Collections(v, n, depth - 1);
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
