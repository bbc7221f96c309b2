using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench;

/// <summary>Building a level scene from its JSON (parse, create, set fields, wake) and tearing it down.</summary>
[MemoryDiagnoser]
public class SceneBench
{
    string level1 = "", level38 = "";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.WriteToConsole = false; // the placeholder levels name components the game does not have yet
        var bytes = File.ReadAllBytes(Path.Combine(ContentPath.Root(), "StreamingAssets", "ABundles", "level.scene"));
        MyStream.WriteData(bytes);
        var bundle = SceneBundle.LoadFromMemory(bytes, "level.scene") ?? throw new InvalidOperationException("bundle did not open");
        level1 = bundle.LoadText("level1.json")!;
        level38 = bundle.LoadText("level38.json")!;
        bundle.Unload();
    }

    [Benchmark(Baseline = true)]
    public int InstantiateLevel1() => LoadAndDestroy(level1, "level1");

    [Benchmark]
    public int InstantiateLevel38() => LoadAndDestroy(level38, "level38");

    static int LoadAndDestroy(string json, string name)
    {
        var roots = SceneFile.Load(json, name);
        foreach (var r in roots) EngineObject.DestroyImmediate(r);
        return roots.Count;
    }
}
