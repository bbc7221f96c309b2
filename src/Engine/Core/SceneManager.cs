/*
 * Holds the active and the persistent scene, switches the active one, and answers searches over
 * both. LoadScene stores a name in pending, ProcessPendingLoad takes it up, and Switch destroys
 * the old roots, raises sceneUnloaded, builds the new scene between BeginBuild and EndBuild, then
 * raises sceneLoaded. AddRoot, RemoveRoot and MoveToPersistent keep a root's sceneRef in step with
 * the list that holds it. The state is static and unlocked, so callers must stay on one thread.
 */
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

    /// <summary>
    /// Registering a name again replaces its builder, and a builder takes precedence over a source
    /// offering the same name.
    /// </summary>
    public static void RegisterScene(string name, Action<Scene> build) => builders[name] = build;
    public static void AddSource(ISceneSource source) { if (!sources.Contains(source)) sources.Add(source); }
    public static void RemoveSource(ISceneSource source) => sources.Remove(source);

    public static bool CanLoad(string name) => builders.ContainsKey(name) || sources.Exists(s => s.CanLoad(name));

    /// <summary>Queues a single-mode load for the start of the next frame; a later call in the same frame wins.</summary>
    public static void LoadScene(string name)
    {
        // Checked when queued, so an unknown name is reported at the call and leaves an earlier
        // pending load in place.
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
        // Drops a queued load too, or it would replace this scene at the next ProcessPendingLoad.
        pending = null;
        Switch(name);
        return true;
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null) return;
        var name = pending;
        // Cleared before the switch, so a LoadScene called by a builder or callback during it
        // stays queued for the next pass instead of being wiped afterwards.
        pending = null;
        Switch(name);
    }

    /// <summary>Where the last switch went, step by step.</summary>
    public static SceneLoadTimes LastLoad { get; private set; }

    static void Switch(string name)
    {
        var m0 = SceneLoadTimes.Mark.Now();
        var old = active;
        // Walks a copy, because RemoveRoot edits the roots list and changing it mid-loop would
        // throw. Roots in the persistent scene are not in this list, which is how they survive.
        foreach (var root in old.roots.ToArray()) World.DestroyNow(root);
        old.roots.Clear();
        // From here AddRoot sends an object that still refers to this scene to the active one.
        old.isLoaded = false;
        var m1 = SceneLoadTimes.Mark.Now();
        sceneUnloaded?.Invoke(old);
        var m2 = SceneLoadTimes.Mark.Now();

        active = new Scene(name);
        World.BeginBuild();
        var m3 = m2;
        try
        {
            // Among several sources that can load the name, the first one added builds it.
            if (builders.TryGetValue(name, out var build)) build(active);
            else sources.Find(s => s.CanLoad(name))?.Build(name, active);
        }
        catch (Exception e)
        {
            // A failed build is logged and the switch goes on: whatever was built so far stays in
            // the new active scene, and sceneLoaded is still raised.
            Log.Exception(e, $"building scene '{name}'");
        }
        finally
        {
            // Marked before EndBuild so that waking the objects counts as its own step, m3 to m4,
            // and not as build time. EndBuild sits in the finally block because BeginBuild must be
            // matched even when a builder throws.
            m3 = SceneLoadTimes.Mark.Now();
            World.EndBuild();
        }
        var m4 = SceneLoadTimes.Mark.Now();
        sceneLoaded?.Invoke(active);
        var m5 = SceneLoadTimes.Mark.Now();
        LastLoad = new SceneLoadTimes(m1.Since(m0), m2.Since(m1), m3.Since(m2), m4.Since(m3), m5.Since(m4));
    }

    /// <summary>
    /// Adding a root twice is harmless. An object without a scene joins the active one, while one
    /// that already has a loaded scene stays with it.
    /// </summary>
    internal static void AddRoot(GameObject go)
    {
        if (go.sceneRef is not null && go.sceneRef.roots.Contains(go)) return;
        go.sceneRef ??= active;
        if (!go.sceneRef.isLoaded) go.sceneRef = active;
        go.sceneRef.roots.Add(go);
    }

    /// <summary>
    /// Clearing sceneRef means a later AddRoot puts the object in whichever scene is active then,
    /// not back where it came from.
    /// </summary>
    internal static void RemoveRoot(GameObject go)
    {
        go.sceneRef?.roots.RemoveReference(go);
        go.sceneRef = null;
    }

    /// <summary>
    /// Expects a root object. It leaves its old list before joining the persistent one, so a switch
    /// cannot reach it and searches do not meet it twice.
    /// </summary>
    internal static void MoveToPersistent(GameObject root)
    {
        if (root.sceneRef == persistent) return;
        root.sceneRef?.roots.RemoveReference(root);
        root.sceneRef = persistent;
        persistent.roots.Add(root);
    }

    /// <summary>
    /// Each list is copied when the enumeration reaches it, so callers may add or destroy roots
    /// while looping. A root moved to the persistent scene during the first half is therefore
    /// returned again in the second.
    /// </summary>
    internal static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in active.roots.ToArray()) yield return r;
        foreach (var r in persistent.roots.ToArray()) yield return r;
    }

    // Searches walk the active scene, then the persistent one, depth first in child order, without allocating.
    // Below a root only activeSelf matters: a node is reached only through active parents.

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        var r = FindFirstIn<T>(active.roots, includeInactive);
        return r ?? FindFirstIn<T>(persistent.roots, includeInactive);
    }

    static T? FindFirstIn<T>(List<GameObject> list, bool includeInactive) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = FindFirstUnder<T>(list[i], includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// An object's own components are tried before its children, and a skipped object hides its
    /// whole subtree. If A is active, its child B inactive and B's child C active, a search from A
    /// without includeInactive never reaches C.
    /// </summary>
    static T? FindFirstUnder<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeSelfFlag)) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed) return t;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = FindFirstUnder<T>(kids[i].gameObject, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so active-scene matches come before persistent
    /// ones. It uses foreach over the live root lists, which must not change during the walk.
    /// </summary>
    internal static void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in active.roots) if (!root.destroyed) root.CollectInChildren(into, includeInactive);
        foreach (var root in persistent.roots) if (!root.destroyed) root.CollectInChildren(into, includeInactive);
    }

    static GameObject? FindObject(List<GameObject> list, string key, bool byTag)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = FindObjectUnder(list[i], key, byTag);
            if (r is not null) return r;
        }
        return null;
    }

    static GameObject? FindObjectUnder(GameObject go, string key, bool byTag)
    {
        if (go.destroyed || !go.activeSelfFlag) return null;
        // Both comparisons are ordinal and case-sensitive. A match ends the search before the
        // children are looked at, so a parent wins over a child with the same name or tag.
        if (byTag ? go.CompareTag(key) : go.name == key) return go;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = FindObjectUnder(kids[i].gameObject, key, byTag);
            if (r is not null) return r;
        }
        return null;
    }

    internal static GameObject? FindObjectByName(string name) =>
        FindObject(active.roots, name, false) ?? FindObject(persistent.roots, name, false);

    internal static GameObject? FindObjectByTag(string tag) =>
        FindObject(active.roots, tag, true) ?? FindObject(persistent.roots, tag, true);

    /// <summary>
    /// Unlike FindObjectUnder, it goes on below a match, so nested objects with the same tag are
    /// all collected, parents first.
    /// </summary>
    static void CollectByTag(GameObject go, string tag, List<GameObject> into)
    {
        if (go.destroyed || !go.activeSelfFlag) return;
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var k in go.transform.children) CollectByTag(k.gameObject, tag, into);
    }

    internal static GameObject[] FindObjectsByTag(string tag)
    {
        var l = new List<GameObject>();
        foreach (var r in active.roots) CollectByTag(r, tag, l);
        foreach (var r in persistent.roots) CollectByTag(r, tag, l);
        return l.ToArray();
    }

    /// <summary>
    /// Swaps in empty scenes without destroying the old objects or raising sceneUnloaded. Clearing
    /// the static events keeps earlier subscribers from being called by later loads.
    /// </summary>
    internal static void Reset()
    {
        active = new Scene("Untitled");
        persistent = new Scene("DontDestroyOnLoad");
        sources.Clear();
        builders.Clear();
        pending = null;
        LastLoad = default;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
