using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `content`: opening the shipped level bundle as the game does (read, checksum against the manifest,
/// unscramble, open from the index) and building the level 38 scene in a booted game (inflate, parse,
/// create, wake; the old scene destroyed first). Medians of <c>--runs</c> after warm-up, with the
/// bytes allocated per call. <c>--warmup N</c> (default 5) builds that many times before measuring,
/// <c>--settle MS</c> apart (default 300, as a level plays between loads: the runtime's background
/// compiler has finished; the back-to-back figure, code still being recompiled, is given beside it);
/// <c>--phases</c> adds where a level 38 build goes (inflate, checksum, parse (JSON only), objects and fields,
/// wake, destroy); <c>--repeat N</c> only rebuilds level 38 N times, a steady load for a profiler;
/// <c>--alloc-types</c> lists what a warm level 38 build allocates, by type (sampled).
/// </summary>
public static class ContentSweep
{
    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 40);
        warmup = Args.Int(args, "--warmup", 5);
        settleMs = Args.Int(args, "--settle", 300);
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
        // The boot's own level 38 build is this process's first: cold code, first-use costs included.
        var cold = SceneManager.GetActiveScene().name == "level38" ? SceneManager.LastLoad : (SceneLoadTimes?)null;
        int repeat = Args.Int(args, "--repeat", 0);
        if (Array.IndexOf(args, "--alloc-types") >= 0)
        {
            // Where a warm level 38 build's bytes go, by type (sampled).
            for (int i = 0; i < warmup; i++) SceneManager.LoadSceneImmediate("level38");
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (int i = 0; i < runs; i++) SceneManager.LoadSceneImmediate("level38");
            sampler.Stop();
            Console.Out.WriteLine(sampler.Top(25, runs));
            HeadlessHost.ResetProcessState();
            return 0;
        }
        if (repeat > 0)
        {
            for (int i = 0; i < repeat; i++) SceneManager.LoadSceneImmediate("level38");
            HeadlessHost.ResetProcessState();
            return 0;
        }
        // Back to back first, while the code the load runs is still being recompiled; then settled.
        var (rushMs, rushBytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level38")) throw new InvalidOperationException("no level38");
        }, settle: 0);
        var steps = new List<SceneLoadTimes>();
        var (buildMs, buildBytes) = Measure(runs, () =>
        {
            if (!SceneManager.LoadSceneImmediate("level38")) throw new InvalidOperationException("no level38");
            steps.Add(SceneManager.LastLoad);
        });
        steps.RemoveRange(0, warmup);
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
        string settled = settleMs > 0 ? $"after {warmup} builds {settleMs} ms apart (compiled code settled, as between levels in play)" : $"after {warmup} builds back to back";
        Console.Out.WriteLine(string.Create(inv, $"| building the level 38 scene, {settled} | {buildMs:0.00} ms | {buildBytes / 1024.0:0} KB |"));
        if (cold is { } c) Console.Out.WriteLine(string.Create(inv, $"| building the level 38 scene, first build of the process (cold) | {c.Total.Ms:0.00} ms | {c.Total.bytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 38 scene, after {warmup} builds back to back (code still being recompiled) | {rushMs:0.00} ms | {rushBytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"| building the level 1 scene, {settled} | {build1Ms:0.00} ms | {build1Bytes / 1024.0:0} KB |"));
        Console.Out.WriteLine(string.Create(inv, $"level 38 build {settled}, medians of the switch's steps: {StepLine(steps)}"));
        if (cold is { } c1) Console.Out.WriteLine(string.Create(inv, $"level 38 first build of the process: {StepLine([c1])}"));
        if (phases is not null) Console.Out.WriteLine(phases);
        return 0;
    }

    static int warmup = 5;
    // A pause after each warm-up call, as the game plays a level between loads: the runtime's background
    // compiler finishes its optimised code for what the load ran, so the median is the settled cost.
    // Back to back, the first dozens of loads run partly unoptimised code (tiered compilation).
    static int settleMs;

    static string StepLine(List<SceneLoadTimes> runs)
    {
        string One(string what, Func<SceneLoadTimes, SceneLoadStep> pick)
        {
            double ms = LevelSweep.Median(runs.ConvertAll(r => pick(r).Ms));
            double kb = LevelSweep.Median(runs.ConvertAll(r => (double)pick(r).bytes)) / 1024.0;
            double gen0 = runs.Average(r => pick(r).gen0);
            return string.Create(CultureInfo.InvariantCulture, $"{what} {ms:0.00} ms {kb:0} KB {gen0:0.#} gen0");
        }
        return string.Join(", ", One("destroy", r => r.destroy), One("unloaded callbacks", r => r.unloaded),
            One("build (inflate, check, parse, create, fields)", r => r.build), One("wake", r => r.wake),
            One("loaded callbacks", r => r.loaded), One("total", r => r.Total));
    }

    /// <summary>Medians of the steps of one level 38 build, each measured alone.</summary>
    static string Phases(int runs, string bundlePath)
    {
        var bytes = File.ReadAllBytes(bundlePath);
        MyStream.WriteData(bytes);
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(bytes));
        // The compiled form where the bundle has one (the game reads that), else the scene text.
        var compiled = zip.GetEntry("level38" + SceneBundle.CompiledExtension);
        var entry = compiled ?? zip.GetEntry("level38.json") ?? throw new InvalidOperationException("no level38 entry");
        var raw = new byte[entry.Length];
        var (inflateMs, _) = Measure(runs, () => { using var s = entry.Open(); s.ReadExactly(raw); });
        var (crcMs, _) = Measure(runs, () => Crc32.Compute(raw));
        var (parseMs, parseBytes) = compiled is not null ? (0.0, 0L) : Measure(runs, () => { using var d = System.Text.Json.JsonDocument.Parse((ReadOnlyMemory<byte>)raw); });

        // Objects and fields (no wake), wake, destroy: timed inside one sequence per run.
        var build = new List<double>();
        var wake = new List<double>();
        var destroy = new List<double>();
        var made = new List<double>();
        var set = new List<double>();
        double Ms(long t0, long t1) => (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        var gc0 = TimeSpan.Zero;
        int g0 = 0, g1 = 0, g2 = 0;
        for (int i = 0; i < warmup + runs; i++)
        {
            if (i == warmup) (gc0, g0, g1, g2) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var scene = SceneManager.GetActiveScene();
            long t0 = Stopwatch.GetTimestamp();
            foreach (var r in scene.roots.ToArray()) World.DestroyNow(r);
            scene.roots.Clear();
            long t1 = Stopwatch.GetTimestamp();
            World.BeginBuild();
            if (compiled is not null) SceneFile.LoadCompiled(raw, "level38");
            else SceneReader.Read((ReadOnlyMemory<byte>)raw, "level38", null);
            long t2 = Stopwatch.GetTimestamp();
            World.EndBuild();
            long t3 = Stopwatch.GetTimestamp();
            if (i < warmup) continue;
            destroy.Add(Ms(t0, t1));
            build.Add(Ms(t1, t2) - parseMs);
            wake.Add(Ms(t2, t3));
            if (compiled is not null) { made.Add(Ms(0, CompiledSceneReader.LastSplit.objects)); set.Add(Ms(0, CompiledSceneReader.LastSplit.fields)); }
        }
        double gcMs = (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds / runs;
        var gcs = string.Create(CultureInfo.InvariantCulture, $"{GC.CollectionCount(0) - g0} collections in {runs} builds, {GC.CollectionCount(1) - g1} of them gen1 or older, {GC.CollectionCount(2) - g2} gen2");
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"level 38 build, steps ({raw.Length / 1024} KB {(compiled is not null ? "compiled" : "of scene text")}): inflate {inflateMs:0.00} ms, checksum {crcMs:0.00} ms, parse {parseMs:0.00} ms ({parseBytes / 1024.0:0} KB), objects and fields {LevelSweep.Median(build):0.00} ms{(made.Count > 0 ? $" (objects and components {LevelSweep.Median(made):0.00} ms, fields {LevelSweep.Median(set):0.00} ms)" : "")}, wake {LevelSweep.Median(wake):0.00} ms, destroy the old scene {LevelSweep.Median(destroy):0.00} ms; collector pauses {gcMs:0.00} ms per build (mean, inside the steps above; {gcs})");
    }

    static (double ms, long bytes) Measure(int runs, Action a, int settle = -1)
    {
        if (settle < 0) settle = settleMs;
        for (int i = 0; i < warmup; i++)
        {
            a();
            if (settle > 0) Thread.Sleep(settle);
        }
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
