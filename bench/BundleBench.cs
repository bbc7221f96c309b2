using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench;

/// <summary>Opening the level bundle: reading the file, undoing the scrambling, opening the zip.</summary>
[MemoryDiagnoser]
public class BundleBench
{
    string path = "";
    byte[] buffer = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(ContentPath.Root(), "StreamingAssets", "ABundles", "level.scene");
        buffer = File.ReadAllBytes(path);
    }

    [Benchmark(Baseline = true)]
    public int ReadFile() => File.ReadAllBytes(path).Length;

    // In place, as the loader does; twice in a row it gives the bytes back, so the buffer stays valid.
    [Benchmark]
    public void Unscramble() => MyStream.WriteData(buffer);

    [Benchmark]
    public int OpenBundle()
    {
        var bytes = File.ReadAllBytes(path);
        MyStream.WriteData(bytes);
        var bundle = SceneBundle.LoadFromMemory(bytes, "level.scene") ?? throw new InvalidOperationException("bundle did not open");
        bundle.Unload();
        return bundle.SceneNames.Count;
    }
}

static class ContentPath
{
    /// <summary>The repository's content folder, found upward from the running benchmark.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Snackhouse.slnx"))) return Path.Combine(d.FullName, "content");
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Snackhouse.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content folder not found");
    }
}
