/*
 * Measures how frame time and allocation grow with the number of snacks on one level. Run calls
 * Measure once as a warm-up, then --runs times per count with seeds 1, 2, 3 and so on, and
 * condenses the results into one table row per count. Measure boots the level afresh each time,
 * hands the player's character to the AI, trims or fills up the snacks, lets the crowd settle and
 * only then times frames.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `crowd`: level 17 with 1, 10, 50, 100 and 200 snacks, every character (the player's too) run by
/// the game's AI, the round kept going. The extra snacks are copies of the level's own, put on free
/// floor. Per count: the median over <c>--runs</c> boots of the mean frame, and that per snack.
/// </summary>
public static class CrowdSweep
{
    static readonly int[] Counts = { 1, 10, 50, 100, 200 };

    public static int Run(string[] args)
    {
        int runs = Args.Int(args, "--runs", 3), frames = Args.Int(args, "--frames", 300);
        var rows = new List<(int n, double mean, double p99, double bytes)>();
        Measure(10, frames, 1); // warm-up
        // 0 means every count; any other value keeps just the matching entry of Counts.
        int only = Args.Int(args, "--only", 0);
        foreach (int n in Counts)
        {
            if (only > 0 && n != only) continue;
            var means = new List<double>(); var p99s = new List<double>(); double bytes = 0;
            for (int r = 0; r < runs; r++)
            {
                var (mean, p99, b) = Measure(n, frames, r + 1);
                // Times are later reduced to a median, but bytes keep the worst run, so an
                // allocation seen in one run still shows.
                means.Add(mean); p99s.Add(p99); bytes = Math.Max(bytes, b);
            }
            rows.Add((n, LevelSweep.Median(means), LevelSweep.Median(p99s), bytes));
            Console.Error.Write($"\rcrowd {n}   ");
        }
        Console.Error.WriteLine();
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine("| Snacks | Mean frame | p99 | Per snack (mean / count) | Bytes / frame |");
        Console.Out.WriteLine("|---:|---:|---:|---:|---:|");
        foreach (var (n, mean, p99, b) in rows)
            Console.Out.WriteLine(string.Create(inv, $"| {n} | {mean:0} µs | {p99:0} µs | {mean / n:0.0} µs | {b:0.#} B |"));
        if (rows.Count < 2) return 0;
        // With all counts measured, rows[1] is the 10-snack row and the last is 200, so the line
        // compares a 20x crowd with the growth in frame time. A growth below 20x means the cost
        // per snack fell.
        var first = rows[1]; var last = rows[^1];
        Console.Out.WriteLine();
        Console.Out.WriteLine(string.Create(inv, $"From {first.n} to {last.n} snacks ({last.n / first.n}x) the frame grows {last.mean / first.mean:0.0}x."));
        return 0;
    }

    static (double mean, double p99, double bytes) Measure(int snacks, int frames, int seed)
    {
        LevelPlay.Boot(17, seed);
        for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
        var gm = GameManager.Current ?? throw new InvalidOperationException("no level");
        gm.gameTime = 100000f;
        gm.ResetGameTime();
        var local = gm.localPlayer;
        if (local is not null)
        {
            local.IsLocalPlayer.Value = false;
            if (local.IsSnack) local.gameObject.AddComponent<SnackAI>(); else local.gameObject.AddComponent<ChildAI>();
        }
        // The local character is kept out of this list, so it is neither switched off below nor
        // used as a template.
        var own = gm.SnackList.Where(c => c.IsSnack && c != local).ToList();
        for (int i = snacks; i < own.Count; i++) own[i].gameObject.SetActive(false);
        var rng = new System.Random(seed);
        var d = NavMesh.activeData ?? throw new InvalidOperationException("no navigation mesh");
        // Copies cycle through the level's own snacks. If own holds 9, a count of 50 adds 41
        // copies, and i = 9 starts again at own[0].
        for (int i = own.Count; i < snacks; i++)
        {
            var template = own[i % own.Count];
            Vector3 at = template.transform.position;
            // Tries random points within the mesh's bounds until one lies within 0.3 of walkable
            // floor. After 50 misses the copy stays at its template's position.
            for (int tries = 0; tries < 50; tries++)
            {
                var p = new Vector3(d.boundsMin.X + (float)rng.NextDouble() * (d.boundsMax.X - d.boundsMin.X), 0f,
                                    d.boundsMin.Z + (float)rng.NextDouble() * (d.boundsMax.Z - d.boundsMin.Z));
                if (NavMesh.SamplePosition(p, out var hit, 0.3f, NavMesh.AllAreas)) { at = hit.position; break; }
            }
            var copy = EngineObject.Instantiate(template.gameObject, at, template.transform.rotation);
            // The template may already carry the AI, and a second one would drive the same copy
            // twice.
            if (copy.GetComponent<SnackAI>() is null) copy.AddComponent<SnackAI>();
        }
        // These untimed frames keep the cost of spawning out of the sample.
        HeadlessHost.Step(120);
        // Given its full capacity now because us.Add runs inside the byte window below, where a
        // growing list would count as the game's allocation.
        var us = new List<double>(frames);
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            World.Step(HeadlessHost.FrameTime);
            us.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Console.Error.WriteLine($" [{snacks}: over {gm.IsGameOver}, live snacks {gm.LiveSnakeCount()}, characters {gm.SnackList.Count}]");
        return (us.Average(), LevelSample.Percentile(us, 0.99), (double)bytes / frames);
    }
}
