using System.Diagnostics;
using System.Globalization;
using System.Text;
using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `spikes`: plays levels under autoplay with the frame probe on and prints, per level, the slowest
/// play frames and what they spent their time on (system or behaviour type, per phase), plus which
/// pieces most often make up the slow 1% of frames. The probe's own cost inflates the figures a little;
/// the shape is what this is for.
/// </summary>
public static class SpikeSweep
{
    internal sealed class Probe : IFrameProbe
    {
        public readonly Dictionary<(FramePhase, Type), long> frame = new();
        public void Record(FramePhase phase, Type who, long ticks)
        {
            frame.TryGetValue((phase, who), out long t);
            frame[(phase, who)] = t + ticks;
        }
    }

    public static int Run(string[] args)
    {
        int seed = Args.Int(args, "--seed", 1);
        int first = Args.Int(args, "--from", 1), last = Args.Int(args, "--to", 38);
        int top = Args.Int(args, "--top", 4);
        var inv = CultureInfo.InvariantCulture;
        // One warm pass without the probe so the JIT has settled.
        for (int level = first; level <= last; level++) LevelPlay.Play(level, seed);
        var probe = new Probe();
        for (int level = first; level <= last; level++)
        {
            var frames = new List<(int index, double us, List<(string what, double us)> parts)>();
            World.Probe = probe;
            try
            {
                LevelPlay.Boot(level, seed);
                for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
                int n = 0;
                while (LevelPlay.IsPlaying && n < 3600)
                {
                    probe.frame.Clear();
                    long e0 = NavGridSearch.expandedTotal; int s0 = NavGridSearch.searches;
                    long t0 = Stopwatch.GetTimestamp();
                    World.Step(HeadlessHost.FrameTime);
                    double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                    var parts = probe.frame.OrderByDescending(kv => kv.Value).Take(6)
                        .Select(kv => ($"{kv.Key.Item1}:{kv.Key.Item2.Name}", kv.Value * 1e6 / Stopwatch.Frequency)).ToList();
                    if (NavGridSearch.searches != s0) parts.Add(($"[{NavGridSearch.searches - s0} searches, {NavGridSearch.expandedTotal - e0} cells, grid {NavMesh.activeData?.width}x{NavMesh.activeData?.depth}; agents {World.TryGetSystem<NavigationSystem>()?.agentCount}]", 0));
                    frames.Add((n++, us, parts));
                }
            }
            finally { World.Probe = null; }
            var sorted = frames.OrderByDescending(f => f.us).ToList();
            double p99 = sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.01))].us;
            var sb = new StringBuilder();
            sb.AppendLine(string.Create(inv, $"## level {level}: {frames.Count} play frames, p99 {p99:0} us (probed)"));
            foreach (var f in sorted.Take(top))
                sb.AppendLine(string.Create(inv, $"  frame {f.index,4} {f.us,6:0} us: ") + string.Join(", ", f.parts.Select(p => string.Create(inv, $"{p.what} {p.us:0}"))));
            // Over the slow 1%: which piece is the largest, how often.
            var slow = sorted.Take(Math.Max(1, sorted.Count / 100)).ToList();
            var heads = slow.Where(f => f.parts.Count > 0).GroupBy(f => f.parts[0].what).OrderByDescending(g => g.Count())
                .Select(g => string.Create(inv, $"{g.Key} x{g.Count()} (mean {g.Average(f => f.parts[0].us):0} us)"));
            sb.AppendLine("  slowest piece of the slow 1%: " + string.Join("; ", heads));
            Console.Out.Write(sb.ToString());
        }
        return 0;
    }
}
