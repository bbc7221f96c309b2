namespace Snackhouse.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    static int nextHandle = 1;
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int handle { get; } = nextHandle++;
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    internal Scene(string name) { this.name = name; }

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(roots);
    }

    public override string ToString() => name;
}

/// <summary>Something that can fill a scene by name: code-built scenes, scene files, content bundles.</summary>
public interface ISceneSource
{
    bool CanLoad(string sceneName);
    /// <summary>Creates the scene's objects; they register in the scene being loaded.</summary>
    void Build(string sceneName, Scene scene);
}
