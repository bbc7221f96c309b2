namespace Snackhouse.Engine;

/// <summary>
/// The scene and prefab file format (JSON): objects with name, tag, layer, active flag, transform
/// (and rect fields for UI nodes), components with their saved fields (the <see cref="SerializedFields"/>
/// rule), children, and prefab instances with overrides.
/// <para>
/// Prefabs: <see cref="LoadPrefab"/> reads a prefab once and keeps it as a template: a live object
/// tree parked under an inactive holder that belongs to no scene, so it never wakes, is never found
/// by scene searches and survives scene loads. Copy it with <c>Instantiate(template, parent)</c> (or
/// <see cref="InstantiatePrefab"/>); the copy takes the prefab's own active flag and wakes as usual.
/// </para>
/// </summary>
public static class SceneFile
{
    static readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    static readonly HashSet<string> loading = new(StringComparer.Ordinal);
    static GameObject? holder;

    static SceneFile()
    {
        ResetRegistry.Register(typeof(SceneFile), () =>
        {
            templates.Clear();
            loading.Clear();
            holder = null;
            Assets = null;
            PrefabSource = DefaultPrefabSource;
        });
    }

    /// <summary>Resolves {"asset": path} values; none set means asset fields are reported and left empty.</summary>
    public static IAssetResolver? Assets { get; set; }

    /// <summary>Gives the JSON text of a prefab by resource path, or null. By default reads Resources/&lt;path&gt;.json.</summary>
    public static Func<string, string?> PrefabSource { get; set; } = DefaultPrefabSource;

    static string? DefaultPrefabSource(string resourcePath)
    {
        var file = ContentFolders.FindResourceFile(resourcePath, ".json", "");
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Scene JSON for these root objects and everything under them.</summary>
    public static string Write(IReadOnlyList<GameObject> roots) => SceneWriter.Write(roots, Assets);

    /// <summary>Prefab JSON: a file with the one root object.</summary>
    public static string Write(GameObject root) => SceneWriter.Write(new[] { root }, Assets);

    /// <summary>
    /// Builds the file's objects in the active scene (or under <paramref name="parent"/>) inside one
    /// build scope, so every Awake sees every field set. <paramref name="fileName"/> names the file in
    /// error lines. Gives the root objects built; a file that is not scene JSON builds nothing.
    /// </summary>
    public static List<GameObject> Load(string json, string fileName, Transform? parent = null) =>
        SceneReader.Read(json, fileName, parent);

    /// <summary>
    /// The compiled form of scene JSON (read straight from bytes on load, no document), or null with
    /// why when the file does not read cleanly; such a file is loaded from its JSON.
    /// </summary>
    public static byte[]? Compile(string json, out string? why) => SceneCompiler.Compile(json, out why);

    /// <summary>
    /// Builds a compiled scene as <see cref="Load"/> builds its JSON; null, with nothing built, when
    /// the bytes are not a compiled scene that fits this build (read the JSON then).
    /// </summary>
    public static List<GameObject>? LoadCompiled(ReadOnlySpan<byte> compiled, string fileName, Transform? parent = null) =>
        CompiledSceneReader.Read(compiled, fileName, parent);

    /// <summary>The template of a prefab (read once, then cached), or null with an error logged.</summary>
    public static GameObject? LoadPrefab(string resourcePath)
    {
        if (templates.TryGetValue(resourcePath, out var cached) && EngineObject.IsAlive(cached)) return cached;
        if (!loading.Add(resourcePath))
        {
            Log.Error($"prefab '{resourcePath}' contains an instance of itself");
            return null;
        }
        try
        {
            string? json;
            try { json = PrefabSource(resourcePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"prefab '{resourcePath}' could not be read: {e.Message}");
                return null;
            }
            if (json is null)
            {
                Log.Error($"prefab '{resourcePath}' not found");
                return null;
            }
            List<GameObject> roots;
            World.BeginBuild();
            try { roots = SceneReader.Read(json, resourcePath, Holder().transform); }
            finally { World.EndBuild(); }
            if (roots.Count == 0)
            {
                Log.Error($"prefab '{resourcePath}' holds no object");
                return null;
            }
            if (roots.Count > 1)
            {
                Log.Error($"prefab '{resourcePath}' holds {roots.Count} root objects; the first is used");
                for (int i = 1; i < roots.Count; i++) EngineObject.DestroyImmediate(roots[i]);
            }
            templates[resourcePath] = roots[0];
            return roots[0];
        }
        finally
        {
            loading.Remove(resourcePath);
        }
    }

    /// <summary>A live copy of the prefab under <paramref name="parent"/> (or a root of the active scene), or null.</summary>
    public static GameObject? InstantiatePrefab(string resourcePath, Transform? parent = null)
    {
        var template = LoadPrefab(resourcePath);
        return template is null ? null : EngineObject.Instantiate(template, parent, false);
    }

    /// <summary>Forgets cached prefab templates (content changed on disk).</summary>
    public static void ClearPrefabCache()
    {
        foreach (var t in templates.Values) EngineObject.DestroyImmediate(t);
        templates.Clear();
    }

    static GameObject Holder()
    {
        if (EngineObject.IsAlive(holder)) return holder;
        // Inactive and in no scene: templates below it stay asleep and out of every search.
        var h = new GameObject("PrefabTemplates");
        h.SetActive(false);
        SceneManager.RemoveRoot(h);
        holder = h;
        return h;
    }
}
