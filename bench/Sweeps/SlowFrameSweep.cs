/*
 * Holds four diagnostic sweeps that each boot a level through LevelPlay, wait for play and print
 * plain text. SlowFrameSweep and PieceSweep hang a probe on a static hook, step frames and break
 * down the slowest ones; the hook is cleared in a finally block so that later plays run unprobed.
 * LabelSweep and PathSweep call the navigation code directly on the booted level's mesh, without
 * stepping the game, and keep the fastest of several runs. Their checksums show whether two builds
 * computed the same labels or paths.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `slowframes`: per level, the play frames at and above the p99 of frame time, each split into the
/// game's share and the bot's pieces (plan, stage, time, units): what the slow 1% is made of.
/// </summary>
public static class SlowFrameSweep
{
    /// <summary>
    /// Only appends, in the order the bot reports, so Run must empty the list before each frame to
    /// tie the pieces to it.
    /// </summary>
    sealed class Probe : AutoplayBot.IStageProbe
    {
        public readonly List<(bool snack, int stage, long ticks, int units)> pieces = new();
        public void Record(bool snack, int stage, long t, int u) => pieces.Add((snack, stage, t, u));
    }

    public static int Run(string[] args)
    {
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 38), last = Args.Int(args, "--to", 38);
        var inv = CultureInfo.InvariantCulture;
        // Two unprobed plays of every level come first, so JIT and first-use costs do not pose as
        // slow frames.
        for (int warm = 0; warm < 2; warm++)
            for (int level = first; level <= last; level++) LevelPlay.Play(level, seed);
        var probe = new Probe();
        // Microseconds per Stopwatch tick; it converts the frame, the bot's total and each piece
        // alike.
        double f = 1e6 / Stopwatch.Frequency;
        for (int level = first; level <= last; level++)
        {
            AutoplayBot.StageProbe = probe;
            var rows = new List<(double us, double bot, string what)>();
            try
            {
                LevelPlay.Boot(level, seed);
                for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
                while (LevelPlay.IsPlaying && rows.Count < 3600)
                {
                    probe.pieces.Clear();
                    long b0 = AutoplayBot.updateTicks, t0 = Stopwatch.GetTimestamp();
                    World.Step(HeadlessHost.FrameTime);
                    // Both figures are taken before the text is built, so formatting is not part
                    // of the frame. The bot's share is the growth of its running tick total during
                    // this step.
                    double us = (Stopwatch.GetTimestamp() - t0) * f, bot = (AutoplayBot.updateTicks - b0) * f;
                    var sb = new StringBuilder();
                    // Each piece becomes name, microseconds and thousands of units: 412 µs and
                    // 3200 units read 412/3k. The clamp puts a stage outside 0 to 6 under the
                    // nearest name instead of failing on the index.
                    foreach (var p in probe.pieces)
                        sb.Append(string.Create(inv, $" {(p.snack ? BotStageSweep.Snack : BotStageSweep.Child)[Math.Clamp(p.stage, 0, 6)]} {p.ticks * f:0}/{p.units / 1000.0:0}k"));
                    rows.Add((us, bot, sb.ToString()));
                }
            }
            finally { AutoplayBot.StageProbe = null; }
            var sorted = rows.OrderByDescending(r => r.us).ToList();
            // Takes 1.5% so that the list reaches a little past the p99. Of 2000 frames 30 are
            // printed, while 21 lie at or above the p99 position.
            int top = Math.Max(1, (int)Math.Ceiling(sorted.Count * 0.015));
            // An empty text means the bot reported no piece in that frame, so counting the others
            // gives the frames in which it was thinking.
            Console.Out.WriteLine(string.Create(inv, $"## level {level}: {rows.Count} frames, p99 {LevelSample.Percentile(rows.Select(r => r.us).ToList(), 0.99):0} us; frames with the bot thinking {rows.Count(r => r.what.Length > 0)}"));
            foreach (var r in sorted.Take(top))
                Console.Out.WriteLine(string.Create(inv, $"  {r.us,6:0} us: game {r.us - r.bot,5:0}, bot {r.bot,4:0}:{r.what}"));
        }
        return 0;
    }
}

/// <summary>`labels`: labelling the regions of a level's navigation mesh anew, in frame-sized slices: time per cell and a checksum of the labels.</summary>
public static class LabelSweep
{
    public static int Run(string[] args)
    {
        int level = Args.Int(args, "--level", 38), runs = Args.Int(args, "--runs", 60);
        LevelPlay.Boot(level, 1);
        for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
        var d = NavMesh.activeData!;
        var best = new List<double>();
        long hash = 0;
        foreach (var s in d.surfaces)
        {
            // The fastest run is kept because interruptions can only add time.
            double fastest = double.MaxValue;
            for (int r = 0; r < runs; r++)
            {
                // Both versions go back to -1 before each run so that the labelling starts anew;
                // this happens before the clock is read.
                s.labelVersion = -1; s.regionVersion = -1;
                long t0 = Stopwatch.GetTimestamp();
                int slices = 0;
                while (true)
                {
                    // Every slice gets a fresh budget, as a game frame would. Advance takes it by
                    // reference and returns true once the surface is finished, which ends the run.
                    int budget = NavigationSystem.DefaultSearchCellsPerFrame;
                    slices++;
                    if (Regions.Advance(d, s, NavMesh.AllAreas, ref budget)) break;
                }
                fastest = Math.Min(fastest, (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency);
            }
            // Reads the labels left by the last run. The multiplication makes order count: labels
            // 1, 2 give 33 and 2, 1 give 63. The hash carries on over all surfaces, so their order
            // counts too.
            for (int k = 0; k < d.w * d.h; k++) hash = hash * 31 + s.regionLabel[k];
            Console.Out.WriteLine(FormattableString.Invariant($"level {level} surface {s.type.name}: {d.w}x{d.h} cells, {fastest / 1000:0} us whole, {fastest / (d.w * d.h):0.0} ns a cell"));
        }
        Console.Out.WriteLine(FormattableString.Invariant($"labels checksum {hash}"));
        return 0;
    }
}

/// <summary>`paths`: whole path searches between seeded pairs of open cells of a level's mesh: time per expanded cell and a checksum of the paths.</summary>
public static class PathSweep
{
    public static int Run(string[] args)
    {
        int level = Args.Int(args, "--level", 38), pairs = Args.Int(args, "--pairs", 300), runs = Args.Int(args, "--runs", 5);
        LevelPlay.Boot(level, 1);
        for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
        var d = NavMesh.activeData!;
        var s = d.Surface(NavMeshBuildSettings.Child)!;
        var open = new List<int>();
        // Only cells open on this surface can become ends, so no search starts or finishes inside
        // an obstacle.
        for (int k = 0; k < d.w * d.h; k++) if (d.Open(s, k, NavMesh.AllAreas)) open.Add(k);
        // The fixed seed gives the same pairs on every launch for the same mesh and --pairs,
        // without which checksums of two builds could not be compared.
        var rng = new System.Random(7);
        var ends = new (Vector3 a, Vector3 b)[pairs];
        for (int i = 0; i < pairs; i++) ends[i] = (d.CellCenter(open[rng.Next(open.Count)]), d.CellCenter(open[rng.Next(open.Count)]));
        // The path and the corner buffer are reused by all searches, so the loop creates neither
        // anew.
        var path = new NavMeshPath();
        var corners = new Vector3[4096];
        double fastest = double.MaxValue; long expanded = 0, hash = 0;
        for (int r = 0; r < runs; r++)
        {
            long t0 = Stopwatch.GetTimestamp(), e0 = NavGridSearch.expandedTotal;
            // Starting over in each run makes the printed checksum that of one run, independent of
            // --runs.
            hash = 0;
            foreach (var (a, b) in ends)
            {
                NavGridSearch.FindPath(d, s, a, b, NavMesh.AllAreas, path);
                int n = path.GetCornersNonAlloc(corners);
                // Hashes the exact float bits, so even the smallest shift of a corner changes the
                // result. X is weighted by 7 so that swapping X and Z shows; height is left out.
                for (int c = 0; c < n; c++) hash = hash * 31 + BitConverter.SingleToInt32Bits(corners[c].X) * 7 + BitConverter.SingleToInt32Bits(corners[c].Z);
                // The status goes in as well, so two results with equal corners but a different
                // outcome differ.
                hash = hash * 31 + (int)path.status;
            }
            fastest = Math.Min(fastest, (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency);
            // Holds the last run's count, whereas the time is the fastest run's; the division
            // below relies on each run repeating the same searches.
            expanded = NavGridSearch.expandedTotal - e0;
        }
        Console.Out.WriteLine(FormattableString.Invariant($"level {level}: {pairs} paths, {expanded} cells expanded, {fastest / 1000:0} us all, {fastest / Math.Max(1, expanded):0.0} ns a cell (string pulling included); checksum {hash}"));
        return 0;
    }
}

/// <summary>`pieces`: per system and behaviour type, its mean time over all play frames and over the slowest 2%, probed.</summary>
public static class PieceSweep
{
    public static int Run(string[] args)
    {
        int level = Args.Int(args, "--level", 38), seed = Args.Int(args, "--seed", 1);
        LevelPlay.Play(level, seed); LevelPlay.Play(level, seed);
        var probe = new SpikeSweep.Probe();
        var frames = new List<(double us, Dictionary<string, double> parts)>();
        World.Probe = probe;
        try
        {
            LevelPlay.Boot(level, seed);
            for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
            while (LevelPlay.IsPlaying && frames.Count < 3600)
            {
                // The probe adds up ticks per phase and type, so without this the previous frames
                // would be counted again.
                probe.frame.Clear();
                long t0 = Stopwatch.GetTimestamp();
                World.Step(HeadlessHost.FrameTime);
                double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                // Builds a new dictionary with readable keys, since the probe's own one is emptied
                // and reused for the next frame.
                frames.Add((us, probe.frame.ToDictionary(kv => $"{kv.Key.Item1}:{kv.Key.Item2.Name}", kv => kv.Value * 1e6 / Stopwatch.Frequency)));
            }
        }
        finally { World.Probe = null; }
        // One frame in fifty, at least one: 3600 frames give 72.
        var slow = frames.OrderByDescending(f => f.us).Take(Math.Max(1, frames.Count / 50)).ToList();
        var names = frames.SelectMany(f => f.parts.Keys).Distinct();
        Console.Out.WriteLine(FormattableString.Invariant($"level {level}: {frames.Count} frames, mean {frames.Average(f => f.us):0} us; slowest 2% mean {slow.Average(f => f.us):0} us"));
        // A piece missing from a frame counts as 0, so the means are per frame and not per call:
        // 100 µs in one frame of ten shows as 10. Sorting by the slow frames' mean puts first what
        // weighs most there.
        foreach (var (name, all, top) in names.Select(n => (n, frames.Average(f => f.parts.GetValueOrDefault(n)), slow.Average(f => f.parts.GetValueOrDefault(n)))).OrderByDescending(x => x.Item3).Take(16))
            Console.Out.WriteLine(FormattableString.Invariant($"  {name,-40} mean {all,6:0.0} us   in the slowest 2% {top,6:0.0} us"));
        return 0;
    }
}
