/*
 * Times the autoplay bot's thinking from three angles: per stage, per path search and per frame.
 * Two sweeps hang a probe on the static AutoplayBot.StageProbe, play each level in the range and
 * read back what the bot reported; both first play the whole range without a probe, so that
 * first-use costs fall largely outside the figures. The search sweep boots one level and repeats a
 * single search on the bot's own grid.
 */
using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `botstages`: what each piece of the autoplay bot's thinking costs on each level: per piece, its
/// runs, mean and largest time, the units it was charged and the time per unit (the pieces' weights are
/// right when that is about the same for all), and how many frames a decision takes.
/// </summary>
public static class BotStageSweep
{
    internal static readonly string[] Snack = ["chasers", "reach", "hideouts", "way costs", "way search", "ahead search", "choice"];
    internal static readonly string[] Child = ["eyes", "way search", "chase", "choice", "plain search", "parent search", "flight"];

    sealed class Probe : AutoplayBot.IStageProbe
    {
        /// <summary>
        /// Slots 0 to 7 hold the child's stages and 8 to 15 the snack's.
        /// </summary>
        public readonly long[] ticks = new long[16], runs = new long[16], units = new long[16], max = new long[16], maxUnits = new long[16];
        public void Record(bool snack, int stage, long t, int u)
        {
            // The clamp keeps an out-of-range stage inside its own half: snack stage 3 goes to
            // slot 11, child stage 9 to slot 7.
            int i = (snack ? 8 : 0) + Math.Clamp(stage, 0, 7);
            ticks[i] += t; runs[i]++; units[i] += u;
            // maxUnits belongs to the slowest run, so it need not be the largest charge seen.
            if (t > max[i]) { max[i] = t; maxUnits[i] = u; }
        }
    }

    public static int Run(string[] args)
    {
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        var inv = CultureInfo.InvariantCulture;
        for (int level = first; level <= last; level++) LevelPlay.Play(level, seed);
        for (int level = first; level <= last; level++)
        {
            var probe = new Probe();
            AutoplayBot.StageProbe = probe;
            LevelSample s;
            // The probe is static; the finally detaches it even when play throws, so it can't
            // record later work.
            try { s = LevelPlay.Play(level, seed); }
            finally { AutoplayBot.StageProbe = null; }
            // The counts start again with the level's boot.
            long decisions = AutoplayBot.decisions, frames = AutoplayBot.thinkingFrames;
            Console.Out.WriteLine(string.Create(inv, $"## level {level}: {s.result}, {s.micros.Count} frames, bot p99 {s.BotP99:0} us, frame p99 {s.P99:0} us, {decisions} decisions, {(decisions > 0 ? frames / (double)decisions : 0):0.00} frames each, snack searches run {AutoplayBot.searchesRun} kept {AutoplayBot.searchesKept}"));
            for (int i = 0; i < 16; i++)
            {
                if (probe.runs[i] == 0) continue;
                double us = probe.ticks[i] * 1e6 / Stopwatch.Frequency, mx = probe.max[i] * 1e6 / Stopwatch.Frequency;
                // Seven names cover eight slots: slot 15 gives 15 % 8 = 7, held to 6, and prints
                // as `choice`.
                string name = (i >= 8 ? Snack : Child)[Math.Min(i % 8, 6)];
                // For ns/unit, 50 us over 20000 units prints 2.50; a stage charged no units prints
                // 0 rather than dividing by zero.
                Console.Out.WriteLine(string.Create(inv, $"  {(i >= 8 ? "snack" : "child")} {name,-14} runs {probe.runs[i],5} mean {us / probe.runs[i],7:0.0} us max {mx,6:0} us ({probe.maxUnits[i],6} units)  units/run {probe.units[i] / (double)probe.runs[i],7:0}  ns/unit {(probe.units[i] > 0 ? us * 1000 / probe.units[i] : 0),6:0.00}"));
            }
        }
        return 0;
    }
}

