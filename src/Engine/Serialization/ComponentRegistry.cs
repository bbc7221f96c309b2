using System.Reflection;

namespace Snackhouse.Engine;

/// <summary>
/// Finds component types by the names scene files use. The engine's own assembly is always known;
/// the game (and tests, tools) register theirs. A short name that two assemblies share must be
/// written as the full name.
/// </summary>
public static class ComponentRegistry
{
    static readonly object gate = new();
    static readonly List<Assembly> assemblies = new() { typeof(Component).Assembly };
    // Built whole under the lock and then only read: a scene load asks for every component's type,
    // and reading a finished table needs no lock. Registering an assembly drops it for a rebuild.
    static volatile Dictionary<string, Type?>? byName;

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName = null;
        }
    }

    public static IReadOnlyList<Assembly> Assemblies { get { lock (gate) return assemblies.ToArray(); } }

    /// <summary>The concrete component type of that short or full name, or null when none (or the short name is ambiguous).</summary>
    public static Type? Find(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var table = byName ?? Index();
        return table.TryGetValue(typeName, out var t) ? t : null;
    }

    /// <summary>The name a file uses for the type: the short name when it finds the type again, else the full name.</summary>
    public static string NameOf(Type type) => Find(type.Name) == type ? type.Name : type.FullName ?? type.Name;

    static Dictionary<string, Type?> Index()
    {
        lock (gate)
        {
            if (byName is { } built) return built;
            var table = new Dictionary<string, Type?>(StringComparer.Ordinal);
            Fill(table);
            byName = table;
            return table;
        }
    }

    static void Fill(Dictionary<string, Type?> table)
    {
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (t.FullName is { } full) table[full] = t;
                // A short name met twice maps to null: ambiguous, the file must spell the full name.
                table[t.Name] = table.TryGetValue(t.Name, out var seen) && seen != t ? null : t;
            }
        }
    }
}
