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
    // grown once to at least n.
    static void Collections(object o, int n, int depth)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Inst | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                var v = f.GetValue(o);
                if (v is null || v is Delegate) continue;
                if (!Grow(v, n) && depth > 1)
                {
                    if (v is Array a) { foreach (var e in a) if (e is not null) Grow(e, Math.Max(4, n / Math.Max(1, a.Length))); }
                    else if (v.GetType().Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) Collections(v, n, depth - 1);
                }
            }
    }

    static bool Grow(object collection, int n)
    {
        var t = collection.GetType();
        // The library's own unordered bag: one array that doubles when full.
        if (t.IsGenericType && t.Name == "SlimBag`1" && t.GetField("array", Inst) is { } af && af.GetValue(collection) is Array arr)
        {
            if (arr.Length < n)
            {
                var bigger = Array.CreateInstance(arr.GetType().GetElementType()!, n);
                Array.Copy(arr, bigger, arr.Length);
                af.SetValue(collection, bigger);
            }
            return true;
        }
        if (!t.IsGenericType || t.Namespace != "System.Collections.Generic") return false;
        var m = t.GetMethod("EnsureCapacity", new[] { typeof(int) });
        if (m is null) return false;
        m.Invoke(collection, new object[] { n });
        return true;
    }
}