/// <summary>
/// `botsearch`: one level's search from the bot's position, run 400 times over the same buffers,
/// with best and mean time and a hash of the distances.
/// </summary>
public static class BotSearchSweep
{
    public static int Run(string[] args)
    {
        int level = Args.Int(args, "--level", 31);
        LevelPlay.Boot(level, 1);
        for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
        for (int i = 0; i < 30; i++) HeadlessHost.Step();
        var bot = EngineObject.FindObjectOfType<AutoplayBot>()!;
        var g = bot.grid;
        int n = g.Count;
        var dist = new float[n]; var from = new int[n];
        int start = g.Nearest(bot.me!.transform.position);
        long best = long.MaxValue; int pops = 0;
        double sum = 0;
        for (int r = 0; r < 400; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            g.BeginSearch(start, null, dist, from);
            // RunSearch counts down the budget passed by ref, so starting at int.MaxValue makes it
            // effectively unlimited and the amount used gives pops: 2147483000 left means 647.
            int b = int.MaxValue; g.RunSearch(ref b);
            long t = Stopwatch.GetTimestamp() - t0;
            pops = int.MaxValue - b;
            if (t < best) best = t;
            sum += t;
        }
        // Fingerprint of the result: if a change to the search keeps the distances, the hash stays
        // the same. Infinite entries would swamp the sum and are skipped.
        double h = 0; for (int k = 0; k < n; k++) if (!float.IsPositiveInfinity(dist[k])) h += dist[k] * (k % 7);
        Console.WriteLine(FormattableString.Invariant($"level {level}: grid {g.w}x{g.h} pops {pops} best {best * 1e6 / Stopwatch.Frequency:0.0} us mean {sum / 400 * 1e6 / Stopwatch.Frequency:0.0} us  ns/pop {best * 1e9 / Stopwatch.Frequency / pops:0.0} hash {h:0.000}"));
        return 0;
    }
}

/// <summary>`botframes`: per level, the bot's slowest frames of play: their time, the units they were charged, and what else they did.</summary>
public static class BotFrameSweep
{
    sealed class Probe : AutoplayBot.IStageProbe
    {
        public long units, ticks; public int pieces;
        public void Record(bool snack, int stage, long t, int u) { units += u; ticks += t; pieces++; }
    }

    public static int Run(string[] args)
    {
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        var inv = CultureInfo.InvariantCulture;
        for (int level = first; level <= last; level++) LevelPlay.Play(level, seed);
        var probe = new Probe();
        AutoplayBot.StageProbe = probe;
        for (int level = first; level <= last; level++)
        {
            LevelPlay.Boot(level, seed);
            for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
            var rows = new List<(double us, double inPieces, long units, int pieces)>();
            while (LevelPlay.IsPlaying && rows.Count < 3600)
            {
                probe.units = probe.ticks = 0; probe.pieces = 0;
                // updateTicks is a running total, so the difference is this frame's share. Bot
                // time beyond probe.ticks was spent outside the probed pieces.
                long b0 = AutoplayBot.updateTicks;
                World.Step(HeadlessHost.FrameTime);
                rows.Add(((AutoplayBot.updateTicks - b0) * 1e6 / Stopwatch.Frequency, probe.ticks * 1e6 / Stopwatch.Frequency, probe.units, probe.pieces));
            }
            var sorted = rows.OrderByDescending(r => r.us).ToList();
            // Sorted slowest first, so 3600 rows pick index 36; with fewer than 100 rows this is
            // the slowest frame.
            var p99 = sorted[Math.Min(sorted.Count - 1, sorted.Count / 100)];
            double mean = rows.Average(r => r.us);
            var top = string.Join("; ", sorted.Take(4).Select(r => string.Create(inv, $"{r.us:0} us ({r.inPieces:0} in {r.pieces} pieces, {r.units} units)")));
            Console.Out.WriteLine(string.Create(inv, $"level {level}: bot mean {mean:0.0} us, p99 {p99.us:0} us ({p99.inPieces:0} in pieces, {p99.units} units); slowest: {top}"));
        }
        AutoplayBot.StageProbe = null;
        return 0;
    }
}
