using System.Reflection;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Faults;

/// <summary>
/// Walks the object graph from every static field of the game's and engine's assemblies (and the
/// physics library's) and reports each destroyed engine object it reaches, with the path that holds
/// it: what a leak looks like, and where it is.
/// </summary>
internal static class StaticReach
{
    /// <summary>Objects reachable from the statics, by the static they hang from and type: count and array elements.</summary>
    public static Dictionary<string, long> Census()
    {
        var census = new Dictionary<string, long>();
        Walk(int.MaxValue, census);
        return census;
    }

    public static List<string> DestroyedObjects(int maxReports = 20) => Walk(maxReports, null);

    static List<string> Walk(int maxReports, Dictionary<string, long>? census)
    {
        var found = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object value, Step path)>();

        foreach (var type in RootTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || !Walkable(f.FieldType)) continue;
                object? v;
                try { v = f.GetValue(null); } catch (Exception) { continue; }
                if (v is not null && seen.Add(v)) queue.Enqueue((v, new Step(null, $"{Name(type)}.{f.Name}")));
            }
        }

        while (queue.Count > 0 && found.Count < maxReports)
        {
            var (o, path) = queue.Dequeue();
            if (o is EngineObject eo && !EngineObject.IsAlive(eo))
            {
                found.Add($"{Describe(eo)} held by {path}");
                continue;
            }
            var t = o.GetType();
            if (census is not null)
            {
                var root = path; while (root.parent is not null) root = root.parent;
                var key = root.name + " " + t.Name;
                census[key] = census.GetValueOrDefault(key) + 1 + (o is Array arr ? arr.Length : 0);
            }
            if (o is Array a)
            {
                if (!Walkable(t.GetElementType()!)) continue;
                int i = 0;
                foreach (var e in a)
                {
                    if (e is not null && seen.Add(e)) queue.Enqueue((e, new Step(path, $"[{i}]")));
                    i++;
                }
                continue;
            }
            foreach (var f in InstanceFields(t))
            {
                var v = f.GetValue(o);
                if (v is null) continue;
                // Boxed structs are fresh copies: walk them without remembering them.
                if (v.GetType().IsValueType ? true : seen.Add(v)) queue.Enqueue((v, new Step(path, "." + f.Name)));
            }
        }
        return found;
    }

    sealed record Step(Step? parent, string name)
    {
        public override string ToString() => parent is null ? name : parent + name;
    }

    static string Describe(EngineObject o) => o switch
    {
        Component c => $"destroyed {c.GetType().Name}",
        GameObject g => $"destroyed GameObject '{g.name}'",
        _ => $"destroyed {o.GetType().Name}",
    };

    static string Name(Type t) => t.IsGenericType ? t.Name + "<" + string.Join(",", t.GetGenericArguments().Select(a => a.Name)) + ">" : t.Name;

    static IEnumerable<Type> RootTypes()
    {
        var types = new HashSet<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = asm.GetName().Name ?? "";
            bool ours = n.StartsWith("Snackhouse.", StringComparison.Ordinal) && !n.Contains("Tests", StringComparison.Ordinal);
            if (!ours && n != "Jitter2") continue;
            Type[] all;
            try { all = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { all = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var t in all)
            {
                if (!t.ContainsGenericParameters) types.Add(t);
                // Statics of generic types live on their closed forms, such as Singleton<GameManager>.
                for (var b = t.BaseType; b is not null; b = b.BaseType)
                    if (b.IsGenericType && !b.ContainsGenericParameters) types.Add(b);
            }
        }
        return types;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] InstanceFields(Type t)
    {
        if (fieldCache.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        if (Walkable(t))
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Walkable(f.FieldType)) list.Add(f);
        return fieldCache[t] = list.ToArray();
    }

    static readonly Dictionary<Type, bool> walkable = new();

    // Values that cannot lead to a game object: text, numbers, pointers, structs of plain data and the runtime's own reflection objects.
    static bool Walkable(Type t)
    {
        if (walkable.TryGetValue(t, out var w)) return w;
        walkable[t] = false; // a struct cannot hold itself; this also ends the recursion
        w = PlainWalkable(t);
        if (w && t.IsValueType)
            w = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => Walkable(f.FieldType));
        return walkable[t] = w;
    }

    static bool PlainWalkable(Type t) =>
        !(t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal)
          || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
          || t == typeof(IntPtr) || t == typeof(UIntPtr) || t.IsByRefLike
          || typeof(System.Runtime.InteropServices.SafeHandle).IsAssignableFrom(t));
}
