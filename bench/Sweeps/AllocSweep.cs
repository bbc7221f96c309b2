using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `allocs`: every level played by the bot for <c>--frames</c> play frames after <c>--warmup</c>
/// play frames, printing each play frame that allocates: level, frame after the warm-up, bytes. A level
/// that ends early is booted again (another seed) and warms up again, as the allocation test does: the
/// level start is never a counted frame, every frame after a run's warm-up is.
/// `--pieces` also names, for each allocating frame, the frame pieces that allocated (see <see cref="AllocPieces"/>).
/// </summary>
public static class AllocSweep
{
    public static int Run(string[] args)
    {
        int warmup = Args.Int(args, "--warmup", 120), frames = Args.Int(args, "--frames", 300), seed = Args.Int(args, "--seed", 1);
        int clean = 0, total = 0;
        var pieces = args.Contains("--pieces") ? new AllocPieces() : null;
        for (int level = 1; level <= 38; level++)
        {
            var hits = new List<(int frame, long bytes)>();
            int counted = 0, tries = 0;
            while (counted < frames && tries++ < 12)
            {
                int played = 0;
                LevelPlay.Boot(level, seed + tries);
                for (int i = 0; i < 600 && !LevelPlay.IsPlaying; i++) HeadlessHost.Step();
                while (LevelPlay.IsPlaying && counted < frames)
                {
                    World.Probe = pieces;
                    pieces?.BeginFrame();
                    bool marked = played >= warmup && AllocMarks.Log.IsEnabled();
                    if (marked) AllocMarks.Log.FrameBegin(level, counted);
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    World.Step(HeadlessHost.FrameTime);
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    if (marked) AllocMarks.Log.FrameEnd(level, counted, b);
                    World.Probe = null;
                    if (played++ < warmup) continue;
                    if (b > 0) hits.Add((counted, b));
                    if (b > 0 && pieces is not null) Console.Out.WriteLine($"  level {level} frame {counted}: {b} B: {pieces.Describe()}");
                    counted++;
                }
            }
            total++;
            if (hits.Count == 0) clean++;
            Console.Out.WriteLine(hits.Count == 0
                ? $"level {level}: {counted} frames, none allocates"
                : $"level {level}: {counted} frames, {hits.Count} allocate: " + string.Join(", ", hits.Take(8).Select(h => $"frame {h.frame} {h.bytes} B")));
        }
        Console.Out.WriteLine($"{clean} of {total} levels allocate nothing in {frames} play frames after {warmup} of warm-up.");
        return 0;
    }
}
