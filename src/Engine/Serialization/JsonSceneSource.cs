namespace Snackhouse.Engine;

/// <summary>Scene JSON texts by scene name, for <see cref="SceneManager.AddSource"/>.</summary>
public sealed class JsonSceneSource : ISceneSource
{
    readonly Dictionary<string, (string json, string file)> scenes = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> SceneNames => scenes.Keys;

    /// <param name="fileName">names the scene in error lines (a path, or bundle + entry).</param>
    public void Add(string sceneName, string json, string fileName) => scenes[sceneName] = (json, fileName);

    public bool Remove(string sceneName) => scenes.Remove(sceneName);

    /// <summary>Every *.json file of a folder, named by its file name without the extension.</summary>
    public static JsonSceneSource FromFolder(string folder)
    {
        var src = new JsonSceneSource();
        foreach (var f in Directory.GetFiles(folder, "*.json").OrderBy(x => x, StringComparer.Ordinal))
            src.Add(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f), f);
        return src;
    }

    public bool CanLoad(string sceneName) => scenes.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene)
    {
        if (scenes.TryGetValue(sceneName, out var s)) SceneFile.Load(s.json, s.file);
    }
}
