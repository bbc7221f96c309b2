using System.Reflection;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Writes the whole content folder from code. The output depends only on the code: fixed zip
/// times, sorted entries, invariant formatting, "\n" line ends.
/// </summary>
public static class Builder
{
    public const string LevelBundle = "level.scene";
    public const int LevelCount = 38;

    /// <summary>Every level definition of this assembly, by number; throws unless they are exactly 1..38.</summary>
    public static IReadOnlyList<LevelDefinition> Levels()
    {
        var levels = typeof(Builder).Assembly.GetTypes()
            .Where(t => typeof(LevelDefinition).IsAssignableFrom(t) && !t.IsAbstract)
            .Select(t => (LevelDefinition)Activator.CreateInstance(t)!)
            .OrderBy(l => l.Number)
            .ToList();
        var numbers = levels.Select(l => l.Number).ToList();
        if (!numbers.SequenceEqual(Enumerable.Range(1, LevelCount)))
            throw new InvalidOperationException($"levels must be 1..{LevelCount} once each, found {string.Join(",", numbers)}");
        return levels;
    }

    /// <summary>The scene JSON of one level, built in a clean world that is left clean.</summary>
    public static string BuildScene(LevelDefinition level) => BuildScene(level.Build);

    /// <summary>The scene JSON built by <paramref name="build"/> in a clean world that is left clean.</summary>
    public static string BuildScene(Action<LevelKit> build)
    {
        World.Reset();
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        GameAssets.Install();
        World.BeginBuild(); // nothing wakes: the objects are only data here
        try
        {
            build(new LevelKit());
            return SceneFile.Write(SceneManager.GetActiveScene().GetRootGameObjects());
        }
        finally
        {
            World.Reset();
        }
    }

    /// <summary>Every file of the content folder: relative path ("/" separated) to bytes.</summary>
    public static SortedDictionary<string, byte[]> BuildAll(byte key)
    {
        // Panels are laid out against the screen: build at the default size whatever the caller set,
        // so the same code always gives the same bytes.
        int sw = Screen.width, sh = Screen.height;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        try { return BuildAllAtDefaultScreen(key); }
        finally { Screen.SetSize(sw, sh); }
    }

    static SortedDictionary<string, byte[]> BuildAllAtDefaultScreen(byte key)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        GameAssets.Install();
        // Pictures first: materials and models point at them.
        Art.Pictures(files);
        RewardArt.Pictures(files);
        Art.Sounds(files);
        Art.Prefabs(files);
        RewardScene.Prefabs(files);
        var scenes = Levels().Select(l => new KeyValuePair<string, string>(l.SceneName, BuildScene(l))).ToList();
        scenes.Add(new(RewardScene.SceneName, BuildScene(RewardScene.Build)));
        var bundle = SceneBundle.Build(scenes, compiled: true);
        MyStream.Apply(bundle, 0, key);
        var folder = "StreamingAssets/" + BundleManager.BundleFolderName() + "/";
        files[folder + BundleManager.BundleFolderName()] = Encoding.UTF8.GetBytes(
            new BundleManifest(new[] { new KeyValuePair<string, byte[]>(LevelBundle, bundle) }).ToJson());
        files[folder + LevelBundle] = bundle;
        files[LocalizationContent.ResourcePath] = Encoding.UTF8.GetBytes(LocalizationContent.Build());
        files["Resources/UIPanelTypeJson.json"] = Encoding.UTF8.GetBytes(PanelList.Json());
        HudContent.Write(files);
        foreach (var (rel, text) in PanelAssets.Build()) files[rel] = Encoding.UTF8.GetBytes(text);
        AdsScreenAsset.Build(files);
        GamePanelAsset.Build(files);
        return files;
    }

    /// <summary>Writes the content into <paramref name="outDir"/>, replacing the folders it owns.</summary>
    public static void Write(string outDir, byte key)
    {
        var files = BuildAll(key);
        // The builder owns these folders whole: files it no longer makes must go.
        foreach (var owned in new[] { Path.Combine(outDir, "StreamingAssets", BundleManager.BundleFolderName()), Path.Combine(outDir, "Resources") })
            if (Directory.Exists(owned)) Directory.Delete(owned, recursive: true);
        foreach (var (rel, bytes) in files)
        {
            var path = Path.Combine(outDir, rel.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }
}
