using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `content`: opening the shipped level bundle as the game does (read, checksum against the manifest,
/// unscramble, open from the index) and building the level 38 scene in a booted game (inflate, parse,
/// create, wake; the old scene destroyed first). Medians of <c>--runs</c> after warm-up, with the
/// bytes allocated per call. <c>--warmup N</c> (default 5) builds that many times before measuring;
/// <c>--phases</c> adds where a level 38 build goes (inflate, checksum, parse, objects and fields,
/// wake, destroy); <c>--repeat N</c> only rebuilds level 38 N times, a steady load for a profiler.
/// </summary>
public static class ContentSweep
{
    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 40);
        warmup = Args.Int(args, "--warmup", 5);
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
        int repeat = Args.Int(args, "--repeat", 0);
        if (repeat > 0)
        {
            for (int i = 0; i < repeat; i++) SceneManager.LoadSceneImmediate("level38");
            HeadlessHost.ResetProcessState();
            return 0;
        }
        var (buildMs, buildBytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level38")) throw new InvalidOperationException("no level38");
        });
        var (build1Ms, build1Bytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level1")) throw new InvalidOperationException("no level1");
        });
        var phases = Array.IndexOf(args, "--phases") >= 0 ? Phases(runs, path) : null;
        HeadlessHost.ResetProcessState();

        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine("| Figure | Median | Allocated |");
        Console.Out.WriteLine("|---|---:|---:|");
        Console.Out.WriteLine(string.Create(inv, $"| opening the level bundle ({new FileInfo(path).Length / 1024} KB file, 38 scenes) | {openMs:0.00} ms | {openBytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 38 scene | {buildMs:0.00} ms | {buildBytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 1 scene | {build1Ms:0.00} ms | {build1Bytes / 1024.0:0} KB |"));
        if (phases is not null) Console.Out.WriteLine(phases);
        return 0;
    }

    static int warmup = 5;

    /// <summary>Medians of the steps of one level 38 build, each measured alone.</summary>
    static string Phases(int runs, string bundlePath)
    {
        var bytes = File.ReadAllBytes(bundlePath);
        MyStream.WriteData(bytes);
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes));
        var entry = zip.GetEntry("level38.json") ?? throw new InvalidOperationException("no level38 entry");
        var raw = new byte[entry.Length];
        var (inflateMs, _) = Measure(runs, () => { using var s = entry.Open(); s.ReadExactly(raw); });
        var (crcMs, _) = Measure(runs, () => Crc32.Compute(raw));
        var (parseMs, parseBytes) = Measure(runs, () => { using var d = System.Text.Json.JsonDocument.Parse((ReadOnlyMemory<byte>)raw); });

        // Objects and fields (no wake), wake, destroy: timed inside one sequence per run.
        var build = new List<double>();
        var wake = new List<double>();
        var destroy = new List<double>();
        double Ms(long t0, long t1) => (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        var gc0 = TimeSpan.Zero;
        for (int i = 0; i < warmup + runs; i++)
        {
            if (i == warmup) gc0 = GC.GetTotalPauseDuration();
            var scene = SceneManager.GetActiveScene();
            long t0 = Stopwatch.GetTimestamp();
            foreach (var r in scene.roots.ToArray()) World.DestroyNow(r);
            scene.roots.Clear();
            long t1 = Stopwatch.GetTimestamp();
            World.BeginBuild();
            SceneReader.Read((ReadOnlyMemory<byte>)raw, "level38", null);
            long t2 = Stopwatch.GetTimestamp();
            World.EndBuild();
            long t3 = Stopwatch.GetTimestamp();
            if (i < warmup) continue;
            destroy.Add(Ms(t0, t1));
            build.Add(Ms(t1, t2) - parseMs);
            wake.Add(Ms(t2, t3));
        }
        double gcMs = (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds / runs;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"level 38 build, steps ({raw.Length / 1024} KB of scene text): inflate {inflateMs:0.00} ms, checksum {crcMs:0.00} ms, parse {parseMs:0.00} ms ({parseBytes / 1024.0:0} KB), objects and fields {LevelSweep.Median(build):0.00} ms, wake {LevelSweep.Median(wake):0.00} ms, destroy the old scene {LevelSweep.Median(destroy):0.00} ms; collector pauses {gcMs:0.00} ms per build (mean, inside the steps above)");
    }

    static (double ms, long bytes) Measure(int runs, Action a)
    {
        for (int i = 0; i < warmup; i++) a();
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
