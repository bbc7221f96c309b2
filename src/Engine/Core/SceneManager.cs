namespace Snackhouse.Engine;

/// <summary>
/// Single-mode scene loading: a load takes effect at the start of the next frame, destroys every
/// object of the active scene except those moved to the persistent scene, and builds the new one.
/// </summary>
public static class SceneManager
{
    static Scene active = new("Untitled");
    static Scene persistent = new("DontDestroyOnLoad");
    static readonly List<ISceneSource> sources = new();
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    static string? pending;

    /// <summary>After a scene's objects are built and awake (their Start runs in the same frame).</summary>
    public static event Action<Scene>? sceneLoaded;
    /// <summary>After the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static Scene GetActiveScene() => active;
    public static Scene PersistentScene => persistent;
    public static bool IsLoadPending => pending is not null;
    public static string? PendingScene => pending;

    public static void RegisterScene(string name, Action<Scene> build) => builders[name] = build;
    public static void AddSource(ISceneSource source) { if (!sources.Contains(source)) sources.Add(source); }
    public static void RemoveSource(ISceneSource source) => sources.Remove(source);

    public static bool CanLoad(string name) => builders.ContainsKey(name) || sources.Exists(s => s.CanLoad(name));

    /// <summary>Queues a single-mode load for the start of the next frame; a later call in the same frame wins.</summary>
    public static void LoadScene(string name)
    {
        if (!CanLoad(name))
        {
            Log.Error($"scene '{name}' cannot be loaded: no source has it");
            return;
        }
        pending = name;
    }

    /// <summary>Loads now (tools and tests; the game uses <see cref="LoadScene"/>).</summary>
    public static bool LoadSceneImmediate(string name)
    {
        if (!CanLoad(name))
        {
            Log.Error($"scene '{name}' cannot be loaded: no source has it");
            return false;
        }
        pending = null;
        Switch(name);
        return true;
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        Switch(name);
    }

    static void Switch(string name)
    {
        var old = active;
        foreach (var root in old.roots.ToArray()) World.DestroyNow(root);
        old.roots.Clear();
        old.isLoaded = false;
        sceneUnloaded?.Invoke(old);

        active = new Scene(name);
        World.BeginBuild();
        try
        {
            if (builders.TryGetValue(name, out var build)) build(active);
            else sources.Find(s => s.CanLoad(name))?.Build(name, active);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{name}'");
        }
        finally
        {
            World.EndBuild();
        }
        sceneLoaded?.Invoke(active);
    }

    internal static void AddRoot(GameObject go)
    {
        if (go.sceneRef is not null && go.sceneRef.roots.Contains(go)) return;
        go.sceneRef ??= active;
        if (!go.sceneRef.isLoaded) go.sceneRef = active;
        go.sceneRef.roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.sceneRef?.roots.Remove(go);
        go.sceneRef = null;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.sceneRef == persistent) return;
        root.sceneRef?.roots.Remove(root);
        root.sceneRef = persistent;
        persistent.roots.Add(root);
    }

    internal static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in active.roots.ToArray()) yield return r;
        foreach (var r in persistent.roots.ToArray()) yield return r;
    }

    static IEnumerable<GameObject> Walk(bool includeInactive)
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in new[] { active, persistent })
        {
            for (int i = scene.roots.Count - 1; i >= 0; i--) stack.Push(scene.roots[i]);
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (go.destroyed) continue;
                if (!includeInactive && !go.activeInHierarchyFlag) continue;
                yield return go;
                var kids = go.transform.children;
                for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i].gameObject);
            }
        }
    }

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var go in Walk(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        return null;
    }

    internal static void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var go in Walk(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) into.Add(t);
    }

    internal static GameObject? FindObjectByName(string name)
    {
        foreach (var go in Walk(false)) if (go.name == name) return go;
        return null;
    }

    internal static GameObject? FindObjectByTag(string tag)
    {
        foreach (var go in Walk(false)) if (go.CompareTag(tag)) return go;
        return null;
    }

    internal static GameObject[] FindObjectsByTag(string tag)
    {
        var l = new List<GameObject>();
        foreach (var go in Walk(false)) if (go.CompareTag(tag)) l.Add(go);
        return l.ToArray();
    }

    internal static void Reset()
    {
        active = new Scene("Untitled");
        persistent = new Scene("DontDestroyOnLoad");
        sources.Clear();
        builders.Clear();
        pending = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
