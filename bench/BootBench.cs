using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench;

/// <summary>
/// Headless boot to the first level frame: a fresh process state, the boot scene, the services,
/// the bundles opened, the reached level's scene built and its first frame stepped.
/// </summary>
[MemoryDiagnoser]
public class BootBench
{
    string dataDir = "";

    [Params(7, 44)]
    public int level;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-bootbench-" + Environment.ProcessId);
        Log.WriteToConsole = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public string BootToFirstLevelFrame()
    {
        HeadlessHost.Boot(dataDir, ContentPath.Root());
        ContentFolders.Root = ContentPath.Root();
        PlayerPrefs.SetInt("Level", level);
        if (level > 38) LevelScenes.UpdateRandomLv();
        if (!GameBoot.Start()) throw new InvalidOperationException("boot failed: " + GameBoot.LastError);
        // The boot scene asks for the level; it is built at the start of the next frame.
        HeadlessHost.Step();
        var scene = SceneManager.GetActiveScene().name;
        if (!scene.StartsWith("level", StringComparison.Ordinal)) throw new InvalidOperationException("no level loaded: " + scene);
        return scene;
    }
}
