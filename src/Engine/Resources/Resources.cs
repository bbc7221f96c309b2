namespace Snackhouse.Engine;

/// <summary>
/// Loads content from <see cref="DataPaths.resourcesPath"/> by path without extension
/// ("Levels/level1"), cached per path and type. Other parts of the engine plug in loaders for
/// their asset types with <see cref="RegisterLoader{T}"/>.
/// </summary>
public static class Resources
{
    sealed class Loader
    {
        public required Type type;
        public required string[] extensions;
        public required Func<string, object?> load;
    }

    static readonly List<Loader> loaders = new();
    static readonly Dictionary<(string path, Type type), object?> cache = new();

    static Resources() => RegisterBuiltIns();

    static void RegisterBuiltIns()
    {
        RegisterLoader<TextAsset>(full =>
        {
            foreach (var ext in new[] { ".txt", ".json", ".csv", ".bytes" })
            {
                var f = full + ext;
                if (File.Exists(f)) return new TextAsset(File.ReadAllBytes(f), Path.GetFileName(full));
            }
            return null;
        }, ".txt", ".json", ".csv", ".bytes");
    }

    /// <summary>
    /// Adds a loader for <typeparamref name="T"/>. It gets the full path without extension and
    /// returns the asset or null. A later registration for the same type replaces the earlier one.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (loaders)
        {
            loaders.RemoveAll(l => l.type == typeof(T));
            loaders.Add(new Loader { type = typeof(T), extensions = extensions ?? Array.Empty<string>(), load = p => loader(p) });
        }
    }

    /// <summary>The asset at <paramref name="path"/> (relative, no extension), or null with one warning naming the path.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var rel = Normalize(path);
        if (rel is null) return null;
        var key = (rel, typeof(T));
        lock (loaders)
        {
            if (cache.TryGetValue(key, out var hit)) return hit as T;
        }

        var loader = FindLoader(typeof(T));
        if (loader is null)
        {
            Log.Error($"Resources: no loader for {typeof(T).Name} (\"{rel}\")");
            return null;
        }

        object? result = null;
        var full = Path.Combine(DataPaths.resourcesPath, rel.Replace('/', Path.DirectorySeparatorChar));
        try { result = loader.load(full); }
        catch (Exception e) { Log.Error($"Resources: could not load \"{rel}\" as {typeof(T).Name}: {e.Message}"); }

        if (result is Asset a && string.IsNullOrEmpty(a.name)) a.name = Path.GetFileName(rel);
        if (result is not T typed)
        {
            // Misses are cached too, so asking every frame costs no disk probe; UnloadAll forgets them.
            lock (loaders) cache[key] = null;
            Log.Warning($"Resources: not found: \"{rel}\" ({typeof(T).Name})");
            return null;
        }
        lock (loaders) cache[key] = typed;
        return typed;
    }

    /// <summary>Drops every cached asset; the next load reads from disk again.</summary>
    public static void UnloadAll()
    {
        lock (loaders)
        {
            cache.Clear();
        }
    }

    static Loader? FindLoader(Type t)
    {
        lock (loaders)
        {
            for (int i = loaders.Count - 1; i >= 0; i--) if (loaders[i].type == t) return loaders[i];
            for (int i = loaders.Count - 1; i >= 0; i--) if (t.IsAssignableFrom(loaders[i].type)) return loaders[i];
        }
        return null;
    }

    /// <summary>
    /// A clean relative path with '/' separators, or null (and an error) when the path is empty,
    /// rooted or climbs out of the resources folder.
    /// </summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("Resources: empty path"); return null; }
        var p = path.Replace('\\', '/');
        if (Path.IsPathRooted(p) || p.StartsWith('/') || (p.Length >= 2 && p[1] == ':') || p.IndexOf('\0') >= 0)
        {
            Log.Error($"Resources: path must be relative to the resources folder: \"{path}\"");
            return null;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                Log.Error($"Resources: path leaves the resources folder: \"{path}\"");
                return null;
            }
            kept.Add(part);
        }
        if (kept.Count == 0) { Log.Error($"Resources: empty path \"{path}\""); return null; }
        return string.Join('/', kept);
    }
}
