using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `content`: opening the shipped level bundle as the game does (read, checksum against the manifest,
/// unscramble, open from the index) and building the level 38 scene in a booted game (inflate, parse,
/// create, wake; the old scene destroyed first). Medians of <c>--runs</c> after warm-up, with the
/// bytes allocated per call.
/// </summary>
public static class ContentSweep
{
    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 40);
        var folder = Path.Combine(ContentPath.Root(), "StreamingAssets", "ABundles");
        var manifest = BundleManifest.Parse(File.ReadAllText(Path.Combine(folder, "ABundles"))) ?? throw new InvalidOperationException("no manifest");
        var path = Path.Combine(folder, "level.scene");
        var (openMs, openBytes) = Measure(runs, () =>
        {
            var bytes = File.ReadAllBytes(path);
            if (!manifest.Matches("level.scene", bytes)) throw new InvalidOperationException("checksum");
            MyStream.WriteData(bytes);
            var b = SceneBundle.LoadFromMemory(bytes, "level.scene") ?? throw new InvalidOperationException("bundle did not open");
            b.Unload();
        });

        LevelPlay.Boot(38, 1);
        HeadlessHost.Step(3);
        var (buildMs, buildBytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level38")) throw new InvalidOperationException("no level38");
        });
        var (build1Ms, build1Bytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level1")) throw new InvalidOperationException("no level1");
        });
        HeadlessHost.ResetProcessState();

        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine("| Figure | Median | Allocated |");
        Console.Out.WriteLine("|---|---:|---:|");
        Console.Out.WriteLine(string.Create(inv, $"| opening the level bundle ({new FileInfo(path).Length / 1024} KB file, 38 scenes) | {openMs:0.00} ms | {openBytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 38 scene | {buildMs:0.00} ms | {buildBytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 1 scene | {build1Ms:0.00} ms | {build1Bytes / 1024.0:0} KB |"));
        return 0;
    }

    static (double ms, long bytes) Measure(int runs, Action a)
    {
        for (int i = 0; i < 5; i++) a();
        var ms = new List<double>();
        var bytes = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            a();
            long t1 = Stopwatch.GetTimestamp();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
            ms.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        }
        return (LevelSweep.Median(ms), (long)LevelSweep.Median(bytes));
    }
}
